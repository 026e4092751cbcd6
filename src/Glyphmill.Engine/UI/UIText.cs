using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>A text label of the UI canvas. Supports the rich-text tags &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt; and line breaks.</summary>
public class UIText : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
