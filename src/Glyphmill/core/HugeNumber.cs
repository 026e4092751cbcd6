using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;

namespace Glyphmill.Core;

/// <summary>
/// An amount of money, cost, gain or XP: <c>mantis</c> × 1000^<c>exponent</c>.
/// A mutable value of two machine words; arithmetic returns new values, <see cref="Round()"/> and the
/// <c>Set</c> forms change the value in place. Nothing here allocates except the text forms.
/// </summary>
/// <remarks>
/// Normal form: with a positive exponent 1 ≤ |mantis| &lt; 1000, with exponent 0 |mantis| &lt; 1000, zero is (0, 0).
/// Non-finite mantissas never survive <see cref="Reduce"/>: ±infinity is clamped to ±<see cref="double.MaxValue"/>
/// (then normalised like any other large value) and not-a-number becomes zero, so an amount can never get
/// stuck at NaN and poison every later sum, comparison and save.
/// </remarks>
[JsonConverter(typeof(HugeNumberJsonConverter))]
public struct HugeNumber : IEquatable<HugeNumber>, ISpanFormattable
{
    public const string powerSymbols = "kmbtq";

    public double mantis;
    public ulong exponent;

    // 1000^k for every k whose power is finite (each literal the double nearest that power of ten), then
    // infinity for 1000^103 and above: an index clamped to the last entry reads every power without a branch.
    // Constant data: no static to initialise.
    private const int FinitePowers = 103;
    private static ReadOnlySpan<double> PowersOf1000 =>
    [
        1e0, 1e3, 1e6, 1e9, 1e12, 1e15, 1e18, 1e21, 1e24, 1e27,
        1e30, 1e33, 1e36, 1e39, 1e42, 1e45, 1e48, 1e51, 1e54, 1e57,
        1e60, 1e63, 1e66, 1e69, 1e72, 1e75, 1e78, 1e81, 1e84, 1e87,
        1e90, 1e93, 1e96, 1e99, 1e102, 1e105, 1e108, 1e111, 1e114, 1e117,
        1e120, 1e123, 1e126, 1e129, 1e132, 1e135, 1e138, 1e141, 1e144, 1e147,
        1e150, 1e153, 1e156, 1e159, 1e162, 1e165, 1e168, 1e171, 1e174, 1e177,
        1e180, 1e183, 1e186, 1e189, 1e192, 1e195, 1e198, 1e201, 1e204, 1e207,
        1e210, 1e213, 1e216, 1e219, 1e222, 1e225, 1e228, 1e231, 1e234, 1e237,
        1e240, 1e243, 1e246, 1e249, 1e252, 1e255, 1e258, 1e261, 1e264, 1e267,
        1e270, 1e273, 1e276, 1e279, 1e282, 1e285, 1e288, 1e291, 1e294, 1e297,
        1e300, 1e303, 1e306,
        double.PositiveInfinity
    ];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Pow1000(ulong k) => PowersOf1000[(int)Math.Min(k, FinitePowers)];

    public HugeNumber(double value)
    {
        mantis = value;
        exponent = 0;
        Reduce();
    }

    public HugeNumber(double mantis, ulong exponent)
    {
        this.mantis = mantis;
        this.exponent = exponent;
        Reduce();
    }

    public static implicit operator HugeNumber(double value) => new(value);

    public static readonly HugeNumber Zero = default;

    public readonly double Mantis => mantis;

    public void Set(double value)
    {
        mantis = value;
        exponent = 0;
        Reduce();
    }

    public void Set(double mantis, ulong exponent)
    {
        this.mantis = mantis;
        this.exponent = exponent;
        Reduce();
    }

