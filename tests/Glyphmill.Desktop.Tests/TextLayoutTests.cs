/*
 * Covers the arithmetic behind drawing text and shapes: line-break tokens, glyph sizes, clipping
 * of filled pictures, aspect fitting, rounded corners and the cuts of the sheen. Most cases call
 * static helpers of TextRenderer, SceneRenderer and ShapePainter with numbers that can be checked
 * by hand. The last two tests build a real TextRenderer from the game's fonts and compare measured
 * sizes with one another, so they hold no pixel values tied to a font.
 */
using Glyphmill.Core;
using Glyphmill.Game;
using Glyphmill.Desktop.Rendering;
using Glyphmill.Desktop.Text;
using Glyphmill.Engine.UI;

namespace Glyphmill.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// The long-vowel mark and small kana stay with the character before them, so "フィー" is one
    /// token. An opening bracket joins what follows, and closing marks join the CJK character
    /// before them, but after a Latin word the full stop is a token of its own. Empty text has no
    /// tokens.
    /// </summary>
    [Theory]
    [InlineData("hello big world", new[] { "hello", " ", "big", " ", "world" })]
    [InlineData("你好世界", new[] { "你", "好", "世", "界" })]
    [InlineData("Lv 5 レベル", new[] { "Lv", " ", "5", " ", "レ", "ベ", "ル" })]
    [InlineData("", new string[0])]
    [InlineData("デイリーフィーバー", new[] { "デ", "イ", "リー", "フィー", "バー" })]
    [InlineData("「はい」。", new[] { "「は", "い」。" })]
    [InlineData("OK。", new[] { "OK", "。" })]
    public void WrappingBreaksAtSpacesAndBetweenCjkCharacters(string text, string[] tokens) =>
        Assert.Equal(tokens, TextRenderer.Tokens(text));

    [Theory]
    [InlineData(0, 0ul)]
    [InlineData(7, 0ul)]
    [InlineData(999.9, 0ul)]
    [InlineData(1, 1ul)]
    [InlineData(-3.5, 1ul)]
    [InlineData(12.5, 2ul)]
    [InlineData(100.4, 12ul)]
    [InlineData(999.99, 40ul)]
    [InlineData(5.5, 120ul)]
    [InlineData(1.2, 400ul)]
    public void EveryPairOfNeighboursInAnAmountIsAmongThoseMeasuredAhead(double mantissa, ulong exponent)
    {
        // Every two neighbours in AmountPairs count as one measured pair, in that order: "121"
        // would give 1-2 and 2-1.
        var pairs = new HashSet<(char, char)>();
        for (int i = 1; i < TextRenderer.AmountPairs.Length; i++) pairs.Add((TextRenderer.AmountPairs[i - 1], TextRenderer.AmountPairs[i]));
        var amount = new HugeNumber(mantissa, exponent);
        // Reused for each step, which is why the label is copied to a string at once. The amount
        // grows by 3.7 % a step, to about 1,380 times its start, and so passes through more than
        // three powers of ten.
        var balance = new char[2 * HugeNumber.MaxLongLength];
        // Each amount near this one too, so every digit and suffix the forms can hold comes by.
        for (int step = 0; step < 200; step++, amount = amount * new HugeNumber(1.037))
        {
            // The size tags become spaces, so characters on either side of a tag fall into
            // different tokens and need no measured pair.
            foreach (var form in new[] { GameScript.WriteBalanceLabel(amount, balance).ToString(), amount.ToString(), amount.ToLongString() })
                foreach (var token in TextRenderer.Tokens(form.Replace("<size=56>", " ").Replace("</size>", " ")))
                    for (int i = 1; i < token.Length; i++)
                        Assert.True(pairs.Contains((token[i - 1], token[i])), $"'{token[i - 1]}{token[i]}' of {form}");
        }
    }

    /// <summary>
    /// The steps widen with the size: 13.4 goes to a whole number, 61 and 62.5 to multiples of 4,
    /// and 150 to a multiple of 8.
    /// </summary>
    [Theory]
    [InlineData(13.4f, 13f)]
    [InlineData(35f, 36f)]
    [InlineData(61f, 60f)]
    [InlineData(62.5f, 64f)]
    [InlineData(150f, 152f)]
    public void GlyphsAreMadeAtAFewSizesOnly(float asked, float made) => Assert.Equal(made, TextRenderer.Quantise(asked));

    /// <summary>
    /// Origin 1 keeps the far end: a quarter of a width of 100 is 25, so the part shown starts at
    /// 100 - 25 = 75.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 25f, 100f, 25f)]
    public void LinearFillsShowThePartFromTheirOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var (rect, uv) = SceneRenderer.ClipLinear(new Rect(0, 0, 100, 50), method, origin, amount);
        Assert.Equal(new Rect(x, y, w, h), rect);
        // Texture coordinates cover the same share of the picture.
        Assert.Equal(method == FillMethod.Horizontal ? amount : 1f, uv.Width, 4);
        Assert.Equal(method == FillMethod.Vertical ? amount : 1f, uv.Height, 4);
    }

    /// <summary>
    /// The smaller of the two scales wins. For 400x100 in a 100x50 box that is 0.25, giving 100x25
    /// with (50 - 25) / 2 = 12.5 above it. A picture without a size takes the whole box, as it has
    /// no ratio to keep.
    /// </summary>
    [Theory]
    [InlineData(400, 100, 0f, 12.5f, 100f, 25f)]
    [InlineData(200, 100, 0f, 0f, 100f, 50f)]
    [InlineData(50, 100, 37.5f, 0f, 25f, 50f)]
    [InlineData(0, 0, 0f, 0f, 100f, 50f)]
    public void PreservingTheAspectCentresThePicture(int texW, int texH, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), SceneRenderer.FitAspect(new Rect(0, 0, 100, 50), texW, texH));

    [Fact]
    public void RoundedShapesAreExactAtTheirEdges()
    {
        // Inside is negative, the edge is zero, outside positive; corners are round.
        Assert.True(ShapePainter.RoundedDistance(50, 25, 100, 50, 10) < 0);
        // The middle of the left edge, well clear of the corners.
        Assert.Equal(0f, ShapePainter.RoundedDistance(0, 25, 100, 50, 10), 3);
        // Inside the box but outside the shape: the corner's centre is (10, 10), about 12.7 away,
        // which is 2.7 more than the radius.
        Assert.True(ShapePainter.RoundedDistance(1, 1, 100, 50, 10) > 0);
    }

    [Theory]
    [InlineData(0f, 200f, 12f, 40)]
    [InlineData(10f, 90f, 0f, 8)]
    [InlineData(0f, 100f, 50f, 8)]
    [InlineData(-3.5f, 17.25f, 2.5f, 40)]
    [InlineData(0f, 0.0002f, 0.0001f, 8)]
    public void TheSheenCutsAreTheEdgesTheCornersAndEvenStepsWithoutNearDuplicates(float lo, float hi, float r, int steps)
    {
        // The list the sheen used to build: edges, corner cuts and steps, sorted, a cut within 1e-4 of the one before dropped.
        var expected = new List<float> { lo, lo + r, hi - r, hi };
        // Steps - 1 inner cuts and the four above make at most steps + 3 values, the size of the
        // buffer passed to Cuts.
        for (int k = 1; k < steps; k++) expected.Add(lo + (hi - lo) * k / steps);
        expected.Sort();
        // Goes from the end so that a removal doesn't shift entries still to be checked. Each cut
        // is compared with its direct neighbour, so a chain of tiny gaps shrinks to its first
        // value: the 0.0002 wide case keeps only lo.
        for (int k = expected.Count - 1; k > 0; k--)
            if (expected[k] - expected[k - 1] < 1e-4f) expected.RemoveAt(k);
        // Compared without a tolerance, so Cuts has to arrive at exactly these floats; a reordered
        // formula may round differently and fail.
        Assert.Equal(expected, ShapePainter.Cuts(lo, hi, r, new float[steps + 3]).ToArray());
    }

    [Fact]
    public void ALabelLaidOutAgainAfterItsTextChangesMeasuresAsAFreshLabel()
    {
        // The renderer keeps each label's layout in buffers it reuses; what an earlier, longer text left there must not count.
        using var renderer = new TextRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        var label = new UIText { FontSize = 40f };
        label.SetText("A long first text, <color=#FF0000>partly red</color>, that wraps\nover lines");
        // The result is dropped; this call only fills the label's buffers with more text, colours
        // and lines than the next text needs.
        renderer.Measure(renderer.Prepare(label), 1f, 200f);
        label.SetText("$1.5k each");
        var changed = renderer.Measure(renderer.Prepare(label), 1f, 200f);

        var fresh = new UIText { FontSize = 40f };
        fresh.SetText("$1.5k each");
        Assert.Equal(renderer.Measure(renderer.Prepare(fresh), 1f, 200f), changed);
        // The overload that takes a plain string must agree with the path through a prepared
        // label.
        Assert.Equal(renderer.Measure("$1.5k each", 40f, 1f, 200f, richText: true), changed);
        // Wrapping at a narrower width gives more lines of the same text.
        Assert.True(renderer.Measure(renderer.Prepare(label), 1f, 30f).Y > changed.Y);
    }

    [Theory]
    [InlineData("Swipe right to speed up the belt!", 0.85f)]
    [InlineData("Swipe right to speed up the belt!", 0.45f)]
    [InlineData("Unlock the next line to earn more with every sale", 0.6f)]
    public void AWrappedTextKeepsItsLineCountWithLinesOfAboutTheSameLength(string text, float share)
    {
        using var renderer = new TextRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        // With no width limit the text stays on one line, so Y is the height of a single line and
        // serves below to count the wrapped ones.
        var oneLine = renderer.Measure(text, 40f, 1f, null);
        float max = oneLine.X * share;
        var wrapped = renderer.Measure(text, 40f, 1f, max);
        int lines = (int)MathF.Round(wrapped.Y / oneLine.Y);
        // As many lines as the words need at that width, no line past it, and none much longer than the others:
        // the widest line is close to the text's width shared out over the lines.
        Assert.Equal((int)MathF.Ceiling(1f / share), lines);
        // The line count checked above is the share's inverse rounded up: 0.85 and 0.6 need two
        // lines, 0.45 needs three. The half pixel allows for rounding.
        Assert.True(wrapped.X <= max + 0.5f, $"{wrapped.X} > {max}");
        // For two lines the widest may take less than 65 % of the full width. At a share of 0.85,
        // filling the first line before starting the second could exceed that.
        Assert.True(wrapped.X < oneLine.X / lines * 1.3f, $"widest line {wrapped.X} of {oneLine.X} over {lines} lines");
    }
}
