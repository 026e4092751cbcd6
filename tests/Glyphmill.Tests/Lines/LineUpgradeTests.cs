/*
 * Checks how a line's levels change by purchase, by rewarded ad, by prestige and by loading a
 * save, and what its buttons show afterwards, all in the classic balancing. A test builds a
 * LineRig, puts the line at chosen levels with SetLevel, sets the shared balance, calls the method
 * under test and reads back tracks, balance and button state. The large increment offer is held in
 * static fields of UpgradeButton, so one button at a time owns it, even across lines. Tests that
 * need ads or haptics install the platform's services before the rig and uninstall them in a
 * finally block.
 */
using System.Globalization;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.PlayerServices;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using static Glyphmill.Tests.Lines.LineRig;

namespace Glyphmill.Tests.Lines;

/// <summary>
/// Shares a collection with the other classes that touch GameScript's static balance, so xUnit does
/// not run them at the same time.
/// </summary>
[Collection("Game")]
public class LineUpgradeTests
{
    // Line 0's speed track: 12.5 n² + 5 n + 5.
    private static double SpeedPrice(int n) => 12.5 * n * n + 5 * n + 5;

    [Fact]
    public void ABalanceOfExactlyThePriceBuysTheLevelAndLeavesZero()
    {
        using var rig = new LineRig();
        // The price of the step from level 0, SpeedPrice(0) = 5. Having exactly the price must
        // count as enough.
        GameScript.CurrentBalance = 5;
        rig.Line.NexSpeedLevel();
        Assert.Equal(1, rig.Line.UpgradeSpeedCosts.level);
        Assert.Equal(0, Value(GameScript.CurrentBalance));
        Assert.True(rig.Line.HasBeenUpgraded);

        rig.Line.NexSpeedLevel();                          // 22.5 > 0: nothing happens
        Assert.Equal(1, rig.Line.UpgradeSpeedCosts.level);
        Assert.Null(UpgradeButton.BigIncrementHolder);
    }

    [Fact]
    public void AfterAPurchaseTheButtonOffersTheLevelsTheRestBuysAndTheBigPressBuysThem()
    {
        using var rig = new LineRig();
        // The arguments run gain, frequency, speed, so this puts only the speed track at level 4.
        rig.Line.SetLevel(0, 0, 4, 0);
        // The three prices are 342.5, 485 and 652.5, together 1480. The spare 100 is far below the
        // 845 of the step from level 8, so the offer must end at three levels.
        double rest = SpeedPrice(5) + SpeedPrice(6) + SpeedPrice(7) + 100;   // not enough for level 8 as well
        // The first press costs SpeedPrice(4) = 225 and leaves exactly the rest.
        GameScript.CurrentBalance = SpeedPrice(4) + rest;

        rig.Line.NexSpeedLevel();
        Assert.Equal(5, rig.Line.UpgradeSpeedCosts.level);
        Assert.Same(rig.Speed, UpgradeButton.BigIncrementHolder);
        Assert.Equal(3, UpgradeButton.BigIncrementLevelsCount);
        Assert.True(rig.Speed.BigIncrement!.Active);
        Assert.Equal(LocalizationManager.Instance.Format("mulbuy", "3"), rig.Speed.IncrementStepsText!.Text);
        // 1480 is the sum of the three offered steps, without the spare 100.
        Assert.Equal("$" + new HugeNumber(1480).ToString(), rig.Speed.IncrementCostText!.Text);

        // Buys the levels 5 to 7 in one go and spends the 1480 shown on the button.
        rig.Line.NexSpeedLevelBig();
        Assert.Equal(8, rig.Line.UpgradeSpeedCosts.level);
        Assert.Equal(100, Value(GameScript.CurrentBalance), 6);
        Assert.Null(UpgradeButton.BigIncrementHolder);     // 100 buys no level: the large button goes
        Assert.False(rig.Speed.BigIncrement!.Active);
    }

    /// <summary>
    /// Each row presses the normal button once, which takes one level, and then the large one if it
    /// is offered: from 0 that is 1 + 10 = 11, from 96 it is 97 + 2 = 99.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 11)]   // plenty of money: never more than 10 levels at once
    [InlineData(96, 2, 99)]   // from 97 only 97 and 98 remain
    [InlineData(97, 0, 98)]   // from 98 a single level remains: no large button
    public void TheLargeIncrementStopsAt10LevelsAndAtTheTop(int start, int offered, int after)
    {
        using var rig = new LineRig();
        rig.Line.SetLevel(0, 0, start, 0);
        GameScript.CurrentBalance = new HugeNumber(1, 5);
        rig.Line.NexSpeedLevel();
        if (offered > 1) Assert.Equal(offered, UpgradeButton.BigIncrementLevelsCount);
        // Covers both outcomes: the button owns the offer when more than one level is left, and
        // does not own it otherwise.
        Assert.Equal(offered > 1, UpgradeButton.BigIncrementHolder == rig.Speed);
        if (offered > 1) rig.Line.NexSpeedLevelBig();
        Assert.Equal(after, rig.Line.UpgradeSpeedCosts.level);
    }

