/*
 * Checks how RichText splits tagged label text into runs that each carry text, colour and size,
 * and what is left when the tags are taken out. Parse is given a base colour and size, which apply
 * wherever no tag is open. Plain gives only the characters, so it shows which tags were understood
 * and which were kept as text. The last theory covers the tokens at which TextRenderer may wrap a
 * line.
 */
using Glyphmill.Desktop.Text;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Desktop.Tests;

public class RichTextTests
{
    /// <summary>
    /// Differs from every tag colour used below, so a run that falls back to it can't be mistaken
    /// for a coloured one.
    /// </summary>
    private static readonly Color Base = new(0.2f, 0.2f, 0.2f);

    [Fact]
    public void ColourAndSizeTagsNestAndRestore()
    {
        // The size tag sits inside the colour tag: c has both, d is back at 32 but still inside
        // the colour, and e is back at the base colour.
        var runs = RichText.Parse("a<color=#FF0000>b<size=10>c</size>d</color>e", Base, 32);
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, runs.Select(r => r.Text));
        Assert.Equal(Base, runs[0].Color);
        Assert.Equal(new Color(1, 0, 0), runs[1].Color);
        Assert.Equal(10f, runs[2].Size);
        Assert.Equal(new Color(1, 0, 0), runs[2].Color);
        Assert.Equal(32f, runs[3].Size);
        Assert.Equal(Base, runs[4].Color);
    }

    [Fact]
    public void TheBalanceLabelFormIsTwoLinesWithASmallSecond()
    {
        // The line break inside the size tag becomes a run of its own at size 30, so two lines
        // give three runs. The two spaces before the tag stay with the first run.
        var runs = RichText.Parse("$1,234,567  <size=30>\n1.2m</size>", Color.White, 60);
        Assert.Equal(new[] { "$1,234,567  ", "\n", "1.2m" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { 60f, 30f, 30f }, runs.Select(r => r.Size));
        Assert.True(runs[1].IsLineBreak);
    }

    [Theory]
    [InlineData("<color=#FF000080>x</color>", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("<color=\"#00FF00\">x</color>", 0f, 1f, 0f, 1f)]
    [InlineData("<color=yellow>x</color>", 1f, 0.92f, 0.016f, 1f)]
    public void ColourValues(string text, float r, float g, float b, float a)
    {
        // Eight hex digits end in alpha (80 hex is 128, so 128/255); six mean opaque.
        var run = Assert.Single(RichText.Parse(text, Base, 20));
        Assert.Equal(new Color(r, g, b, a), run.Color);
    }

    /// <summary>
    /// A percentage is taken of the size passed to Parse: 50% of 20 is 10.
    /// </summary>
    [Theory]
    [InlineData("<size=50%>x</size>", 10f)]
    [InlineData("<size=12.5>x</size>", 12.5f)]
    [InlineData("<size=40px>x</size>", 40f)]
    public void SizeValues(string text, float size) =>
        Assert.Equal(size, Assert.Single(RichText.Parse(text, Base, 20)).Size);

    /// <summary>
    /// An opening tag with a bad value stays as text, yet its closing tag is dropped, so
    /// "&lt;size=-3&gt;x&lt;/size&gt;" keeps only the first tag. Bold and italic tags vanish, and a
    /// carriage return before a line feed is removed.
    /// </summary>
    [Theory]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<color=#GGGGGG>x", "<color=#GGGGGG>x")]
    [InlineData("<size=-3>x</size>", "<size=-3>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<b>bold</b> <i>it</i>", "bold it")]
    [InlineData("unclosed <color=#FF0000>red", "unclosed red")]
    [InlineData("stray </color></size>end", "stray end")]
    [InlineData("a\r\nb", "a\nb")]
    [InlineData("<", "<")]
    public void BadOrUnknownTagsAreShownAsWritten(string text, string plain) =>
        Assert.Equal(plain, RichText.Plain(text));

    [Theory]
    [InlineData("hello big world", new[] { "hello", " ", "big", " ", "world" })]
    [InlineData("你好世界", new[] { "你", "好", "世", "界" })]
    [InlineData("Lv 5 レベル", new[] { "Lv", " ", "5", " ", "レ", "ベ", "ル" })]
    public void WrappingBreaksAtSpacesAndBetweenCjkCharacters(string text, string[] tokens) =>
        Assert.Equal(tokens, TextRenderer.Tokens(text));
}
