/*
 * Drives a prestige through a launched headless game: a line is raised to its top level, its card
 * opened, sponsor breaks watched, and the line, the card and the fake platform are inspected. Most
 * tests start from MaxedLine0, which writes the tuning cache before launching, and act through
 * ResetPopupCard, which turns each user step into a click and a frame. Tests of persistence pause
 * the host to save and launch again over the same folder. After that, the game, line and card must
 * be fetched anew, because the old ones belong to the earlier game.
 */
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;

namespace Glyphmill.Tests.Prestige;

/// <summary>Prestiging a line through the real scene: its button, its card, the sponsor breaks and the reset.</summary>
[Collection("Game")]
public sealed class PrestigeTests : GameTest
{
    /// <summary>A game whose cached tuning switches prestige on, with line 0 at the top of every track.</summary>
    private GlyphmillGame MaxedLine0(params int[] adsForPrestige)
    {
        // With no arguments the key is left out altogether, so the panel's own default applies;
        // the tests below rely on that default being one break.
        string ads = adsForPrestige.Length > 0 ? ",\"AdsForPrestige\":[" + string.Join(",", adsForPrestige) + "]" : "";
        // The cache must be on disk before Launch, as the tuning is taken from it during the
        // start.
        File.WriteAllText(Path.Combine(Folder, ConfigManager.DefaultCacheFile),
            "{\"panelConfig\":{\"id\":\"P\",\"odds\":100,\"config\":{\"PrestigeEnabled\":true" + ads + "}}}");
        var game = Launch();
        // Stops here if the cached tuning was not taken up, rather than letting later assertions
        // fail for an unclear reason.
        Assert.True(ConfigManager.Panel.PrestigeEnabled);
        // All three upgrade tracks go to 99, which makes the line maxed; the frames that follow
        // let it swap its upgrade panel for the prestige button.
        game.Controller.Levels[0].SetLevel(99, 99, 99, 0);
        game.RunFrames(2);
        return game;
    }

    private static ResetPopupCard Card(GlyphmillGame game) => new(game);

    /// <summary>
    /// Wraps one game and looks its nodes up on each use, so it keeps no state of its own. It stays
    /// bound to the game it was given, and a relaunch needs a new card.
    /// </summary>
    private readonly record struct ResetPopupCard(GlyphmillGame Game)
    {
        public Glyphmill.Prestige.ResetPopupScript Script => Game.Controller.ResetPopup;
        public bool Shown => Game.Controller.PopupReset.ActiveInHierarchy;
        public void Open() { Game.Click(Game.Controller.Levels[0].ButtonReset); Game.RunFrames(1); }
        /// <summary>
        /// One press asks for one break; the frame afterwards lets its result reach the card and
        /// the line.
        /// </summary>
        public void Watch() { Game.Click(Script.Button.Node); Game.RunFrames(1); }
        public void Close() { Game.Click(Game.Controller.PopupReset.Find("Window/Close")!); Game.RunFrames(1); }
    }

    [Fact]
    public void TheCardOfAMaxedLineShowsTheNextLevelItsGainsTheEmojiAndTheBadge()
    {
        var game = MaxedLine0();
        var line = game.Controller.Levels[0];
        Assert.True(line.ButtonReset.Active);
        Assert.False(line.ButtonUpgrades.Active);

        var card = Card(game);
        card.Open();
        Assert.True(card.Shown);
        Assert.True(game.Controller.InPopup);
        var s = card.Script;
        var loc = LocalizationManager.Instance;
        Assert.Equal(loc.Format("prestige_title", "1"), s.PrestigeText.Text);
        Assert.Equal("x10", s.ProfitBoostText.Text);
        Assert.Equal(Glyphmill.Prestige.PrestigeRules.PercentText(5f), s.StarBoostText.Text);
        Assert.Equal(Glyphmill.Prestige.PrestigeRules.PercentText(5f), s.FrenzyBoostText.Text);
        Assert.Equal(ItemLooks.Of(line.InputTemplate).before.Sprite, s.FactoryInput.Sprite);
        Assert.Equal(game.Controller.PrestigeSprites[0], s.StarsImage.Sprite);
        // The counter would read 0/1 here, which tells the player nothing.
        Assert.False(s.AdsToWatch.Node.Active);       // one break performs it: no counter
        Assert.True(s.Button.Node.GetBehaviour<Button>()!.Interactable);

        // Esc closes the card, not the game.
        game.Controller.BackKey();
        game.RunFrames(1);
        Assert.False(card.Shown);
        Assert.False(game.Controller.AndroidClosePopup.Active);
    }

