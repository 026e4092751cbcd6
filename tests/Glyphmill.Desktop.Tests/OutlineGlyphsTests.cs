using Glyphmill.Desktop.Text;

namespace Glyphmill.Desktop.Tests;

public class OutlineGlyphsTests
{
    /// <summary>A coverage picture with one glyph pixel of full coverage at (cx, cy).</summary>
    private static byte[] Dot(int width, int height, int cx, int cy)
    {
        var coverage = new byte[width * height];
        coverage[cy * width + cx] = 255;
        return coverage;
    }

    private static byte[] Render(byte[] coverage, int width, int height, float radius, float opacity)
    {
        var rgba = new byte[4 * width * height];
        OutlineGlyphs.Render(coverage, rgba, width, height, radius, opacity);
        return rgba;
    }

    [Theory]
    // Radius 0: the eight copies lie on the glyph; the pixel's opacity is that of eight layers.
    [InlineData(0f, 0.55f, 0, 0, 1 - 0.45 * 0.45 * 0.45 * 0.45 * 0.45 * 0.45 * 0.45 * 0.45)]
    // Two pixels along an axis only the copy moved that way reaches, at its own opacity.
    [InlineData(2f, 0.6f, 2, 0, 0.6)]
    [InlineData(2f, 0.6f, 0, -2, 0.6)]
    // The diagonal copy lies between pixels: it reaches the next diagonal pixel by linear sampling.
    [InlineData(2f, 0.8f, 1, 1, 0.8 * 0.5857864 * 0.5857864)]
    [InlineData(2f, 0.8f, 3, 0, 0.0)]
    public void AGlyphPixelSpreadsToTheEightCopies(float radius, float opacity, int dx, int dy, double expected)
    {
        const int size = 9, c = 4;
        var rgba = Render(Dot(size, size, c, c), size, size, radius, opacity);
        int i = 4 * ((c + dy) * size + c + dx);
        Assert.Equal(expected * 255, rgba[i + 3], 0.51);
        // Premultiplied white: every channel holds the opacity.
        Assert.Equal(rgba[i + 3], rgba[i]);
        Assert.Equal(rgba[i + 3], rgba[i + 2]);
    }

    [Theory]
    [InlineData(2.5f, 0.55f)]
    [InlineData(3.25f, 0.85f)]
    [InlineData(0.75f, 1f)]
    public void ThePictureInTheOutlineColourBlendsLikeTheEightCopies(float radius, float opacity)
    {
        // A small glyph: a ring and a bar of partial coverage.
        const int size = 24;
        var coverage = new byte[size * size];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - 11.5f) * (x - 11.5f) + (y - 10f) * (y - 10f));
            float ring = Math.Clamp(1.5f - MathF.Abs(d - 4.5f), 0f, 1f);
            float bar = x >= 8 && x <= 15 && y == 17 ? 0.7f : 0f;
            coverage[y * size + x] = (byte)MathF.Round(MathF.Max(ring, bar) * 255f);
        }
        var picture = Render(coverage, size, size, radius, opacity);
        var outline = (R: 0.17f, G: 0.12f, B: 0.1f);
        var background = (R: 0.95f, G: 0.8f, B: 0.5f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Eight copies, each moved along one compass direction and sampled between pixels, blended in turn.
            var copies = background;
            for (int k = 0; k < 8; k++)
            {
                double angle = k * Math.PI / 4;
                float a = opacity * Bilinear(coverage, size, x - (float)(Math.Cos(angle) * radius), y - (float)(Math.Sin(angle) * radius)) / 255f;
                copies = (outline.R * a + copies.R * (1 - a), outline.G * a + copies.G * (1 - a), outline.B * a + copies.B * (1 - a));
            }
            // One layer: the picture tinted in the outline colour at full opacity (premultiplied blending).
            float p = picture[4 * (y * size + x) + 3] / 255f;
            var once = (R: outline.R * p + background.R * (1 - p), G: outline.G * p + background.G * (1 - p), B: outline.B * p + background.B * (1 - p));
            Assert.Equal(copies.R, once.R, 0.004f);
            Assert.Equal(copies.G, once.G, 0.004f);
            Assert.Equal(copies.B, once.B, 0.004f);
        }
    }

    private static float Bilinear(byte[] coverage, int size, float x, float y)
    {
        float sum = 0;
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            float wx = MathF.Max(0, 1 - MathF.Abs(px - x)), wy = MathF.Max(0, 1 - MathF.Abs(py - y));
            sum += wx * wy * coverage[py * size + px];
        }
        return sum;
    }

    [Theory]
    [InlineData(2.5f, 0.55f)]
    [InlineData(3f, 0.6f)]
    [InlineData(4.25f, 0.85f)]
    [InlineData(0.5f, 0.8f)]
    public void TheRoomAroundAGlyphHoldsItsWholeOutline(float width, float opacity)
    {
        int key = OutlineGlyphs.StyleKey(width, opacity);
        Assert.NotEqual(0, key);
        Assert.Equal(width, OutlineGlyphs.WidthOf(key));
        Assert.Equal(opacity, OutlineGlyphs.OpacityOf(key), 1f / 255f);
        // A glyph that fills the picture but for the room: the outline fades out before the picture's edge.
        int pad = OutlineGlyphs.Padding(key), inner = 6, size = inner + 2 * pad;
        var coverage = new byte[size * size];
        for (int y = pad; y < pad + inner; y++)
        for (int x = pad; x < pad + inner; x++)
            coverage[y * size + x] = 255;
        var rgba = Render(coverage, size, size, OutlineGlyphs.WidthOf(key), opacity);
        for (int i = 0; i < size; i++)
        {
            Assert.Equal(0, rgba[4 * i + 3]);
            Assert.Equal(0, rgba[4 * ((size - 1) * size + i) + 3]);
            Assert.Equal(0, rgba[4 * (i * size) + 3]);
            Assert.Equal(0, rgba[4 * (i * size + size - 1) + 3]);
        }
        // … and the glyph's own pixels are covered.
        Assert.True(rgba[4 * ((pad + 2) * size + pad + 2) + 3] > 0);
    }
}
