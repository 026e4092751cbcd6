/*
 * Compares the short and long texts of HugeNumber with slow reference versions built on decimal
 * and big-integer arithmetic. Each value goes through Reference or LongReference, the string
 * methods and the span methods, and all must agree under the culture then in force. Fixed edge
 * values are joined by random ones in several cultures. Two further tests cover a span that is too
 * short and the normalising done by the constructor.
 */
using System.Globalization;
using CsCheck;
using Glyphmill.Core;

namespace Glyphmill.Tests.Core;

/// <summary>
/// The short form written into a span equals the text form, and both equal the plain decimal cut of the
/// mantissa (taken on its 15 reliable digits, then floored to one decimal) that the form is defined by.
/// </summary>
public class HugeNumberFormTests
{
    // The form as defined, with nothing fast about it: decimal arithmetic on the mantissa's 15 digits.
    private static string Reference(HugeNumber h)
    {
        // The cast to decimal rounds to 15 significant digits, which drops binary noise:
        // 999.99999999999994 becomes 1000. Larger mantissas skip it, since decimal cannot hold
        // values such as 1e300.
        double m = Math.Abs(h.mantis) < 1e15 ? (double)(decimal)h.mantis : h.mantis;
        ulong e = h.exponent;
        // Steps up only if the rounding above caused the overflow: 999.99999999999994 with
        // exponent 1 becomes 1 with exponent 2. A raw mantissa already past 1000 stays as it is,
        // and the top exponent has no step left.
        if (Math.Abs(m) >= 1000 && e < ulong.MaxValue && Math.Abs(h.mantis) < 1000)
        {
            m /= 1000;
            e++;
        }
        // Floor cuts towards minus infinity, so 1.15 shows as 1.1 but -1.05 as -1.1.
        double shown = Math.Abs(m) < 1e15 ? (double)(Math.Floor((decimal)m * 10) / 10) : Math.Floor(m * 10) / 10;
        // Turns a negative zero into a plain one, so that no minus sign is printed.
        if (shown == 0) shown = 0;
        return shown.ToString(CultureInfo.CurrentCulture) + HugeNumber.ExponentString(e);
    }

    // The long form as defined: whole digits by decimal (or big-integer) arithmetic, commas every three.
    private static string LongReference(HugeNumber h)
    {
        // At most three steps of a thousand are written out as digits; the rest stays in the
        // suffix. Exponent 5 gives nine more digits and the suffix of exponent 2.
        ulong k = Math.Min(h.exponent, 3UL);
        double m = h.mantis;
        for (ulong i = 0; i < k; i++) m *= 1000;
        m = Math.Abs(m) < 1e15 ? (double)(decimal)m : m;
        // 1e300 times 1000 three times overflows to infinity, which BigInteger cannot take.
        if (!double.IsFinite(m)) return m.ToString(CultureInfo.CurrentCulture) + HugeNumber.ExponentString(h.exponent - k);
        string digits = Math.Abs(m) < 1e15
            ? Math.Floor((decimal)m).ToString(CultureInfo.InvariantCulture)
            : new System.Numerics.BigInteger(Math.Floor(m)).ToString(CultureInfo.InvariantCulture);
        // The sign is set aside before grouping; otherwise -123456 would come out as "-,123,456".
        string sign = digits.StartsWith('-') ? "-" : "";
        digits = digits.TrimStart('-');
        var groups = new List<string>();
        // Cuts from the right, so only the first group may be short: 1234567 gives 567, 234, then
        // 1.
        for (int end = digits.Length; end > 0; end -= 3) groups.Insert(0, digits[Math.Max(0, end - 3)..end]);
        return sign + string.Join(",", groups) + HugeNumber.ExponentString(h.exponent - k);
    }

    private static string LongSpanForm(HugeNumber h)
    {
        Span<char> text = stackalloc char[HugeNumber.MaxLongLength];
        Assert.True(h.TryFormatLong(text, out int n));
        return new string(text[..n]);
    }

    private static string SpanForm(HugeNumber h)
    {
        // The assertion below also checks that MaxShortLength is long enough for each value tried.
        Span<char> text = stackalloc char[HugeNumber.MaxShortLength];
        Assert.True(h.TryFormat(text, out int n));
        return new string(text[..n]);
    }

