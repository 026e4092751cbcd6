using FontStashSharp;

namespace Glyphmill.Desktop.Text;

/// <summary>
/// Outlines drawn in one pass. A label's outline is the look of eight copies of its glyphs in the outline's
/// colour, each moved the outline's width along one of the eight compass directions and blended over the
/// others. Copies of one colour blend to that colour at the opacity 1 - Π(1 - aᵢ), so each glyph's outline
/// can be made once as a picture of that opacity (white, premultiplied) and drawn tinted in the outline's
/// colour at full opacity: the same pixels as the eight copies, in one quad per glyph instead of eight.
/// <para>
/// The picture depends on the outline's width in glyph pixels and on its opacity, so each such style
/// (<see cref="StyleKey"/>: the width to a quarter of a pixel, the opacity to 1/255) has a font system of its
/// own on the shared glyph atlas, whose glyph renderer makes the outlines. FontStashSharp's stroked effect
/// supplies the room around each glyph (<see cref="Padding"/> pixels on every side).
/// </para>
/// </summary>
internal sealed class OutlineGlyphs : IDisposable
{
    /// <summary>The eight copies' directions: along the axes and the diagonals.</summary>
    public const int Directions = 8;

    private readonly byte[]?[] _fonts;
    private readonly FontSystemSettings _settings;
    private readonly FontAtlas _atlas;
    private readonly Dictionary<int, FontSystem> _systems = new();

    public OutlineGlyphs(byte[]?[] fonts, FontSystemSettings settings, FontAtlas atlas)
    {
        _fonts = fonts;
        _settings = settings;
        _atlas = atlas;
    }

    /// <summary>A style's key (never 0): its width in glyph pixels to a quarter pixel, its opacity to 1/255.</summary>
    public static int StyleKey(float width, float opacity)
    {
        int quarters = Math.Clamp((int)MathF.Round(width * 4f), 0, 0xFFFF);
        int alpha = Math.Clamp((int)MathF.Round(opacity * 255f), 1, 255);
        return alpha << 16 | quarters;
    }

    public static float WidthOf(int key) => (key & 0xFFFF) / 4f;

    public static float OpacityOf(int key) => (key >> 16) / 255f;

    /// <summary>Pixels of room on each side of a glyph for the outline's copies and their smoothing.</summary>
    public static int Padding(int key) => (int)MathF.Ceiling(WidthOf(key)) + 1;

    /// <summary>The outline glyphs of a style at a made font size; drawn with the stroked effect at <see cref="Padding"/>.</summary>
    public DynamicSpriteFont FontFor(int key, float fontSize)
    {
        if (!_systems.TryGetValue(key, out var system))
        {
            float width = WidthOf(key), opacity = OpacityOf(key);
            var settings = _settings.Clone();
            settings.ExistingTexture = null;
            settings.GlyphRenderer = (input, output, options) =>
            {
                if (options.Effect == FontSystemEffect.Stroked)
                    Render(input, output, options.Size.X, options.Size.Y, width, opacity);
                else
                    GlyphRenderers.Default(input, output, options);
            };
            system = new FontSystem(settings);
            foreach (var data in _fonts)
                if (data is not null) system.AddFont(data);
            system.SetFontAtlas(_atlas);
            _systems.Add(key, system);
        }
        return system.GetFont(fontSize);
    }

    /// <summary>
    /// The outline picture of a glyph: <paramref name="coverage"/> is the glyph's coverage (one byte a pixel,
    /// <paramref name="width"/> × <paramref name="height"/>, with room around it), <paramref name="rgba"/>
    /// receives, premultiplied white, the opacity that eight copies moved <paramref name="radius"/> pixels
    /// along the compass directions leave when blended at <paramref name="opacity"/>. Copies between pixels
    /// are sampled linearly.
    /// </summary>
    internal static void Render(ReadOnlySpan<byte> coverage, Span<byte> rgba, int width, int height, float radius, float opacity)
    {
        Span<float> dx = stackalloc float[Directions];
        Span<float> dy = stackalloc float[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float angle = i * MathF.PI / 4;
            dx[i] = MathF.Cos(angle) * radius;
            dy[i] = MathF.Sin(angle) * radius;
        }
        float a = opacity / 255f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float clear = 1f;
                for (int i = 0; i < Directions; i++)
                    clear *= 1f - a * Sample(coverage, width, height, x - dx[i], y - dy[i]);
                byte value = (byte)Math.Clamp((int)MathF.Round((1f - clear) * 255f), 0, 255);
                int c = 4 * (y * width + x);
                rgba[c] = rgba[c + 1] = rgba[c + 2] = rgba[c + 3] = value;
            }
        }
    }

    /// <summary>Coverage (0..255) between pixels, by linear interpolation; nothing outside the picture.</summary>
    private static float Sample(ReadOnlySpan<byte> coverage, int width, int height, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float top = At(coverage, width, height, x0, y0) * (1 - fx) + At(coverage, width, height, x0 + 1, y0) * fx;
        float bottom = At(coverage, width, height, x0, y0 + 1) * (1 - fx) + At(coverage, width, height, x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    private static float At(ReadOnlySpan<byte> coverage, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0f : coverage[y * width + x];

    public void Dispose()
    {
        foreach (var system in _systems.Values) system.Dispose();
        _systems.Clear();
    }
}
