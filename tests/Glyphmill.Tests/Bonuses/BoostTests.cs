/*
 * Drives the frenzy, the speed boost, the multiplier, the event, the free fill and the bonus
 * button through the game's controller and reads back the time scale, the widgets and the save.
 * RunFor plays frames for a span of unscaled time, while Clock.Advance only jumps the UTC clock,
 * so a few frames must follow before the game reacts to the new time. A second Launch in the same
 * test starts from the save and the cached configuration left in the shared folder. Tuning goes
 * through the static Panel and is changed after the launch, just before the call that uses it.
 */
using Glyphmill.Bonuses;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.Bonuses;

/// <summary>The boosts and the bonus button in the real scene, on the test clock.</summary>
public sealed class BoostTests : GameTest
{
    /// <summary>
    /// Looked up at each use, so a write made after a launch reaches the panel that is current
    /// then.
    /// </summary>
    private static GlyphmillPanelConfig Panel => ConfigManager.Panel;

    private GlyphmillGame StillGame()
    {
        var game = Launch();
        // The lines stand still, so no sale moves the amounts while a test looks at them.
        foreach (var line in game.Controller.Levels) line.Ready = false;
        return game;
    }

    private static float Scale(GlyphmillGame game) => game.World.Time.TimeScale;

    [Fact]
    public void ASixSecondFrenzyRunsTheClockAtSevenAndFadesOutByEightAndAHalfSeconds()
    {
        var game = StillGame();
        var c = game.Controller;
        var start = game.Platform.Clock.UtcNow;
        c.StartFrenzy(6f, false);

        // The waits add up: 0.5, 1.1, 6.9, 7.2 and 8.6 seconds since the start.
        game.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.InRange(Scale(game), 1.5f, 6.5f);   // rising
        game.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Equal(7f, Scale(game));
        Assert.True(c.Frenzy.InFrenzy);
        game.RunFor(TimeSpan.FromSeconds(5.8));     // 6.9 s
        // The ratio and the time scale end separately. At 6.9 s the ratio is already falling while
        // the scale still holds 7; the scale then drops to 1 by 7.2 s, and the ratio needs until
        // 8.5 s to reach 0.
        Assert.Equal(7f, Scale(game));
        Assert.InRange(c.FrienzyRatio, 0.2f, 0.9f);   // falling since 6 s
        game.RunFor(TimeSpan.FromSeconds(0.3));     // 7.2 s: over, the clock back to normal
        Assert.False(c.Frenzy.InFrenzy);
        Assert.Equal(1f, Scale(game));
        // LastFrenzy is stamped when the frenzy ends, about 7 s after the start, not when it
        // begins.
        Assert.InRange((c.LastFrenzy - start).TotalSeconds, 6.9, 7.1);
        game.RunFor(TimeSpan.FromSeconds(1.4));     // 8.6 s
        Assert.Equal(0f, c.FrienzyRatio);
        Assert.Equal(1f, Scale(game));
        Assert.True(File.Exists(Path.Combine(Folder, GameScript.SaveFileName)), "the end of a frenzy saves");
    }

    [Fact]
    public void AFrenzyInsideAFourTimesBoostReturnsToFourFromEightToTenSeconds()
    {
        var game = StillGame();
        var c = game.Controller;
        c.SpeedBonus(4f);
        game.RunFrames(1);
        c.StartFrenzy(6f, false);

        // Without a boost the scale is back to 1 by 7.2 s. Over a boost of 4 it still holds 7 at
        // 7.9 s and then slides down to 4 instead of dropping.
        game.RunFor(TimeSpan.FromSeconds(7.9));
        Assert.Equal(7f, Scale(game));
        game.RunFor(TimeSpan.FromSeconds(1.1));     // 9 s: on its way back
        Assert.InRange(Scale(game), 4.1f, 6.9f);
        game.RunFor(TimeSpan.FromSeconds(1.1));     // 10.1 s
        Assert.Equal(4f, Scale(game));
        Assert.True(c.SpeedBoost.Status.Shown);
    }

