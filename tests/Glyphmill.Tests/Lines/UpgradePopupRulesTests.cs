/*
 * Checks how the upgrade card's static rules turn a choice, a cost sequence, a balance and a top
 * level into an amount, a price and label texts, without launching a game. Choices 0, 1 and 2
 * stand for 1, 5 and 10 levels, and a further choice takes as many as the balance pays for. Costs
 * and Gains build a new sequence on each call, because Next moves a sequence forward. PriceOfNext
 * adds up the expected prices itself, so CostOf is not checked against its own result.
 */
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Lines;
using Glyphmill.Localization;

namespace Glyphmill.Tests.Lines;

/// <summary>The upgrade card's amounts, prices and values, on line 0's combined track with the default tuning (25, 250, 775, …).</summary>
public class UpgradePopupRulesTests
{
    /// <summary>
    /// The top level passed to the rules. The shrinking test pins it at 49: level 46 leaves 3
    /// levels to buy and level 48 leaves 1.
    /// </summary>
    private const int Top = LineRules.NewBalancingLvlMax;
    private static readonly GlyphmillPanelConfig Defaults = new();

    private static HugeSequencePolynomial Costs(int level = 0)
    {
        var s = LineRules.OneButtonCosts(LineRules.BaseCost(0, Defaults), Defaults);
        s.SetLevel(level);
        return s;
    }

    private static HugeSequencePolynomial Gains(int level = 0)
    {
        var s = LineRules.ItemGainsSequence(0, 0, Defaults, newBalancing: true);
        s.SetLevel(level);
        return s;
    }

