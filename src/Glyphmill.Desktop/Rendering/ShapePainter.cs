using Microsoft.Xna.Framework;

namespace Glyphmill.Desktop.Rendering;

/// <summary>
/// Procedural shapes without shaders: rounded rectangles and circles as nine slices of one generated
/// rounded picture, soft shadows as nine slices of a blurred one, rings from a set keyed by thickness, and
/// radial fills as triangle fans. The pictures live in the shared <see cref="Atlas"/>.
/// </summary>
public sealed class ShapePainter
{
    /// <summary>Corner radius of the generated rounded pictures, in texels.</summary>
    private const int R = 64;
    private const int S = 2 * R + 2;
    private const int CircleSize = 256;
    private const int RingSize = 96;
    /// <summary>Ring thickness steps: thickness = k / RingSteps of the outer radius.</summary>
    private const int RingSteps = 32;

    private readonly SpriteRegion[] _rings = new SpriteRegion[RingSteps + 1];

    public ShapePainter(Atlas atlas)
    {
        var white = atlas["shape/white"];
        // The middle texels only, so filtering never reaches the transparent border.
        White = white with { Uv = white.Sub(new RectangleF(0.375f, 0.375f, 0.25f, 0.25f)) };
        Rounded = atlas["shape/rounded"];
        Shadow = atlas["shape/shadow"];
        Circle = atlas["shape/circle"];
        SoftDot = atlas["shape/dot"];
        for (int k = 1; k <= RingSteps; k++) _rings[k] = atlas["shape/ring" + k];
    }

    public SpriteRegion White { get; }
    public SpriteRegion Rounded { get; }
    public SpriteRegion Shadow { get; }
    public SpriteRegion Circle { get; }
    public SpriteRegion SoftDot { get; }

    /// <summary>The pictures the painter needs, for the atlas.</summary>
    public static IEnumerable<Atlas.Generated> Pictures()
    {
        yield return new Atlas.Generated("shape/white", 8, 8, (_, _) => 1f);
        yield return new Atlas.Generated("shape/rounded", S, S, (x, y) => 0.5f - RoundedDistance(x, y, S, S, R));
        yield return new Atlas.Generated("shape/shadow", S, S, (x, y) =>
        {
            float depth = Math.Clamp(-RoundedDistance(x, y, S, S, R) / R, 0f, 1f);
            float s = depth * depth * (3 - 2 * depth);
            return s * s;
        });
        yield return new Atlas.Generated("shape/circle", CircleSize, CircleSize, (x, y) =>
        {
            float d = MathF.Sqrt((x - CircleSize / 2f) * (x - CircleSize / 2f) + (y - CircleSize / 2f) * (y - CircleSize / 2f));
            return CircleSize / 2f - d + 0.5f - 1f;
        });
        yield return new Atlas.Generated("shape/dot", 64, 64, (x, y) =>
        {
            float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 32f;
            float a = Math.Clamp(1 - d, 0, 1);
            return a * a;
        });
        for (int k = 1; k <= RingSteps; k++)
        {
            float th = k / (float)RingSteps * (RingSize / 2f - 1f);
            yield return new Atlas.Generated("shape/ring" + k, RingSize, RingSize, (x, y) =>
            {
                float d = MathF.Sqrt((x - RingSize / 2f) * (x - RingSize / 2f) + (y - RingSize / 2f) * (y - RingSize / 2f));
                float mid = RingSize / 2f - 1f - th / 2f;
                return th / 2f - MathF.Abs(d - mid) + 0.5f;
            });
        }
    }

