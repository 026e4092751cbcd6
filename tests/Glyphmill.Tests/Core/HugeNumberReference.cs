using System.Globalization;

namespace Glyphmill.Tests.Core;

/// <summary>
/// The arithmetic of HugeNumber as it stood before its fast paths were reworked, kept here unchanged as the
/// yardstick of the property tests: every product and sum of the real type must equal these bit for bit.
/// Works on raw (mantissa, exponent) pairs so it shares no code with the type it checks.
/// </summary>
internal static class HugeNumberReference
{
    // 1000^k for k = 0 … 102, each the double nearest the decimal power (1000^103 is past double.MaxValue).
    private static readonly double[] PowersOf1000 = Enumerable.Range(0, 103)
        .Select(k => double.Parse(string.Create(CultureInfo.InvariantCulture, $"1e{3 * k}"), CultureInfo.InvariantCulture)).ToArray();

    private static double Pow1000(ulong k) => k < (ulong)PowersOf1000.Length ? PowersOf1000[k] : double.PositiveInfinity;

    private const ulong OneBits = 0x3FF0000000000000;
    private const ulong ThousandBits = 0x408F400000000000;
    private const ulong MillionBits = 0x412E848000000000;

    public static (double Mantis, ulong Exponent) Multiply(double ma, ulong ea, double mb, ulong eb)
    {
        double m = ma * mb;
        ulong bits = BitConverter.DoubleToUInt64Bits(m) & 0x7FFFFFFFFFFFFFFF;
        if (bits - OneBits < MillionBits - OneBits && (ea | eb) >> 62 == 0)
            return bits >= ThousandBits ? (m / 1000, ea + eb + 1) : (m, ea + eb);
        ulong e = ea + eb;
        return Reduce(m, e < ea ? ulong.MaxValue : e);
    }

    public static (double Mantis, ulong Exponent) Add(double ma, ulong ea, double mb, ulong eb) =>
        ea > eb
            ? Reduce(ma + mb / Pow1000(ea - eb), ea)
            : Reduce(mb + ma / Pow1000(eb - ea), eb);

    public static (double Mantis, ulong Exponent) Reduce(double m, ulong e)
    {
        double abs = Math.Abs(m);
        if (abs < 1000)
        {
            if (abs >= 1 || e == 0)
                return (m + 0d, m == 0 ? 0 : e);
        }
        else if (abs < 1e6 && e < ulong.MaxValue)
        {
            double d = m / 1000;
            if (Math.Abs(d) < 1000)
                return (d, e + 1);
        }
        return ReduceFar(m, e);
    }

    private static (double Mantis, ulong Exponent) ReduceFar(double m, ulong e)
    {
        if (!double.IsFinite(m))
            m = double.IsNaN(m) ? 0 : double.CopySign(double.MaxValue, m);
        if (m == 0)
            return (0, 0);
        double abs = Math.Abs(m);
        if (abs >= 1000)
        {
            ulong room = ulong.MaxValue - e;
            ulong k = Math.Min((ulong)(Math.Log10(abs) / 3), room);
            m /= Pow1000(k);
            if (Math.Abs(m) < 1 && k > 0) { m *= 1000; k--; }
            else if (Math.Abs(m) >= 1000 && k < room) { m /= 1000; k++; }
            return (m, e + k);
        }
        if (abs < 1 && e > 0)
        {
            ulong k = Math.Min((ulong)Math.Ceiling(-Math.Log10(abs) / 3), e);
            ulong first = Math.Min(k, 100);
            m *= Pow1000(first);
            if (k > first) m *= Pow1000(k - first);
            if (Math.Abs(m) >= 1000 && k > 0) { m /= 1000; k--; }
            else if (Math.Abs(m) < 1 && k < e) { m *= 1000; k++; }
            return (m, e - k);
        }
        return (m, e);
    }
}
