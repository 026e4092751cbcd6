using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Glyphmill.Desktop.Text;

/// <summary>
/// Loads each font's data once for every font system that adds it (the text's and each outline style's), so
/// the rasteriser keeps one copy of a font however many systems draw with it. The systems get views that do
/// not dispose the font; this loader disposes each once.
/// </summary>
internal sealed class SharedFontSources : IFontLoader, IDisposable
{
    private readonly StbTrueTypeSharpLoader _loader = new(new StbTrueTypeSharpSettings { KernelWidth = 0, KernelHeight = 0 });
    private readonly Dictionary<byte[], IFontSource> _loaded = new(ReferenceEqualityComparer.Instance);

    public IFontSource Load(byte[] data)
    {
        if (!_loaded.TryGetValue(data, out var source))
        {
            source = _loader.Load(data);
            _loaded.Add(data, source);
        }
        return new View(source);
    }

    public void Dispose()
    {
        foreach (var source in _loaded.Values) source.Dispose();
        _loaded.Clear();
    }

    private sealed class View(IFontSource source) : IFontSource
    {
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            source.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public int? GetGlyphId(int codepoint) => source.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            source.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            source.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            source.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        // The font belongs to the loader.
        public void Dispose() { }
    }
}
