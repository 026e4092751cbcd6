/*
 * Plays the opening of new lines and the rewards around it in a launched game: by money and level,
 * by sponsor breaks, the level-up payout and the free upgrade's countdown. Balance, XP and level
 * are static on GameScript, while the lines and popups hang on the controller, so tests set the
 * former directly and then call or click the latter. UnlockNextLevel applies the conditions for
 * opening a line, whereas UnlockNextLevelUI opens one without them and serves here as a shortcut
 * for setting up.
 */
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.Progression;

[Collection("Game")]
public sealed class UnlockingTests : GameTest
{
    /// <summary>
    /// Raises the level one step at a time and does nothing when it is already reached, so a target
    /// of 0 leaves a fresh game alone.
    /// </summary>
    private static void ReachLevel(GlyphmillGame game, int xpLevel)
    {
        while (GameScript.XPLevel < xpLevel) game.LevelUp();
    }

    [Fact]
    public void ExactlyThePriceUnlocksTheLineAndLeavesNothing()
    {
        var game = Launch();
        ReachLevel(game, 1);
        // The balance equals the price exactly, which tests that the comparison lets equality
        // through and that the whole price is taken.
        GameScript.CurrentBalance = GameScript.NextLevelUnlockCost;
        game.RunFrames(2);
        game.Click(game.Controller.Levels[1].ButtonUnlock.Node);

        Assert.Equal(1, game.Controller.FactoryLevel);
        Assert.Equal(HugeNumber.Zero, GameScript.CurrentBalance);
        Assert.True(game.Controller.Levels[1].Unlocked);
        Assert.True(game.Controller.Levels[1].Ready);
        Assert.Equal(new[] { 0, 1 }, game.Controller.FactoriesIdx);
        // The price of line 2 comes from the tuning list.
        Assert.Equal(45000.0, GameScript.NextLevelUnlockCost.Ratio(new HugeNumber(1)));
    }

    [Fact]
    public void UnlockingNeedsTheLevelAndTheMoney()
    {
        var game = Launch();
        // Far more than the price of 200, so only the missing level can hold the line back.
        GameScript.CurrentBalance = new HugeNumber(1e6);
        game.Controller.UnlockNextLevel();
        Assert.Equal(0, game.Controller.FactoryLevel);   // level 0 < unlock level 1

        ReachLevel(game, 1);
        // The level condition is met now, and the balance is one short of the price.
        GameScript.CurrentBalance = new HugeNumber(199);
        game.Controller.UnlockNextLevel();
        Assert.Equal(0, game.Controller.FactoryLevel);   // 199 < 200
    }

    [Fact]
    public void TheSecondLineMakesTheFirstBonusDueHalfAMinuteLater()
    {
        var game = Launch();
        ReachLevel(game, 1);
        GameScript.CurrentBalance = new HugeNumber(200);
        // Read before the unlock, so the bonus time can be compared exactly; no frames run in
        // between.
        var now = game.Platform.Clock.UtcNow;
        game.Controller.UnlockNextLevel();
        Assert.Equal(now.AddSeconds(30), game.Controller.NextBonus);
    }

    [Fact]
    public void SponsorBreaksOpenALineWithoutMoneyOrLevel()
    {
        var game = Launch();
        GameScript.CurrentBalance = new HugeNumber(3);
        game.Platform.Ads.Available = true;
        // The break that reaches the needed count opens the line and puts the counter back to 0,
        // ready for the next line.
        for (int i = 0; i < game.Controller.AdsNeededToUnlockNextLine; i++) game.Controller.UnlockWithAds();

        Assert.Equal(1, game.Controller.FactoryLevel);
        Assert.Equal(0, game.Controller.UnlockWithAdsCount);
        // The 3 is far below the price and stays untouched, so breaks replace the payment instead
        // of lowering it.
        Assert.Equal(new HugeNumber(3), GameScript.CurrentBalance);
    }

    [Fact]
    public void AFailedSponsorBreakCountsNothing()
    {
        var game = Launch();
        game.Platform.Ads.Available = false;
        game.Controller.UnlockWithAds();
        Assert.Equal(0, game.Controller.UnlockWithAdsCount);
    }

