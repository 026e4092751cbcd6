/*
 * Clicks through the settings and quit popups of a headless game and checks what each control
 * changes in the world, the platform or the save file. StartHeadless installs the services and
 * runs the game on a TestPlatform over a temporary folder, which every test gets anew. Tests open
 * the popup and run about 20 frames before clicking in it. Dispose tears down in reverse: world,
 * services, folder.
 */
using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;

namespace Glyphmill.Tests.PlayerServices;

/// <summary>The settings and quit popups on a headless game that has finished starting.</summary>
[Collection("Game")]
public sealed class SettingsTests : IDisposable
{
    private readonly TestDataFolder _folder = TestDataFolder.CreateTemp();
    private readonly GlyphmillGame _game;

    public SettingsTests()
    {
        var platform = new TestPlatform(_folder.Root, new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc), seed: 3);
        _game = GlyphmillGame.StartHeadless(platform);
    }

    public void Dispose()
    {
        // Nodes are destroyed while services and folder still exist, since their teardown may use
        // both.
        _game.World.DestroyAll();
        Services.Uninstall();
        _folder.Dispose();
    }

    private GameScript Game => _game.Controller;

    /// <summary>
    /// Builds the expected label from the same localisation entry as the game, so the tests do not
    /// depend on the wording of a language.
    /// </summary>
    private static string Loc(string key, string state) =>
        LocalizationManager.Instance.Format(key, state);

    private void ClickRow(Node row)
    {
        Assert.True(_game.Host.Click(row));
    }

    [Fact]
    public void BatterySavingSwitchesTheFrameRateAtOnce()
    {
        Game.OpenSettingsPopUp();
        _game.RunFrames(20);
        Assert.Equal(60, _game.World.Time.TargetFrameRate);

        // The click target is the row that holds the label, hence the parent of the text's node.
        ClickRow(Game.SettingsBatteryText.Node.Parent!);
        Assert.Equal(30, _game.World.Time.TargetFrameRate);
        Assert.Equal(Loc("battsaving", "on"), Game.SettingsBatteryText.Text);
        Assert.Equal(Game.ToggleOn, Game.SettingsBatteryToggle.Sprite);

        ClickRow(Game.SettingsBatteryText.Node.Parent!);
        // The second click must restore the 60 frames per second seen at the start, not just
        // change the label.
        Assert.Equal(60, _game.World.Time.TargetFrameRate);
        Assert.Equal(Loc("battsaving", "off"), Game.SettingsBatteryText.Text);
        Assert.Equal(Game.ToggleOff, Game.SettingsBatteryToggle.Sprite);
    }

    [Fact]
    public void WithVibrationsOffNoKindOfHapticPlays()
    {
        Game.OpenSettingsPopUp();
        _game.RunFrames(20);
        Assert.True(Game.SettingsVibration.ActiveInHierarchy);
        ClickRow(Game.SettingsVibration);
        Assert.Equal(Loc("vibrations", "off"), Game.SettingsVibrationText.Text);
        // Drops what was recorded up to the switch, so the list shows only the calls below.
        _game.Platform.Haptics.Played.Clear();

        foreach (var kind in Enum.GetValues<HapticKind>()) Game.Haptic(kind);
        Assert.Empty(_game.Platform.Haptics.Played);

        // Switching back on may play a haptic of its own only if it is not recorded: the list must
        // hold exactly the one Success.
        ClickRow(Game.SettingsVibration);
        Game.Haptic(HapticKind.Success);
        Assert.Equal([HapticKind.Success], _game.Platform.Haptics.Played);
    }

    [Fact]
    public void AFailingHapticDeviceIsLoggedAndPlayGoesOn()
    {
        var services = Services.Current;
        // Haptics is the one service replaced. Log is passed on, so the error still lands in the
        // platform's log that is read below.
        Services.Install(new PlatformServices
        {
            Clock = services.Clock, Random = services.Random, DataFolder = services.DataFolder, Log = services.Log,
            Web = services.Web, Notifications = services.Notifications, Analytics = services.Analytics,
            Haptics = new BrokenHaptics(), Links = services.Links, Device = services.Device,
            Publisher = services.Publisher, Console = services.Console,
        });

        // The exception thrown by BrokenHaptics must not get out of this call; if it did, the test
        // would fail here.
        Game.Haptic(HapticKind.ImpactLight);

        Assert.Contains(_game.Platform.Log.At(LogLevel.Error), l => l.Contains("Haptic"));
    }

    private sealed class BrokenHaptics : IHaptics
    {
        public void Play(HapticKind kind) => throw new InvalidOperationException("rumble motor unplugged");
    }

    [Fact]
    public void OpeningTheSettingsTwiceStillSettlesAtItsFullSize()
    {
        Game.OpenSettingsPopUp();
        // The window starts at 0.7 and grows to 0.93.
        Assert.Equal(0.7f, Game.SettingsPopupWindow.LocalScale.X, 3);
        _game.RunFor(TimeSpan.FromSeconds(0.1));
        // Reopened 0.1 seconds in, while the window is still growing. Taking the half-grown scale
        // as the target would leave it too small for good.
        Game.OpenSettingsPopUp();
        _game.RunFor(TimeSpan.FromSeconds(0.5));

        Assert.Equal(new Vector3(0.93f), Game.SettingsPopupWindow.LocalScale);
    }

    [Fact]
    public void ClosingTheSettingsHidesThemAndSaves()
    {
        // Removes any save written during start-up, so the file found at the end was written by
        // closing. File.Delete accepts a missing file.
        File.Delete(_folder.PathOf(GameScript.SaveFileName));
        Game.OpenSettingsPopUp();
        _game.RunFrames(20);

        Assert.True(_game.Host.Click(Game.SettingsPopupWindow.Find("CloseButton")!));

        Assert.False(Game.SettingsPopup.ActiveInHierarchy);
        Assert.True(File.Exists(_folder.PathOf(GameScript.SaveFileName)));
    }

    [Fact]
    public void TheArtworkButtonOpensTheArtSetsPage()
    {
        Game.OpenSettingsPopUp();
        _game.RunFrames(20);

        Assert.True(_game.Host.Click(Game.SettingsPopupWindow.Find("ArtworkButton")!));

        Assert.Equal(["https://github.com/googlefonts/noto-emoji"], _game.Platform.Links.Opened);
    }

    [Fact]
    public void TheQuitPopupQuitsOrStays()
    {
        // The popup is activated directly, without the key or event that would normally raise it.
        Game.AndroidClosePopup.SetActive(true);
        _game.RunFrames(1);
        Assert.True(_game.Host.Click(Game.AndroidClosePopup.Find("Window/CancelButton")!));
        Assert.False(Game.AndroidClosePopup.ActiveInHierarchy);
        // Cancelling must leave the quit flag untouched, or the second half would prove nothing.
        Assert.False(_game.World.QuitRequested);

        Game.AndroidClosePopup.SetActive(true);
        _game.RunFrames(1);
        Assert.True(_game.Host.Click(Game.AndroidClosePopup.Find("Window/ConfirmButton")!));
        Assert.True(_game.World.QuitRequested);
    }
}