    [Fact]
    public void BreaksWatchedStayCountedAcrossClosingsAndTheLastOnePerformsThePrestige()
    {
        var game = MaxedLine0(3);
        var line = game.Controller.Levels[0];
        var card = Card(game);
        card.Open();
        Assert.Equal("0/3", card.Script.AdsToWatch.Text);

        card.Watch();
        Assert.Equal("1/3", card.Script.AdsToWatch.Text);
        Assert.Contains(AdPlacements.Reset, game.Platform.Ads.ShownPlacements);
        Assert.Contains(HapticKind.Success, game.Platform.Haptics.Played);
        card.Close();
        Assert.False(card.Shown);

        // A break closed early counts nothing.
        card.Open();
        // The fake sponsor reports the next break as not completed, so the press goes through but
        // the count must stay at 1.
        game.Platform.Ads.NextResult = false;
        card.Watch();
        Assert.Equal("1/3", card.Script.AdsToWatch.Text);
        game.Platform.Ads.NextResult = true;
        card.Close();

        // The count survives a restart too.
        game.Host.SetPaused(true);
        // Pausing wrote the save, and the new game reads it from the same folder; line and card
        // are then replaced, since the old ones still point into the first game.
        game = Launch();
        line = game.Controller.Levels[0];
        Assert.Equal(1, line.PrestigeAdsSeen);
        card = Card(game);
        card.Open();
        Assert.Equal("1/3", card.Script.AdsToWatch.Text);
        card.Watch();
        Assert.Equal("2/3", card.Script.AdsToWatch.Text);
        card.Watch();

        // The third completed break performs the prestige by itself: the card closes, the level
        // goes up and the pending count returns to 0.
        Assert.False(card.Shown);
        Assert.Equal(1, line.PrestigeLevel);
        Assert.Equal(0, line.PrestigeAdsSeen);
    }

    [Fact]
    public void WithoutInternetOrABreakToPlayTheButtonIsGreyAndIgnoresPresses()
    {
        var game = MaxedLine0();
        var card = Card(game);
        // The network goes down before the card opens, so its very first look must already show
        // the grey state.
        game.Platform.Network.Reachable = false;
        card.Open();
        var s = card.Script;
        Assert.True(s.InternetNeeded.Active);
        Assert.Equal(Glyphmill.Prestige.ResetPopupScript.DisabledTint, s.ButtonText.Color);
        Assert.Equal(s.DisabledButtonColor, s.Button.Color);
        // The press is made on purpose on the grey button; one break would be enough here, so a
        // press let through would raise the prestige level.
        card.Watch();
        Assert.Equal(0, game.Controller.Levels[0].PrestigeLevel);

        // The card looks again within a second of the network coming back.
        game.Platform.Network.Reachable = true;
        // Slightly more than a second, so that the card's periodic check falls inside the wait.
        game.RunFor(TimeSpan.FromSeconds(1.2));
        Assert.False(s.InternetNeeded.Active);
        Assert.Equal(Color.White, s.ButtonText.Color);
        Assert.Equal(s.EnabledButtonColor, s.Button.Color);

        // The network is back by now, so an absent break alone must be enough to disable the
        // button.
        game.Platform.Ads.Available = false;
        game.RunFor(TimeSpan.FromSeconds(1.2));
        Assert.False(s.Button.Node.GetBehaviour<Button>()!.Interactable);
    }