    [Fact]
    public void ASpeedBoostEndsOnTimeAndASavedOneResumesOnlyWhileItRuns()
    {
        var game = StillGame();
        var c = game.Controller;
        c.SpeedBonus(2f);
        game.RunFor(TimeSpan.FromSeconds(1));
        Assert.Equal(2f, Scale(game));
        // One second in, the widget shows 01:59, so the boost lasts two minutes of UTC time even
        // though scaled time has moved about two seconds.
        Assert.Equal("01:59", c.SpeedBoost.Status.Text.Text);

        game.Host.SetPaused(true);
        // The new game reads the save of the paused one and starts 30 s later, so the time spent
        // away counts against the boost.
        var again = Launch(game.Platform.Clock.UtcNow.AddSeconds(30));
        Assert.Equal(2f, Scale(again));
        again.RunFor(TimeSpan.FromSeconds(45));      // scaled time runs twice as fast; the end is on the UTC clock
        // By the UTC clock 1 + 30 + 45 = 76 of the 120 seconds are gone. Counted in scaled time it
        // would be 2 + 30 + 90 = 122, and the boost would already be over here.
        Assert.Equal(2f, Scale(again));
        again.Platform.Clock.Advance(TimeSpan.FromMinutes(2));
        again.RunFrames(2);
        Assert.Equal(1f, Scale(again));
        Assert.False(again.Controller.SpeedBoost.Status.Shown);
    }

    [Fact]
    public void ASpeedBoostResumesAfterARestartWhenTheTuningHasNoUsableMushroomDuration()
    {
        // The boost runs for the built-in duration when the served one is broken; a restart keeps it.
        File.WriteAllText(Path.Combine(Folder, ConfigManager.DefaultCacheFile),
            """{"panelConfig":{"id":"P","odds":100,"config":{"mushroomDuration":0.0}}}""");
        // The cache file has to be in place before this launch, and the restart reads it too. With
        // the zero duration taken at face value, the saved boost would count as over when the
        // second game loads it 31 s after the start.
        var game = StillGame();
        game.Controller.SpeedBonus(2f);
        game.RunFor(TimeSpan.FromSeconds(1));
        Assert.Equal(2f, Scale(game));

        game.Host.SetPaused(true);
        var again = Launch(game.Platform.Clock.UtcNow.AddSeconds(30));
        Assert.Equal(2f, Scale(again));
    }

    [Fact]
    public void ExtendingTheMultiplierWithThreeMinutesLeftLeavesThirtyThree()
    {
        var game = StillGame();
        var c = game.Controller;
        Panel.doubleBonusDuration = 5f;
        Panel.doubleBonusExtend = 30f;
        c.StartMultiplyer();
        Assert.True(GameScript.MultiplyerOn);
        Assert.Equal(2, c.settings.currentMultiplier);

        // Two of the five minutes pass, which leaves the three that the extension builds on.
        game.Platform.Clock.Advance(TimeSpan.FromMinutes(2));
        c.StartMultiplyer();                        // the add-time offer: a sponsor break
        Assert.Contains("AddTime", game.Platform.Ads.ShownPlacements);
        var now = game.Platform.Clock.UtcNow;
        // An extension restarts the span at the present moment with the rest added in: 5 - 2 + 30
        // = 33 minutes. Start and Duration change together; moving only one would put the end at
        // the wrong time.
        Assert.Equal(now, c.Multiplier.Start);
        Assert.Equal(33f, c.Multiplier.Duration, 3);

        game.RunFrames(2);
        // Either text is right, because the frames just run may carry the countdown over a second.
        Assert.Contains(c.Multiplier.Status.Text.Text, new[] { "33:00", "32:59" });
        Assert.Equal("X2", c.Multiplier.MultiplyerStatusAmount.Text);
        game.Platform.Clock.Advance(TimeSpan.FromMinutes(33.1));
        game.RunFrames(2);
        Assert.False(GameScript.MultiplyerOn);
        Assert.False(c.Multiplier.Status.Shown);
    }

