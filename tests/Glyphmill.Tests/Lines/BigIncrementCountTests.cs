using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Lines;

namespace Glyphmill.Tests.Lines;

public class BigIncrementCountTests
{
    // Line 0's speed track: 12.5 n² + 5 n + 5.
    private static HugeSequencePolynomial SpeedTrackAt(int level)
    {
        var s = LineRules.SpeedCosts(LineRules.BaseCost(0, new GlyphmillPanelConfig()));
        s.SetLevel(level);
        return s;
    }

    [Theory]
    // level, balance, levels bought, their summed price
    [InlineData(5, 2324, 3, 1480)]      // 342.5 + 485 + 652.5; the fourth (845) does not fit
    [InlineData(5, 1480, 3, 1480)]      // exactly the sum still buys
    [InlineData(5, 342, 0, 0)]
    [InlineData(5, 1e12, 10, -1)]       // never more than 10
    [InlineData(97, 1e12, 2, -1)]       // levels 97 and 98 only
    [InlineData(98, 1e12, 1, -1)]       // fewer than two remain: the button goes
    [InlineData(99, 1e12, 0, 0)]
    public void CountsTheLevelsTheBalanceBuysAtOnce(int level, double balance, int count, double total)
    {
        var seq = SpeedTrackAt(level);
        int n = UpgradeButton.CountAffordable(seq, balance, out HugeNumber sum);
        Assert.Equal(count, n);
        if (total >= 0) Assert.Equal(new HugeNumber(total), sum);
        Assert.Equal(level, seq.level);
        Assert.Equal(seq.SumNext(n, false), sum);
    }
}
