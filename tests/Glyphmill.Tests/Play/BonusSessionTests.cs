using Glyphmill.Bonuses;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.Play;

/// <summary>The mid-game played through the real scene: bonuses, boosts and both wheels.</summary>
public sealed class BonusSessionTests : GameTest
{
    private static GlyphmillPanelConfig Panel => ConfigManager.Panel;

    private static void LevelUp(GlyphmillGame game)
    {
        var c = game.Controller;
        c.Wallet.XP = GameScript.NextLevelXpNeeded;
        game.RunFrames(2);
        game.Click(c.LevelUpButton);
        Assert.True(c.PopupLayer.ActiveInHierarchy, "no reward popup");
        game.Click(c.SimpleBonusButton.Node);
        game.RunFor(TimeSpan.FromSeconds(0.5));
    }

    /// <summary>Makes a bonus due and lets the belts run until a machine has made it and it has been sold.</summary>
    private static BonusKind WaitForBonus(GlyphmillGame game)
    {
        var c = game.Controller;
        c.SpawnBonus();
        Assert.True(game.Host.RunUntil(() => c.BonusButton.ActiveInHierarchy, 60 * 60), "no bonus item reached the till");
        return c.BonusCollector.Shown!.Value;
    }

    [Fact]
    public void PlayToLevelThreeCollectAStarAndAMushroomRunADailyFrenzySpinBothWheelsAndFindTheMultiplierAgain()
    {
        var game = Launch(Start);
        var c = game.Controller;

        // Some production, so the belts carry items to the machines.
        c.Wallet.Balance = new HugeNumber(60.0);
        game.Click(c.Levels[0].ButtonSpeed.Node.Find("Button")!);
        game.Click(c.Levels[0].ButtonSpeed.Node.Find("Button")!);
        LevelUp(game);

        // Below the doubling level the machine makes stars: the bonus button pays the income of a few minutes.
        Assert.Equal(BonusKind.Cash, WaitForBonus(game));
        var before = c.Wallet.Balance;
        game.Click(c.BonusButton);
        Assert.True(c.PopupLayer.ActiveInHierarchy, "no star popup");
        Assert.Equal("Star", c.CurrentAdPlacement);
        game.Click(c.SimpleBonusButton.Node);
        Assert.True(c.Wallet.Balance > before, "the star paid nothing");
        Assert.True(c.NextBonus > game.Platform.Clock.UtcNow, "the star did not schedule the next bonus");
        game.RunFor(TimeSpan.FromSeconds(0.5));

        LevelUp(game);
        LevelUp(game);
        Assert.Equal(3, GameScript.XPLevel);

        // A second line; with two lines and no forced sponsor break the machines make the mushroom.
        c.Wallet.Balance += GameScript.NextLevelUnlockCost;
        game.RunFrames(2);
        game.Click(c.Levels[1].ButtonUnlock.Node);
        Assert.Equal(1, c.FactoryLevel);
        Panel.mushroomForceAd = false;
        Assert.Equal(BonusKind.Speed, WaitForBonus(game));
        game.Click(c.BonusButton);
        Assert.Equal("Mushroom", c.CurrentAdPlacement);
        game.Click(c.DoubleBonusButton.Node);
        game.RunFrames(2);
        Assert.Equal(4f, game.World.Time.TimeScale);
        Assert.True(c.SpeedBoost.Status.Shown);

        // The daily frenzy: seven times the clock for twenty seconds, then back to the mushroom's four.
        game.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.True(c.Frenzy.DailyFrenzyButton.ActiveInHierarchy);
        game.Click(c.Frenzy.DailyFrenzyButton);
        game.RunFor(TimeSpan.FromSeconds(3));
        Assert.Equal(7f, game.World.Time.TimeScale);
        game.RunFor(TimeSpan.FromSeconds(21));
        Assert.Equal(4f, game.World.Time.TimeScale);
        Assert.NotEqual(DateTime.MinValue, c.Frenzy.LastDailyFrenzy);
        Assert.False(c.Frenzy.DailyFrenzyButton.ActiveInHierarchy);

        // The profit multiplier, its factor drawn on the wheel.
        Panel.MultiplierWheelActive = true;
        game.RunFor(TimeSpan.FromSeconds(2.5));
        var multiplierButton = c.MultiplyerButton!;
        Assert.True(multiplierButton.ActiveInHierarchy, "no multiplier button from XP level 2 on");
        game.Click(multiplierButton);
        Assert.True(c.PopupWheel.ActiveInHierarchy);
        game.RunFor(TimeSpan.FromSeconds(4));
        int factor = c.WheelPopup.multipliers[c.WheelPopup.Result];
        game.Click(c.WheelPopup.ButtonsRoot.Find("KeepButton")!);
        Assert.True(GameScript.MultiplyerOn);
        Assert.Equal(factor, c.settings.currentMultiplier);
        game.RunFrames(2);
        Assert.True(c.Multiplier.Status.Shown);
        Assert.False(multiplierButton.ActiveInHierarchy);

        // The third line's emoji comes from the emoji wheel.
        Panel.EmojiWheelActive = true;
        Panel.EmojiWheelStartLine = 2;
        while (GameScript.XPLevel < c.Levels[2].UnlockLevel) LevelUp(game);
        c.Wallet.Balance += GameScript.NextLevelUnlockCost;
        game.RunFrames(2);
        game.Click(c.Levels[2].ButtonUnlock.Node);
        Assert.True(c.PopupWheel.ActiveInHierarchy, "no emoji wheel");
        Assert.False(c.Levels[2].Ready);
        game.RunFor(TimeSpan.FromSeconds(4));
        int emoji = c.WheelPopup.SelectedEmojis[c.WheelPopup.Result];
        game.Click(c.WheelPopup.ButtonsRoot.Find("KeepButton")!);
        Assert.True(c.Levels[2].Ready);
        Assert.Equal(emoji, c.FactoriesIdx[2]);

        // A restart finds the running multiplier and the wheel's emoji.
        var lines = c.FactoriesIdx.ToList();
        game.Host.SetPaused(true);
        var again = Launch(game.Platform.Clock.UtcNow.AddSeconds(30));
        again.RunFrames(2);
        Assert.True(GameScript.MultiplyerOn);
        Assert.Equal(factor, again.Controller.settings.currentMultiplier);
        Assert.True(again.Controller.Multiplier.Status.Shown);
        Assert.Equal(lines, again.Controller.FactoriesIdx);
        Assert.DoesNotContain(again.Platform.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
