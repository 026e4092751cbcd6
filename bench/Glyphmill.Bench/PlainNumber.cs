using System.Runtime.CompilerServices;

namespace Glyphmill.Bench;

/// <summary>
/// The yardstick of the big-number figures: the plainest decimal mantissa/exponent type, m × 10^e with
/// 1 ≤ |m| &lt; 10, no guards for zero, infinity or overflow. Its operators are inlined, as HugeNumber's
/// are, so neither side of a figure pays a call the other does not, nor depends on when the tiered JIT gets
/// round to optimising a callee.
/// </summary>
public readonly struct PlainNumber
{
    public readonly double M;
    public readonly long E;

    public PlainNumber(double m, long e)
    {
        M = m;
        E = e;
    }

    public static PlainNumber From(double value)
    {
        if (value == 0) return default;
        long e = (long)Math.Floor(Math.Log10(Math.Abs(value)));
        return new PlainNumber(value / Math.Pow(10, e), e);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static PlainNumber operator *(PlainNumber a, PlainNumber b)
    {
        double m = a.M * b.M;
        return Math.Abs(m) >= 10 ? new PlainNumber(m / 10, a.E + b.E + 1) : new PlainNumber(m, a.E + b.E);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static PlainNumber operator +(PlainNumber a, PlainNumber b)
    {
        if (a.E < b.E) (a, b) = (b, a);
        long d = a.E - b.E;
        double m = d > 17 ? a.M : a.M + b.M / Pow10[d];
        return Math.Abs(m) >= 10 ? new PlainNumber(m / 10, a.E + 1) : new PlainNumber(m, a.E);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <=(PlainNumber a, PlainNumber b) => a.E < b.E || (a.E == b.E && a.M <= b.M);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >=(PlainNumber a, PlainNumber b) => a.E > b.E || (a.E == b.E && a.M >= b.M);

    private static readonly double[] Pow10 = Enumerable.Range(0, 18).Select(i => Math.Pow(10, i)).ToArray();
}
