namespace Glyphmill.Engine.UI;

/// <summary>Shapes the renderer draws without a picture (tinted with the colour).</summary>
public enum ProceduralShape
{
    /// <summary>Draw the sprite (a plain rectangle when there is none).</summary>
    None,
    Rectangle,
    /// <summary>A rectangle with corners of the given radius.</summary>
    RoundedRectangle,
    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    /// <summary>An elliptic ring of the given thickness.</summary>
    Ring,
}

/// <summary>Materials of UI images.</summary>
public enum UIMaterial
{
    None,
    /// <summary>A moving highlight across the image, for offers that call for attention.</summary>
    Shine,
}

public enum FillMethod
{
    None,
    /// <summary>Shows the part from the origin side (0 left, 1 right) up to FillAmount of the width.</summary>
    Horizontal,
    /// <summary>Shows the part from the origin side (0 bottom, 1 top) up to FillAmount of the height.</summary>
    Vertical,
    /// <summary>Shows a pie slice of FillAmount of a full turn from the origin (0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}
