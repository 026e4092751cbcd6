/*
 * Pins how the localization manager parses tables, expands keys inside texts, formats parameters,
 * builds plurals and picks a language. Most cases read one small shared table, which the tests do
 * not change; those about loading build their own. A text is first looked up as a key, then $key
 * references in it are replaced, with parameters taken from braces. Input that does not fit, such
 * as an unknown key or a missing parameter, comes back as written instead of throwing.
 */
using Glyphmill.Localization;

namespace Glyphmill.Tests.Localization;

// Some cases log warnings through the shared platform log.
[Collection("Game")]
public class LocalizationManagerTests
{
    /// <summary>
    /// A no-break space, which keeps French-style punctuation on the same line as the word before
    /// it.
    /// </summary>
    private const string Nbsp = "\u00A0";

    /// <summary>
    /// Holds one entry per rule under test. In "lines" the backslash and n are two characters,
    /// since a real line break would end the entry; the manager turns them into a break when the
    /// text is shown.
    /// </summary>
    private static readonly LocalizationManager Loc = LocalizationManager.FromTable(string.Join("\n",
        "greet;Hello {0}",
        "pair;{0} and {1}",
        "levelupbonus;Level up!",
        "mushbonus;Speed x2 for {0} min",
        "inner;Inner",
        "outer;Outer $inner here",
        "nest;Say $greet{World} now",
        "money;Costs $5 and $unknownkey",
        "punct;Really ? Wow ! Note : this",
        "nbsp;a&nbsp;b",
        "lines;one\\ntwo",
        "Upper;Shouted",
        "self;loop $self",
        "apple;apple",
        "apple_plural;apples galore",
        "pear;pear"));

    /// <summary>
    /// Pairs of input and expected text. Keys ignore case, and an unknown key is its own text.
    /// Parameters split at commas or semicolons: "a,," gives "a" and an empty second one, because
    /// just the last empty part is dropped, while "a," leaves a single parameter for two places. An
    /// unclosed brace takes the rest of the text as its parameter.
    /// </summary>
    public static TheoryData<string?, string> LocalizeCases => new()
    {
        { "greet", "Hello {0}" },
        { "GREET", "Hello {0}" },
        { "upper", "Shouted" },
        { "not a key", "not a key" },
        { null, "" },
        { "outer", "Outer Inner here" },
        { "Hello $inner", "Hello Inner" },
        { "nest", "Say Hello World now" },
        { "$mushbonus{2}", "Speed x2 for 2 min" },
        { "$pair{a,b}", "a and b" },
        { "$pair{a;b}", "a and b" },
        { "$pair{,b}", " and b" },
        { "$pair{a,,}", "a and " },
        // An empty last parameter does not count, so one parameter is missing and the text shows as written.
        { "$pair{a,}", "{0} and {1}" },
        { "$greet{unclosed", "Hello unclosed" },
        { "$greet{x}$pair{1,2}!", "Hello x1 and 2!" },
        // Parameters in braces are taken as written, and inserted text is not scanned again.
        { "$greet{$inner}", "Hello $inner" },
        { "$levelupbonus\n\n<size=100><color=#FFFF00>+$1,234</color></size>",
          "Level up!\n\n<size=100><color=#FFFF00>+$1,234</color></size>" },
        { "money", "Costs $5 and $unknownkey" },
        { "punct", $"Really{Nbsp}? Wow{Nbsp}! Note{Nbsp}: this" },
        { "nbsp", $"a{Nbsp}b" },
        { "lines", "one\ntwo" },
        { "0:07", "0:07" },
    };

    [Theory]
    [MemberData(nameof(LocalizeCases))]
    public void LocalizeExpandsKeysAndAppliesReplacements(string? text, string expected) =>
        Assert.Equal(expected, Loc.Localize(text));

    /// <summary>
    /// Checks just the beginning, so the depth at which expansion stops can change without breaking
    /// the test.
    /// </summary>
    [Fact]
    public void ATextThatEmbedsItselfDoesNotRecurseForever() =>
        Assert.StartsWith("loop loop", Loc.Localize("self"));

    [Fact]
    public void LocalizeOfAnArrayKeepsNullsAndAMissingArrayIsEmpty()
    {
        // A null element stays null at its own index, so results still line up with the input; a
        // null array gives an empty one, which callers can loop over.
        Assert.Equal(new string?[] { "Inner", null, "x" }, Loc.Localize(new string?[] { "inner", null, "x" }));
        Assert.Empty(Loc.Localize((string?[]?)null));
    }

    /// <summary>
    /// Amounts 0 and 1 keep the singular. From 2 the key with "_plural" is used if the table has
    /// it, otherwise an s is added, even to a key that is not in the table.
    /// </summary>
    [Theory]
    [InlineData("apple", 2, "apples galore")]
    [InlineData("apple", 1, "apple")]
    [InlineData("apple", 0, "apple")]
    [InlineData("pear", 5, "pears")]
    [InlineData("nokey", 3, "nokeys")]
    public void PluralUsesThePluralEntryOrAddsAnS(string key, long amount, string expected) =>
        Assert.Equal(expected, Loc.Localize(key, amount));

