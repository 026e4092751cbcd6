using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Tests.Screen;

/// <summary>The language chosen in the settings: the whole screen changes at once, and the choice is kept.</summary>
public sealed class LanguageSwitchTests : GameTest
{
    private static Dictionary<string, string> Texts(GlyphmillGame game) =>
        game.World.Root.GetBehavioursInChildren<UIText>(includeInactive: true)
            .Where(t => t.Text.Length > 0)
            .GroupBy(t => Path(t.Node))
            .ToDictionary(g => g.Key, g => g.First().Text);

    private static string Path(Node n) => n.Parent is null ? n.Name : Path(n.Parent) + "/" + n.Name;

    private static string Table(string code, string key) =>
        File.ReadAllLines(System.IO.Path.Combine(LocalizationManager.DefaultTableFolder, "localization_" + code + ".txt"))
            .First(l => l.StartsWith(key + ";", StringComparison.OrdinalIgnoreCase))[(key.Length + 1)..];

    [Fact]
    public void EveryLabelOfTheSceneChangesAtOnceAndTheChoiceOutlivesARestart()
    {
        var game = Launch();
        var c = game.Controller;
        c.OpenSettingsPopUp();
        game.RunFrames(3);
        var english = Texts(game);
        Assert.Equal("en", LocalizationManager.Instance.LanguageCodeSuffix);

        // Two steps forward from the device language: English, then French.
        var next = c.SettingsLanguageText.Node.Parent!.Find("Next")!;
        game.Click(next);
        game.Click(next);
        Assert.Equal("fr", c.settings.language);

        // Without a further frame: every label that showed an English table text now shows the French one.
        var french = Texts(game);
        var unchanged = english
            .Where(e => french.TryGetValue(e.Key, out var now) && now == e.Value && LooksLocalized(e.Value))
            .Select(e => e.Key + " '" + e.Value + "'")
            .ToList();
        Assert.True(unchanged.Count == 0, "still in English:\n" + string.Join("\n", unchanged));
        Assert.Contains(Table("fr", "settings_title"), french.Values);
        Assert.Contains(Table("fr", "unlock_line"), french.Values);

        // The next start shows French from its first frame.
        game.World.DestroyAll();
        Glyphmill.Engine.Platform.Services.Uninstall();
        var again = Launch(Start.AddMinutes(1));
        Assert.Equal("fr", again.Controller.settings.language);
        Assert.Equal("fr", LocalizationManager.Instance.LanguageCodeSuffix);
        again.RunFrames(2);
        Assert.Equal(string.Format(Table("fr", "lvlformat"), 1), again.Controller.LevelText.Text);

        // Back to the device language.
        again.Controller.SetLanguage("");
        Assert.Equal("en", LocalizationManager.Instance.LanguageCodeSuffix);
    }

    /// <summary>A text of the English table that a translation changes (names, numbers and symbols stay).</summary>
    private static bool LooksLocalized(string text)
    {
        var en = File.ReadAllLines(System.IO.Path.Combine(LocalizationManager.DefaultTableFolder, "localization_en.txt"))
            .Where(l => l.IndexOf(';') > 0)
            .ToDictionary(l => l[..l.IndexOf(';')].ToLowerInvariant(), l => l[(l.IndexOf(';') + 1)..]);
        var fr = File.ReadAllLines(System.IO.Path.Combine(LocalizationManager.DefaultTableFolder, "localization_fr.txt"))
            .Where(l => l.IndexOf(';') > 0)
            .ToDictionary(l => l[..l.IndexOf(';')].ToLowerInvariant(), l => l[(l.IndexOf(';') + 1)..]);
        var english = LocalizationManager.FromTable(string.Join("\n", en.Select(e => e.Key + ";" + e.Value)));
        return en.Any(e => fr.TryGetValue(e.Key, out var f) && f != e.Value && english.Localize(e.Key) == text);
    }
}
