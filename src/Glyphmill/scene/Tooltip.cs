using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Scene;

/// <summary>What a control's tooltip says; put on the control's node or one of its ancestors.</summary>
public sealed class TooltipSource : Behaviour
{
    /// <summary>The text, worked out when the tooltip opens (values change as the game runs).</summary>
    public Func<string> Text = () => "";
}

/// <summary>
/// The tooltip of the control under the mouse: after the pointer has rested on a button with a
/// <see cref="TooltipSource"/> for a moment, a card with its text stands above the pointer, inside the
/// screen. It follows the world's own hover (the pointer position the host reports), so it works with any
/// way the host reads the mouse; a press or a move off the button hides it.
/// </summary>
public sealed class Tooltip : Behaviour
{
    /// <summary>Seconds the pointer rests on a control before its tooltip shows.</summary>
    public const float Delay = 0.45f;

    /// <summary>How often a shown tooltip is written again (its values follow the game).</summary>
    private const float RefreshSeconds = 0.5f;

    private static readonly Vector2 Size = new(960, 360);
    private const float PointerGap = 70f;
    private const float EdgeGap = 24f;

    public UIText Label = null!;
    public Node Card = null!;

    private Button? _over;
    private float _rest, _sinceWritten;

    /// <summary>The control whose tooltip is shown, if any.</summary>
    public TooltipSource? Shown { get; private set; }

    public override void LateUpdate()
    {
        var events = Node.World?.EventSystem;
        var input = Node.World?.Input;
        if (events is null || input is null) return;
        var button = input.PointerHeld ? null : events.HoveredButton;
        if (button != _over)
        {
            _over = button;
            _rest = 0f;
            Hide();
        }
        var source = button?.Node.GetBehaviourInParent<TooltipSource>();
        if (source is null)
        {
            Hide();
            return;
        }
        _rest += Time.UnscaledDeltaTime;
        if (_rest < Delay) return;
        if (Shown != source || (_sinceWritten += Time.UnscaledDeltaTime) >= RefreshSeconds)
        {
            Label.Text = source.Text();
            _sinceWritten = 0f;
        }
        Shown = source;
        if (!Card.Active) Card.SetActive(true);
        Place(input.PointerPosition);
    }

    private void Hide()
    {
        Shown = null;
        if (Card.Active) Card.SetActive(false);
    }

    /// <summary>Above the pointer, or under it near the top; never past the screen's edges.</summary>
    private void Place(Vector2 screen)
    {
        var canvasRect = UILayout.Resolve(Node).Rect;
        var local = UILayout.ScreenToLocal(Node, screen);
        if (local is null) return;
        var p = local.Value - canvasRect.Min;
        float x = Math.Clamp(p.X, Size.X / 2 + EdgeGap, canvasRect.Width - Size.X / 2 - EdgeGap);
        float y = p.Y + PointerGap + Size.Y / 2;
        if (y + Size.Y / 2 > canvasRect.Height - EdgeGap) y = p.Y - PointerGap - Size.Y / 2;
        y = Math.Clamp(y, Size.Y / 2 + EdgeGap, canvasRect.Height - Size.Y / 2 - EdgeGap);
        var rect = Card.GetBehaviour<UIRect>();
        if (rect is not null) rect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Builds the tooltip, hidden, as the topmost child of the screen canvas.</summary>
    public static Tooltip Build(Node canvas)
    {
        var root = Ui.Fill(canvas, "Tooltip");
        var card = Ui.Rect(root, "Card", Ui.BottomLeft, Vector2.Zero, Size);
        var group = card.AddBehaviour<CanvasGroup>();
        group.BlocksRaycasts = false;
        Ui.Shadowed(Ui.Image(card, "Bubble", Ui.Center, Vector2.Zero, Size, Palette.Ink.WithAlpha(0.96f), radius: 44f), 10f);
        var label = Ui.Label(card, "Text", Ui.Center, Vector2.Zero, Size - new Vector2(60, 44), "", 46, Color.White, TextAlignment.Left);
        label.LineSpacing = 1.05f;
        card.SetActive(false);
        return root.AddBehaviour(new Tooltip { Label = label, Card = card });
    }

    /// <summary>Gives the control under <paramref name="node"/> a tooltip.</summary>
    public static TooltipSource For(Node node, Func<string> text) => node.AddBehaviour(new TooltipSource { Text = text });

    /// <summary>Gives the control under <paramref name="node"/> a tooltip that is the table's text for <paramref name="key"/>.</summary>
    public static TooltipSource For(Node node, string key) => For(node, new Localization.LocalizedTip(key).Text);
}
