using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;
using Glyphmill.Scene;

namespace Glyphmill.PlayerServices;

/// <summary>
/// The warm look of the game's own panels (settings, quit, sponsor break, privacy): rounded cream cards
/// with a soft shadow over a dimmed backdrop, brown text, round-cornered buttons.
/// </summary>
internal static class ServicesUi
{
    public static readonly Color Backdrop = Palette.Dim;
    public static readonly Color CardColor = Palette.Cream;
    public static readonly Color CardInset = Palette.BandEven;
    public static readonly Color TitleText = Palette.Ink;
    public static readonly Color BodyText = Palette.InkSoft;
    public static readonly Color Primary = Palette.Orange;
    public static readonly Color Secondary = Palette.BandEven;
    public static readonly Color Danger = Palette.Coral;
    public static readonly Color Positive = Palette.Green;
    public static readonly Color ButtonText = Color.White;

    public const float CardRadius = 56f;

    /// <summary>The smallest font on a panel: the panels settle a little under full size (0.93), so a touch above the game's.</summary>
    public const float MinReadableSize = 46f;
    public const float ButtonRadius = 40f;

    /// <summary>A node with a rectangle centred in <paramref name="parent"/>, as its last child.</summary>
    public static Node Rect(Node parent, string name, Vector2 size, Vector2 position) =>
        Ui.Rect(parent, name, Ui.Center, position, size);

    /// <summary>A full-screen dimmed layer that catches every press, so nothing behind it reacts.</summary>
    public static Node Layer(Node uiCanvas, string name)
    {
        var layer = Ui.Fill(uiCanvas, name);
        Ui.Image(layer, Backdrop, ProceduralShape.Rectangle, 0).RaycastTarget = true;
        return layer;
    }

    /// <summary>A rounded cream card with a soft shadow, centred in its parent; scale it to pop it in.</summary>
    public static Node Card(Node parent, string name, Vector2 size)
    {
        var card = Rect(parent, name, size, Vector2.Zero);
        Ui.Shadowed(Ui.Image(card, CardColor, ProceduralShape.RoundedRectangle, CardRadius), 18f).RaycastTarget = true;
        return card;
    }

    public static UIText Text(Node parent, string name, Vector2 size, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        var text = Ui.Label(parent, name, Ui.Center, position, size, "", fontSize, color);
        text.Bold = bold;
        text.WordWrap = true;
        text.MinFontSize = MathF.Min(fontSize, MinReadableSize);
        return text;
    }

    /// <summary>A localized label (shown through SetLocText, as every label of the game).</summary>
    public static UIText LocText(Node parent, string name, string key, Vector2 size, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        var text = Text(parent, name, size, position, fontSize, color, bold);
        text.SetLocText(key);
        return text;
    }

    /// <summary>
    /// A rounded button with a centred localized label; <paramref name="onClick"/> runs on a click. A light
    /// button (the secondary colour) gets dark text, a coloured one white text.
    /// </summary>
    public static Button TextButton(Node parent, string name, string key, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var button = Ui.Button(parent, name, Ui.Center, position, size, color, onClick, ProceduralShape.RoundedRectangle, ButtonRadius);
        var node = button.Node;
        bool light = color == Secondary;
        var label = Text(node, "Text", size - new Vector2(40f, 16f), Vector2.Zero, 52f, light ? TitleText : ButtonText, bold: true);
        if (!light)
        {
            label.Shadow = true;
            label.ShadowColor = new Color(0.35f, 0.18f, 0.06f, 0.35f);
        }
        label.SetLocText(key);
        return button;
    }

    /// <summary>An emoji of the art set half over the top edge of a card, letting clicks through.</summary>
    public static UIImage TopIcon(Node card, string sprite, float cardHeight, float size = 180f) =>
        Ui.Picture(card, "Icon", new Vector2(0f, cardHeight / 2f + 10f), size, sprite);
}