    [Fact]
    public void TheLastLineOfTheStackCannotBeFollowed()
    {
        var game = Launch();
        var c = game.Controller;
        while (c.FactoryLevel < c.Levels.Count - 1) c.UnlockNextLevelUI();
        // Balance and level are both raised high, so that reaching the end of the stack is what
        // stops the unlock.
        GameScript.CurrentBalance = new HugeNumber(1, 20);
        ReachLevel(game, 400);
        c.UnlockNextLevel();
        Assert.Equal(c.Levels.Count - 1, c.FactoryLevel);
    }

    [Theory]
    [InlineData(0, 2.0)]   // the new level 1 is below the doubling level 3: twice the reward
    [InlineData(3, 1.0)]   // from level 3 on the plain reward
    public void TheLevelUpRewardIsSixMinutesOfOfflineIncome(int fromLevel, double factor)
    {
        var game = Launch();
        var c = game.Controller;
        c.Levels[0].SetLevel(10, 10, 10, 0);
        ReachLevel(game, fromLevel);
        // Levelling up on the way may have left a reward popup open, which is taken first so that
        // its payout cannot mix with the one measured.
        if (c.PopupLayer.ActiveInHierarchy) c.SimpleBonusClick();
        game.RunFor(TimeSpan.FromSeconds(0.5));

        // The income is read before the level-up. Starting at 0 the new level is 1 and the factor
        // 2; starting at 3 it is 4 and the factor 1.
        var expected = HugeNumber.Round(c.CurrentOfflineThroughput(6.0) * factor);
        // Exactly the XP needed, so the level-up leaves none over.
        GameScript.CurrentXP = GameScript.NextLevelXpNeeded;
        var before = GameScript.CurrentBalance;
        c.LevelUpClicked();
        Assert.Equal(fromLevel + 1, GameScript.XPLevel);
        Assert.Equal(HugeNumber.Zero, GameScript.CurrentXP);
        Assert.Equal("+$" + expected.ToString(), c.PopupBasicOptionText.Text);
        // The reward is paid by this click on the popup, not by the level-up, which is why the
        // balance is compared only afterwards.
        c.SimpleBonusClick();
        Assert.Equal((before + expected).ToLongString(), GameScript.CurrentBalance.ToLongString());
    }

    [Fact]
    public void TheFreeUpgradeCountsDownThenOffersItselfInTheLanguageShown()
    {
        var game = Launch();
        var c = game.Controller;
        for (int i = 0; i < 2; i++)
        {
            c.UnlockNextLevelUI();
            c.SetLastLine(i + 1);
        }
        var line = c.Levels[2];
        var panel = Glyphmill.Config.ConfigManager.Panel;
        var now = game.Platform.Clock.GetUtcNow().UtcDateTime;
        // The countdown is derived from the time of last use, so moving that time back stands for
        // waiting; 5 seconds ago means the full cooldown less 5 seconds.
        line.LastUpgradeWithAds = now - TimeSpan.FromSeconds(5);
        c.RefreshUnlockWithAds();
        Assert.Equal(Glyphmill.Progression.ProgressionRules.CooldownLabel(panel.upgradeWithAdsCooldown, TimeSpan.FromSeconds(5)), line.AdUpgradeText.Text);

        // One minute past the cooldown, so the label must change from time left to the offer.
        line.LastUpgradeWithAds = now - TimeSpan.FromMinutes(panel.upgradeWithAdsCooldown + 1);
        c.RefreshUnlockWithAds();
        var loc = Glyphmill.Localization.LocalizationManager.Instance;
        Assert.Equal(loc.Localize("freeupgrade"), line.AdUpgradeText.Text);
        Assert.True(loc.SwitchLanguage("fr"));
        // Texts already on screen are rewritten for the new language first; the refresh after it
        // must then keep the French offer and not bring back an earlier text.
        Glyphmill.Localization.LocTextExtensions.Relocalize(c.Node.World!.Root);
        c.RefreshUnlockWithAds();
        Assert.Equal(loc.Localize("freeupgrade"), line.AdUpgradeText.Text);

        // Used again: the countdown writes over the offer, and the offer comes back after it.
        line.LastUpgradeWithAds = now;
        c.RefreshUnlockWithAds();
        // Only the shape is checked, minutes and two-digit seconds, which is enough to tell the
        // countdown from the offer in either language.
        Assert.Matches(@"^\d+:\d\d$", line.AdUpgradeText.Text);
        line.LastUpgradeWithAds = now - TimeSpan.FromMinutes(panel.upgradeWithAdsCooldown + 1);
        c.RefreshUnlockWithAds();
        Assert.Equal(loc.Localize("freeupgrade"), line.AdUpgradeText.Text);
    }
}