    [Fact]
    public void AnItemSoldWhileTheMultiplierOfTheWheelRunsPaysItsFactor()
    {
        var game = Launch();
        var c = game.Controller;
        // With the wheel switched on, StartMultiplyer opens the popup instead of starting the
        // multiplier at once.
        Panel.MultiplierWheelActive = true;
        c.StartMultiplyer();
        Assert.True(c.PopupWheel.ActiveInHierarchy);
        game.RunFor(TimeSpan.FromSeconds(4));
        int factor = c.WheelPopup.multipliers[c.WheelPopup.Result];
        // The drawn factor is already in the settings while the multiplier is still off, so both
        // values have to be checked to know whether it pays.
        Assert.Equal(factor, c.settings.currentMultiplier);
        Assert.False(GameScript.MultiplyerOn, "the multiplier starts on keep, not on the draw");
        game.Click(c.WheelPopup.ButtonsRoot.Find("KeepButton")!);
        Assert.True(GameScript.MultiplyerOn);
        Assert.False(c.PopupWheel.ActiveInHierarchy);

        var plain = c.Levels[0].ItemGains.CurrentValue;
        // The lines are running in this test, but no frame passes between reading the balance and
        // collecting, so no other sale can slip into the sum. The long strings compare the amounts
        // as written out.
        var before = c.Wallet.Balance;
        c.Levels[0].CollectGain(false);
        Assert.Equal((before + plain * new HugeNumber(factor)).ToLongString(), c.Wallet.Balance.ToLongString());
    }

    [Fact]
    public void TheDailyFrenzyButtonComesBackOneIntervalAfterTheFrenzyEnded()
    {
        var game = StillGame();
        var c = game.Controller;
        Panel.DailyFrenzyIntervalHours = 18f;
        game.RunFrames(2);
        var button = c.Frenzy.DailyFrenzyButton;
        Assert.True(button.ActiveInHierarchy);
        game.Click(button);
        game.RunFrames(2);
        Assert.False(button.ActiveInHierarchy);

        game.RunFor(TimeSpan.FromSeconds(21.5));
        var ended = c.Frenzy.LastDailyFrenzy;
        // The frenzy ended about half a second ago, that is about 21 s after the click. The stamp
        // marks its end, and the interval below is counted from there.
        Assert.InRange((game.Platform.Clock.UtcNow - ended).TotalSeconds, 0.3, 0.7);
        // A daily frenzy keeps its own stamp and leaves LastFrenzy at its initial value.
        Assert.Equal(c.LastFrenzy, DateTime.MinValue);
        // Jumps to one second before the interval is over. Had it been counted from the click, the
        // button would have returned about 20 s earlier and the next check would fail.
        game.Platform.Clock.Advance(ended.AddHours(18).AddSeconds(-1) - game.Platform.Clock.UtcNow);
        game.RunFrames(2);
        Assert.False(button.ActiveInHierarchy);
        game.Platform.Clock.Advance(TimeSpan.FromSeconds(2));
        game.RunFrames(2);
        Assert.True(button.ActiveInHierarchy);
    }

    [Fact]
    public void TheBonusButtonPaysOnceAndVanishesAfterTenRealSecondsWhateverTheClock()
    {
        var game = StillGame();
        var c = game.Controller;
        c.ShowBonusButton(BonusRules.EventBonus);
        Assert.True(c.BonusButton.ActiveInHierarchy);
        Assert.Equal(c.BonusCollector.EventBonusPicto, c.BonusCollector.BonusButtonPicto.Sprite);
        Panel.eventPowerDuration = 60f;
        c.CollectBonusButton();
        c.CollectBonusButton();                     // a second press in the same frame
        Assert.True(GameScript.EventOn);
        // Kept for the last check: the cash button that expires unpressed must not restart the
        // event.
        var firstStart = c.EventBoost.Start;
        Assert.False(c.BonusButton.ActiveInHierarchy);

        // At a scale of 4, ten scaled seconds would pass in 2.5 real ones, so a button still there
        // at 9.8 s must be counting real time.
        c.SpeedBonus(4f);
        c.ShowBonusButton(BonusRules.CashBonus);
        game.RunFor(TimeSpan.FromSeconds(9.8));
        Assert.True(c.BonusButton.ActiveInHierarchy);
        // The fill shows the share of time left: 0.2 of 10 seconds is 0.02.
        Assert.InRange(c.BonusCollector.BonusButtonFill.FillAmount, 0.01f, 0.05f);
        game.RunFor(TimeSpan.FromSeconds(0.3));
        Assert.False(c.BonusButton.ActiveInHierarchy);
        Assert.Equal(firstStart, c.EventBoost.Start);
    }

