/*
 * Covers the arithmetic, comparison, rounding and text forms of HugeNumber, whose value is mantis
 * times 1000 to the power of exponent. In normal form the mantissa's size is from 1 up to but not
 * including 1000; it may be smaller only at exponent 0 and larger only at the top exponent, and
 * zero has exponent 0. Tables of cases built with H state raw inputs and exact results, checked by
 * AssertIs, and CsCheck properties then try random values. Tests of culture-dependent text run
 * inside a CultureScope.
 */
using System.Globalization;
using CsCheck;
using Glyphmill.Core;

namespace Glyphmill.Tests.Core;

public class HugeNumberTests
{
    // A value exactly as given, without normalising, to state inputs and expected results.
    internal static HugeNumber H(double mantis, ulong exponent) => new() { mantis = mantis, exponent = exponent };

    /// <summary>
    /// Compares without tolerance, so expected mantissas must be the very doubles the arithmetic
    /// gives. The two zeros count as equal here, so a test that cares about the sign must check it
    /// separately.
    /// </summary>
    internal static void AssertIs(double mantis, ulong exponent, HugeNumber actual)
    {
        Assert.Equal(exponent, actual.exponent);
        Assert.Equal(mantis, actual.mantis);
    }

    [Theory]
    [InlineData(1500.0, 1.5, 0UL + 1)]
    [InlineData(0.5, 0.5, 0UL)]
    [InlineData(1_000_000_000.0, 1.0, 3UL)]
    [InlineData(999.0, 999.0, 0UL)]
    [InlineData(1000.0, 1.0, 1UL)]
    [InlineData(-2500.0, -2.5, 1UL)]
    [InlineData(0.0, 0.0, 0UL)]
    public void ConvertsFromDoubleToNormalForm(double value, double mantis, ulong exponent)
    {
        // The double converts implicitly at this call; the constructor and Set below must give the
        // same result.
        AssertIs(mantis, exponent, value);
        AssertIs(mantis, exponent, new HugeNumber(value));
        // Starts from an unrelated value to show that Set replaces both fields.
        var set = H(7, 7);
        set.Set(value);
        AssertIs(mantis, exponent, set);
    }

    [Fact]
    public void IntegersConvertAndNegativeZeroIsPlainZero()
    {
        HugeNumber fromInt = 1500;
        AssertIs(1.5, 1, fromInt);
        HugeNumber negativeZero = -0.0;
        AssertIs(0, 0, negativeZero);
        // Needed on its own because 0.0 and -0.0 compare as equal.
        Assert.False(double.IsNegative(negativeZero.mantis));
        Assert.Equal(default, negativeZero);
    }

    /// <summary>
    /// A mantissa below 1 borrows from the exponent: 0.5 with exponent 2 becomes 500 with exponent
    /// 1. The borrowing stops at exponent 0 or as soon as the mantissa reaches 1, which for 1e-300
    /// takes 100 steps and leaves 100 of the 200.
    /// </summary>
    public static TheoryData<double, ulong, double, ulong> SetCases => new()
    {
        { 0.5, 2, 500, 1 },
        { 1500, 2, 1.5, 3 },
        { 0, 5, 0, 0 },
        { 0, ulong.MaxValue, 0, 0 },           // must not walk the exponent down one step at a time
        { 0.0005, 1, 0.5, 0 },
        { 1e-300, 200, 1e-300 * Math.Pow(1000, 100), 100 },
        { 2.5, 4, 2.5, 4 },
    };

    [Theory]
    [MemberData(nameof(SetCases))]
    public void SetNormalises(double mantis, ulong exponent, double expectedMantis, ulong expectedExponent)
    {
        var x = default(HugeNumber);
        x.Set(mantis, exponent);
        Assert.Equal(expectedExponent, x.exponent);
        // Scaling by powers of a thousand may round, so the mantissa is compared with a small
        // tolerance.
        Assert.Equal(expectedMantis, x.mantis, 1e-9);
    }

