using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Scene;

/// <summary>
/// A short message over everything at the bottom of the screen (a link that could not open): shown for a
/// few seconds, then it fades. Lets presses through.
/// </summary>
public sealed class Notice : Behaviour
{
    public const float Seconds = 4f;
    private const float FadeSeconds = 0.5f;

    public UIText Label = null!;
    public CanvasGroup Group = null!;
    private float _left;

    /// <summary>Shows <paramref name="text"/> now, replacing a message still shown.</summary>
    public void Show(string text)
    {
        Label.Text = text;
        _left = Seconds;
        Group.Alpha = 1f;
        Node.SetActive(true);
    }

    public override void Update()
    {
        _left -= Time.UnscaledDeltaTime;
        Group.Alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        if (_left <= 0f) Node.SetActive(false);
    }

    /// <summary>Builds the notice, hidden, as the topmost child of <paramref name="canvas"/>.</summary>
    public static Notice Build(Node canvas)
    {
        var node = Ui.Rect(canvas, "Notice", Ui.Bottom, new System.Numerics.Vector2(0, 330), new System.Numerics.Vector2(1100, 190));
        var group = node.AddBehaviour<CanvasGroup>();
        group.BlocksRaycasts = false;
        Ui.Shadowed(Ui.Image(node, "Bubble", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1100, 190),
            Palette.Ink.WithAlpha(0.94f), radius: 60f), 8f);
        var label = Ui.Label(node, "Text", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1040, 160), "", 46, Color.White);
        var notice = node.AddBehaviour(new Notice { Label = label, Group = group });
        node.SetActive(false);
        return notice;
    }
}