    [Theory]
    [InlineData("greet", new object[] { "inner" }, "Hello Inner")]
    [InlineData("pair", new object[] { 3, "x" }, "3 and x")]
    [InlineData("0:07", new object[0], "0:07")]
    // A text whose braces do not match its parameters shows as written instead of throwing.
    [InlineData("pair", new object[] { "only one" }, "{0} and {1}")]
    [InlineData("{ broken", new object[0], "{ broken")]
    public void FormatLocalizesStringParameters(string key, object[] args, string expected)
    {
        // A string argument is itself looked up, so "inner" becomes "Inner", while the number 3 is
        // inserted as it is. LabelText must give the same result as Format.
        Assert.Equal(expected, Loc.Format(key, args));
        Assert.Equal(expected, Loc.LabelText(key, args));
    }

    [Fact]
    public void OddLinesAreSkippedAndTheRestLoads()
    {
        // Mixes a byte order mark, all three line endings, a line without a key, one without a
        // separator, a blank one and a last line without an ending. A line splits at its first
        // semicolon, so "k;x;y" stores "x;y" until "K;replaced" overwrites it, as keys ignore
        // case.
        var loc = LocalizationManager.FromTable(
            "\uFEFFa;1\r\nb;2\rc;3\n;leading separator\nno separator\n\n d;4\r\nempty;\nk;x;y\nK;replaced\r\nlast;end");

        Assert.Equal("1", loc.GetVal("a"));
        Assert.Equal("2", loc.GetVal("b"));
        Assert.Equal("3", loc.GetVal("c"));
        // The space before the key is kept as part of it; keys are not trimmed.
        Assert.Equal("4", loc.GetVal(" d"));
        // HasVal is what tells an entry with an empty text from a missing key, since GetVal can
        // return an empty string without an entry, as it does for null below.
        Assert.True(loc.HasVal("empty"));
        Assert.Equal("", loc.GetVal("empty"));
        Assert.Equal("replaced", loc.GetVal("k"));
        Assert.Equal("end", loc.GetVal("last"));
        Assert.False(loc.HasVal(""));
        Assert.False(loc.HasVal("no separator"));
        Assert.False(loc.HasVal("leading separator"));
        Assert.False(loc.HasVal(null));
        Assert.Equal("", loc.GetVal(null));
    }

    [Fact]
    public void ALaterLoadAddsToTheTableAndCurrenciesKeepTheirCase()
    {
        var loc = LocalizationManager.FromTable("a;1\nb;2");
        // A second load merges: b is replaced, c is added and a stays.
        loc.LoadLocalizationFile("b;two\nc;3", false);
        // With true the entries go to Currencies, where codes keep their case, and do not become
        // text keys.
        loc.LoadLocalizationFile("USD;$", true);

        Assert.Equal(["1", "two", "3"], new[] { loc.GetVal("a"), loc.GetVal("b"), loc.GetVal("c") });
        Assert.Equal("$", loc.Currencies["USD"]);
        Assert.False(loc.HasVal("usd"));
        // Holds the raw text of the latest load, here the currency one, not everything loaded so
        // far.
        Assert.Equal("USD;$", loc.LocalizationFile);
    }

    /// <summary>
    /// Case and a region in brackets do not matter, and all the Chinese variants share one table.
    /// An unknown, empty or null language falls back to English.
    /// </summary>
    [Theory]
    [InlineData("French", "fr")]
    [InlineData("english", "en")]
    [InlineData("Portuguese", "pt")]
    [InlineData("Spanish", "es")]
    [InlineData("German", "de")]
    [InlineData("Chinese", "zh")]
    [InlineData("Chinese (simplified)", "zh")]
    [InlineData("Chinese (Traditional)", "zh")]
    [InlineData("ChineseSimplified", "zh")]
    [InlineData("Korean", "ko")]
    [InlineData("Japanese", "ja")]
    [InlineData("Russian", "ru")]
    [InlineData("Italian", "it")]
    [InlineData("French (Canada)", "fr")]
    [InlineData("Swahili", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void DeviceLanguagePicksTheTableCode(string? language, string code) =>
        Assert.Equal(code, LocalizationManager.CodeFor(language));

    [Fact]
    public void ALanguageWithoutATableLoadsEnglishAndAMissingTableIsEmpty()
    {
        // A real folder is needed because this constructor reads table files. It is deleted in the
        // finally block, so a failed check leaves nothing behind.
        string dir = Directory.CreateTempSubdirectory("glyphmill-loc").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "localization_en.txt"), "ok;Fine");

            var other = new LocalizationManager("Swahili", dir);
            Assert.Equal("en", other.LanguageCodeSuffix);
            Assert.Equal("Fine", other.Localize("OK"));

            var french = new LocalizationManager("French", dir);
            Assert.Equal("fr", french.LanguageCodeSuffix);
            // French is a supported language, so a missing file does not fall back to English: the
            // code stays "fr", the table is empty and the key comes back as given. "Fine" here
            // would mean the English file had been loaded.
            Assert.Equal("OK", french.Localize("OK"));
            Assert.Equal("", french.LocalizationFile);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
