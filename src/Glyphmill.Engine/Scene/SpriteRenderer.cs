using System.Numerics;
using Glyphmill.Engine.UI;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// A picture in the world, centred on the node (shifted by <see cref="Pivot"/>), <see cref="Size"/> world units
/// large before the node's scale. Drawn by the cameras that see the node's layer: larger world z first, then by
/// <see cref="SortingOrder"/> (larger on top) and tree order.
/// </summary>
[SingleOnNode]
public sealed class SpriteRenderer : Behaviour
{
    /// <summary>Asset name of the sprite ("emoji/1f95a", "ui/belt"); null draws the shape only.</summary>
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The point of the picture at the node's position: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public int SortingOrder { get; set; }

    public ProceduralShape Shape { get; set; }
    /// <summary>Corner radius of a rounded rectangle, in world units.</summary>
    public float CornerRadius { get; set; } = 0.1f;
    /// <summary>Thickness of a ring, in world units.</summary>
    public float RingThickness { get; set; } = 0.1f;

    /// <summary>How often the picture repeats across the size (belts tile their surface).</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>Free material values ("_Scroll" shifts a tiled picture along x by that fraction), read by the renderer.</summary>
    public Dictionary<string, float> MaterialFloats { get; } = new();

    public void SetFloat(string name, float value) => MaterialFloats[name] = value;
    public float GetFloat(string name) => MaterialFloats.TryGetValue(name, out var v) ? v : 0f;
}
