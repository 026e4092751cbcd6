/*
 * Checks the arithmetic of ProgressionRules without a game: countdown texts, the XP a level needs,
 * line prices and the choice of free emojis. Income stands in for the real earnings and is passed
 * to the rules as a function, so each expected sum can be worked out by hand. XP and prices read a
 * tuning list first and turn to a formula where the list does not reach. Results are compared as a
 * Ratio to one, which turns a HugeNumber into a double.
 */
using Glyphmill.Core;
using Glyphmill.Progression;

namespace Glyphmill.Tests.Progression;

public class ProgressionRulesTests
{
    // A line i earns (i + 1) × 100 a minute in these tests, so sums are easy to read.
    private static HugeNumber Income(int line, double minutes) => new((line + 1) * 100.0 * minutes);

    /// <summary>
    /// Part seconds are dropped: 60 - 59.5 leaves 0.5, shown as 0:00. Time past the end also reads
    /// 0:00, and minutes do not roll over into hours.
    /// </summary>
    [Theory]
    [InlineData(10f, 5.0, "9:55")]
    [InlineData(1f, 0.0, "1:00")]
    [InlineData(1f, 59.5, "0:00")]
    [InlineData(0.5f, 100.0, "0:00")]
    [InlineData(120f, 0.0, "120:00")]
    public void TheFreeUpgradesCountdownIsMinutesAndSecondsLeft(float cooldownMinutes, double elapsedSeconds, string label)
    {
        Assert.Equal(label, ProgressionRules.CooldownLabel(cooldownMinutes, TimeSpan.FromSeconds(elapsedSeconds)));
        // The variant that writes into a caller's buffer must give the same text, and
        // CooldownLabelLength must be room enough for each row.
        Assert.Equal(label, ProgressionRules.WriteCooldownLabel(cooldownMinutes, TimeSpan.FromSeconds(elapsedSeconds), new char[ProgressionRules.CooldownLabelLength]).ToString());
    }

    [Fact]
    public void TheOverrideTableDecidesWhileItCoversTheLevel()
    {
        // The level indexes the table directly, so level 2 reads 4300 and the formula's arguments
        // do not count.
        var xp = ProgressionRules.XpNeeded(2, new[] { 80, 2800, 4300 }, 0.3f, 0.5f, 0.5f, 0.45f, 1.3f, Income);
        Assert.Equal(4300.0, xp.Ratio(new HugeNumber(1)), 6);
    }

    [Fact]
    public void GroupOneCountsLineZeroAlone()
    {
        // Power 1, mul 1: U = 0, 1, 3, ...; levels 1 and 2 are group k = 1 with a = 1.
        foreach (int level in new[] { 1, 2 })
        {
            var xp = ProgressionRules.XpNeeded(level, Array.Empty<int>(), 0.3f, 0.5f, 0.5f, 1f, 1f, Income);
            // Level 1 gives 1 × 0.3 × 1.5 = 0.45 minutes, level 2 gives 1.5 × 0.45 = 0.675; at 100
            // a minute that is 45 and 67.5 XP.
            double minutes = (0.5 * (level - 1) + 1) * 0.3 * (0.5 + 1);
            Assert.Equal(100 * minutes, xp.Ratio(new HugeNumber(1)), 4);
        }
    }

    [Fact]
    public void GroupZeroNeedsNothing()
    {
        var xp = ProgressionRules.XpNeeded(0, Array.Empty<int>(), 0.3f, 0.5f, 0.5f, 1f, 1f, Income);
        Assert.Equal(HugeNumber.Zero, xp);
    }

    [Fact]
    public void LinePricesComeFromTheListThenTheRoundedFormula()
    {
        int[] prices = { 200, 45000, 800000 };
        Assert.Equal(45000.0, ProgressionRules.UnlockCost(1, prices, 1f, 0.5f, Income).Ratio(new HugeNumber(1)));
        // n = 3: lines 0..3 over 1 × (0.5 × (3 − i) + 1) minutes: 100×2.5 + 200×2 + 300×1.5 + 400×1.
        var formula = ProgressionRules.UnlockCost(3, prices, 1f, 0.5f, Income);
        Assert.Equal(1500.0, formula.Ratio(new HugeNumber(1)), 6);
        // An empty list falls back to the formula from the first line on.
        Assert.Equal(100.0, ProgressionRules.UnlockCost(0, Array.Empty<int>(), 1f, 0.5f, Income).Ratio(new HugeNumber(1)), 6);
    }

    /// <summary>
    /// The first argument below bounds the indices to 0 to 4. With 0 and 2 taken, a limit of 3
    /// gives 1, 3 and 4; with all five taken the result is empty.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1, new[] { 0 })]
    [InlineData(new[] { 0, 2 }, 1, new[] { 1 })]
    [InlineData(new[] { 0, 2 }, 3, new[] { 1, 3, 4 })]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 1, new int[0])]
    public void AvailableEmojisAreTheLowestUnused(int[] used, int limit, int[] expected)
    {
        Assert.Equal(expected, ProgressionRules.AvailableEmojis(5, used, limit));
    }
}