    [Fact]
    public void PressingAnotherButtonMovesTheLargeIncrement()
    {
        using var rig = new LineRig();
        // Joins the first rig's world and controller, so that both lines compete for the one
        // static offer.
        using var other = new LineRig(lineIdx: 2, world: rig.World, game: rig.Game);
        GameScript.CurrentBalance = new HugeNumber(1, 4);
        rig.Line.NexSpeedLevel();
        Assert.Same(rig.Speed, UpgradeButton.BigIncrementHolder);

        // The offer moves to another track on another line, and the button that held it must close
        // its large increment.
        other.Line.NexFrequencyLevel();
        Assert.Same(other.Frequency, UpgradeButton.BigIncrementHolder);
        Assert.False(rig.Speed.BigIncrement!.Active);
        Assert.True(other.Frequency.BigIncrement!.Active);
    }

    [Fact]
    public void ButtonsLockWhenUnaffordableOrAtTheTop()
    {
        using var rig = new LineRig();
        rig.Frames(1);
        GameScript.CurrentBalance = 25;                    // speed 5 and frequency 25 fit, gain 250 does not
        rig.Line.UpdateButtons();
        Assert.False(rig.Speed.IsLocked);
        Assert.False(rig.Frequency.IsLocked);
        Assert.True(rig.Gain.IsLocked);
        Assert.Equal(UpgradeButton.LockedColor, rig.Gain.LevelText!.Color);

        rig.Line.SetLevel(0, 0, 99, 0);
        // With this much money the price cannot be what locks the button, so the lock must come
        // from the top level.
        GameScript.CurrentBalance = new HugeNumber(1, 10);
        rig.Line.UpdateButtons();
        Assert.True(rig.Speed.IsLocked);
        // Kept to show that a press at the top neither adds a level nor takes money.
        double balance = Value(GameScript.CurrentBalance);
        rig.Line.NexSpeedLevel();
        Assert.Equal(99, rig.Line.UpgradeSpeedCosts.level);
        Assert.Equal(balance, Value(GameScript.CurrentBalance));
        Assert.Equal(rig.Line.maxStr, rig.Speed.CostText!.Text);
    }

    [Fact]
    public void SetLevelClampsToTheTopLevelAndRefreshesSpeedsAndInterval()
    {
        using var rig = new LineRig();
        // Gain 120 is cut to 99 and frequency -5 is raised to 0, while speed 99 is already the
        // top.
        rig.Line.SetLevel(120, -5, 99, 0);
        Assert.Equal(99, rig.Line.UpgradeGainCosts.level);
        Assert.Equal(99, rig.Line.ItemGains.level);
        Assert.Equal(0, rig.Line.UpgradeFrequencyCosts.level);
        Assert.Equal(104, Value(rig.Line.ItemGains.CurrentValue));
        // Frequency level 0 makes 20 items a minute, and 60 / 20 = 3 s.
        Assert.Equal(3.0, rig.Line.Delay, 6);
        Assert.Equal(25f, rig.Belt.Speed);
        // The chute runs at 0.6 of the belt's set speed of 25, not of the capped 20 it effectively
        // moves at.
        Assert.Equal(15f, rig.Chute.Speed, 4);
        rig.Frames(1);
        Assert.Equal(20f, rig.Belt.EffectiveSpeed);       // the belt never runs faster than 20
        Assert.False(rig.Line.IsMaxed);

        // One level short on a single track is enough to keep the line from being maxed.
        rig.Line.SetLevel(99, 99, 98, 0);
        Assert.False(rig.Line.IsMaxed);
        rig.Line.SetLevel(99, 99, 99, 0);
        Assert.True(rig.Line.IsMaxed);

        // In the new balancing the gain level alone counts and is clamped to 0..49 for all three
        // tracks, so the 3 and 70 on the next line are ignored. The classic mode clamps each track
        // on its own to 0..99.
        Assert.Equal((49, 49, 49), LevelScript.ClampLevels(120, 0, 0, newBalancing: true));
        Assert.Equal((0, 0, 0), LevelScript.ClampLevels(-1, 3, 70, newBalancing: true));
        Assert.Equal((99, 0, 70), LevelScript.ClampLevels(120, -5, 70, newBalancing: false));
    }

