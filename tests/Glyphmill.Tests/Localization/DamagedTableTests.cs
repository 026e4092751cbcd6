/*
 * Feeds hostile or broken table texts to the localization manager and checks that it returns a
 * limited text, shows the text as written or skips the entry. Each test builds its own small table
 * with FromTable, so no shipped file is read. The three dangers covered are keys that embed
 * themselves, format items with huge widths, and entries over the size limits.
 */
using Glyphmill.Localization;

namespace Glyphmill.Tests.Localization;

/// <summary>Table texts that once hung or broke a label: each gives a bounded text at once.</summary>
[Collection("Game")]
public class DamagedTableTests
{
    /// <summary>
    /// Self-embedding multiplies: six references per round would make 216 copies after three
    /// rounds, so a depth limit alone could still allow an enormous text.
    /// </summary>
    [Theory]
    [InlineData("a;$a$a$a$a$a$a")]                                   // embeds itself six times
    [InlineData("a;$a$a$a$a$a$a$a$a$a$a$a$a$a$a$a$a")]               // sixteen times
    [InlineData("a;$b$b$b$b\nb;$a$a$a$a")]                           // through another key
    [InlineData("a;$a{1,2}$a{3}$a{}$a$a$a$a$a$a$a")]                 // with parameters
    public void SelfEmbeddingKeysExpandWithinTheBounds(string table)
    {
        var loc = LocalizationManager.FromTable(table);
        string text = loc.Localize("a");
        // The lower limit of 1 also rejects an empty result: a damaged key must still show
        // something.
        Assert.InRange(text.Length, 1, 4 * LocalizationManager.MaxExpandedLength);
        Assert.InRange(loc.Format("a", 1, 2).Length, 1, 4 * LocalizationManager.MaxExpandedLength);
    }

    [Theory]
    [InlineData("{0:D999999999}")]
    [InlineData("{0,999999999}")]
    [InlineData("{0,-2147483648}")]
    [InlineData("{0:N500}")]
    [InlineData("{0:F101}")]
    [InlineData("x {0:E99999} y")]
    public void AFormatItemOfAbsurdWidthIsShownAsWritten(string text)
    {
        var loc = LocalizationManager.FromTable("k;" + text);
        Assert.Equal(text, loc.Format("k", 42));
        // A string argument ignores a numeric format such as D or N in .NET, yet the item must
        // stay as written here too, so the result does not depend on the argument's type.
        Assert.Equal(text, loc.Format("k", "42"));
    }

    [Theory]
    [InlineData("{0:D5}", "00042")]
    [InlineData("{0,6}", "    42")]
    [InlineData("{0:N0} and {{0:D999999999}}", "42 and {0:D999999999}")]   // an escaped brace is no item
    public void OrdinaryWidthsStillFormat(string text, string expected)
    {
        var loc = LocalizationManager.FromTable("k;" + text);
        // D5 pads with zeros to five digits and a width of 6 puts four spaces before 42, so the
        // guard against absurd widths must let small ones through.
        Assert.Equal(expected, loc.Format("k", 42));
    }

    [Fact]
    public void ATableWithAnOversizedEntryLoadsTheRest()
    {
        // Text and key are each one character over their limit. The good entry placed after both
        // shows that loading goes on past them.
        var table = "ok;Fine\nhuge;" + new string('x', LocalizationManager.MaxTextLength + 1) + "\n" +
                    new string('k', LocalizationManager.MaxKeyLength + 1) + ";text\nyes;Yes";
        var loc = LocalizationManager.FromTable(table);
        Assert.Equal("Fine", loc.Localize("ok"));
        Assert.Equal("Yes", loc.Localize("yes"));
        // The oversized text is dropped as a whole, not cut to the limit and kept.
        Assert.False(loc.HasVal("huge"));
    }
}
