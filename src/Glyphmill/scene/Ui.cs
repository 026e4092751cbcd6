using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;

namespace Glyphmill.Scene;

/// <summary>Small builders for UI nodes, so the scene reads as a layout rather than as plumbing.</summary>
public static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An empty UI node with a rectangle anchored at one point of its parent.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name) { Layer = Layers.UI };
        var rect = node.AddBehaviour<UIRect>();
        rect.SetAnchors(anchor);
        rect.Pivot = pivot ?? Center;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        parent.AddChild(node);
        return node;
    }

    /// <summary>A node stretched over its whole parent.</summary>
    public static Node Fill(Node parent, string name, float margin = 0)
    {
        var node = new Node(name) { Layer = Layers.UI };
        node.AddBehaviour<UIRect>().Stretch(margin, margin, margin, margin);
        parent.AddChild(node);
        return node;
    }

    public static UIImage Image(Node node, Color color, ProceduralShape shape = ProceduralShape.RoundedRectangle,
        float radius = 24f, string? sprite = null)
    {
        var image = node.AddBehaviour<UIImage>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>An image in its own node; <paramref name="raycast"/> false lets clicks through.</summary>
    public static UIImage Image(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        ProceduralShape shape = ProceduralShape.RoundedRectangle, float radius = 24f, string? sprite = null, bool raycast = false)
    {
        var image = Image(Rect(parent, name, anchor, position, size), color, shape, radius, sprite);
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A picture from the art set, kept in proportion, that lets clicks through.</summary>
    public static UIImage Picture(Node parent, string name, Vector2 position, float size, string sprite, Vector2? anchor = null)
    {
        var image = Image(parent, name, anchor ?? Center, position, new Vector2(size, size), Color.White, ProceduralShape.None, 0, sprite);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>Material value the renderer reads: draw a soft shadow this many canvas units under the image.</summary>
    public const string ShadowFloat = "_Shadow";

    /// <summary>Gives an image a soft shadow; it follows the image when shown, hidden or scaled.</summary>
    public static UIImage Shadowed(UIImage image, float offset = 10f)
    {
        image.MaterialFloats[ShadowFloat] = offset;
        return image;
    }

    /// <summary>
    /// The smallest font a player reads, in canvas units: 14 pixels high in a 540×960 window on the screen
    /// canvas and on the lines' canvases alike. Auto-sized labels shrink no further than this.
    /// </summary>
    public const float MinReadableSize = 42f;

    public static UIText Label(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var node = Rect(parent, name, anchor, position, size);
        var label = node.AddBehaviour<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.MaxFontSize = fontSize;
        label.MinFontSize = Math.Min(fontSize, MinReadableSize);
        label.AutoSize = true;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label that shows a string-table text and follows the language.</summary>
    public static UIText LocLabel(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string key,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Label(parent, name, anchor, position, size, "", fontSize, color, alignment);
        label.Node.AddBehaviour(new TextLocalizer { LocKey = key });
        return label;
    }

    /// <summary>A rounded button with a shadow; the click handler runs <paramref name="onClick"/>.</summary>
    public static Button Button(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Action? onClick, ProceduralShape shape = ProceduralShape.RoundedRectangle, float radius = 40f, bool shadow = true)
    {
        var node = Rect(parent, name, anchor, position, size);
        var image = Image(node, color, shape, radius);
        if (shadow) Shadowed(image, 8f);
        image.RaycastTarget = true;
        var button = node.AddBehaviour<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A full-screen dimmed layer that catches clicks, with a centred card on it.</summary>
    public static (Node layer, Node window) Popup(Node canvas, string name, Vector2 cardSize, Color? cardColor = null)
    {
        var layer = Fill(canvas, name);
        Image(layer, Palette.Dim, ProceduralShape.Rectangle, 0).RaycastTarget = true;
        var window = Rect(layer, "Window", Center, Vector2.Zero, cardSize);
        Shadowed(Image(window, cardColor ?? Palette.Cream, ProceduralShape.RoundedRectangle, 56f), 18f).RaycastTarget = true;
        return (layer, window);
    }

    /// <summary>Bold white-on-colour button text with an outline of <paramref name="outline"/>.</summary>
    public static UIText Outlined(UIText label, Color outline)
    {
        label.Bold = true;
        label.Outline = true;
        label.OutlineColor = outline;
        label.OutlineWidth = 4f;
        return label;
    }

    /// <summary>The round close button in a card's top-right corner.</summary>
    public static Button CloseButton(Node window, Action onClick, string icon)
    {
        var close = Button(window, "Close", TopRight, new Vector2(-20, -20), new Vector2(120, 120), Palette.Cream, onClick, ProceduralShape.Circle);
        close.Key = ButtonKey.Cancel;
        Picture(close.Node, "Icon", Vector2.Zero, 64, icon);
        return close;
    }

    /// <summary>"InternetNeeded": the globe and the notice that a sponsor break needs the internet, starting hidden.</summary>
    public static Node InternetNotice(Node parent, Vector2 anchor, Vector2 position, string icon)
    {
        var notice = Rect(parent, "InternetNeeded", anchor, position, new Vector2(760, 110));
        Picture(notice, "Icon", new Vector2(-330, 0), 64, icon);
        LocLabel(notice, "Text", Center, new Vector2(40, 0), new Vector2(660, 104), "internet_needed", 42, Palette.Coral).Bold = true;
        notice.SetActive(false);
        return notice;
    }
}