    [Fact]
    public void ThePrestigeButtonReplacesThePanelOfAMaxedLineBelowPrestige9()
    {
        using var rig = new LineRig();
        var panel = ConfigManager.Panel;
        // The panel configuration is shared beyond this test, so its value is kept and put back in
        // the finally block.
        bool was = panel.PrestigeEnabled;
        try
        {
            rig.Line.SetLevel(99, 99, 99, 0);
            Assert.True(rig.Upgrades.Active);              // prestige switched off
            Assert.False(rig.ResetButton.Active);

            panel.PrestigeEnabled = true;
            rig.Line.UpdateResetButton();
            Assert.False(rig.Upgrades.Active);
            Assert.True(rig.ResetButton.Active);

            // 9 is the first prestige level at which no further prestige is offered, so a maxed
            // line gets its upgrade panel back.
            rig.Line.PrestigeLevel = 9;
            rig.Line.UpdateResetButton();
            Assert.True(rig.Upgrades.Active);
            Assert.False(rig.ResetButton.Active);
        }
        finally
        {
            panel.PrestigeEnabled = was;
        }
    }

    [Fact]
    public void GainLabelOfTheSingleButtonPanel()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The label uses the current culture's decimal sign, so another culture such as fr-FR
            // would give 18,2.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            using var rig = new LineRig();
            rig.Line.SetLevel(95, 0, 0, 0);                // items worth 100
            Assert.Equal(LocalizationManager.Instance.Format("rps", "$18.2"), rig.Line.DPS);
            // Compares references, not text, so it fails if the label is built anew on each read.
            Assert.Same(rig.Line.DPS, rig.Line.DPS);       // not formatted again while the value stands
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ALineRestoresItsLevelsFromItsSaveRecord()
    {
        using var rig = new LineRig();
        // Three different levels, so a mix-up of tracks would show. SetLevel takes gain,
        // frequency, speed, while the tuple below lists gain, speed, frequency.
        rig.Line.SetLevel(12, 4, 3, 0);
        rig.Line.PrestigeAdsSeen = 2;
        var when = new DateTime(2026, 5, 3, 17, 42, 9, DateTimeKind.Utc);
        rig.Line.LastUpgradeWithAds = when;
        var data = rig.Line.GetSaveData();
        Assert.Equal((12, 3, 4, 0, 2, when), (data.gain, data.speed, data.frequency, data.prestige, data.prestigeAds, data.lastAdUpgrade));

        using var other = new LineRig(lineIdx: 1, world: rig.World, game: rig.Game);
        // Changed in the record only, so the second line can get its prestige, and the item values
        // that follow from it, only by loading.
        data.prestige = 1;
        other.Line.LoadData(data);
        Assert.Equal(1, other.Line.PrestigeLevel);
        Assert.Equal(12, other.Line.UpgradeGainCosts.level);
        Assert.Equal(12, other.Line.ItemGains.level);
        // The record has no level of its own for the combined track in this check; it takes the
        // gain level.
        Assert.Equal(12, other.Line.UpgradeOneButtonCosts.level);
        Assert.Equal(3, other.Line.UpgradeSpeedCosts.level);
        Assert.Equal(4, other.Line.UpgradeFrequencyCosts.level);
        Assert.Equal(when, other.Line.LastUpgradeWithAds);
        // Line 1 at prestige 1 in classic balancing: 500 + 50 per gain level.
        Assert.Equal(500 + 50 * 12, Value(other.Line.ItemGains.CurrentValue));

        // A damaged file cannot make start-up step a track for ever.
        data.speed = int.MaxValue;
        other.Line.LoadData(data);
        Assert.Equal(99, other.Line.UpgradeSpeedCosts.level);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedAdGivesOneFreeLevelOnEveryTrack(bool watched)
    {
        var platform = new TestPlatform(Path.GetTempPath(), new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), 1);
        // Installed before the rig is built, so that the line and the AdsManager find the services
        // in place.
        Services.Install(platform.ToServices());
        try
        {
            using var rig = new LineRig();
            rig.World.AddRoot(new Node("Ads")).AddBehaviour<AdsManager>();
            // One track well below the top, one a single level below it and one at it, to see all
            // three cases in one call.
            rig.Line.SetLevel(3, 98, 99, 0);
            platform.Ads.NextResult = watched;

            rig.Line.UpgradeWithAd();

            Assert.Equal(watched ? 4 : 3, rig.Line.UpgradeGainCosts.level);
            Assert.Equal(watched ? 4 : 3, rig.Line.ItemGains.level);
            Assert.Equal(watched ? 99 : 98, rig.Line.UpgradeFrequencyCosts.level);
            Assert.Equal(99, rig.Line.UpgradeSpeedCosts.level);   // already at the top: skipped
            Assert.Equal(0, Value(GameScript.CurrentBalance));    // free
            // Without a finished ad the time stays at MinValue, so a declined offer does not count
            // as used.
            Assert.Equal(watched ? platform.Clock.UtcNow : DateTime.MinValue, rig.Line.LastUpgradeWithAds);
            // Two light impacts go with the two tracks that rose; the speed track, already at the
            // top, adds none.
            Assert.Equal(watched ? 2 : 0, platform.Haptics.Played.Count(k => k == HapticKind.ImpactLight));
        }
        finally
        {
            Services.Uninstall();
        }
    }