    /// <summary>Signed distance from (x, y) to a w × h rounded rectangle of corner radius r (negative inside).</summary>
    internal static float RoundedDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w / 2) - (w / 2 - r);
        float qy = MathF.Abs(y - h / 2) - (h / 2 - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A rounded rectangle; <paramref name="radius"/> is in the same units as <paramref name="rect"/>.</summary>
    public void RoundedRect(QuadBatch batch, RectangleF rect, float radius, in Matrix toScreen, Color color) =>
        NineSlice(batch, Rounded, rect, radius, toScreen, color);

    /// <summary>
    /// A soft shadow under a rounded rectangle: the rectangle grown by <paramref name="blur"/> with the
    /// blurred picture, so its edge fades out over about twice the blur.
    /// </summary>
    public void SoftShadow(QuadBatch batch, RectangleF rect, float radius, float blur, in Matrix toScreen, Color color)
    {
        if (blur <= 0)
        {
            RoundedRect(batch, rect, radius, toScreen, color);
            return;
        }
        NineSlice(batch, Shadow, rect.Inflate(blur), radius + blur, toScreen, color);
    }

    private static readonly float[] SliceU = { 0f, R / (float)S, (R + 2) / (float)S, 1f };

    /// <summary>
    /// The picture's nine slices over <paramref name="rect"/>: corners of <paramref name="radius"/>, edges and
    /// middle stretched. The slices share their corners, so the batch gets one grid of at most 16 vertices.
    /// </summary>
    private static void NineSlice(QuadBatch batch, SpriteRegion region, RectangleF rect, float radius, in Matrix toScreen, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float r = Math.Clamp(radius, 0f, Math.Min(rect.Width, rect.Height) / 2f);
        Span<float> xs = stackalloc float[] { rect.Left, rect.Left + r, rect.Right - r, rect.Right };
        Span<float> ys = stackalloc float[] { rect.Top, rect.Top + r, rect.Bottom - r, rect.Bottom };
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        var uv = region.Uv;
        for (int k = 0; k < 4; k++)
        {
            us[k] = uv.X + SliceU[k] * uv.Width;
            vs[k] = uv.Y + SliceU[k] * uv.Height;
        }
        // With no radius the corner cells are empty and the middle strip, all inside, fills the rectangle.
        batch.Grid(region.Texture, xs, ys, us, vs, toScreen, color);
    }

    /// <summary>
    /// A slanted band of light crossing a rounded rectangle, inside its outline: <paramref name="center"/>
    /// runs from about -0.3 (before the left edge) to 1.3 (past the right), <paramref name="width"/> is the
    /// band's half width as a fraction of the rectangle's, <paramref name="peak"/> its strongest alpha.
    /// </summary>
    public void Sheen(QuadBatch batch, RectangleF rect, float radius, in Matrix toScreen, float center, float width, float peak)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || peak <= 0) return;
        float r = Math.Clamp(radius, 0f, Math.Min(rect.Width, rect.Height) / 2f);
        Span<float> xs = Cuts(rect.Left, rect.Right, r, stackalloc float[40 + 3]);
        Span<float> ys = Cuts(rect.Top, rect.Bottom, r, stackalloc float[8 + 3]);
        float us1 = SliceU[1], us2 = SliceU[2];
        Color A(float x, float y)
        {
            float xn = (x - rect.Left) / rect.Width, yn = (y - rect.Top) / rect.Height;
            float d = xn + 0.35f * (yn - 0.5f) - center;
            float k = Math.Max(0f, 1f - Math.Abs(d) / width);
            float a = peak * k * k * (3 - 2 * k);
            return new Color(a, a, a, a);
        }
        float SliceCoord(float p, float mid, float lo, float hi)
        {
            if (mid < lo + r) return r > 0 ? (p - lo) / r * us1 : us1;
            if (mid > hi - r) return r > 0 ? us2 + (p - (hi - r)) / r * (1 - us2) : us2;
            return us1 + (us2 - us1) * ((p - (lo + r)) / Math.Max(1e-5f, hi - lo - 2 * r));
        }
        for (int j = 0; j + 1 < ys.Length; j++)
        for (int i = 0; i + 1 < xs.Length; i++)
        {
            float x0 = xs[i], x1 = xs[i + 1], y0 = ys[j], y1 = ys[j + 1];
            if (x1 - x0 <= 1e-5f || y1 - y0 <= 1e-5f) continue;
            // A cell the band does not reach at any corner would blend nothing: most of them.
            Color c00 = A(x0, y0), c10 = A(x1, y0), c11 = A(x1, y1), c01 = A(x0, y1);
            if ((c00.PackedValue | c10.PackedValue | c11.PackedValue | c01.PackedValue) == 0) continue;
            // The middle of a cell decides its slice, so its texture coordinates never straddle two.
            float mx = (x0 + x1) / 2, my = (y0 + y1) / 2;
            var uv = Rounded.Sub(RectangleF.FromEdges(
                SliceCoord(x0, mx, rect.Left, rect.Right), SliceCoord(y0, my, rect.Top, rect.Bottom),
                SliceCoord(x1, mx, rect.Left, rect.Right), SliceCoord(y1, my, rect.Top, rect.Bottom)));
            batch.Quad(Rounded.Texture,
                Vector2.Transform(new Vector2(x0, y0), toScreen), Vector2.Transform(new Vector2(x1, y0), toScreen),
                Vector2.Transform(new Vector2(x1, y1), toScreen), Vector2.Transform(new Vector2(x0, y1), toScreen),
                new Vector2(uv.Left, uv.Top), new Vector2(uv.Right, uv.Bottom), c00, c10, c11, c01);
        }
    }

    /// <summary>
    /// The edges, the corner cuts and <paramref name="cuts"/>.Length - 4 even steps between the edges, sorted,
    /// with cuts closer than 1e-4 to the one before dropped; written into <paramref name="cuts"/> (steps + 3 long).
    /// </summary>
    internal static Span<float> Cuts(float lo, float hi, float r, Span<float> cuts)
    {
        int steps = cuts.Length - 3;
        cuts[0] = lo;
        cuts[1] = lo + r;
        cuts[2] = hi - r;
        cuts[3] = hi;
        for (int k = 1; k < steps; k++) cuts[3 + k] = lo + (hi - lo) * k / steps;
        cuts.Sort();
        // Keeps the first of each close run, as removing from the end would.
        int n = 1;
        for (int k = 1; k < cuts.Length; k++)
            if (cuts[k] - cuts[k - 1] >= 1e-4f) cuts[n++] = cuts[k];
        return cuts[..n];
    }

    /// <summary>A ring inside <paramref name="rect"/>; <paramref name="thickness"/> in the rectangle's units.</summary>
    public void Ring(QuadBatch batch, RectangleF rect, float thickness, in Matrix toScreen, Color color)
    {
        if (Math.Min(rect.Width, rect.Height) <= 0) return;
        var ring = RingFor(rect.Width, rect.Height, thickness);
        batch.TransformedRect(ring.Texture, rect, ring.Uv, toScreen, color);
    }

    /// <summary>The ring picture for a rectangle of the given size and a thickness in the same units.</summary>
    public SpriteRegion RingFor(float width, float height, float thickness)
    {
        float outer = Math.Max(Math.Min(width, height) / 2f, 0.0001f);
        int key = Math.Clamp((int)MathF.Round(thickness / outer * RingSteps), 1, RingSteps);
        return _rings[key];
    }

    /// <summary>
    /// The part of a rectangle swept by <paramref name="amount"/> (0..1) of a turn, starting at
    /// <paramref name="start"/> (a fraction of a turn clockwise from the top: 0.25 right, 0.5 bottom),
    /// textured with <paramref name="uv"/> of <paramref name="texture"/>.
    /// </summary>
    public static void RadialFill(QuadBatch batch, Microsoft.Xna.Framework.Graphics.Texture2D texture, RectangleF rect, RectangleF uv, float amount,
        bool clockwise, float start, in Matrix toScreen, Color color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            batch.TransformedRect(texture, rect, uv, toScreen, color);
            return;
        }
        const int Steps = 64;
        int n = Math.Max(2, (int)MathF.Ceiling(Steps * amount) + 1);
        Span<Vector2> points = stackalloc Vector2[n + 1];
        Span<Vector2> uvs = stackalloc Vector2[n + 1];
        float cx = rect.X + rect.Width / 2, cy = rect.Y + rect.Height / 2;
        points[0] = Vector2.Transform(new Vector2(cx, cy), toScreen);
        uvs[0] = new Vector2(uv.X + uv.Width / 2, uv.Y + uv.Height / 2);
        for (int i = 0; i < n; i++)
        {
            float t = amount * i / (n - 1);
            float angle = (start + t * (clockwise ? 1 : -1)) * MathF.Tau;
            // Direction from the centre, 0 pointing to the top edge (y down).
            float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
            float scale = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            float fx = 0.5f + 0.5f * dx * scale, fy = 0.5f + 0.5f * dy * scale;
            points[i + 1] = Vector2.Transform(new Vector2(rect.X + fx * rect.Width, rect.Y + fy * rect.Height), toScreen);
            uvs[i + 1] = new Vector2(uv.X + fx * uv.Width, uv.Y + fy * uv.Height);
        }
        batch.Fan(texture, points, uvs, color);
    }
}