    /// <summary>
    /// Each price is rounded before it is added, not the total at the end; rounding once could
    /// differ from the sum of the prices shown level by level. A count of 0 gives 0.
    /// </summary>
    private static HugeNumber PriceOfNext(int level, int count)
    {
        var s = Costs(level);
        HugeNumber total = 0;
        for (int i = 0; i < count; i++)
        {
            total += HugeNumber.Round(s.CurrentValue);
            s.Next();
        }
        return total;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 20)]
    [InlineData(1, 20)]
    [InlineData(2, 20)]
    public void TheFixedAmountsCostTheSumOfTheirRoundedPrices(int choice, int level)
    {
        // The balance is 0 here, yet 5 and 10 levels still come back: a fixed amount does not
        // depend on what can be paid.
        int n = UpgradePopupRules.LevelsFor(choice, Costs(level), 0, Top);
        Assert.Equal(new[] { 1, 5, 10 }[choice], n);
        Assert.Equal(PriceOfNext(level, n), UpgradePopupRules.CostOf(n, Costs(level)));
    }

    [Fact]
    public void NearTheTopAFixedAmountShrinksToTheLevelsLeft()
    {
        // From level 46 both 10 and 5 are cut to the 3 levels left. At the top itself no level is
        // left, but the answer stays 1, so the amount does not drop to 0.
        Assert.Equal(3, UpgradePopupRules.LevelsFor(2, Costs(46), 0, Top));
        Assert.Equal(3, UpgradePopupRules.LevelsFor(1, Costs(46), 0, Top));
        Assert.Equal(1, UpgradePopupRules.LevelsFor(2, Costs(48), 0, Top));
        Assert.Equal(1, UpgradePopupRules.LevelsFor(2, Costs(Top), 0, Top));
    }

    [Fact]
    public void AllAffordableTakesWhatTheBalancePaysForAtLeastOneAndAtMostTheLevelsLeft()
    {
        const int all = UpgradePopupRules.AllAffordable;
        // Nothing to spend: one level is shown, at its price, and it is not affordable.
        Assert.Equal(1, UpgradePopupRules.LevelsFor(all, Costs(), 0, Top));
        // 25 + 250 + 775 = 1050.
        Assert.Equal(3, UpgradePopupRules.LevelsFor(all, Costs(), 1050, Top));
        // One short of 1050 the third level's 775 is out of reach, so the amount falls back to the
        // two levels that cost 275.
        Assert.Equal(2, UpgradePopupRules.LevelsFor(all, Costs(), 1049, Top));
        // An astronomical balance stops at the top level.
        var fortune = new HugeNumber(1, 900);
        Assert.Equal(Top, UpgradePopupRules.LevelsFor(all, Costs(), fortune, Top));
        Assert.Equal(Top - 40, UpgradePopupRules.LevelsFor(all, Costs(40), fortune, Top));
    }

    [Theory]
    // chosen, affordable levels → choice after the re-check
    [InlineData(2, 10, 2)]
    [InlineData(2, 9, 1)]
    [InlineData(2, 5, 1)]
    [InlineData(2, 4, 0)]
    [InlineData(1, 5, 1)]
    [InlineData(1, 4, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(3, 0, 3)]
    public void ShowingTheCardStepsAnAmountDownToWhatTheBalanceCovers(int chosen, int affordable, int expected)
    {
        // The balance is exactly the price of that many levels, so 9 affordable levels fail the
        // check for 10 and step down to 5, while 4 fail that too and end at 1. Choice 3 stays even
        // with nothing to spend.
        HugeNumber balance = affordable == 0 ? 0 : PriceOfNext(0, affordable);
        Assert.Equal(expected, UpgradePopupRules.RecheckChoice(chosen, Costs(), balance, Top));
    }

    [Fact]
    public void AtLevel1TheCardShows2PercentSpeedAnd5LevelsAdd10PercentAnd30ItemsAMinute()
    {
        var loc = English();
        // Choice 1 with a balance of 0 still shows the gains and price of five levels.
        var v = UpgradePopupRules.Values(1, Costs(), Gains(), 0, Top, loc);
        Assert.Equal(5, v.Levels);
        Assert.False(v.Maxed);
        Assert.Equal(loc.Format("lvlformat", "1"), v.LevelText);
        Assert.Equal("2%", v.SpeedText);
        Assert.Equal("+10%", v.SpeedBonusText);
        Assert.Equal(loc.Format("rpm", "20"), v.ProdText);
        Assert.Equal("+" + loc.Format("rpm", "30"), v.ProdBonusText);
        // Line 0 earns 5 + 1 per level in this balancing.
        Assert.Equal("$5", v.ProfitText);
        Assert.Equal("+$5", v.ProfitBonusText);
        Assert.Equal("$" + PriceOfNext(0, 5).ToString(), v.PriceText);
        Assert.Equal("<color=#aaaaaa>" + loc.Localize("upgrade") + " -</color> x5", v.AmountText);
    }

    [Fact]
    public void AtTheTopEveryBonusReadsMax()
    {
        var loc = English();
        var v = UpgradePopupRules.Values(2, Costs(Top), Gains(Top), new HugeNumber(1, 100), Top, loc);
        Assert.True(v.Maxed);
        // 2% at level 0 and 2% more per level give 2 + 49 × 2 = 100 at the top.
        Assert.Equal("100%", v.SpeedText);
        string max = loc.Localize("max");
        Assert.Equal((max, max, max), (v.ProfitBonusText, v.ProdBonusText, v.SpeedBonusText));
    }

    [Theory]
    [InlineData(1f, 15, true, "0:45")]
    [InlineData(1f, 0, true, "1:00")]
    [InlineData(10f, 61, true, "8:59")]
    [InlineData(1f, 60, false, null)]
    public void TheFreeLevelCountsDownItsCoolDown(float cooldown, int secondsAgo, bool cooling, string? text)
    {
        var loc = English();
        // The cool-down is given in minutes and the elapsed time in seconds: 10 minutes less 61
        // seconds leaves 539, shown as 8:59. At exactly 60 of 60 seconds the wait is over.
        var (coolingDown, label) = UpgradePopupRules.FreeLevelText(TimeSpan.FromSeconds(secondsAgo), cooldown, loc);
        Assert.Equal(cooling, coolingDown);
        // A null text in the data means the wait has ended, and the label is then that of a
        // one-level purchase.
        Assert.Equal(text ?? UpgradePopupRules.AmountText(1, loc), label);
    }

    /// <summary>
    /// Returns the shared instance. Expected level and rate labels are built from the same
    /// instance, so those checks do not depend on a table's wording.
    /// </summary>
    private static LocalizationManager English() => LocalizationManager.Instance;
}