    [Fact]
    public void AnEventCountsDownInItsWidgetAndEndsWithItsParticles()
    {
        var game = StillGame();
        var c = game.Controller;
        Panel.eventPowerDuration = 90f;
        c.StartEvent();
        c.StartEvent();                             // a running event is left alone
        game.RunFrames(2);
        Assert.Equal(5f, c.EventBoost.EventParticules.RatePerSecond);
        // The duration is in minutes, so 90 gives an hour and a half. The hours are shown only
        // while there are any; below one hour the text is minutes and seconds.
        Assert.Contains(c.EventBoost.Status.Text.Text, new[] { "1:30:00", "1:29:59" });
        // 90:00 less 86:51 leaves 3:09, or 3:08 if the frames cross a second.
        game.Platform.Clock.Advance(TimeSpan.FromMinutes(86) + TimeSpan.FromSeconds(51));
        game.RunFrames(2);
        Assert.Contains(c.EventBoost.Status.Text.Text, new[] { "03:09", "03:08" });
        game.Platform.Clock.Advance(TimeSpan.FromMinutes(4));
        game.RunFrames(2);
        Assert.False(GameScript.EventOn);
        Assert.Equal(0f, c.EventBoost.EventParticules.RatePerSecond);
        Assert.False(c.EventBoost.Status.Shown);
    }

    [Fact]
    public void TheFreeFillFillsTheBarAfterASponsorBreak()
    {
        var game = StillGame();
        var c = game.Controller;
        c.FreeFillClicked();
        Assert.True(c.XpFill.InFreeFill);
        game.RunFor(TimeSpan.FromSeconds(2.1));
        Assert.False(c.XpFill.InFreeFill);
        // The fill stops exactly at the amount the next level needs, which is what brings up the
        // level button two frames later.
        Assert.Equal(GameScript.NextLevelXpNeeded, c.Wallet.XP);
        game.RunFrames(2);
        Assert.True(c.LevelUpButton.ActiveInHierarchy);

        game.Platform.Ads.NextResult = false;       // a skipped break fills nothing
        // Emptied first, so that a bar already full cannot be the reason why no fill starts.
        c.Wallet.XP = HugeNumber.Zero;
        c.FreeFillClicked();
        Assert.False(c.XpFill.InFreeFill);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void ASaveWithAStoppedClockDuringABoostLoadsAtNormalSpeed(float speed)
    {
        var game = StillGame();
        game.Controller.SpeedBonus(2f);
        game.RunFrames(2);
        game.Host.SetPaused(true);
        string path = Path.Combine(Folder, GameScript.SaveFileName);
        // The replacement relies on the exact text the save holds for a boost of 2. If that text
        // were absent, the file would stay as it was and the game would load at 2, which the check
        // for 1 would catch. The invariant culture keeps the decimal point, so the JSON stays
        // valid.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"speed\":2.0", "\"speed\":" + speed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));

        var again = Launch(game.Platform.Clock.UtcNow.AddSeconds(5));
        again.RunFrames(2);
        Assert.Equal(1f, Scale(again));
        again.RunFor(TimeSpan.FromSeconds(1));
        // At normal speed the two frames and the full second add up to just over 1.
        Assert.True(again.World.Time.Time > 1f, "the game stands still");
    }
}