    [Fact]
    public void APrestigeStartsTheLineAgainAtLevel0DearerAndRicherTintedAndBadgedAndItIsKept()
    {
        var game = MaxedLine0();
        var c = game.Controller;
        var line = c.Levels[0];
        var card = Card(game);
        card.Open();
        card.Watch();

        Assert.Equal(1, line.PrestigeLevel);
        Assert.Equal((0, 0, 0), (line.UpgradeSpeedCosts.level, line.UpgradeFrequencyCosts.level, line.UpgradeGainCosts.level));
        Assert.True(line.ButtonUpgrades.Active);
        Assert.False(line.ButtonReset.Active);
        Assert.True(line.PrestigeParticles.Active);
        // Prestige 1 of line 0: upgrades ten times dearer (B = 250), items start at 50 and gain 10 a level.
        var panel = ConfigManager.Panel;
        // The first upgrade costs a fifth of the base cost: 250 × 0.2 = 50, which the next
        // assertion states as a number.
        Assert.Equal(LineRules.SpeedCosts(LineRules.BaseCost(1, panel)).CurrentValue, line.UpgradeSpeedCosts.CurrentValue);
        Assert.Equal(new HugeNumber(50.0), line.UpgradeSpeedCosts.CurrentValue);
        Assert.Equal(new HugeNumber(50.0), line.ItemGains.CurrentValue);
        Assert.Equal(new HugeNumber(60.0), line.ItemGains.GetValue(1));

        // White first, then the colour of prestige 1; the badge of prestige 1 on the machine.
        game.RunFor(TimeSpan.FromSeconds(1.2));
        // The tint is animated, hence the wait before it; the palette colour is compared at full
        // alpha because the sprite ends opaque.
        Assert.Equal(c.PrestigeColors[0].WithAlpha(1f), line.spritesToColor[0].Color);
        Assert.True(line.PrestigeSprite.Node.ActiveInHierarchy);
        Assert.Equal(c.PrestigeSprites[0], line.PrestigeSprite.Sprite);
        // Together with the wait above this is 4.2 seconds after the reset, by which time the
        // shine has switched itself off.
        game.RunFor(TimeSpan.FromSeconds(3));
        Assert.False(line.PrestigeParticles.Active);

        // The reset was saved: the next start finds the line at prestige 1, tinted and badged.
        game.Host.SetPaused(true);
        game = Launch();
        line = game.Controller.Levels[0];
        Assert.Equal(1, line.PrestigeLevel);
        Assert.Equal(new HugeNumber(50.0), line.ItemGains.CurrentValue);
        // No time is run after the launch: a loaded line has its colour at once, without the
        // animation from white.
        Assert.Equal(game.Controller.PrestigeColors[0].WithAlpha(1f), line.spritesToColor[0].Color);
        Assert.Equal(game.Controller.PrestigeSprites[0], line.PrestigeSprite.Sprite);
        Assert.True(line.PrestigeSprite.Node.ActiveInHierarchy);
    }

    [Fact]
    public void APressOnALineThatIsNoLongerMaxedDoesNothing()
    {
        var game = MaxedLine0();
        var line = game.Controller.Levels[0];
        var card = Card(game);
        card.Open();
        // The line drops below its top while the card is still open, so the press has to check the
        // line again instead of relying on the state at opening.
        line.SetLevel(10, 10, 10, 0);
        card.Watch();
        Assert.Equal(0, line.PrestigeLevel);
        Assert.Equal(0, line.PrestigeAdsSeen);
        Assert.DoesNotContain(AdPlacements.Reset, game.Platform.Ads.ShownPlacements);
        // Calling the line directly goes round the card and shows that the line refuses by itself,
        // leaving its upgrades at 10.
        line.UpgradePrestige();
        Assert.Equal(0, line.PrestigeLevel);
        Assert.Equal(10, line.UpgradeGainCosts.level);
    }

    [Fact]
    public void TheTotalPrestigeCountsTheOpenLinesOnly()
    {
        var game = Launch();
        var c = game.Controller;
        c.Levels[0].PrestigeLevel = 2;
        c.Levels[3].PrestigeLevel = 5;           // locked
        Assert.Equal(2, c.TotalPrestige());
        c.UnlockNextLevelUI();
        c.Levels[1].PrestigeLevel = 1;
        Assert.Equal(3, c.TotalPrestige());
    }

    [Fact]
    public void ASavedPrestigeOutOfRangeLoadsClampedAndLogged()
    {
        var game = Launch();
        var line = game.Controller.Levels[0];
        // Both values are set past the card, which would not produce them: 42 lies above the top
        // prestige of 9, and 7 exceeds the single break a prestige takes.
        line.PrestigeLevel = 42;
        line.PrestigeAdsSeen = 7;
        game.Controller.SaveGame();
        game.Host.SetPaused(true);

        game = Launch();
        line = game.Controller.Levels[0];
        Assert.Equal(9, line.PrestigeLevel);
        // With one break per prestige nothing can be pending, so the 7 falls to 0 rather than to
        // some lower count.
        Assert.Equal(0, line.PrestigeAdsSeen);
        // The costs must follow the clamped level 9, not the saved 42.
        Assert.Equal(LineRules.BaseCost(9, ConfigManager.Panel) * new HugeNumber(0.2), line.UpgradeSpeedCosts.CurrentValue);
        // The warning quotes the value as saved, 7, and is looked up in the log of the relaunched
        // game.
        Assert.Contains(game.Platform.Log.At(LogLevel.Warning), m => m.Contains("prestige breaks 7", StringComparison.Ordinal));
    }
}
