/*
 * Drives the privacy menu by clicks through the built scene, so the game, the SDK's views and the
 * save file are tested together. The constructor installs the services before it creates the world
 * from Services.Current, then waits for the save to load, because both tests start from a running
 * game. Deleting must end in a new GameScript, closing must not.
 */
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;
using Glyphmill.Scene;

namespace Glyphmill.Tests.PlayerServices;

/// <summary>The real scene with the game's own publisher SDK: the privacy menu from the settings popup.</summary>
[Collection("Game")]
public sealed class PrivacyFlowTests : IDisposable
{
    private readonly SponsorBreakSdk _sdk = new();
    private readonly FakeServices _services;
    private readonly HeadlessHost _host;

    public PrivacyFlowTests()
    {
        _services = new FakeServices(_sdk);
        var world = GlyphmillGame.NewWorld(Services.Current);
        _host = new HeadlessHost(_services.Platform, 60, world);
        SceneBuilder.Build(world);
        Assert.True(_host.RunUntil(() => GameScript.IsSaveLoaded, 600));
    }

    public void Dispose()
    {
        // The world goes first, while the services its nodes may use are still installed.
        _host.World.DestroyAll();
        _services.Dispose();
    }

    private string SavePath => _services.PathOf(GameScript.SaveFileName);

    [Fact]
    public void DeletedDataIsNotWrittenBackAndAFreshGameStarts()
    {
        var game = GameScript.Instance!;
        // A non-zero balance makes the later comparison with zero meaningful.
        GameScript.CurrentBalance = new HugeNumber(5, 2UL);
        game.SaveGame();
        game.OpenSettingsPopUp();
        _host.RunFrames(20);

        Assert.True(_host.Click(game.SettingsPopupWindow.Find("PrivacyButton")!));
        Assert.True(_host.Click(_sdk.Views!.PrivacyDelete.Node));

        Assert.False(File.Exists(SavePath));
        Assert.Equal(LocalizationManager.Instance.Localize("privacy_deleted"), _sdk.Views.PrivacyResult.Text);
        // An explicit save after deletion must not recreate the file while the old game is still
        // alive.
        game.SaveGame();
        Assert.False(File.Exists(SavePath));

        Assert.True(_host.Click(_sdk.Views.PrivacyClose.Node));
        Assert.True(_host.RunUntil(() => GameScript.IsSaveLoaded, 600));

        // Closing the menu after a deletion replaces the instance, so the old reference is stale
        // from here.
        Assert.NotSame(game, GameScript.Instance);
        Assert.True(GameScript.CurrentBalance == new HugeNumber(0));
        Assert.Equal(0, GameScript.Instance!.FactoryLevel);
    }

    [Fact]
    public void ClosingThePrivacyMenuWithoutDeletingKeepsTheGame()
    {
        var game = GameScript.Instance!;
        game.VisitPrivacy();
        _host.RunFrames(2);

        Assert.True(_host.Click(_sdk.Views!.PrivacyClose.Node));
        _host.RunFrames(2);

        Assert.Same(game, GameScript.Instance);
        Assert.True(GameScript.IsSaveLoaded);
    }
}
