/*
 * Pins down the JSON form of HugeNumber as Json.NET writes and reads it. Writing is compared as
 * exact text; reading takes the two fields as found, skips other members and throws on a wrong
 * shape. Expected values are built with H and compared with AssertIs from HugeNumberTests, so
 * neither side is normalised on the way.
 */
using Glyphmill.Core;
using Newtonsoft.Json;
using static Glyphmill.Tests.Core.HugeNumberTests;

namespace Glyphmill.Tests.Core;

public class HugeNumberJsonTests
{
    /// <summary>
    /// Holds an amount both as a field and as a list element, to test it nested inside other JSON.
    /// </summary>
    private sealed class Holder
    {
        public HugeNumber balance;
        public List<HugeNumber> lastFreeSpent = new();
    }

    [Theory]
    [InlineData(1.5, 2UL, """{"mantis":1.5,"exponent":2,"Mantis":1.5}""")]
    [InlineData(5.0, 0UL, """{"mantis":5.0,"exponent":0,"Mantis":5.0}""")]
    [InlineData(0.1, 18446744073709551615UL, """{"mantis":0.1,"exponent":18446744073709551615,"Mantis":0.1}""")]
    public void WritesMantisExponentAndMantisAgain(double mantis, ulong exponent, string json)
    {
        // H keeps the pair raw; the constructor would step 0.1 at the top exponent down to 100 at
        // one below it.
        var value = H(mantis, exponent);
        Assert.Equal(json, JsonConvert.SerializeObject(value));
        AssertIs(mantis, exponent, JsonConvert.DeserializeObject<HugeNumber>(json));
    }

    [Fact]
    public void RoundTripsInsideRecords()
    {
        // The plain numbers convert implicitly and are normalised, so 1500 is stored as 1.5 with
        // exponent 1.
        var holder = new Holder { balance = new HugeNumber(123.456789012345, 7), lastFreeSpent = { 1500, 0.25 } };
        var json = JsonConvert.SerializeObject(holder, Formatting.Indented);
        var back = JsonConvert.DeserializeObject<Holder>(json)!;
        Assert.Equal(holder.balance, back.balance);
        Assert.Equal(holder.lastFreeSpent, back.lastFreeSpent);
    }

    /// <summary>
    /// Reading does not normalise, so a mantissa of 1500 with exponent 0 stays that way in memory.
    /// </summary>
    [Theory]
    [InlineData("""{"mantis":1500,"exponent":0}""", 1500.0, 0UL)]                 // as found, not normalised
    [InlineData("""{"exponent":1,"Mantis":99,"mantis":2.5}""", 2.5, 1UL)]          // any order, "Mantis" ignored
    [InlineData("""{"mantis":0,"exponent":4,"x":{"y":[1,{"z":2}]}}""", 0.0, 4UL)]  // unknown members skipped
    [InlineData("""{"mantis":1E+300,"exponent":18446744073709551615}""", 1e300, ulong.MaxValue)]
    [InlineData("""{"mantis":1.5}""", 1.5, 0UL)]                                   // a missing member reads as 0
    [InlineData("""{"exponent":3}""", 0.0, 3UL)]
    [InlineData("{}", 0.0, 0UL)]
    public void ReadsMantisAndExponentAsFound(string json, double mantis, ulong exponent) =>
        AssertIs(mantis, exponent, JsonConvert.DeserializeObject<HugeNumber>(json));

    /// <summary>
    /// Numbers in quotes are refused rather than converted, and 18446744073709551616 is one more
    /// than an exponent can hold. Assert.Throws wants exactly this exception type, not one derived
    /// from it.
    /// </summary>
    [Theory]
    [InlineData("\"1.5#2\"")]
    [InlineData("12")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{"mantis":"1","exponent":0}""")]
    [InlineData("""{"mantis":null,"exponent":0}""")]
    [InlineData("""{"mantis":1,"exponent":-1}""")]
    [InlineData("""{"mantis":1,"exponent":1.5}""")]
    [InlineData("""{"mantis":1,"exponent":"2"}""")]
    [InlineData("""{"mantis":1,"exponent":18446744073709551616}""")]
    [InlineData("""{"mantis":NaN,"exponent":0}""")]
    [InlineData("""{"mantis":Infinity,"exponent":0}""")]
    [InlineData("""{"mantis":-Infinity,"exponent":0}""")]
    public void WrongShapesAreRejected(string json) =>
        Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<HugeNumber>(json));

    /// <summary>
    /// Text that breaks off may fail in the reader or in the converter, so any exception derived
    /// from JsonException will do.
    /// </summary>
    [Theory]
    [InlineData("""{"mantis":1,"exponent":0""")]
    [InlineData("""{"mantis":1,""")]
    [InlineData("""{"mantis":""")]
    public void TruncatedJsonIsRejected(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<HugeNumber>(json));

    /// <summary>
    /// One bad amount fails the whole record; it is not read as zero with the rest kept.
    /// </summary>
    [Fact]
    public void ARecordWithAGarbledAmountIsRejected() =>
        Assert.Throws<JsonSerializationException>(() =>
            JsonConvert.DeserializeObject<Holder>("""{"balance":{"mantis":"lots","exponent":3}}"""));
}