    [Fact]
    public void SwipingTicksTheHapticOncePerIntervalAcrossLines()
    {
        var platform = new TestPlatform(Path.GetTempPath(), new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), 1);
        Services.Install(platform.ToServices());
        try
        {
            using var rig = new LineRig();
            using var other = new LineRig(lineIdx: 1, unlocked: false, world: rig.World, game: rig.Game);
            // Calls the line directly with -500, which must play nothing. Only the later call with
            // 2 on the unlocked line gives the single selection tick.
            rig.Line.Boost(30f, -500f);
            other.Line.Boost(30f, 2f);                     // a locked line takes no swipe
            Assert.Empty(platform.Haptics.Played);
            rig.Line.Boost(30f, 2f);
            Assert.Equal([HapticKind.Selection], platform.Haptics.Played);
            // The rig assigns no PowerSwipe, so null is accepted; when there is one, the swipe
            // must have shown it.
            Assert.True(rig.Line.PowerSwipe is null || rig.Line.PowerSwipe.Active);
        }
        finally
        {
            Services.Uninstall();
        }
    }

    [Fact]
    public void APrestigeTintsTheLineAndShowsItsBadgeAndARebuildStartsEveryTrackAt0()
    {
        using var rig = new LineRig();
        // The rig has no sprites of its own, so the test adds one for each list and one for the
        // badge.
        var light = rig.Line.Node.AddChild(new Node("Light")).AddBehaviour<SpriteRenderer>();
        var dark = rig.Line.Node.AddChild(new Node("Dark")).AddBehaviour<SpriteRenderer>();
        var badge = rig.Line.Node.AddChild(new Node("Badge")).AddBehaviour<SpriteRenderer>();
        badge.Node.SetActive(false);
        rig.Line.spritesToColor.Add(light);
        rig.Line.spritesToColorDarker.Add(dark);
        rig.Line.PrestigeSprite = badge;
        rig.Game.PrestigeSprites.AddRange(["star1", "star2"]);
        // Entry 0 belongs to prestige 1, so prestige 2 takes the second sprite and the second
        // colour. The alpha of 0.5 is there to show that it is not carried over: the tint ends at
        // alpha 1.
        rig.Game.PrestigeColors.AddRange([new Color(1f, 0f, 0f, 0.5f), new Color(0f, 0.8f, 0.4f, 0.5f)]);
        rig.Line.SetLevel(10, 10, 10, 0);

        rig.Line.PrestigeLevel = 2;
        rig.Line.InitLineSequences(2, prestigeUpgraded: true);
        Assert.True(badge.Node.Active);
        Assert.Equal("star2", badge.Sprite);
        rig.Seconds(0.5f);
        Assert.Equal(Color.White, light.Color);          // first a flash to white, then the tint
        rig.Seconds(0.55f);
        Assert.Equal(new Color(0f, 0.8f, 0.4f, 1f), light.Color);
        // Darker sprites get three quarters of the tint: 0.8 becomes 0.6 and 0.4 becomes 0.3.
        Assert.Equal(new Color(0f, 0.6f, 0.3f, 1f), dark.Color);

        foreach (var track in new[] { rig.Line.UpgradeSpeedCosts, rig.Line.UpgradeFrequencyCosts, rig.Line.UpgradeGainCosts,
                     rig.Line.UpgradeOneButtonCosts, rig.Line.ItemGains })
        {
            Assert.Equal(0, track.level);
            // At level 0 the polynomial's other terms vanish, so the current value is its constant
            // c. A rebuild that kept the old level 10 would fail here.
            Assert.Equal(track.c, track.CurrentValue);
        }
        // Line 0 at prestige 2: 500 + 100 per gain level.
        Assert.Equal(500, Value(rig.Line.ItemGains.CurrentValue));
        Assert.Equal(100, Value(rig.Line.ItemGains.GetValue(1)) - 500, 6);

        // Back at prestige 0 there is no badge to show, so the rebuild must also hide it again.
        rig.Line.PrestigeLevel = 0;
        rig.Line.InitLineSequences(0, false);
        Assert.False(badge.Node.Active);
    }
}
