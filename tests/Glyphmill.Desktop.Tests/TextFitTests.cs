/*
 * Runs the game without a window once for each language and compares the text of its labels with
 * the boxes the layout gives them. Widths come straight from the font files through StbTrueType,
 * so no graphics device is needed. Measure wraps the tokens that TextRenderer makes and adds up
 * Width for each, and the test gathers the labels that are too big for their box. The language and
 * the installed services are static state, which Dispose resets after each case.
 */
using Glyphmill.Desktop.Text;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;
using StbTrueTypeSharp;

namespace Glyphmill.Desktop.Tests;

/// <summary>
/// Every label of the scene holds its text in every language: laid out with the game's fonts at the smallest
/// size its auto-size may take, the text stays inside the label's box.
/// </summary>
[Collection("Game")]
public unsafe class TextFitTests : IDisposable
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay above the two fonts,
    /// whose loading reads it.
    /// </summary>
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly StbTrueType.stbtt_fontinfo Main = Font(TextRenderer.MainFontFile);
    private static readonly StbTrueType.stbtt_fontinfo Fallback = Font(TextRenderer.FallbackFontFile);
    private readonly string _folder = Directory.CreateTempSubdirectory("glyphmill-fit-").FullName;

    private static StbTrueType.stbtt_fontinfo Font(string file) =>
        StbTrueType.CreateFont(File.ReadAllBytes(Path.Combine(Fonts, file)), 0) ?? throw new InvalidDataException(file);

    public void Dispose()
    {
        // Static state outlives the test, so it is reset here before the folder goes.
        LocalizationManager.Instance.SwitchLanguage("");
        Glyphmill.Engine.Platform.Services.Uninstall();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Width of a token at <paramref name="size"/>, as the renderer draws it (CJK characters from the fallback, larger).</summary>
    private static float Width(string token, float size)
    {
        float w = 0;
        foreach (var rune in token.EnumerateRunes())
        {
            int cp = rune.Value;
            // Glyph index 0 is the font's "missing" glyph, which means the main font lacks this
            // character.
            bool main = StbTrueType.stbtt_FindGlyphIndex(Main, cp) != 0;
            var font = main ? Main : Fallback;
            // Only a CJK character that comes from the fallback is enlarged. IsBmp has to be
            // checked before the cast, as a code point above U+FFFF doesn't fit in a char.
            float px = !main && rune.IsBmp && TextRenderer.IsCjk((char)cp) ? size * TextRenderer.CjkScale : size;
            int advance, bearing;
            // The advance is in the font's own units until the scale turns it into pixels; kerning
            // is not counted.
            StbTrueType.stbtt_GetCodepointHMetrics(font, cp, &advance, &bearing);
            w += advance * StbTrueType.stbtt_ScaleForPixelHeight(font, px);
        }
        return w;
    }

    /// <summary>Width and height the text takes at <paramref name="size"/>, wrapped to <paramref name="maxWidth"/>.</summary>
    private static (float w, float h) Measure(string text, float size, float? maxWidth, float lineSpacing)
    {
        float widest = 0, height = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            float line = 0, lineHeight = size;
            foreach (var token in TextRenderer.Tokens(paragraph))
            {
                float w = Width(token, size);
                bool space = char.IsWhiteSpace(token[0]);
                // With a width of 100 and 80 used, a word of 30 makes 110, so the line closes at
                // 80 and the word starts the next. A word wider than the box is not split: it
                // stays alone on its line and shows up as too wide.
                if (maxWidth is float max && line > 0 && line + w > max + 0.5f && !space)
                {
                    widest = MathF.Max(widest, line);
                    height += lineHeight * lineSpacing;
                    line = 0;
                    lineHeight = size;
                }
                // A space takes no width at the start of a line.
                if (space && line == 0) continue;
                line += w;
                // One CJK token makes its whole line taller, until a wrap or a new paragraph sets
                // the height back.
                if (TextRenderer.IsCjk(token[0])) lineHeight = size * TextRenderer.CjkScale;
            }
            // Closes the last line of the paragraph; an empty paragraph still takes one line's
            // height.
            widest = MathF.Max(widest, line);
            height += lineHeight * lineSpacing;
        }
        return (widest, height);
    }

    public static TheoryData<string> Languages() => new(LocalizationManager.Codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryFixedTextFitsItsLabel(string code)
    {
        var game = GlyphmillGame.StartHeadless(new TestPlatform(_folder, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), 7), 540, 960);
        game.Controller.SetLanguage(code);
        // The large increment at its longest: ten levels and a price with a suffix.
        Glyphmill.Game.GameScript.CurrentBalance = new Glyphmill.Core.HugeNumber(999, 2);
        // The language, balance, level and open pop-up are all set before the frames run, so that
        // the labels have taken them up when they are measured.
        game.Controller.Levels[0].NexSpeedLevel();
        game.Controller.OpenSettingsPopUp();
        game.RunFrames(2);
        // Guards the premise of the test: with another increment the button's text would not be
        // the long form meant to be measured.
        Assert.Equal(10, Glyphmill.Lines.UpgradeButton.BigIncrementLevelsCount);
        var overflowing = new List<string>();
        foreach (var label in game.World.Root.GetBehavioursInChildren<UIText>(includeInactive: true))
        {
            string path = NodePath(label.Node);
            string text = label.PlainText;
            // Blank labels have nothing to fit, and those with size tags mix sizes, while Measure
            // works with a single one.
            if (text.Trim().Length == 0 || label.Text.Contains("<size", StringComparison.Ordinal)) continue;
            var box = UILayout.Resolve(label.Node).Rect;
            // A label whose normal size is already below its auto-size minimum is measured at the
            // normal size.
            float size = label.AutoSize ? MathF.Min(label.MinFontSize, label.FontSize) : label.FontSize;
            // Without word wrap the width is null, so the full line counts against the box.
            var (w, h) = Measure(text, size, label.WordWrap ? box.Width : null, label.LineSpacing);
            if (w > box.Width + 1f || h > box.Height + 1f)
                overflowing.Add($"{path} '{text.Replace("\n", "\\n")}' needs {w:0}×{h:0} in {box.Width:0}×{box.Height:0}");
        }
        // Done before the assertion, so that a failure doesn't leave the world standing.
        game.World.DestroyAll();
        Assert.True(overflowing.Count == 0, code + ":\n" + string.Join("\n", overflowing));
    }

    private static string NodePath(Glyphmill.Engine.Scene.Node n) => n.Parent is null ? n.Name : NodePath(n.Parent) + "/" + n.Name;
}
