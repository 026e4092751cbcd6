using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>
/// A picture of the UI filling the node's <see cref="UIRect"/>: a sprite by asset name, or a procedural shape,
/// tinted with <see cref="Color"/>, optionally partly shown by a fill.
/// </summary>
[SingleOnNode]
public sealed class UIImage : Behaviour
{
    private float _fillAmount = 1f;

    /// <summary>Asset name of the sprite (for example "emoji/1f95a" or "ui/button_green"); null draws the shape only.</summary>
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public UIMaterial Material { get; set; }
    public ProceduralShape Shape { get; set; }
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; } = 16f;
    /// <summary>Thickness of a ring, in canvas units.</summary>
    public float RingThickness { get; set; } = 8f;

    public FillMethod FillMethod { get; set; }
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The image catches the pointer (and blocks what is below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Free material values ("_Fade", ...), read by the renderer.</summary>
    public Dictionary<string, float> MaterialFloats { get; } = new();
}
