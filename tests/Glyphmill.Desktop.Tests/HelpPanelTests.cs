using Glyphmill.Desktop.Input;
using Glyphmill.Desktop.Services;
using Glyphmill.Localization;

namespace Glyphmill.Desktop.Tests;

public class HelpPanelTests
{
    private static readonly string[] Codes = ["fr", "en", "pt", "es", "de", "zh", "ko", "ja", "ru", "it"];

    private static readonly string[] PanelKeys =
        ["keys_title", "keys_footer", .. KeyBindings.Defaults.Select(d => KeyBindings.DescriptionKey(d.Action))];

    public static TheoryData<string> AllCodes => new(Codes);

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void EveryTextOfTheListOfKeysIsInEveryTable(string code)
    {
        var loc = new LocalizationManager("English", LocalizationManager.DefaultTableFolder);
        Assert.True(loc.SwitchLanguage(code) || code == "en");
        var missing = PanelKeys.Where(k => !loc.HasVal(k) || loc.GetVal(k).Trim().Length == 0).ToList();
        Assert.True(missing.Count == 0, code + " lacks " + string.Join(", ", missing));
    }

    [Fact]
    public void TheListFollowsTheLanguageAtOnceAndKeepsTheKeyNames()
    {
        var loc = new LocalizationManager("English", LocalizationManager.DefaultTableFolder);
        var overlay = new HostOverlay(new DesktopDevConsole(), KeyBindings.Default, loc);

        var english = overlay.HelpTexts();
        Assert.Equal("Keys", english.Title);
        Assert.Equal(("Page Up", "scroll up a screen"), english.Rows[4]);
        Assert.Contains("keys.txt", english.Footer, StringComparison.Ordinal);
        Assert.Contains("Esc", english.Footer, StringComparison.Ordinal);

        Assert.True(loc.SwitchLanguage("de"));
        var german = overlay.HelpTexts();
        Assert.Equal("Tasten", german.Title);
        Assert.Equal(english.Rows.Select(r => r.Keys), german.Rows.Select(r => r.Keys));
        Assert.All(english.Rows.Zip(german.Rows), p => Assert.NotEqual(p.First.Does, p.Second.Does));
        Assert.Contains("keys.txt", german.Footer, StringComparison.Ordinal);
        Assert.Contains("Esc", german.Footer, StringComparison.Ordinal);
        Assert.DoesNotContain("{", german.Footer, StringComparison.Ordinal);
    }
}