    /// <summary>Reads the text of <see cref="ToPreciseString"/> in the current culture.</summary>
    /// <exception cref="FormatException">The text is not "mantissa#exponent" with a finite mantissa and an unsigned exponent.</exception>
    public void Set(string preciseString)
    {
        ArgumentNullException.ThrowIfNull(preciseString);
        int hash = preciseString.IndexOf('#');
        if (hash < 0 || preciseString.IndexOf('#', hash + 1) >= 0)
            throw new FormatException($"Not a precise number (expected mantissa#exponent): \"{preciseString}\"");
        var culture = CultureInfo.CurrentCulture;
        if (!double.TryParse(preciseString.AsSpan(0, hash), NumberStyles.Float, culture, out double m) || !double.IsFinite(m))
            throw new FormatException($"Not a finite mantissa in \"{preciseString}\"");
        if (!ulong.TryParse(preciseString.AsSpan(hash + 1), NumberStyles.None, culture, out ulong e))
            throw new FormatException($"Not an unsigned exponent in \"{preciseString}\"");
        Set(m, e);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Reduce() => this = Normalised(mantis, exponent);

    // m × 1000^e in normal form. Nearly every value is normal or one step off (a sum or product of normal
    // values is below 1000²): those cases inline, everything else through one call, so a loop's common path
    // takes one jump.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static HugeNumber Normalised(double m, ulong e)
    {
        double abs = Math.Abs(m);
        HugeNumber r;
        if (!(abs >= 1000)) // not a number goes this way
        {
            if (!(abs >= 1)) return NormalisedRest(m, e);
            r.mantis = m;
            r.exponent = e;
        }
        else
        {
            // Below 10⁶ the quotient is below 1000 (the largest double under 10⁶ divides to 1000 − 1 ulp).
            if (abs >= 1e6 || e == ulong.MaxValue) return NormalisedRest(m, e);
            r.mantis = m / 1000;
            r.exponent = e + 1;
        }
        return r;
    }

    // Below 1 (zero too) at exponent 0 a value is normal as it is; the rest is ReduceFar's.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static HugeNumber NormalisedRest(double m, ulong e)
    {
        if (Math.Abs(m) < 1 && e == 0) // not a number fails the first test
        {
            HugeNumber r;
            r.mantis = m + 0d; // -0 + 0 is 0
            r.exponent = 0;
            return r;
        }
        return ReduceFar(m, e);
    }

    // The steps 1000^k a mantissa is off by, found from its decimal logarithm and taken in one scaling by
    // the table's exact power (no loop of divisions, and no rounding error piled up along the way).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static HugeNumber ReduceFar(double m, ulong e)
    {
        HugeNumber r;
        if (!double.IsFinite(m))
            m = double.IsNaN(m) ? 0 : double.CopySign(double.MaxValue, m);
        if (m == 0)
            return default;
        double abs = Math.Abs(m);
        if (abs >= 1000)
        {
            ulong room = ulong.MaxValue - e;
            ulong k = Math.Min((ulong)(Math.Log10(abs) / 3), room); // ≤ 102 for a finite double
            m /= Pow1000(k);
            if (Math.Abs(m) < 1 && k > 0) { m *= 1000; k--; }
            else if (Math.Abs(m) >= 1000 && k < room) { m /= 1000; k++; }
            r.mantis = m;
            r.exponent = e + k;
            return r;
        }
        if (abs < 1 && e > 0)
        {
            ulong k = Math.Min((ulong)Math.Ceiling(-Math.Log10(abs) / 3), e); // ≤ 108 for a subnormal
            ulong first = Math.Min(k, 100);
            m *= Pow1000(first);
            if (k > first) m *= Pow1000(k - first);
            if (Math.Abs(m) >= 1000 && k > 0) { m /= 1000; k--; }
            else if (Math.Abs(m) < 1 && k < e) { m *= 1000; k++; }
            r.mantis = m;
            r.exponent = e - k;
            return r;
        }
        r.mantis = m;
        r.exponent = e;
        return r;
    }

    // The sum taken at the larger exponent, then normalised (inlined: a sum of normal values needs only the
    // table's power, one division and the normal form's common case). The operands are put in order first,
    // so the table and the division are written, and run, in one place.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly HugeNumber Add(HugeNumber b)
    {
        double larger = mantis, smaller = b.mantis;
        ulong e = exponent, gap = exponent - b.exponent;
        if (exponent <= b.exponent)
        {
            larger = b.mantis;
            smaller = mantis;
            e = b.exponent;
            gap = b.exponent - exponent;
        }
        return Normalised(larger + smaller / Pow1000(gap), e);
    }

    /// <summary>
    /// The difference this − b. When b has the larger exponent the difference is taken at b's exponent,
    /// so the result is the true (negative) difference rather than this value unchanged.
    /// </summary>
    public readonly HugeNumber Sub(HugeNumber b)
    {
        HugeNumber r;
        if (exponent >= b.exponent)
        {
            r.mantis = mantis - b.mantis / Pow1000(exponent - b.exponent);
            r.exponent = exponent;
        }
        else
        {
            r.mantis = mantis / Pow1000(b.exponent - exponent) - b.mantis;
            r.exponent = b.exponent;
        }
        r.Reduce();
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly HugeNumber Multiply(HugeNumber b)
    {
        // Two mantissas of at least 1 multiply to less than 10⁶: the product is normal or one step of 1000
        // off. Each side of that step checks only what it still needs (the mantissa's other bound, and that
        // the sum of the exponents did not wrap), so the common case is a few instructions beyond the
        // arithmetic. Anything else (zero, |m| < 1, not a number, infinite, a sum past the top) takes the
        // general way, which gives the same result wherever both apply.
        double m = mantis * b.mantis;
        double abs = Math.Abs(m);
        HugeNumber r;
        if (!(abs >= 1000)) // not a number goes this way, and fails the next test
        {
            r.exponent = exponent + b.exponent;
            if (!(abs >= 1) || r.exponent < exponent) return MultiplyFar(m, exponent, b.exponent);
            r.mantis = m;
        }
        else
        {
            r.exponent = exponent + b.exponent + 1;
            if (abs >= 1e6 || r.exponent <= exponent) return MultiplyFar(m, exponent, b.exponent);
            r.mantis = m / 1000;
        }
        return r;
    }

    // The product's mantissa at the sum of the exponents (at the top when that overflows), normalised.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static HugeNumber MultiplyFar(double m, ulong a, ulong b)
    {
        HugeNumber r;
        r.mantis = m;
        ulong e = a + b;
        r.exponent = e < a ? ulong.MaxValue : e;
        r.Reduce();
        return r;
    }

    /// <summary>This ÷ b as a double (progress bars, cost fractions).</summary>
    public readonly double Ratio(HugeNumber b)
    {
        ulong m = Math.Min(exponent, b.exponent);
        return mantis * Pow1000(exponent - m) / (Pow1000(b.exponent - m) * b.mantis);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static HugeNumber operator +(HugeNumber a, HugeNumber b) => a.Add(b);
    public static HugeNumber operator -(HugeNumber a, HugeNumber b) => a.Sub(b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static HugeNumber operator *(HugeNumber a, HugeNumber b) => a.Multiply(b);

    // The exponent decides first, the mantissa only between equal exponents.
    public static bool operator >(HugeNumber a, HugeNumber b) =>
        a.exponent > b.exponent || (a.mantis > b.mantis && a.exponent >= b.exponent);

    public static bool operator >=(HugeNumber a, HugeNumber b) =>
        a.exponent > b.exponent || (a.exponent == b.exponent && a.mantis >= b.mantis);

    public static bool operator <(HugeNumber a, HugeNumber b) =>
        a.exponent < b.exponent || (a.mantis < b.mantis && a.exponent <= b.exponent);

    public static bool operator <=(HugeNumber a, HugeNumber b) =>
        a.exponent < b.exponent || (a.exponent == b.exponent && a.mantis <= b.mantis);

    public static bool operator ==(HugeNumber a, HugeNumber b) => a.mantis == b.mantis && a.exponent == b.exponent;

    public static bool operator !=(HugeNumber a, HugeNumber b) => !(a == b);

    public readonly bool Equals(HugeNumber other) => mantis.Equals(other.mantis) && exponent == other.exponent;

    public override readonly bool Equals(object? obj) => obj is HugeNumber other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(mantis, exponent);

    /// <summary>Rounds in place: two decimals of the mantissa with a positive exponent, a whole number otherwise; halves go to even.</summary>
    public void Round()
    {
        mantis = exponent != 0
            ? Math.Round(mantis * 100, MidpointRounding.ToEven) / 100
            : Math.Round(mantis, MidpointRounding.ToEven);
        Reduce();
    }

    public readonly HugeNumber Rounded
    {
        get
        {
            HugeNumber r = this;
            r.Round();
            return r;
        }
    }

    /// <summary>A rounded copy of <paramref name="value"/>.</summary>
    public static HugeNumber Round(HugeNumber value) => value.Rounded;

    /// <summary>Exponents whose letter suffix would repeat its letter more often than this are written as a power of ten.</summary>
    public const int MaxSuffixLetters = 4;

    // 6 + 26 × MaxSuffixLetters: the first exponent past "ZZZZ".
    private const ulong FirstPowerOfTenExponent = 6 + 26 * MaxSuffixLetters;

    // The letter suffixes by exponent, "" for 0.
    private static readonly string[] Suffixes = BuildSuffixes();

    private static string[] BuildSuffixes()
    {
        var suffixes = new string[FirstPowerOfTenExponent];
        suffixes[0] = "";
        for (int e = 1; e <= 5; e++) suffixes[e] = powerSymbols.Substring(e - 1, 1);
        for (int e = 6; e < suffixes.Length; e++) suffixes[e] = new string((char)('A' + (e - 6) % 26), (e - 6) / 26 + 1);
        return suffixes;
    }

    /// <summary>
    /// The suffix of an exponent: "", k, m, b, t, q, then A … Z, AA … ZZ, AAA … up to ZZZZ. Past that no
    /// amount of play gets there and a run of letters would only grow with the exponent, so the suffix is
    /// the power of ten itself ("e330"), which reads right after the mantissa (1.2e330) for any exponent.
    /// </summary>
    public static string ExponentString(ulong exp)
    {
        if (exp < FirstPowerOfTenExponent)
            return Suffixes[exp];
        Span<char> text = stackalloc char[48];
        TryWriteExponent(exp, text, out int n);
        return new string(text[..n]);
    }

    /// <summary>Writes the suffix of <paramref name="exp"/> (as <see cref="ExponentString"/>) into <paramref name="destination"/>.</summary>
    public static bool TryWriteExponent(ulong exp, Span<char> destination, out int written)
    {
        written = 0;
        if (exp < FirstPowerOfTenExponent)
        {
            string suffix = Suffixes[exp];
            if (suffix.Length > destination.Length) return false;
            if (suffix.Length == 1) destination[0] = suffix[0];
            else suffix.CopyTo(destination);
            written = suffix.Length;
            return true;
        }
        if (destination.IsEmpty || !(3 * (UInt128)exp).TryFormat(destination[1..], out int digits, default, CultureInfo.InvariantCulture))
            return false;
        destination[0] = 'e';
        written = digits + 1;
        return true;
    }

    /// <summary>The short form: the mantissa cut down to one decimal in the current culture, then the suffix (1.2k).</summary>
    public override readonly string ToString()
    {
        Span<char> text = stackalloc char[MaxShortLength];
        TryFormat(text, out int n);
        return new string(text[..n]);
    }

    /// <summary>The longest short form: a mantissa of a double's shortest form, then the longest suffix.</summary>
    public const int MaxShortLength = 80;

    /// <summary>
    /// Writes the short form (as <see cref="ToString"/>) into <paramref name="destination"/> without
    /// allocating; false when it does not fit (<see cref="MaxShortLength"/> always does).
    /// </summary>
    public readonly bool TryFormat(Span<char> destination, out int written)
    {
        written = 0;
        double m = mantis;
        ulong e = exponent;
        int digits;
        if (Math.Abs(m) < 1000)
        {
            // Cut to one decimal. The cut is taken on the 15 digits a double carries reliably (so 1.2 is
            // not shown as 1.1 for being 1.1999999999999999 in binary); only a value that close to a cut
            // needs the exact decimal arithmetic.
            double t = m * 10;
            double cut = Math.Floor(t);
            if (t == cut || (t - cut > 1e-9 && cut + 1 - t > 1e-9))
            {
                if (!TryWriteTenths((int)cut, destination, out digits)) return false;
                return FinishWithExponent(e, destination, digits, out written);
            }
        }
        double shown = Math.Abs(m) < DecimalLimit ? CutExactly(m, ref e) : Math.Floor(m * 10) / 10;
        if (shown == 0)
            shown = 0; // never "-0"
        if (!shown.TryFormat(destination, out digits, default, CultureInfo.CurrentCulture))
            return false;
        return FinishWithExponent(e, destination, digits, out written);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FinishWithExponent(ulong e, Span<char> destination, int digits, out int written)
    {
        written = 0;
        if (!TryWriteExponent(e, destination[digits..], out int suffix))
            return false;
        written = digits + suffix;
        return true;
    }

    // tenths / 10 as double's shortest form writes it in the current culture (|tenths| < 10000, so never
    // with an exponent): the whole part, then the separator and the tenth unless it is 0. Digits by hand;
    // of the culture only the sign and the separator are read, when they are written.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryWriteTenths(int tenths, Span<char> destination, out int written)
    {
        written = 0;
        uint t = (uint)Math.Abs(tenths);
        uint whole = t / 10, tenth = t % 10;
        int digits = whole < 10 ? 1 : whole < 100 ? 2 : whole < 1000 ? 3 : 4;
        var format = tenths < 0 || tenth != 0 ? NumberFormatInfo.CurrentInfo : null; // a whole amount needs no culture
        string sign = tenths < 0 ? format!.NegativeSign : "";
        string separator = tenth != 0 ? format!.NumberDecimalSeparator : "";
        int length = sign.Length + digits + separator.Length + (tenth != 0 ? 1 : 0);
        if (destination.Length < length) return false;
        int at = sign.Length;
        if (at == 1) destination[0] = sign[0];
        else if (at > 0) sign.CopyTo(destination);
        if (whole >= 100)
        {
            if (whole >= 1000) destination[at++] = (char)('0' + whole / 1000);
            destination[at++] = (char)('0' + whole / 100 % 10);
        }
        if (whole >= 10) destination[at++] = (char)('0' + whole / 10 % 10);
        destination[at++] = (char)('0' + whole % 10);
        if (tenth != 0)
        {
            if (separator.Length == 1) destination[at] = separator[0];
            else separator.CopyTo(destination[at..]);
            at += separator.Length;
            destination[at++] = (char)('0' + tenth);
        }
        written = at;
        return true;
    }

    // The cut of the short form on the mantissa taken to 15 digits; 999.99999999999994 is 1000 within a
    // double's precision and shows as 1 of the next suffix.
    private readonly double CutExactly(double m, ref ulong e)
    {
        m = WithoutNoise(m);
        if (Math.Abs(m) >= 1000 && e < ulong.MaxValue && Math.Abs(mantis) < 1000)
        {
            m /= 1000;
            e++;
        }
        return Math.Abs(m) < DecimalLimit
            ? (double)(Math.Floor((decimal)m * 10) / 10)
            : Math.Floor(m * 10) / 10;
    }

    /// <summary>The long form: up to three powers of 1000 written out in groups of three digits (1,500,000), then the suffix.</summary>
    public readonly string ToLongString()
    {
        Span<char> text = stackalloc char[MaxLongLength];
        TryFormatLong(text, out int n);
        return new string(text[..n]);
    }

    /// <summary>The longest long form: a double's digits with their group commas, then the longest suffix.</summary>
    public const int MaxLongLength = 560;

    /// <summary>
    /// Writes the long form (as <see cref="ToLongString"/>) into <paramref name="destination"/>; false when
    /// it does not fit. Allocates nothing below a thousand billion billion (a double's whole digits beyond
    /// 15 go through a big integer).
    /// </summary>
    public readonly bool TryFormatLong(Span<char> destination, out int written)
    {
        written = 0;
        ulong k = Math.Min(exponent, 3UL);
        double m = mantis;
        for (ulong i = 0; i < k; i++)
            m *= 1000;
        m = WithoutNoise(m);
        if (!double.IsFinite(m))
        {
            if (!m.TryFormat(destination, out int n, default, CultureInfo.CurrentCulture)) return false;
            return FinishWithExponent(exponent - k, destination, n, out written);
        }
        Span<char> digits = stackalloc char[340];
        int count;
        bool ok = Math.Abs(m) < DecimalLimit
            ? Math.Floor((decimal)m).TryFormat(digits, out count, default, CultureInfo.InvariantCulture)
            : new BigInteger(Math.Floor(m)).TryFormat(digits, out count, default, CultureInfo.InvariantCulture);
        if (!ok) return false;
        var number = digits[..count];
        int at = 0;
        if (number[0] == '-')
        {
            if (destination.IsEmpty) return false;
            destination[at++] = '-';
            number = number[1..];
        }
        int groups = (number.Length + 2) / 3;
        int first = number.Length - (groups - 1) * 3;
        if (destination.Length < at + number.Length + groups - 1) return false;
        number[..first].CopyTo(destination[at..]);
        at += first;
        for (int i = first; i < number.Length; i += 3)
        {
            destination[at++] = ',';
            number.Slice(i, 3).CopyTo(destination[at..]);
            at += 3;
        }
        return FinishWithExponent(exponent - k, destination, at, out written);
    }

    /// <summary>"L" writes the long form, anything else the short form (string interpolation into a span).</summary>
    public readonly bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        format is "L" ? TryFormatLong(destination, out charsWritten) : TryFormat(destination, out charsWritten);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) => format == "L" ? ToLongString() : ToString();

    /// <summary>The exact text form "mantissa#exponent" in the current culture; <see cref="Set(string)"/> reads it back.</summary>
    /// <param name="preciseString">Not used.</param>
    public readonly string ToPreciseString(string? preciseString = null) =>
        mantis.ToString(CultureInfo.CurrentCulture) + "#" + exponent.ToString(CultureInfo.CurrentCulture);

    // The display forms cut digits off (floor). A mantissa such as 1.001 × 1000 comes out as
    // 1000.9999999999999 in binary, and cutting that would show 1,000 for an amount of 1,001, so the
    // value is first taken to the 15 significant digits a double carries reliably.
    private const double DecimalLimit = 1e15;

    private static double WithoutNoise(double m) => Math.Abs(m) < DecimalLimit ? (double)(decimal)m : m;
}
