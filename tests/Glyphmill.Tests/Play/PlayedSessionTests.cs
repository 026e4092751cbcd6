using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.Lines;

namespace Glyphmill.Tests.Play;

/// <summary>Short sessions played through the real scene, the way a player would.</summary>
[Collection("Game")]
public sealed class PlayedSessionTests : GameTest
{
    [Fact]
    public void EarnBuyQuitAndFindEverythingAgain()
    {
        var game = Launch(Start);
        var line = game.Controller.Levels[0];

        // A standing belt: swipes carry the first items through the machine to the till.
        for (int i = 0; i < 12 && GameScript.CurrentBalance < new HugeNumber(5.0); i++)
        {
            game.SwipeLine(0);
            game.RunFor(TimeSpan.FromSeconds(1));
        }
        Assert.True(GameScript.CurrentBalance >= new HugeNumber(5.0), "swiping sold nothing");

        // Buy the first speed level with the real button, then let the belt run by itself.
        game.PressUpgrade(0, UpgradeTrack.Speed);
        Assert.Equal(1, line.UpgradeSpeedCosts.level);
        game.RunFor(TimeSpan.FromMinutes(3));
        var earned = GameScript.CurrentBalance;
        Assert.True(earned > new HugeNumber(20.0), "the belt did not run by itself: " + earned.ToLongString());

        // A second press shows the large increment; pressing it buys several levels at once.
        game.PressUpgrade(0, UpgradeTrack.Speed);
        game.RunFrames(1);
        int before = line.UpgradeSpeedCosts.level;
        if (UpgradeButton.BigIncrementLevelsCount > 1)
        {
            int count = UpgradeButton.BigIncrementLevelsCount;
            game.PressUpgrade(0, UpgradeTrack.Speed, largeIncrement: true);
            Assert.Equal(before + count, line.UpgradeSpeedCosts.level);
        }

        var balance = GameScript.CurrentBalance;
        var xp = GameScript.CurrentXP;
        int speed = line.UpgradeSpeedCosts.level, gain = line.UpgradeGainCosts.level, freq = line.UpgradeFrequencyCosts.level;

        // Closing the window goes to the background first, which saves.
        game.Host.SetPaused(true);
        Assert.True(File.Exists(Path.Combine(Folder, GameScript.SaveFileName)));

        var again = Launch(game.Platform.Clock.UtcNow.AddSeconds(30));
        var line0 = again.Controller.Levels[0];
        Assert.Equal(speed, line0.UpgradeSpeedCosts.level);
        Assert.Equal(gain, line0.UpgradeGainCosts.level);
        Assert.Equal(freq, line0.UpgradeFrequencyCosts.level);
        Assert.Equal(xp, GameScript.CurrentXP);
        Assert.Equal(balance, GameScript.CurrentBalance);
        Assert.Equal(0, again.Controller.FactoryLevel);
    }

    [Fact]
    public void ASwipesMarkOverTheNeighbouringLineGoesWhenTheFingerLifts()
    {
        var game = Launch(Start);
        LevelUp(game);
        game.Grant(GameScript.NextLevelUnlockCost);
        game.UnlockNextLine();
        Assert.Equal(1, game.Controller.FactoryLevel);
        var neighbour = game.Controller.Levels[1];

        game.SwipeLine(0);
        game.RunFrames(2);

        Assert.False(neighbour.PowerSwipe.ActiveInHierarchy, "the power swipe's mark stayed over line 1 after the swipe");
    }

    /// <summary>Fills the XP bar and presses the level-up button, then takes the reward of the popup.</summary>
    private static void LevelUp(GlyphmillGame game)
    {
        game.FillXpBar();
        game.RunFrames(1);
        Assert.True(game.Controller.LevelUpButton.ActiveInHierarchy, "the level-up button did not light up");
        game.PressLevelUp();
        Assert.True(game.Controller.PopupLayer.ActiveInHierarchy, "no reward popup");
        game.TakeReward();
        Assert.False(game.Controller.PopupLayer.ActiveInHierarchy);
    }

    [Fact]
    public void LevelUpOpenALineLeaveAndCollectTheTripledAwayEarnings()
    {
        var game = Launch(Start);
        var c = game.Controller;

        // Some production first, so the level-up rewards are worth something.
        game.Grant(new HugeNumber(60.0));
        game.PressUpgrade(0, UpgradeTrack.Speed);
        game.PressUpgrade(0, UpgradeTrack.Speed);
        game.RunFor(TimeSpan.FromSeconds(30));

        for (int level = 1; level <= 3; level++)
        {
            var before = GameScript.CurrentBalance;
            LevelUp(game);
            Assert.Equal(level, GameScript.XPLevel);
            Assert.True(GameScript.CurrentBalance > before, "the level-up reward paid nothing");
        }

        // Line 1 is open from XP level 1 on: buy it with the real button.
        game.Grant(GameScript.NextLevelUnlockCost);
        game.RunFrames(1);
        game.UnlockNextLine();
        Assert.Equal(1, c.FactoryLevel);
        game.RunFor(TimeSpan.FromSeconds(5));

        // Three hours in the background, capped by the tuning at five.
        game.Host.SetPaused(true);
        game.Platform.Clock.Advance(TimeSpan.FromHours(3));
        var expected = HugeNumber.Round(c.CurrentOfflineThroughput(3 * 30.0));
        game.Host.SetPaused(false);
        game.RunFrames(2);
        Assert.True(c.PopupLayer.ActiveInHierarchy, "no away popup");

        game.RunFor(TimeSpan.FromSeconds(1));
        var balance = GameScript.CurrentBalance;
        game.Click(c.DoubleBonusButton.Node);
        Assert.Equal((balance + expected * 3).ToLongString(), GameScript.CurrentBalance.ToLongString());
    }

    [Fact]
    public void AutoPlaySpendsTheMoneyOnLevelsAndLines()
    {
        var game = Launch(Start);
        var c = game.Controller;
        c.AutoPlay = true;
        for (int round = 1; round <= 4; round++)
        {
            game.Grant(new HugeNumber(1, (ulong)round));
            game.FillXpBar();
            game.RunFor(TimeSpan.FromSeconds(5));
            if (c.PopupLayer.ActiveInHierarchy) game.Click(c.SimpleBonusButton.Node);
        }
        Assert.True(GameScript.XPLevel >= 4, "level " + GameScript.XPLevel);
        Assert.True(c.FactoryLevel >= 2, "lines " + c.FactoryLevel);
        Assert.Equal(Enumerable.Range(0, c.FactoryLevel + 1), c.FactoriesIdx);
        Assert.True(c.Levels[0].UpgradeSpeedCosts.level > 10);
        Assert.DoesNotContain(game.Platform.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