    [Theory]
    [InlineData(double.PositiveInfinity, 1.0)]
    [InlineData(double.NegativeInfinity, -1.0)]
    public void InfiniteMantissaIsClampedToTheLargestFiniteValue(double infinity, double sign)
    {
        HugeNumber x = infinity;
        // The largest double is about 1.797e308, which is 179.769 times 1000 to the power of 102.
        Assert.Equal(102UL, x.exponent);
        Assert.Equal(sign * 179.76931348623157, x.mantis, 1e-9);

        // A product of two raw (unnormalised) mantissas overflows the same way.
        var product = H(1e300, 0) * H(1e300, 0);
        Assert.True(double.IsFinite(product.mantis));
        Assert.Equal(102UL, product.exponent);
    }

    [Fact]
    public void NotANumberBecomesZero()
    {
        AssertIs(0, 0, double.NaN);
        var x = H(5, 3);
        x.Set(double.NaN, 3);
        AssertIs(0, 0, x);
        // Rounding a raw value that is not a number gives zero as well, exponent included.
        AssertIs(0, 0, H(double.NaN, 2).Rounded);
    }

    /// <summary>
    /// The operand with the smaller exponent is scaled down to the larger: 5 beside 1 with exponent
    /// 3 adds 5 / 10⁹. Ten steps apart it is 1e-30 of the other, too small to change a double.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber, HugeNumber> AddCases => new()
    {
        { H(999, 1), H(1, 1), H(1, 2) },
        { H(1, 3), H(5, 0), H(1.000000005, 3) },
        { H(5, 0), H(1, 3), H(1.000000005, 3) },
        { H(1, 10), H(1, 0), H(1, 10) },        // the small operand vanishes
        { H(1, 0), H(1, 200), H(1, 200) },
        { H(0.5, 0), H(0.25, 0), H(0.75, 0) },
        { H(0, 0), H(0, 0), H(0, 0) },
    };

    [Theory]
    [MemberData(nameof(AddCases))]
    public void Adds(HugeNumber a, HugeNumber b, HugeNumber expected)
    {
        AssertIs(expected.mantis, expected.exponent, a + b);
        AssertIs(expected.mantis, expected.exponent, a.Add(b));
    }

    /// <summary>
    /// A difference that falls below 1 steps down again: 1,000,000 − 1,000 is 0.999 with exponent
    /// 2, so 999 with exponent 1. Equal operands must also bring the exponent back to 0.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber, HugeNumber> SubCases => new()
    {
        { H(1, 2), H(1, 1), H(999, 1) },
        { H(5, 1), H(5, 1), H(0, 0) },
        { H(1, 3), H(1, 0), H(999.999999, 2) },
        { H(1, 10), H(1, 0), H(1, 10) },
        // A larger subtrahend gives the true, negative difference (1,000 − 1,000,000), not the first operand.
        { H(1, 1), H(1, 2), H(-999, 1) },
        { H(5, 0), H(1, 200), H(-1, 200) },
    };

    [Theory]
    [MemberData(nameof(SubCases))]
    public void Subtracts(HugeNumber a, HugeNumber b, HugeNumber expected)
    {
        AssertIs(expected.mantis, expected.exponent, a - b);
        AssertIs(expected.mantis, expected.exponent, a.Sub(b));
    }

    /// <summary>
    /// Mantissas multiply and exponents add, then the result is normalised: 500 × 4 is 2000 with
    /// exponent 1, so 2 with exponent 2. A zero product drops its exponent.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber, HugeNumber> MultiplyCases => new()
    {
        { H(500, 1), H(4, 0), H(2, 2) },
        { H(0.5, 0), H(0.5, 0), H(0.25, 0) },
        { H(2, 3), H(3, 4), H(6, 7) },
        { H(5, 9), H(0, 0), H(0, 0) },
        { H(1, ulong.MaxValue - 1), H(1, 5), H(1, ulong.MaxValue) },   // exponent saturates instead of wrapping to 3
    };

