namespace Glyphmill.Desktop.Rendering;

/// <summary>A float rectangle, y down: Top is the smaller y.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public static readonly RectangleF Unit = new(0, 0, 1, 1);

    public static RectangleF FromEdges(float left, float top, float right, float bottom) => new(left, top, right - left, bottom - top);

    public RectangleF Inflate(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    public RectangleF Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);

    /// <summary>True when the rectangle touches the area from (0, 0) to (<paramref name="width"/>, <paramref name="height"/>).</summary>
    public bool Intersects(float width, float height) => Right >= 0 && Bottom >= 0 && Left <= width && Top <= height;

    public bool Contains(float x, float y) => x >= Left && x < Right && y >= Top && y < Bottom;
}
