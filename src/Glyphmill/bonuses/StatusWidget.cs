using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Bonuses;

/// <summary>
/// The widget of a running boost in the bottom banner: a ring that empties with the time left, a label with
/// that time (or a fixed tag), and a soft glow made the first time it shows.
/// </summary>
public sealed class StatusWidget
{
    public Node Root = null!;
    public UIImage Fill = null!;
    public UIText Text = null!;
    public Prefab? GlowTemplate;

    private Node? _glow;
    private long _shownSeconds = -1;
    private bool _shownWithHours;

    public bool Shown => Root.Active;

    /// <summary>Shows the widget with its fill and, rewritten only when the whole seconds change, the time left.</summary>
    public void Show(float fill, TimeSpan left, bool withHours)
    {
        Show(fill);
        long seconds = left <= TimeSpan.Zero ? 0 : (long)Math.Floor(left.TotalSeconds);
        if (seconds == _shownSeconds && withHours == _shownWithHours) return;
        _shownSeconds = seconds;
        _shownWithHours = withHours;
        Span<char> text = stackalloc char[BonusRules.StatusTimeMaxLength];
        BonusRules.TryWriteStatusTime(text, TimeSpan.FromSeconds(seconds), withHours, out int written);
        Text.SetText(text[..written]);
    }

    /// <summary>Shows the widget with its fill and leaves the label as it is (a fixed tag).</summary>
    public void Show(float fill)
    {
        if (!Root.Active) Root.SetActive(true);
        if (_glow is null && GlowTemplate is not null)
        {
            _glow = GlowTemplate.Instantiate(Root);
            _glow.SetAsFirstSibling();
            GameScript.FXSetAllSimulationsSpeedToOne(_glow, 1f, false);
        }
        Fill.FillAmount = fill;
    }

    public void Hide()
    {
        if (Root.Active) Root.SetActive(false);
        _glow?.Destroy();
        _glow = null;
        _shownSeconds = -1;
    }
}