    [Theory]
    [MemberData(nameof(MultiplyCases))]
    public void Multiplies(HugeNumber a, HugeNumber b, HugeNumber expected)
    {
        AssertIs(expected.mantis, expected.exponent, a * b);
        AssertIs(expected.mantis, expected.exponent, a.Multiply(b));
    }

    /// <summary>
    /// The exponent gap becomes a power of a thousand: 1 with exponent 1 over 2 is 1000 / 2 = 500.
    /// A ratio too small for a double, here 1e-600, comes out as 0.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber, double> RatioCases => new()
    {
        { H(1, 1), H(2, 0), 500 },
        { H(1, 0), H(4, 1), 0.00025 },
        { H(3, 2), H(3, 2), 1 },
        { H(250, 4), H(1, 5), 0.25 },
        { H(1, 0), H(1, 200), 0 },
    };

    [Theory]
    [MemberData(nameof(RatioCases))]
    public void RatioIsTheQuotientAsADouble(HugeNumber a, HugeNumber b, double expected) =>
        Assert.Equal(expected, a.Ratio(b), 1e-12);

    // Columns: >, >=, <, <=, ==, !=
    public static TheoryData<HugeNumber, HugeNumber, bool, bool, bool, bool, bool, bool> CompareCases => new()
    {
        { H(2, 1), H(999, 0), true, true, false, false, false, true },
        { H(999, 0), H(2, 1), false, false, true, true, false, true },
        { H(1, 1), H(1, 1), false, true, false, true, true, false },
        { H(1.5, 1), H(1.2, 1), true, true, false, false, false, true },
        { H(0, 0), H(0.5, 0), false, false, true, true, false, true },
        { H(1, 1), H(999, 1), false, false, true, true, false, true },
        // A not-a-number mantissa orders only through a larger exponent.
        { H(double.NaN, 1), H(1, 1), false, false, false, false, false, true },
        { H(double.NaN, 2), H(1, 1), true, true, false, false, false, true },
    };

    /// <summary>
    /// The larger exponent wins whatever the mantissas, so 2 with exponent 1 beats 999 with
    /// exponent 0. Mantissas decide only between equal exponents.
    /// </summary>
    [Theory]
    [MemberData(nameof(CompareCases))]
    public void ComparesExponentFirst(HugeNumber a, HugeNumber b, bool gt, bool ge, bool lt, bool le, bool eq, bool ne)
    {
        // All six operators are checked because none can be taken as the negation of another: with
        // a mantissa that is not a number and equal exponents, both > and <= are false.
        Assert.Equal(gt, a > b);
        Assert.Equal(ge, a >= b);
        Assert.Equal(lt, a < b);
        Assert.Equal(le, a <= b);
        Assert.Equal(eq, a == b);
        Assert.Equal(ne, a != b);
    }

    /// <summary>
    /// From exponent 1 up two decimals are kept, at exponent 0 none. The ties go to the even digit:
    /// 2.125 to 2.12, 2.375 to 2.38. Rounding may reach 1000 and must then normalise, as 999.996
    /// with exponent 1 does.
    /// </summary>
    public static TheoryData<HugeNumber, HugeNumber> RoundCases => new()
    {
        { H(2.125, 1), H(2.12, 1) },
        { H(2.375, 1), H(2.38, 1) },
        { H(2.5, 0), H(2, 0) },
        { H(3.5, 0), H(4, 0) },
        { H(-2.5, 0), H(-2, 0) },
        { H(0.4, 0), H(0, 0) },
        { H(999.996, 1), H(1, 2) },
        { H(999.5, 0), H(1, 1) },
        { H(1.23456, 5), H(1.23, 5) },
    };

