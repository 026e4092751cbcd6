using System.Globalization;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Lines;

namespace Glyphmill.Tests.Lines;

public class LineRulesTests
{
    private static readonly GlyphmillPanelConfig Defaults = new();

    private static double Value(HugeNumber n) => n.mantis * Math.Pow(1000, n.exponent);

    [Theory]
    [InlineData(0, 20, 3.0)]
    [InlineData(1, 26, 60.0 / 26)]
    [InlineData(99, 614, 60.0 / 614)]
    public void FrequencyLevelSetsItemsPerMinuteAndSpawnInterval(int level, int rpm, double delay)
    {
        Assert.Equal(rpm, LineRules.RPMPerLevel(level));
        Assert.Equal(delay, LineRules.SpawnDelay(level), 5);
        // The interval is worked out in single precision.
        Assert.Equal((double)(60f / rpm), LineRules.SpawnDelay(level));
    }

    [Theory]
    // speed level, frenzy, new balancing, belt, chute
    [InlineData(0, 0f, false, 0f, 1.5f)]       // never sped up: the classic belt stands
    [InlineData(0, 0.09f, false, 0f, 1.5f)]
    [InlineData(0, 1f, false, 8f, 4.8f)]       // full frenzy: 1.6 × max(5, 1)
    [InlineData(99, 0f, false, 25f, 15f)]
    [InlineData(99, 1f, false, 40f, 24f)]
    [InlineData(120, 0f, false, 25f, 15f)]     // the ratio is clamped
    [InlineData(0, 0f, true, 0.7f, 1.5f)]      // new balancing never stands still
    [InlineData(49, 0f, true, 25f, 15f)]
    [InlineData(33, 2f, false, 14.4f, 8.64f)]  // 33/99 × 24 + 1 = 9; a frenzy above 1 counts as 1: 1.6 × 9
    public void BeltAndChuteSpeedsFollowLevelAndFrenzy(int level, float frenzy, bool newBalancing, float belt, float chute)
    {
        float v = LineRules.BeltSpeed(level, frenzy, newBalancing);
        Assert.Equal(belt, v, 4);
        Assert.Equal(chute, LineRules.ChuteSpeed(v), 4);
    }

    [Fact]
    public void CostTracksOfLine0AndLine1()
    {
        HugeNumber b0 = LineRules.BaseCost(0, Defaults);
        Assert.Equal(25, Value(b0));
        Assert.Equal(250, Value(LineRules.BaseCost(1, Defaults)));

        double[] Prices(HugeSequencePolynomial s) => [Value(s.GetValue(0)), Value(s.GetValue(1)), Value(s.GetValue(2))];
        Assert.Equal([5, 22.5, 65], Prices(LineRules.SpeedCosts(b0)));
        Assert.Equal([25, 75, 175], Prices(LineRules.FrequencyCosts(b0)));
        Assert.Equal([250, 350, 550], Prices(LineRules.GainCosts(b0)));
        // Defaults 6, 3, 1: the combined track starts at B.
        Assert.Equal([25, 250, 775], Prices(LineRules.OneButtonCosts(b0, Defaults)));
    }

    public static TheoryData<int, int, bool, double, double> ItemValues => new()
    {
        // line, prestige, new balancing, value at level 0, slope
        { 0, 0, false, 5, 1 },
        { 1, 0, false, 50, 5 },
        { 0, 2, false, 500, 100 },
        { 2, 1, false, 5000, 500 },
        { 0, 0, true, 5, 1 },
        // Each prestige starts where the top level of the previous one ended: 5 + 49 = 54.
        { 0, 1, true, 54, 10 },
        // Line 1: 50 + 5 × 49 = 295, then a slope of a tenth of that.
        { 1, 1, true, 295, 29.5 },
        { 0, -1, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ItemValues))]
    public void ItemValueSequenceByLinePrestigeAndMode(int line, int prestige, bool newBalancing, double start, double slope)
    {
        var seq = LineRules.ItemGainsSequence(line, prestige, Defaults, newBalancing);
        Assert.Equal(0, seq.level);
        Assert.Equal(start, Value(seq.CurrentValue), 6);
        Assert.Equal(start + 3 * slope, Value(seq.GetValue(3)), 6);
        Assert.Equal(0, Value(seq.a));
    }

    [Fact]
    public void NominalThroughputUsesTheReferenceLevelsOfEachMode()
    {
        // Classic: item value at gain 45 (5 + 45) × RPM at frequency 50 (320) × minutes.
        Assert.Equal(50 * 320 * 2.5, Value(LineRules.NominalThroughput(0, 2.5, Defaults, false)), 6);
        // New balancing: (5 + 20) × RPM(20) = 25 × 140.
        Assert.Equal(25 * 140, Value(LineRules.NominalThroughput(0, 1, Defaults, true)), 6);
    }

    [Theory]
    [InlineData(100, "en-US", "18.2")]
    [InlineData(100, "fr-FR", "18,2")]
    [InlineData(1000, "en-US", "18")]
    [InlineData(5, "en-US", "0.9")]
    [InlineData(55000, "en-US", "1k")]
    public void GainLabelAmount(double itemValue, string culture, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, LineRules.DpsAmountText(itemValue, 55f));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    // multiplier on, factor, event item, prestige enabled, frenzy, total prestige, expected (item worth 10)
    [InlineData(false, 3, false, false, 0f, 0, 10)]
    [InlineData(true, 3, false, false, 0f, 0, 30)]
    [InlineData(false, 3, true, false, 0f, 0, 50)]
    [InlineData(true, 2, true, false, 0f, 0, 100)]
    [InlineData(false, 2, false, true, 0.5f, 4, 12)]     // 5 % per prestige level during a frenzy
    [InlineData(false, 2, false, true, 0.01f, 4, 10)]    // the bonus needs a frenzy above 0.01
    [InlineData(false, 2, false, false, 1f, 4, 10)]      // prestige switched off
    [InlineData(false, 2, false, true, 1f, 1, 10)]       // 10.5 rounds to the even 10
    public void SaleValueAppliesMultiplierEventAndPrestigeFrenzy(bool multiplierOn, int factor, bool eventItem,
        bool prestigeEnabled, float frenzy, int totalPrestige, double expected)
    {
        HugeNumber g = LineRules.SaleValue(10, multiplierOn, factor, eventItem, 5f, prestigeEnabled, frenzy, 5f, totalPrestige);
        Assert.Equal(expected, Value(g));
    }
}