    [Theory]
    [InlineData(0, 0UL)]
    [InlineData(-0.0, 0UL)]
    [InlineData(1.2, 0UL)]
    [InlineData(0.3, 0UL)]
    [InlineData(1.15, 1UL)]
    [InlineData(999.99999999999994, 1UL)]
    [InlineData(999.95, 2UL)]
    [InlineData(-999.99999999999994, 3UL)]
    [InlineData(-1.05, 0UL)]
    [InlineData(0.04, 0UL)]
    [InlineData(-0.04, 0UL)]
    [InlineData(1.001, 5UL)]
    [InlineData(12.3, 6UL)]
    [InlineData(100, 31UL)]
    [InlineData(7.7, 109UL)]
    [InlineData(5.5, 110UL)]
    [InlineData(1e300, ulong.MaxValue)]
    [InlineData(999.99999999999994, ulong.MaxValue)]
    public void TheSpanFormIsTheTextFormOnEdgeValues(double mantis, ulong exponent)
    {
        using var culture = new CultureScope("en-US");
        // Sets the fields directly, because the constructor would normalise values such as 1e300
        // before they could be tested.
        var h = new HugeNumber { mantis = mantis, exponent = exponent };
        Assert.Equal(Reference(h), h.ToString());
        Assert.Equal(h.ToString(), SpanForm(h));
        Assert.Equal(LongReference(h), h.ToLongString());
        Assert.Equal(h.ToLongString(), LongSpanForm(h));
        // Formats through an interpolated string as well, where L selects the long form and no
        // format the short one.
        Assert.Equal("$" + h.ToLongString() + " " + h.ToString(), string.Create(CultureInfo.CurrentCulture, stackalloc char[700], $"${h:L} {h}"));
    }

    [Fact]
    public void TheSpanFormIsTheTextFormOnRandomAmountsAndCultures()
    {
        var mantissas = Gen.OneOf(Gen.Double[-999.999, 999.999], Gen.Int[-9999, 9999].Select(i => i / 10.0),
            Gen.Int[-99999, 99999].Select(i => i / 100.0), Gen.Double);
        Gen.Select(mantissas, Gen.OneOf(Gen.ULong[0, 140], Gen.ULong), Gen.OneOf(Gen.Const("en-US"), Gen.Const("de-DE"), Gen.Const(""), Gen.Const("sv-SE"), Gen.Const("fa-IR")))
            .Sample((m, e, name) =>
            {
                // sv-SE writes a minus sign of its own, fa-IR a sign of two characters and a separator of its own.
                using var culture = new CultureScope(name);
                var h = new HugeNumber(m, e);
                return Reference(h) == h.ToString() && h.ToString() == SpanForm(h) &&
                       LongReference(h) == h.ToLongString() && h.ToLongString() == LongSpanForm(h);
            }, iter: 20000);
    }

    [Fact]
    public void ASpanTooShortIsRefused()
    {
        using var culture = new CultureScope("en-US");
        // Prints as "123.4Y", six characters, so a span of five is one short and a span of exactly
        // six must do.
        var h = new HugeNumber(123.4, 30);
        Assert.False(h.TryFormat(new char[5], out _));
        Assert.True(h.TryFormat(new char[h.ToString().Length], out int n));
        Assert.Equal(h.ToString().Length, n);
    }

    [Theory]
    [InlineData(1e-300, 120UL)]
    [InlineData(4.9e-324, 200UL)]
    [InlineData(0.000999, 3UL)]
    [InlineData(1e-9, 2UL)]
    [InlineData(1.7e308, 0UL)]
    [InlineData(999999.99, 0UL)]
    [InlineData(1e9, ulong.MaxValue - 1)]
    public void NormalisingInOneStepMatchesTheStepsOfAThousand(double mantis, ulong exponent)
    {
        var h = new HugeNumber(mantis, exponent);
        // The value the steps of 1000 would reach, taken with exact decimal powers.
        double m = mantis;
        ulong e = exponent;
        while (Math.Abs(m) < 1 && e > 0) { m *= 1000; e--; }
        while (Math.Abs(m) >= 1000 && e < ulong.MaxValue) { m /= 1000; e++; }
        Assert.Equal(e, h.exponent);
        Assert.Equal(m, h.mantis, 1e-12 * Math.Abs(m));
        // Only the top exponent may leave a mantissa of 1000 or more: 1e9 one below the top ends
        // as 1e6 at the top.
        Assert.True(e == ulong.MaxValue || Math.Abs(h.mantis) < 1000);
        // Likewise a mantissa below 1 is left only at exponent 0; 0.000999 with exponent 3 goes
        // through 0.999 to 999 with exponent 1.
        Assert.True(e == 0 || Math.Abs(h.mantis) >= 1);
    }
}
