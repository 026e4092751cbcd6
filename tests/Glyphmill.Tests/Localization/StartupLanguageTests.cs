/*
 * Starts the game headless with a chosen device language and checks that the loading screen and
 * the level label use that language's table. The localization instance and the platform services
 * are shared by the process, so both tests uninstall the services between uses to imitate a new
 * start. Expected texts come straight from the shipped files through Table, not from the manager
 * under test.
 */
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;
using Glyphmill.Scene;

namespace Glyphmill.Tests.Localization;

/// <summary>Start-up shows the game in the device's language, whatever used the texts before it.</summary>
public sealed class StartupLanguageTests : GameTest
{
    /// <summary>
    /// The separator is part of the match, so a longer key with the same beginning is not picked. A
    /// missing key makes First throw. The text is returned as written, without expansion.
    /// </summary>
    private static string Table(string code, string key) =>
        File.ReadAllLines(Path.Combine(LocalizationManager.DefaultTableFolder, "localization_" + code + ".txt"))
            .First(l => l.StartsWith(key + ";", StringComparison.OrdinalIgnoreCase))[(key.Length + 1)..];

    private GlyphmillGame LaunchOn(string deviceLanguage, DateTime utc)
    {
        var platform = new TestPlatform(Folder, utc, 7);
        // Set before the game starts, because the language is read during start-up.
        platform.Device.SystemLanguage = deviceLanguage;
        return GlyphmillGame.StartHeadless(platform);
    }

    [Theory]
    [InlineData("French", "fr")]
    [InlineData("Japanese", "ja")]
    [InlineData("Swahili", "en")]
    public void TheLoadingScreenAndTheGameAreInTheDevicesLanguageEvenWhenTheTextsWereUsedBeforeAnyPlatform(string device, string code)
    {
        // With no platform installed, the next line makes the manager pick a language too early.
        // The start below must replace that choice rather than keep it.
        Services.Uninstall();
        _ = LocalizationManager.Instance.Localize("ok");

        var platform = new TestPlatform(Folder, Start, 7);
        platform.Device.SystemLanguage = device;
        // The game is assembled step by step here, since StartHeadless would not let the test look
        // at the loading screen after its first frame.
        var world = GlyphmillGame.NewWorld(platform.ToServices(), platform.EffectsRandom);
        var host = new HeadlessHost(platform, 60, world);
        var scene = SceneBuilder.Build(world);
        host.RunFrame();
        // Inactive nodes are searched too, and Single fails if the loading mask has no such text
        // or more than one.
        var loading = world.Root.GetBehavioursInChildren<UIText>(includeInactive: true)
            .Single(t => t.Node.Name == "Text" && t.Node.Parent?.Name == "LoadingMask");
        Assert.Equal(Table(code, "loading"), loading.Text);

        Assert.True(host.RunUntil(() => GameScript.IsSaveLoaded, 600));
        host.RunFrames(2);
        Assert.Equal(code, LocalizationManager.Instance.LanguageCodeSuffix);
        // The loading text alone would not show that the game scene follows the language, so the
        // level label is compared as well once the save is loaded.
        Assert.Equal(string.Format(Table(code, "lvlformat"), 1), scene.Game.LevelText.Text);
    }

    [Fact]
    public void AnotherDeviceLanguageAtTheNextStartIsFollowed()
    {
        var french = LaunchOn("French", Start);
        french.RunFrames(2);
        // The first world is destroyed before its services go, so nothing of the French game runs
        // on into the second start.
        french.World.DestroyAll();
        Services.Uninstall();

        // Uses the same folder one minute later, so whatever the French run stored there must not
        // decide the language.
        var german = LaunchOn("German", Start.AddMinutes(1));
        german.RunFrames(2);

        Assert.Equal("de", LocalizationManager.Instance.LanguageCodeSuffix);
        Assert.Equal(string.Format(Table("de", "lvlformat"), 1), german.Controller.LevelText.Text);
    }
}
