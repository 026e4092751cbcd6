using CsCheck;
using Glyphmill.Core;
using static Glyphmill.Tests.Core.HugeNumberTests;

namespace Glyphmill.Tests.Core;

/// <summary>
/// Products and sums of HugeNumber against <see cref="HugeNumberReference"/> (the arithmetic before its fast
/// paths), bit for bit: the sign of a zero and the payload of a mantissa count, not just the value.
/// </summary>
public class HugeNumberReferenceTests
{
    private static bool Same((double Mantis, ulong Exponent) expected, HugeNumber actual) =>
        expected.Exponent == actual.exponent
        && BitConverter.DoubleToInt64Bits(expected.Mantis) == BitConverter.DoubleToInt64Bits(actual.mantis);

    private static readonly double[] Specials = [0.0, -0.0, double.NaN, -double.NaN, double.PositiveInfinity,
        double.NegativeInfinity, double.Epsilon, -double.Epsilon, double.MaxValue, -double.MaxValue];

    // Mantissas as they may be met: normal ones, raw ones of any size, both zeros, the non-finite values, the
    // smallest subnormal, and values around the bounds a product or sum is sorted by (1, 1000, 10⁶ and their
    // roots), of both signs.
    private static readonly Gen<double> GenMantis = Gen.OneOf(
        Gen.Double[1, 1000], Gen.Double[-1000, -1], Gen.Double[-1, 1], Gen.Double,
        Gen.Double[0.999, 1.001], Gen.Double[999, 1001], Gen.Double[-1001, -999], Gen.Double[31.5, 31.7],
        Gen.Double[1e5, 1e7],
        Gen.Int[-3, 3].Select(ulps => BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(1000.0) + ulps)),
        Gen.Int[-3, 3].Select(ulps => BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(1.0) + ulps)),
        Gen.Int[-3, 3].Select(ulps => BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(31.622776601683793) + ulps)),
        Gen.Int[0, Specials.Length - 1].Select(i => Specials[i]));

    // Exponents of play, any, and those whose sums (and sums plus one) wrap or only just do not.
    private static readonly Gen<ulong> GenExponent = Gen.OneOf(
        Gen.ULong[0, 40], Gen.ULong, Gen.ULong[ulong.MaxValue - 3, ulong.MaxValue],
        Gen.ULong[(1UL << 62) - 3, (1UL << 62) + 3], Gen.ULong[(1UL << 63) - 3, (1UL << 63) + 3]);

    [Fact]
    public void ProductsEqualTheReferenceBitForBit() =>
        Gen.Select(GenMantis, GenExponent, GenMantis, GenExponent).Sample((ma, ea, mb, eb) =>
            Same(HugeNumberReference.Multiply(ma, ea, mb, eb), H(ma, ea) * H(mb, eb))
            && Same(HugeNumberReference.Multiply(ma, ea, mb, eb), H(ma, ea).Multiply(H(mb, eb))),
            iter: 300_000);

    // Normal amounts of a game (what the property test above meets only now and then): exponents close
    // together, so products and sums of similar and of far apart sizes both come up often.
    private static readonly Gen<HugeNumber> GenAmount = Gen.Select(Gen.Double[-999.999, 999.999], Gen.ULong[0, 12],
        (m, e) => new HugeNumber(m, e));

    [Fact]
    public void ProductsOfNormalAmountsEqualTheReference() =>
        Gen.Select(GenAmount, GenAmount).Sample((a, b) =>
            Same(HugeNumberReference.Multiply(a.mantis, a.exponent, b.mantis, b.exponent), a * b), iter: 100_000);

    [Fact]
    public void SumsEqualTheReferenceBitForBit() =>
        Gen.Select(GenMantis, GenExponent, GenMantis, GenExponent).Sample((ma, ea, mb, eb) =>
            Same(HugeNumberReference.Add(ma, ea, mb, eb), H(ma, ea) + H(mb, eb))
            && Same(HugeNumberReference.Add(ma, ea, mb, eb), H(ma, ea).Add(H(mb, eb))),
            iter: 300_000);

    [Fact]
    public void SumsOfNormalAmountsEqualTheReference() =>
        Gen.Select(GenAmount, GenAmount).Sample((a, b) =>
            Same(HugeNumberReference.Add(a.mantis, a.exponent, b.mantis, b.exponent), a + b), iter: 100_000);

    [Fact]
    public void NormalisingEqualsTheReference() =>
        Gen.Select(GenMantis, GenExponent).Sample((m, e) =>
        {
            var set = default(HugeNumber);
            set.Set(m, e);
            var reduced = H(m, e);
            reduced.Reduce();
            return Same(HugeNumberReference.Reduce(m, e), set) && Same(HugeNumberReference.Reduce(m, e), reduced)
                && Same(HugeNumberReference.Reduce(m, 0), new HugeNumber(m));
        }, iter: 200_000);

    // The table of powers sums and ratios scale by: each the double nearest 10^(3k), infinite past the last.
    [Fact]
    public void PowersOfAThousandAreTheNearestDoubles()
    {
        for (ulong k = 0; k < 103; k++)
            Assert.Equal(double.Parse($"1e{3 * k}", System.Globalization.CultureInfo.InvariantCulture), H(1, k).Ratio(H(1, 0)));
        Assert.Equal(double.PositiveInfinity, H(1, 103).Ratio(H(1, 0)));
    }

    private const ulong Max = ulong.MaxValue;
    private const ulong Half = 1UL << 63;
    private const ulong Quarter = 1UL << 62;

    // Edge cases, each tried both ways round as products and as sums: zeros and signs, results at and around
    // 1, 1000 and 10⁶, tiny and huge raw mantissas, the non-finite values, exponents whose sum (or sum plus
    // one) wraps, sums that cancel, and exponents as far apart as the table of powers reaches and beyond.
    public static TheoryData<double, ulong, double, ulong> EdgeCases => new()
    {
        { 0, 0, 0, 0 },
        { -0.0, 0, 5, 3 },
        { 0, 7, -2, 4 },
        { -0.0, 0, -0.0, 0 },
        { 1, 0, 1, 0 },
        { -1, 2, 1, 3 },
        { 999.9999999999999, 1, 1, 1 },
        { 1000, 0, 1, 0 },                                  // a raw mantissa of exactly 1000
        { 500, 1, 2, 1 },                                   // the product is exactly 1000
        { -500, 1, 2, 1 },
        { 999.9999999999999, 1, 999.9999999999999, 1 },     // just below 10⁶
        { 1000, 1, 1000, 1 },                               // exactly 10⁶, raw
        { 31.622776601683793, 2, 31.622776601683793, 2 },   // √1000 squared, either side of 1000
        { 0.5, 0, 0.5, 0 },                                 // below 1 at exponent 0 stays
        { 0.5, 3, 0.5, 2 },                                 // below 1 with an exponent steps down
        { 0.001, 1, 0.001, 1 },
        { double.Epsilon, 0, 1, 0 },
        { double.Epsilon, 200, double.Epsilon, 200 },
        { 1e300, 0, 1e300, 0 },                             // overflows to infinity, clamped
        { -1e300, 0, 1e300, 0 },
        { double.MaxValue, 5, 2, 5 },
        { double.PositiveInfinity, 1, 2, 1 },
        { double.NegativeInfinity, 0, 0, 0 },               // ∞ × 0 is not a number
        { double.NaN, 3, 2, 3 },
        { double.NaN, 0, 0, 0 },
        { 2, Max, 3, 0 },
        { 2, Max, 3, 1 },                                   // the sum wraps
        { 999, Max, 2, 0 },                                 // no room for the step of 1000
        { 999, Max - 1, 2, 0 },                             // just room for it
        { 999, Max - 1, 2, 1 },
        { 2, Half, 3, Half },
        { 2, Half - 1, 3, Half },
        { 999, Half - 1, 2, Half },                         // the sum is the top, the step past it
        { 2, Quarter, 3, Quarter },
        { 2, Quarter - 1, 3, Quarter - 1 },
        { 0.5, Max, 0.5, 0 },
        { 1500, Max, 1000, Max },
        { 5, 1, -5, 1 },                                    // the sum cancels to zero
        { 1.0001, 1, -1, 1 },                               // to below 1: a step down
        { 1.0001, 0, -1, 0 },
        { 500, 0, 500, 0 },
        { 999_999, 2, 1, 2 },                               // the sum is exactly 10⁶, raw
        { 999_999, 2, 0.9999999999, 2 },                    // the sum just below 10⁶
        { 999.9, 3, 0.1, 3 },
        { 999.9999999999999, Max, 999.9999999999999, Max }, // a step past the top exponent
        { 7, 102, 3, 0 },                                   // the last finite power, then past it
        { 7, 103, 3, 0 },
        { 7, 104, -3, 0 },
        { 7, Max, 3, 0 },
        { double.NaN, 0, 1, 0 },
        { double.PositiveInfinity, 0, double.NegativeInfinity, 0 },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void EdgeSumsEqualTheReference(double ma, ulong ea, double mb, ulong eb)
    {
        Assert.True(Same(HugeNumberReference.Add(ma, ea, mb, eb), H(ma, ea) + H(mb, eb)), $"{ma}#{ea} + {mb}#{eb}");
        Assert.True(Same(HugeNumberReference.Add(mb, eb, ma, ea), H(mb, eb) + H(ma, ea)), $"{mb}#{eb} + {ma}#{ea}");
    }

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void EdgeProductsEqualTheReference(double ma, ulong ea, double mb, ulong eb)
    {
        var expected = HugeNumberReference.Multiply(ma, ea, mb, eb);
        Assert.True(Same(expected, H(ma, ea) * H(mb, eb)), $"{ma}#{ea} × {mb}#{eb}: expected {expected}, got {(H(ma, ea) * H(mb, eb)).mantis}#{(H(ma, ea) * H(mb, eb)).exponent}");
        var swapped = HugeNumberReference.Multiply(mb, eb, ma, ea);
        Assert.True(Same(swapped, H(mb, eb) * H(ma, ea)), $"{mb}#{eb} × {ma}#{ea}");
    }
}