    [Theory]
    [MemberData(nameof(RoundCases))]
    public void RoundsHalvesToEven(HugeNumber value, HugeNumber expected)
    {
        var copy = value;
        AssertIs(expected.mantis, expected.exponent, value.Rounded);
        AssertIs(expected.mantis, expected.exponent, HugeNumber.Round(value));
        Assert.Equal(copy, value);  // the copies leave the value alone

        // Only this call changes the value in place; Rounded and the static Round return a new
        // one.
        value.Round();
        AssertIs(expected.mantis, expected.exponent, value);
    }

    /// <summary>
    /// Exponents 1 to 5 have their own letters, 6 to 31 run from A to Z, and each further 26 repeat
    /// the letter once more, up to ZZZZ at 109. Beyond that the suffix is three times the exponent,
    /// so 110 gives e330. For the largest exponent that product no longer fits in a ulong.
    /// </summary>
    [Theory]
    [InlineData(0UL, "")]
    [InlineData(1UL, "k")]
    [InlineData(2UL, "m")]
    [InlineData(3UL, "b")]
    [InlineData(4UL, "t")]
    [InlineData(5UL, "q")]
    [InlineData(6UL, "A")]
    [InlineData(31UL, "Z")]
    [InlineData(32UL, "AA")]
    [InlineData(33UL, "BB")]
    [InlineData(57UL, "ZZ")]
    [InlineData(58UL, "AAA")]
    [InlineData(109UL, "ZZZZ")]
    [InlineData(110UL, "e330")]                                   // past ZZZZ: the power of ten
    [InlineData(100_000_000_000UL, "e300000000000")]
    [InlineData(ulong.MaxValue, "e55340232221128654845")]
    public void ExponentSuffixes(ulong exponent, string expected) => Assert.Equal(expected, HugeNumber.ExponentString(exponent));

    /// <summary>
    /// Digits are cut, not rounded, so 999.99 shows as 999.9 and never as 1k.
    /// </summary>
    public static TheoryData<HugeNumber, string, string> ShortFormCases => new()
    {
        { H(1.25, 1), "1.2k", "1,2k" },
        { H(999.99, 0), "999.9", "999,9" },
        { H(12, 2), "12m", "12m" },
        { H(5.55, 7), "5.5B", "5,5B" },
        { H(0, 0), "0", "0" },
        { H(1, 1), "1k", "1k" },
        { H(999.96, 0), "999.9", "999,9" },
        { H(123.45, 33), "123.4BB", "123,4BB" },
        { H(0.25, 0), "0.2", "0,2" },
        { H(-1.25, 1), "-1.3k", "-1,3k" },     // cut towards minus infinity
        // Binary noise in the last bits does not cost a digit: 0.7 + 0.1 is 0.79999999999999993.
        { new HugeNumber(0.7 + 0.1), "0.8", "0,8" },
        { new HugeNumber(999999.99999999988), "1m", "1m" },
    };

    [Theory]
    [MemberData(nameof(ShortFormCases))]
    public void ShortFormFollowsTheCurrentCulture(HugeNumber value, string english, string german)
    {
        using (new CultureScope("en-US"))
            Assert.Equal(english, value.ToString());
        using (new CultureScope("de-DE"))
            Assert.Equal(german, value.ToString());
    }

    /// <summary>
    /// Up to three steps of a thousand become digits and the rest stays as suffix: 1.5 with
    /// exponent 5 shows nine zeros' worth of digits and the m of exponent 2. Fractions of the last
    /// whole unit are cut.
    /// </summary>
    public static TheoryData<HugeNumber, string> LongFormCases => new()
    {
        { H(0, 0), "0" },
        { H(1, 1), "1,000" },
        { H(1.5, 2), "1,500,000" },
        { H(12.5, 1), "12,500" },
        { H(999.9, 0), "999" },
        { H(1.5, 5), "1,500,000,000m" },
        { H(3.25, 9), "3,250,000,000A" },
        { new HugeNumber(123456789), "123,456,789" },
        { new HugeNumber(1001), "1,001" },      // 1.001 × 1000 is 1000.9999999999999 in binary
        { new HugeNumber(1234567.89), "1,234,567" },
        { H(-12.5, 1), "-12,500" },
    };

