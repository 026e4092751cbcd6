using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;

namespace Glyphmill.PlayerServices;

/// <summary>
/// The warm look of the game's own panels (settings, quit, sponsor break, privacy): rounded cream cards
/// with a soft shadow over a dimmed backdrop, brown text, round-cornered buttons.
/// </summary>
internal static class ServicesUi
{
    public static readonly Color Backdrop = new(0.16f, 0.09f, 0.05f, 0.62f);
    public static readonly Color CardColor = new(1f, 0.957f, 0.89f);
    public static readonly Color CardInset = new(0.98f, 0.89f, 0.77f);
    public static readonly Color TitleText = new(0.42f, 0.23f, 0.11f);
    public static readonly Color BodyText = new(0.36f, 0.25f, 0.17f);
    public static readonly Color Primary = new(0.96f, 0.6f, 0.24f);
    public static readonly Color Secondary = new(0.93f, 0.82f, 0.66f);
    public static readonly Color Danger = new(0.9f, 0.4f, 0.3f);
    public static readonly Color Positive = new(0.45f, 0.74f, 0.42f);
    public static readonly Color ButtonText = new(1f, 0.98f, 0.95f);

    public const float CardRadius = 36f;
    public const float ButtonRadius = 28f;

    /// <summary>A node with a rectangle, as the last child of <paramref name="parent"/>.</summary>
    public static Node Rect(Node parent, string name, Vector2 size, Vector2 position)
    {
        var node = parent.AddChild(new Node(name) { Layer = Layers.UI });
        var rect = node.AddBehaviour<UIRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return node;
    }

    /// <summary>A full-screen dimmed layer that catches every press, so nothing behind it reacts.</summary>
    public static Node Layer(Node uiCanvas, string name)
    {
        var layer = uiCanvas.AddChild(new Node(name) { Layer = Layers.UI });
        layer.AddBehaviour<UIRect>().Stretch();
        var dim = layer.AddBehaviour<UIImage>();
        dim.Shape = ProceduralShape.Rectangle;
        dim.Color = Backdrop;
        dim.RaycastTarget = true;
        return layer;
    }

    /// <summary>Material value the renderer reads: a soft shadow this many canvas units under the image.</summary>
    public const string ShadowFloat = "_Shadow";

    /// <summary>A rounded cream card with a soft shadow, centred in its parent; scale it to pop it in.</summary>
    public static Node Card(Node parent, string name, Vector2 size)
    {
        var card = Rect(parent, name, size, Vector2.Zero);
        var image = card.AddBehaviour<UIImage>();
        image.Shape = ProceduralShape.RoundedRectangle;
        image.CornerRadius = CardRadius;
        image.Color = CardColor;
        image.RaycastTarget = true;
        image.MaterialFloats[ShadowFloat] = 18f;
        return card;
    }

    public static UIText Text(Node parent, string name, Vector2 size, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        var node = Rect(parent, name, size, position);
        var text = node.AddBehaviour<UIText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.WordWrap = true;
        text.AutoSize = true;
        text.MaxFontSize = fontSize;
        text.MinFontSize = MathF.Min(fontSize, 18f);
        return text;
    }

    /// <summary>A localized label (shown through SetLocText, as every label of the game).</summary>
    public static UIText LocText(Node parent, string name, string key, Vector2 size, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        var text = Text(parent, name, size, position, fontSize, color, bold);
        text.SetLocText(key);
        return text;
    }

    /// <summary>A rounded button with a centred localized label; <paramref name="onClick"/> runs on a click.</summary>
    public static Button TextButton(Node parent, string name, string key, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var node = Rect(parent, name, size, position);
        var image = node.AddBehaviour<UIImage>();
        image.Shape = ProceduralShape.RoundedRectangle;
        image.CornerRadius = ButtonRadius;
        image.Color = color;
        image.MaterialFloats[ShadowFloat] = 8f;
        var button = node.AddBehaviour<Button>();
        button.OnClick.AddListener(onClick);
        var label = Text(node, "Text", size - new Vector2(24f, 8f), Vector2.Zero, 40f, ButtonText, bold: true);
        label.Shadow = true;
        label.ShadowColor = new Color(0.3f, 0.15f, 0.05f, 0.35f);
        label.SetLocText(key);
        return button;
    }
}
