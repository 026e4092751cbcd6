using Glyphmill.Desktop.Text;
using StbTrueTypeSharp;

namespace Glyphmill.Desktop.Tests;

/// <summary>Chinese, Japanese and Korean text is drawn as large as Latin text of the same size.</summary>
public unsafe class CjkSizeTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static StbTrueType.stbtt_fontinfo Font(string file) =>
        StbTrueType.CreateFont(File.ReadAllBytes(Path.Combine(Fonts, file)), 0) ?? throw new InvalidDataException(file);

    /// <summary>Ink height in pixels of a character drawn at <paramref name="pixels"/>, scaled as the text renderer's fonts are (to ascent − descent).</summary>
    private static float InkHeight(StbTrueType.stbtt_fontinfo font, int codepoint, float pixels)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBox(font, codepoint, &x0, &y0, &x1, &y1);
        return (y1 - y0) * StbTrueType.stbtt_ScaleForPixelHeight(font, pixels);
    }

    [Theory]
    [InlineData('漢')]
    [InlineData('語')]
    [InlineData('설')]
    public void AnIdeographStandsAsTallAsALatinCapitalAndItsAccents(char cjk)
    {
        var latin = Font(TextRenderer.MainFontFile);
        var fallback = Font(TextRenderer.FallbackFontFile);
        float cap = InkHeight(latin, 'H', 40f);
        float accented = InkHeight(latin, 'É', 40f);
        float drawn = InkHeight(fallback, cjk, 40f * TextRenderer.CjkScale);
        float unscaled = InkHeight(fallback, cjk, 40f);
        // Without the scale the ideograph is smaller than a capital; with it, it reaches from a capital's
        // height to an accented capital's, as CJK text stands beside Latin text in print.
        Assert.True(unscaled < cap * 1.02f, $"unscaled {unscaled:0.0} px against a capital of {cap:0.0} px");
        Assert.InRange(drawn, cap * 1.02f, accented);
    }
}