    [Theory]
    [MemberData(nameof(LongFormCases))]
    public void LongFormGroupsDigits(HugeNumber value, string expected)
    {
        // German would group with dots; the long form must use commas whatever the culture.
        using (new CultureScope("de-DE"))
            Assert.Equal(expected, value.ToLongString());
    }

    [Theory]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "∞")]
    [InlineData(1e300, "1E+300")]
    public void RawUnnormalisedMantissasStillPrint(double mantis, string expected)
    {
        using var _ = new CultureScope("en-US");
        var raw = H(mantis, 0);
        Assert.Equal(expected, raw.ToString());
        // The long form of 1e300 spells out some 300 digits of the nearest double, so only its
        // start is compared.
        Assert.StartsWith(expected == "1E+300" ? "1,000" : expected, raw.ToLongString());
    }

    [Theory]
    [InlineData("en-US", 1.5, 3UL, "1.5#3")]
    [InlineData("de-DE", 1.5, 3UL, "1,5#3")]
    [InlineData("en-US", 0.0, 0UL, "0#0")]
    [InlineData("en-US", 123.456789012345, 40UL, "123.456789012345#40")]
    public void PreciseFormIsMantissaHashExponent(string culture, double mantis, ulong exponent, string expected)
    {
        using var _ = new CultureScope(culture);
        var value = H(mantis, exponent);
        Assert.Equal(expected, value.ToPreciseString());
        // A format argument must make no difference to the precise form.
        Assert.Equal(expected, value.ToPreciseString("ignored"));
        var back = H(9, 9);
        // Read back under the same culture, since the decimal separator is that of the current
        // culture.
        back.Set(expected);
        AssertIs(mantis, exponent, back);
    }

    [Fact]
    public void PreciseFormNormalisesOnReading()
    {
        using var _ = new CultureScope("en-US");
        var x = default(HugeNumber);
        x.Set("1500#2");
        AssertIs(1.5, 3, x);
    }

    /// <summary>
    /// Both parts must be there and in range. Under en-US "1,5" is refused rather than read as 15,
    /// 1e400 is too large for a finite double, and twenty nines are too many for the exponent.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("1.5#")]
    [InlineData("#3")]
    [InlineData("abc#1")]
    [InlineData("1.5#-1")]
    [InlineData("1.5#1.0")]
    [InlineData("1.5#1#2")]
    [InlineData("1,5#1")]
    [InlineData("NaN#1")]
    [InlineData("Infinity#0")]
    [InlineData("1e400#0")]
    [InlineData("1.5#99999999999999999999")]
    public void GarbagePreciseTextIsRejectedAndLeavesTheValue(string text)
    {
        using var _ = new CultureScope("en-US");
        // A known starting value shows that a failed Set changes neither field.
        var x = H(4, 2);
        Assert.Throws<FormatException>(() => x.Set(text));
        AssertIs(4, 2, x);
    }

    [Fact]
    public void NullPreciseTextIsRejected()
    {
        var x = default(HugeNumber);
        Assert.Throws<ArgumentNullException>(() => x.Set((string)null!));
    }

    /// <summary>
    /// Amounts here are zero or positive, so a sum is zero only when both operands are; the weights
    /// keep zeros and fractions rarer than ordinary amounts.
    /// </summary>
    private static readonly Gen<HugeNumber> GenAmount =
        Gen.Frequency(
            (1, Gen.Const(default(HugeNumber))),
            (9, Gen.Select(Gen.Double[1, 999.999], Gen.ULong[0, 40], (m, e) => new HugeNumber(m, e))),
            (2, Gen.Double[0, 1].Select(m => new HugeNumber(m))));

    [Fact]
    public void AddingThenSubtractingGivesBackTheValue() =>
        Gen.Select(GenAmount, GenAmount).Sample((a, b) =>
        {
            var sum = a + b;
            var error = sum - b - a;
            // The error is measured against the sum, not against a: if b is far larger, a is lost
            // entirely in the addition, yet that loss is tiny beside the sum. A zero sum is let
            // through first, as there is nothing to divide by.
            return sum == default || Math.Abs(error.Ratio(sum)) < 1e-12;
        });

    // Raw values as they may be met (not normalised, signs, zero, non-finite, exponents at the top), with
    // mantissas whose products cross 1, 1000 and 10⁶.
    private static readonly Gen<double> GenRawMantis = Gen.OneOf(Gen.Double[-999.999, 999.999], Gen.Double,
        Gen.Double[0.99, 1.01], Gen.Double[990, 1010], Gen.Double[-1010, -990], Gen.Const(0.0), Gen.Const(-0.0));

    /// <summary>
    /// Besides everyday exponents these lie near 2⁶² and at the top, where adding two of them comes
    /// close to wrapping or does wrap.
    /// </summary>
    private static readonly Gen<ulong> GenRawExponent = Gen.OneOf(Gen.ULong[0, 40], Gen.ULong,
        Gen.ULong[ulong.MaxValue - 3, ulong.MaxValue], Gen.ULong[(1UL << 62) - 3, (1UL << 62) + 3]);

    [Fact]
    public void MultiplyingEqualsNormalisingTheProductTheGeneralWay() =>
        Gen.Select(GenRawMantis, GenRawExponent, GenRawMantis, GenRawExponent).Sample((ma, ea, mb, eb) =>
        {
            // The operator may take a short way for common operands; MultiplyFar normalises the
            // same raw product by the general route, and the two must agree.
            var product = H(ma, ea) * H(mb, eb);
            var general = HugeNumber.MultiplyFar(ma * mb, ea, eb);
            return product.exponent == general.exponent && product.mantis.Equals(general.mantis);
        }, iter: 200_000);

    [Fact]
    public void ComparisonsAreConsistentAndFollowTheDoubleOrder() =>
        Gen.Select(Gen.Double[0, 1e40], Gen.Double[0, 1e40]).Sample((da, db) =>
        {
            HugeNumber a = da, b = db;
            int outcomes = (a < b ? 1 : 0) + (a == b ? 1 : 0) + (a > b ? 1 : 0);
            // Exactly one of <, == and > must hold, and the other operators must follow from them.
            // Against the doubles only a reversed order fails, since two that are nearly equal may
            // become the same amount when scaled.
            return outcomes == 1
                && (a <= b) == (a < b || a == b)
                && (a >= b) == (a > b || a == b)
                && (a != b) == !(a == b)
                && (b > a) == (a < b)
                && !(da < db && a > b);
        });

    [Fact]
    public void PreciseTextRoundTripsInEveryCulture() =>
        Gen.Select(Gen.Double, Gen.ULong, Gen.OneOf(Gen.Const("en-US"), Gen.Const("de-DE"), Gen.Const("fr-FR"), Gen.Const("sv-SE"), Gen.Const("")))
            .Where((m, _, _) => double.IsFinite(m))
            .Sample((m, e, culture) =>
            {
                // The constructor normalises first. Set normalises on reading, so a raw value
                // would not come back as it was.
                var value = new HugeNumber(m, e);
                using var _ = new CultureScope(culture);
                var back = default(HugeNumber);
                back.Set(value.ToPreciseString());
                return back.Equals(value);
            });
}

/// <summary>Sets the current culture of this thread and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the change.
    /// </summary>
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    /// <summary>
    /// An empty name selects the invariant culture.
    /// </summary>
    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    /// <summary>
    /// The current culture belongs to the thread, so the scope must be disposed on the thread that
    /// opened it.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
