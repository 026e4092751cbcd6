/*
 * Turns pixel buffers and coverage functions into GPU textures. FromCoverage fills a buffer and
 * hands it to FromPremultiplied, which uploads it as level 0 and, when mipmaps are wanted, runs
 * HalfSize on each level to get the next. Premultiply is a separate step that callers holding
 * straight-alpha pixels must run before FromPremultiplied.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Glyphmill.Desktop.Rendering;

/// <summary>Makes textures from premultiplied RGBA pixels, with a full chain of box-filtered mip levels.</summary>
public static class TextureFactory
{
    public static Texture2D FromPremultiplied(GraphicsDevice device, int width, int height, byte[] rgba, bool mipmaps)
    {
        var texture = new Texture2D(device, width, height, mipmaps, SurfaceFormat.Color);
        texture.SetData(0, null, rgba, 0, rgba.Length);
        if (!mipmaps) return texture;
        byte[] level = rgba;
        int w = width, h = height;
        // Each level is made from the one above, and SetData needs its exact size, so HalfSize
        // must halve as the texture does: rounding down, never below 1 (5, 2, 1).
        for (int i = 1; i < texture.LevelCount; i++)
        {
            (level, w, h) = HalfSize(level, w, h);
            texture.SetData(i, null, level, 0, level.Length);
        }
        return texture;
    }

    /// <summary>Multiplies colour by alpha in place (straight RGBA → premultiplied RGBA).</summary>
    public static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            // Adding 127 rounds to nearest: 200 at alpha 128 gives 25727 / 255 = 100. Running this
            // twice on a buffer would darken it again.
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>The next mip level; only the top <paramref name="usedRows"/> rows of the source hold pixels, the rest is clear.</summary>
    internal static (byte[] pixels, int width, int height) HalfSize(byte[] src, int w, int h, int usedRows = int.MaxValue)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        // Rows past the used ones stay zero from the allocation. With h = 16 and usedRows = 5,
        // rows 0 to 3 are computed and 4 to 7 skipped.
        int rows = Math.Min(nh, (Math.Min(usedRows, h) + 1) / 2 + 1);
        for (int y = 0; y < rows; y++)
        for (int x = 0; x < nw; x++)
        {
            // The clamps matter once a side is 1: both samples then read the same pixel.
            int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int c = 0; c < 4; c++)
            {
                int sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                dst[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
            }
        }
        return (dst, nw, nh);
    }

    /// <summary>A white texture whose alpha is <paramref name="coverage"/>(x, y) for pixel centres.</summary>
    public static Texture2D FromCoverage(GraphicsDevice device, int width, int height, Func<float, float, float> coverage, bool mipmaps)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float a = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f);
            // The same value in all four channels is white already premultiplied, so Premultiply
            // is not needed.
            byte b = (byte)MathF.Round(a * 255f);
            int i = (y * width + x) * 4;
            rgba[i] = b;
            rgba[i + 1] = b;
            rgba[i + 2] = b;
            rgba[i + 3] = b;
        }
        return FromPremultiplied(device, width, height, rgba, mipmaps);
    }
}
