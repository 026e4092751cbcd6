/*
 * Checks the two level-based price sequences: a quadratic a·n² + b·n + c, and a geometric one
 * whose growing state is kept apart from its rounded output. Each test builds a sequence, moves it
 * with Next, SetLevel or Init, and compares CurrentValue with numbers worked out by hand. The
 * look-ahead calls (Next with a count, SumNext, HowMuchCanBuy) must leave the sequence itself as
 * it was, so those tests take a copy first and compare it afterwards.
 */
using Glyphmill.Core;
using static Glyphmill.Tests.Core.HugeNumberTests;

namespace Glyphmill.Tests.Core;

public class SequenceTests
{
    // 3, 6, 11, 18, 27, 38, ...
    private static HugeSequencePolynomial Poly123() => new(1, 2, 3);

    [Fact]
    public void PolynomialWalksLevelByLevel()
    {
        var p = Poly123();
        Assert.Equal(0, p.level);
        Assert.Equal((HugeNumber)3, p.CurrentValue);
        p.Next();
        Assert.Equal((HugeNumber)6, p.CurrentValue);
        p.Next();
        Assert.Equal((HugeNumber)11, p.CurrentValue);
        // GetValue evaluates any level directly, here 10² + 2·10 + 3 = 123, without moving the
        // sequence, which is why the level is still 2 on the next line.
        Assert.Equal((HugeNumber)123, p.GetValue(10));
        Assert.Equal(2, p.level);

        p.SetLevel(1);   // going down starts again from 0
        Assert.Equal(1, p.level);
        Assert.Equal((HugeNumber)6, p.CurrentValue);
        p.SetLevel(4);
        Assert.Equal((HugeNumber)27, p.CurrentValue);

        p.Init();
        Assert.Equal(0, p.level);
        Assert.Equal((HugeNumber)3, p.CurrentValue);
    }

    [Fact]
    public void PolynomialCarriesHugeCoefficients()
    {
        var p = new HugeSequencePolynomial(H(2, 10), H(0, 0), H(5, 9));
        p.SetLevel(3);
        // 2e30 × 9 + 5e27 = 18.005e30
        AssertIs(18.005, 10, p.CurrentValue);
    }

    [Fact]
    public void LargeLevelsDoNotWrapTheSquare()
    {
        var p = new HugeSequencePolynomial(1, 0, 0);
        var value = p.GetValue(50_000);     // 2.5e9, beyond a 32-bit square
        // HugeNumber exponents count powers of 1000, so 2.5e9 is mantissa 2.5 with exponent 3. An
        // int square of 50,000 would overflow, since int ends at 2,147,483,647.
        AssertIs(2.5, 3, value);
    }

    [Theory]
    [InlineData(0, 0, 3.0)]
    [InlineData(0, 2, 11.0)]
    [InlineData(3, 0, 18.0)]
    [InlineData(3, -1, 11.0)]
    [InlineData(3, -5, 3.0)]            // below level 0: the copy goes back to level 0
    [InlineData(3, int.MaxValue, 3.0)]  // the target wraps past the top of the int range
    public void NextCountLooksAheadOnACopy(int start, int count, double expected)
    {
        var p = Poly123();
        p.SetLevel(start);
        // The assignment takes a snapshot; the final comparison then shows that looking ahead
        // moved neither level nor value. From level 3, a count of -1 reads level 2, which is 11.
        var before = p;
        Assert.Equal((HugeNumber)expected, p.Next(count));
        Assert.Equal(before, p);
    }

    [Theory]
    [InlineData(0, 3, false, 20.0)]
    [InlineData(0, 1, false, 3.0)]
    [InlineData(0, 0, false, 0.0)]
    [InlineData(0, -2, false, 0.0)]
    [InlineData(2, 2, false, 29.0)]    // 11 + 18
    public void SumNextPricesSeveralLevels(int start, int count, bool roundEach, double expected)
    {
        var p = Poly123();
        p.SetLevel(start);
        var before = p;
        // The sum begins with the current level's own value: from level 0, three levels cost 3 + 6
        // + 11 = 20. Zero and negative counts cost nothing.
        Assert.Equal((HugeNumber)expected, p.SumNext(count, roundEach));
        Assert.Equal(before, p);
    }

    [Fact]
    public void SumNextRoundsEachValueWhenAsked()
    {
        var p = new HugeSequencePolynomial(0, 0, 1.5);
        Assert.Equal((HugeNumber)6, p.SumNext(3, true));     // each 1.5 rounds to the even 2
        Assert.Equal((HugeNumber)4.5, p.SumNext(3, false));
    }

    [Fact]
    public void SumNextAtTheTopOfTheIntRangeStartsAgainFromZero()
    {
        var p = new HugeSequencePolynomial(0, 1, 7) { level = int.MaxValue };
        // The level was set directly rather than walked to, so CurrentValue is assigned by hand to
        // keep the pair consistent before summing.
        p.CurrentValue = p.GetValue(int.MaxValue);
        // The top level's value, then the copy wraps to level 0 (7) and walks on from there (8).
        var expected = p.GetValue(int.MaxValue) + 7 + 8;
        Assert.Equal(expected, p.SumNext(3, false));
    }

