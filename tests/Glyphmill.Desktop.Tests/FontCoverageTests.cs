using System.Text;
using Glyphmill.Desktop.Text;
using StbTrueTypeSharp;

namespace Glyphmill.Desktop.Tests;

public class FontCoverageTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    private static StbTrueType.stbtt_fontinfo Font(string file) =>
        StbTrueType.CreateFont(File.ReadAllBytes(Path.Combine(Assets, "fonts", file)), 0)
        ?? throw new InvalidDataException(file + " is not a font");

    public static TheoryData<string> Tables()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, "Loc"), "localization_*.txt").OrderBy(f => f))
            data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>Every character of a string table is drawn by the game font or its fallback, never as a box.</summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryCharacterOfAStringTableHasAGlyph(string table)
    {
        var main = Font(TextRenderer.MainFontFile);
        var fallback = Font(TextRenderer.FallbackFontFile);
        string text = File.ReadAllText(Path.Combine(Assets, "Loc", table), Encoding.UTF8).Replace("&nbsp;", "\u00A0");
        var missing = new SortedSet<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r' or '\t' or '\uFEFF') continue;
            if (StbTrueType.stbtt_FindGlyphIndex(main, rune.Value) == 0 && StbTrueType.stbtt_FindGlyphIndex(fallback, rune.Value) == 0)
                missing.Add("U+" + rune.Value.ToString("X4") + " " + rune);
        }
        Assert.True(missing.Count == 0, table + " has characters no font draws: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("Héllo Здравствуйте Γειά $€₽…×")]
    [InlineData("你好世界 こんにちは カタカナ 안녕하세요")]
    public void TheFontsCoverTheGamesScripts(string sample)
    {
        var main = Font(TextRenderer.MainFontFile);
        var fallback = Font(TextRenderer.FallbackFontFile);
        foreach (var rune in sample.EnumerateRunes())
            Assert.True(StbTrueType.stbtt_FindGlyphIndex(main, rune.Value) != 0 || StbTrueType.stbtt_FindGlyphIndex(fallback, rune.Value) != 0,
                "no glyph for " + rune);
    }
}
