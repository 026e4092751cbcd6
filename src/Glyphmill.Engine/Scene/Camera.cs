using System.Numerics;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// An orthographic camera looking along +z from its node's world position. Screen points are pixels from the
/// bottom-left corner with y up; their z is the distance along the view axis from the camera.
/// </summary>
[SingleOnNode]
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in increasing depth (larger on top).</summary>
    public int Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Clear the screen with <see cref="BackgroundColor"/> before drawing (the first camera usually does).</summary>
    public bool ClearsScreen { get; set; } = true;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Width ÷ height; follows the screen unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => _aspect = value;
    }
    private float? _aspect;

    public void ResetAspect() => _aspect = null;

    public int PixelWidth => Node?.World?.Input.ScreenWidth ?? 1080;
    public int PixelHeight => Node?.World?.Input.ScreenHeight ?? 1920;

    public Vector3 Position => Node.WorldPosition;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelHeight > 0 ? 2f * OrthographicSize / PixelHeight : 0f;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Position;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        float sx = ((world.X - p.X) / (2f * halfW) + 0.5f) * PixelWidth;
        float sy = ((world.Y - p.Y) / (2f * halfH) + 0.5f) * PixelHeight;
        return new Vector3(sx, sy, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Position;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        float wx = p.X + (screen.X / MathF.Max(1, PixelWidth) - 0.5f) * 2f * halfW;
        float wy = p.Y + (screen.Y / MathF.Max(1, PixelHeight) - 0.5f) * 2f * halfH;
        return new Vector3(wx, wy, p.Z + screen.Z);
    }

    /// <summary>Viewport points run from (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / MathF.Max(1, PixelWidth), s.Y / MathF.Max(1, PixelHeight), s.Z);
    }

    /// <summary>Maps world x,y to screen pixels (bottom-left origin), for renderers.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var p = Position;
            float ppu = PixelHeight / (2f * OrthographicSize);
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) *
                   Matrix3x2.CreateScale(ppu) *
                   Matrix3x2.CreateTranslation(PixelWidth * 0.5f, PixelHeight * 0.5f);
        }
    }

    internal override void EnteredWorld(World world) => world.AddCamera(this);
    internal override void LeftWorld(World world) => world.RemoveCamera(this);
}