    [Theory]
    [InlineData(0, 8.0, 100, false, 1)]     // 3 + 6 = 9 > 8
    [InlineData(0, 9.0, 100, false, 2)]
    [InlineData(0, 1000.0, 5, false, 5)]    // stops at the maximum level
    [InlineData(0, 2.0, 100, false, 0)]
    [InlineData(0, 3.0, 100, false, 1)]     // exactly the price is enough
    [InlineData(2, 29.0, 100, false, 2)]    // 11 + 18 from level 2
    [InlineData(5, 1e9, 5, false, 1)]       // already at the maximum: still one when the price fits
    [InlineData(5, 37.0, 5, false, 0)]
    public void HowMuchCanBuyCountsAffordableLevels(int start, double amount, int maxLevel, bool roundEach, int expected)
    {
        var p = Poly123();
        p.SetLevel(start);
        var before = p;
        // Levels are bought while the running total fits the amount and the maximum is not
        // reached. With 1000 to spend and a maximum of 5, levels 0 to 4 cost 3 + 6 + 11 + 18 + 27
        // = 65, and the count stops at 5 with money left. Starting at level 5, the price is 38, so
        // 37 buys nothing.
        Assert.Equal(expected, p.HowMuchCanBuy(amount, maxLevel, roundEach));
        Assert.Equal(before, p);
    }

    [Theory]
    [InlineData(5.0, false, 3)]   // 1.5 × 3 = 4.5 ≤ 5
    [InlineData(5.0, true, 2)]    // rounded: 2 + 2 = 4, 2 + 2 + 2 = 6 > 5
    public void HowMuchCanBuyRoundsEachPriceWhenAsked(double amount, bool roundEach, int expected)
    {
        var p = new HugeSequencePolynomial(0, 0, 1.5);
        Assert.Equal(expected, p.HowMuchCanBuy(amount, 100, roundEach));
    }

    [Fact]
    public void GeometricSequenceAddsTheLinearTermAndRoundsOnlyTheOutput()
    {
        // The output is state + linear · level + constant: the state runs 10, 20, 40, 80 and the
        // linear term adds 0, 1, 2, 3, which gives 10, 21, 42, 83.
        var s = new HugeSequence(10, 2, 1, 0);
        Assert.Equal((HugeNumber)10, s.CurrentValue);
        s.Next();
        Assert.Equal((HugeNumber)21, s.CurrentValue);
        s.Next();
        Assert.Equal((HugeNumber)42, s.CurrentValue);
        Assert.Equal((HugeNumber)40, s.state);
        s.SetLevel(1);
        Assert.Equal(1, s.level);
        Assert.Equal((HugeNumber)21, s.CurrentValue);
        s.SetLevel(3);
        Assert.Equal((HugeNumber)83, s.CurrentValue);
    }

    [Fact]
    public void GeometricStateStaysExactWhileTheOutputIsRounded()
    {
        var s = new HugeSequence(1.005, 1, 0, 0);
        for (int level = 0; level < 4; level++)
        {
            // Setting the level over and over must not let the rounded 1 leak back into the state,
            // which has to keep its 1.005.
            s.SetLevel(level);
            Assert.Equal((HugeNumber)1, s.CurrentValue);
            Assert.Equal(1.005, s.state.mantis);
        }

        // Growth compounds on the unrounded state: 1.5 × 1.5 = 2.25 rounds to 2, but the next level is 3.375 → 3.
        var g = new HugeSequence(1, 1.5, 0, 0.5);
        Assert.Equal((HugeNumber)2, g.CurrentValue);   // 1 + 0.5 = 1.5 → 2
        g.SetLevel(3);
        Assert.Equal((HugeNumber)4, g.CurrentValue);   // 3.375 + 0.5 = 3.875 → 4
        Assert.Equal(3.375, g.state.mantis);
    }

    [Fact]
    public void GeometricSequenceRoundsToTwoDecimalsOfTheMantissaAboveAThousand()
    {
        // 1234.5678 is held as mantissa 1.2345678 with exponent 1. The output keeps two decimals
        // of that mantissa, while the state, multiplied by 1000, only gains one exponent and loses
        // no digits.
        var s = new HugeSequence(1234.5678, 1000, 0, 0);
        AssertIs(1.23, 1, s.CurrentValue);
        s.Next();
        AssertIs(1.23, 2, s.CurrentValue);
        AssertIs(1.2345678, 2, s.state);
    }

    [Fact]
    public void SequencesAreCopiedOnAssignment()
    {
        var s = new HugeSequence(10, 2, 0, 0);
        var copy = s;
        // Moving the copy to level 5 must leave the source at level 0; code that holds a sequence
        // in a second variable therefore has to write it back to keep its progress.
        copy.SetLevel(5);
        Assert.Equal(0, s.level);
        Assert.Equal((HugeNumber)10, s.CurrentValue);
    }
}
