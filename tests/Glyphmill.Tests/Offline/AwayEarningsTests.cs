/*
 * Checks what the game pays for time spent away, either by pausing and resuming a running game or
 * by starting one from a save file written beforehand. StartWithReferenceLine fixes the income at
 * round figures and BeAway moves the test clock between pause and resume; the tests then read the
 * popup and click one of its buttons. Balance, XP and the installed services are static, so the
 * class shares the "Game" collection, whose tests do not run in parallel, and Dispose uninstalls
 * the services after each test.
 */
using System.Globalization;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.Lines;
using Newtonsoft.Json;

namespace Glyphmill.Tests.Offline;

/// <summary>Earnings of the time away: going to the background and coming back, and a cold start from a save.</summary>
[Collection("Game")]
public sealed class AwayEarningsTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Directory.CreateTempSubdirectory("glyphmill-away-").FullName;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private GlyphmillGame _game = null!;

    /// <summary>
    /// The popup texts are compared literally, "3,150" for example, so the culture that formats
    /// them is fixed here and put back in Dispose.
    /// </summary>
    public AwayEarningsTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Services.Uninstall();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private GameScript C => _game.Controller;

    /// <summary>A game whose line 0 spawns every 2 s items worth 10, has been upgraded once, and stands still.</summary>
    private LevelScript StartWithReferenceLine(int speedLevel = 0)
    {
        _game = GlyphmillGame.StartHeadless(new TestPlatform(_folder, Start, 7));
        var line = C.Levels[0];
        // A running line would sell items during the test's frames and blur the amounts; a stopped
        // one leaves the away payment as the only income.
        line.Ready = false;
        line.UpgradeGainCosts.SetLevel(1);
        line.UpgradeSpeedCosts.SetLevel(speedLevel);
        line.Delay = 2;
        line.ItemGains.CurrentValue = new HugeNumber(10);
        // With both totals at zero, a test can read the payment straight from the balance or the
        // XP.
        GameScript.CurrentBalance = HugeNumber.Zero;
        GameScript.CurrentXP = HugeNumber.Zero;
        return line;
    }

    /// <summary>
    /// Takes the game through pause, clock change and resume. A negative span sets the wall clock
    /// back instead of advancing time, and the closing frames give the popup time to appear before
    /// a test looks for it.
    /// </summary>
    private void BeAway(TimeSpan away)
    {
        _game.Host.SetPaused(true);
        if (away < TimeSpan.Zero) _game.Platform.Clock.AdjustWallClock(away);
        else _game.Platform.Clock.Advance(away);
        _game.Host.SetPaused(false);
        _game.RunFrames(20);
    }

    /// <summary>
    /// The exponent counts thousands: mantissa 3.15 with exponent 1 gives 3150.
    /// </summary>
    private static double Value(HugeNumber n) => n.mantis * Math.Pow(1000, n.exponent);

    [Fact]
    public void TheFactoryEarnsOffline105AMinuteFromTheReferenceLine()
    {
        StartWithReferenceLine();
        // One item every 2 s is 30 a minute, worth 300 at 10 each; the offline rate of 105 is 35%
        // of that.
        Assert.Equal(105.0, Value(C.CurrentOfflineThroughput(1)), 3);
        Assert.Equal(6300.0, Value(C.CurrentOfflineThroughput(60)), 1);
    }

    [Fact]
    public void AnHourAwayOffers3150OrTripleAndPaysTheChosenOneToBalanceAndXp()
    {
        StartWithReferenceLine();
        ConfigManager.Panel.xpLevelsBeforDouble = 0;
        BeAway(TimeSpan.FromHours(1));

        Assert.True(C.PopupLayer.ActiveInHierarchy);
        Assert.Equal("+$3.1k", C.PopupBasicOptionText.Text);
        Assert.Equal("+$9.4k", C.PopupDoubleOptionText.Text);
        Assert.Equal("Triple", C.PopupDoubleButtonText.Text);
        Assert.Contains("3,150", C.PopupText.Text);
        Assert.Contains(C.PopupPicto.Sprite, C.AwayBonusPicto);
        Assert.Equal("Away", C.CurrentAdPlacement);

        _game.Host.Click(C.DoubleBonusButton.Node);
        // An hour away counts as 30 minutes of offline income: 30 × 105 = 3150, and the triple
        // option pays 9450. XP receives the same amount as the balance.
        Assert.Equal(9450, Value(GameScript.CurrentBalance), 6);
        Assert.Equal(9450, Value(GameScript.CurrentXP), 6);
    }

    [Theory]
    [InlineData(120, false)]
    [InlineData(121, true)]
    public void TwoMinutesAwayEarnNothingAndASecondMoreEarns(int seconds, bool offered)
    {
        // The limit itself still earns nothing: 120 s gives no popup, 121 s does.
        StartWithReferenceLine();
        BeAway(TimeSpan.FromSeconds(seconds));
        Assert.Equal(offered, C.PopupLayer.ActiveInHierarchy);
    }

    [Fact]
    public void AnAbsenceBeyondTheCapPaysTheCapOnly()
    {
        StartWithReferenceLine();
        ConfigManager.Panel.awaybonusMaxHours = 4;
        BeAway(TimeSpan.FromHours(10));

        _game.Host.Click(C.SimpleBonusButton.Node);
        // Ten hours are cut to the cap of four, and at 30 income minutes an hour that makes 120
        // minutes of 105.
        Assert.Equal(105 * 120, Value(GameScript.CurrentBalance), 6);
    }

    [Fact]
    public void AClockSetBackGivesNoEarningsAndNoPopup()
    {
        StartWithReferenceLine();
        BeAway(TimeSpan.FromHours(-3));
        Assert.False(C.PopupLayer.ActiveInHierarchy);
        Assert.Equal(HugeNumber.Zero, GameScript.CurrentBalance);
    }

    [Fact]
    public void APlayerWhoNeverUpgradedIsOfferedNothing()
    {
        var line = StartWithReferenceLine();
        // Undoes the one upgrade the reference line was given; with all its levels at zero, even a
        // full hour away brings no popup.
        line.UpgradeGainCosts.SetLevel(0);
        BeAway(TimeSpan.FromHours(1));
        Assert.False(C.PopupLayer.ActiveInHierarchy);
    }

    [Fact]
    public void GoingToTheBackgroundSavesTheGameAndComingBackTwicePaysOnce()
    {
        StartWithReferenceLine();
        _game.Host.SetPaused(true);
        // Read while the game is still paused, so the file can only come from going to the
        // background or earlier, not from the return.
        var save = JsonConvert.DeserializeObject<GameSaveData>(File.ReadAllText(Path.Combine(_folder, GameScript.SaveFileName)))!;
        Assert.Equal(Start, save.saveTime.ToUniversalTime(), TimeSpan.FromSeconds(1));
        Assert.Equal(1, save.factories[0].gain);

        _game.Platform.Clock.Advance(TimeSpan.FromHours(1));
        _game.Host.SetPaused(false);
        _game.RunFrames(20);
        _game.Host.Click(C.SimpleBonusButton.Node);
        _game.RunFor(TimeSpan.FromSeconds(0.2));
        // A second resume with no pause before it. The absence has been paid already, so neither a
        // popup nor more money may follow.
        _game.Host.SetPaused(false);
        _game.RunFrames(20);

        Assert.False(C.PopupLayer.ActiveInHierarchy);
        Assert.Equal(3150, Value(GameScript.CurrentBalance), 6);
    }

    /// <summary>A save of one upgraded line, written <paramref name="ago"/> before the start.</summary>
    private void WriteSave(TimeSpan ago, DateTime doubleStart, float doubleDuration)
    {
        // The two lists run in parallel: factoriesIdx names the line's emoji and factories holds
        // its levels. Gain level 1 makes the line count as upgraded, without which nothing would
        // be offered.
        var data = new GameSaveData
        {
            saveTime = Start - ago,
            doubleStart = doubleStart,
            doubleDuration = doubleDuration,
            factoriesIdx = new List<int> { 0 },
        };
        data.factories.Add(new FactorySaveData { gain = 1 });
        File.WriteAllText(Path.Combine(_folder, GameScript.SaveFileName), JsonConvert.SerializeObject(data));
    }

    [Theory]
    [InlineData(0, 60.0)]
    [InlineData(30, 75.0)]
    public void AColdStartOffersTheTimeSinceTheSaveWithTheMultiplierShare(int multiplierMinutesLeft, double incomeMinutes)
    {
        // Two hours away; the profit multiplier (factor 2) ran on for the first minutes of them.
        var saved = Start - TimeSpan.FromHours(2);
        // The multiplier began 10 minutes before the save and lasts 10 plus the given minutes, so
        // it ends exactly that many minutes after the save. With 30 left, half an hour counts
        // double: (1.5 + 0.5 × 2) × 30 = 75 income minutes; with 0 left, 2 × 30 = 60.
        WriteSave(TimeSpan.FromHours(2), saved.AddMinutes(-10), 10 + multiplierMinutesLeft);
        _game = GlyphmillGame.StartHeadless(new TestPlatform(_folder, Start, 7));
        C.Levels[0].Ready = false;
        _game.RunFrames(20);

        Assert.True(C.PopupLayer.ActiveInHierarchy);
        var expected = HugeNumber.Round(C.CurrentOfflineThroughput(incomeMinutes));
        // The balance is not zeroed on this path, so the payment is measured as the difference
        // across the click.
        var before = GameScript.CurrentBalance;
        _game.Host.Click(C.SimpleBonusButton.Node);
        Assert.Equal(Value(expected), Value(GameScript.CurrentBalance - before), 6);
    }

    [Fact]
    public void ASaveFromTheFutureOffersNothing()
    {
        // A negative age puts the save time one hour after the start of the game.
        WriteSave(TimeSpan.FromHours(-1), DateTime.MinValue, 5);
        _game = GlyphmillGame.StartHeadless(new TestPlatform(_folder, Start, 7));
        _game.RunFrames(5);
        Assert.False(C.PopupLayer.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(30.0, 2.0, 0.5)]
    [InlineData(300.0, 2.0, 2.0)]
    [InlineData(-5.0, 2.0, 0.0)]
    public void TheBoostedHoursAreThoseTheMultiplierStillRan(double endAfterSaveMinutes, double hours, double boosted)
    {
        var lastSave = Start;
        // The boost starts 20 minutes before its wanted end and lasts 20. An end 30 minutes after
        // the save gives 0.5 h, one after 300 minutes is limited to the 2 h away, and one before
        // the save gives 0 rather than a negative share.
        Assert.Equal(boosted, GameScript.BoostedAwayHours(lastSave, lastSave.AddMinutes(endAfterSaveMinutes - 20), 20, hours), 9);
    }
}
