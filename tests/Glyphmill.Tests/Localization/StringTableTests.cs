/*
 * Guards the shipped translation files against mistakes that would otherwise show up as odd labels
 * in the game. The English table is the reference: the others must have its keys and its
 * placeholders, and it must itself hold the keys listed in GameKeys. Entries reads a file line by
 * line on its own, so duplicates and stray spaces stay visible, while the formatting checks go
 * through LocalizationManager as the game does.
 */
using System.Text.RegularExpressions;
using Glyphmill.Localization;

namespace Glyphmill.Tests.Localization;

public partial class StringTableTests
{
    /// <summary>
    /// Each code needs a file of its own in the table folder; adding one here puts it under all the
    /// per-table tests.
    /// </summary>
    public static readonly string[] Codes = ["fr", "en", "pt", "es", "de", "zh", "ko", "ja", "ru", "it"];

    public static TheoryData<string> OtherCodes => new(Codes.Where(c => c != "en"));
    public static TheoryData<string> AllCodes => new(Codes);

    // Keys the game's code passes, besides the fixed labels of the scene.
    private static readonly string[] GameKeys =
    [
        "lvlformat", "rpm", "rps", "max", "all_maxed", "upgrade", "mulbuy", "freeupgrade",
        "gainaddformat", "gainmultformat", "profitx2", "prestige_title", "battsaving", "vibrations", "on", "off",
        "ok", "great", "no", "yes", "double", "Double", "X3", "speed200", "speed400",
        "levelupbonus", "starbonus", "awaybonus", "mushbonus", "popuprating", "notifpopup",
        "notif_level", "notif_line", "notif_nag1", "notif_nag2", "notif_x2",
        "time_dh", "time_hm", "time_ms",
        "short_time_day", "short_time_hour", "short_time_min", "short_time_sec",
        "long_time_day", "long_time_days", "long_time_hour", "long_time_hours",
        "long_time_min", "long_time_mins", "long_time_sec", "long_time_secs",
    ];

    private static string TablePath(string code) =>
        Path.Combine(LocalizationManager.DefaultTableFolder, "localization_" + code + ".txt");

    /// <summary>The entries as written, in file order, duplicates kept.</summary>
    private static List<(string Key, string Text)> Entries(string code)
    {
        var entries = new List<(string, string)>();
        foreach (var line in File.ReadAllLines(TablePath(code)))
        {
            // Splits at the first semicolon, so a text may contain more of them. A line that
            // starts with one is a comment and is skipped, as is a line without any.
            int sep = line.IndexOf(';');
            if (sep >= 1) entries.Add((line[..sep].ToLowerInvariant(), line[(sep + 1)..]));
        }
        return entries;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so a duplicate entry also fails the tests that
    /// compare tables.
    /// </summary>
    private static Dictionary<string, string> Table(string code) => Entries(code).ToDictionary(e => e.Key, e => e.Text);

    [Theory]
    [MemberData(nameof(OtherCodes))]
    public void EveryTableHasExactlyTheKeysOfTheEnglishTable(string code)
    {
        var english = Table("en").Keys.ToHashSet();
        var keys = Table(code).Keys.ToHashSet();

        // Both directions are needed: this one finds keys the translation lacks, the next finds
        // keys English does not have. Sorting keeps the failure message easy to read.
        Assert.Empty(english.Except(keys).Order());
        Assert.Empty(keys.Except(english).Order());
    }

    [Theory]
    [MemberData(nameof(OtherCodes))]
    public void TranslationsKeepTheParametersOfTheEnglishText(string code)
    {
        var english = Table("en");
        // Keys that English lacks are passed over here, since the key comparison above already
        // reports them.
        var mismatched = Table(code)
            .Where(e => english.TryGetValue(e.Key, out var en) && Placeholders(en) != Placeholders(e.Value))
            .Select(e => e.Key)
            .ToList();
        Assert.Empty(mismatched);
    }

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void EveryTableIsWellFormed(string code)
    {
        var lines = File.ReadAllLines(TablePath(code));
        // Only entries and ";" comment lines: a line without a separator would be dropped silently.
        Assert.All(lines, line => Assert.True(line.IndexOf(';') >= 0, $"'{line}' is no entry"));

        var entries = Entries(code);
        // Keys were put in lower case when read, so two entries that differ just in case count as
        // duplicates, as they would overwrite each other when loaded.
        Assert.Empty(entries.GroupBy(e => e.Key).Where(g => g.Count() > 1).Select(g => g.Key));

        var loc = LocalizationManager.FromTable(File.ReadAllText(TablePath(code)), code);
        foreach (var (key, text) in entries)
        {
            Assert.False(text.Length == 0 || char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]), $"{code}: '{key}' has stray spaces");
            // Labels pass every text through composite formatting: braces must be placeholders.
            var shown = loc.Format(key, "A", "B", "C", "D", "E");
            // Five arguments fill places 0 to 4. A text with a higher place or a stray brace is
            // shown as written by Format, so its braces remain and give it away.
            Assert.False(shown.Contains('{') || shown.Contains('}'), $"{code}: '{key}' does not format: {text}");
        }
    }

    [Fact]
    public void TheEnglishTableHoldsEveryKeyTheGamePasses()
    {
        // Looks keys up through the manager, because the list has both "double" and "Double",
        // which are one entry in a table that ignores case.
        var loc = new LocalizationManager("English", LocalizationManager.DefaultTableFolder);
        Assert.All(GameKeys, k => Assert.True(loc.HasVal(k), k + " is missing"));
    }

    /// <summary>
    /// A language without a table, such as the last one, shows the English text.
    /// </summary>
    [Theory]
    [InlineData("French", "Niveau 3")]
    [InlineData("German", "Level 3")]
    [InlineData("Japanese", "レベル 3")]
    [InlineData("Klingon", "Level 3")]
    public void ADeviceLanguageShowsItsOwnTexts(string language, string levelLabel)
    {
        var loc = new LocalizationManager(language, LocalizationManager.DefaultTableFolder);
        Assert.Equal(levelLabel, loc.Format("lvlformat", "3"));
    }

    /// <summary>
    /// Gives the distinct placeholders in sorted order, so a translation may reorder or repeat
    /// them: "{1} of {0}" and "{0}: {1}" both give "{0},{1}". The whole item is compared, so {0}
    /// and {0:N0} count as different.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Distinct().Order());

    /// <summary>
    /// Needs a digit right after the brace, so a key parameter such as {World} is not taken for a
    /// placeholder; any width or format up to the closing brace is included.
    /// </summary>
    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex PlaceholderPattern();
}
