/*
 * Checks how a duration becomes text: the largest unit that applies is joined with the next
 * smaller one, and the rest is dropped. The first test reads the shipped English table to pin real
 * wording, so a change to its time entries can break it. The second uses made-up patterns to show
 * which part goes into which place.
 */
using Glyphmill.Localization;

namespace Glyphmill.Tests.Localization;

public class LocalizeTimeTests
{
    // The English table, read from the files shipped beside the binaries.
    private static readonly LocalizationManager English = new("English", LocalizationManager.DefaultTableFolder);

    /// <summary>
    /// Smaller units are cut off, not rounded: 1 day, 5 hours and 59 seconds reads "1 day 5 hours".
    /// A zero second part is left out, so 3630 seconds is "1 hour". Low precision drops the seconds
    /// after minutes but keeps them when they stand alone. Zero uses the singular and a negative
    /// time gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(86400, false, false, "1 day")]
    [InlineData(86400 + 5 * 3600 + 59, false, false, "1 day 5 hours")]
    [InlineData(2 * 86400 + 3600 + 120, false, false, "2 days 1 hour")]
    [InlineData(40 * 86400, false, false, "40 days")]
    [InlineData(3600 + 30, false, false, "1 hour")]
    [InlineData(2 * 3600 + 5 * 60, false, false, "2 hours 5 minutes")]
    [InlineData(3600 + 60, false, false, "1 hour 1 minute")]
    [InlineData(3 * 60 + 20, false, false, "3 minutes 20 seconds")]
    [InlineData(3 * 60 + 20, false, true, "3 minutes")]
    [InlineData(60, false, false, "1 minute")]
    [InlineData(45, false, false, "45 seconds")]
    [InlineData(45, false, true, "45 seconds")]
    [InlineData(1, false, false, "1 second")]
    [InlineData(0, false, false, "0 second")]
    [InlineData(-30, false, false, "")]
    [InlineData(86400 + 5 * 3600, true, false, "1d 5h")]
    [InlineData(90, true, false, "1m 30s")]
    [InlineData(0, true, false, "0s")]
    public void DurationsReadAsTheTableWritesThem(int seconds, bool shortTime, bool lowPrecision, string expected) =>
        Assert.Equal(expected, English.LocalizeTime(TimeSpan.FromSeconds(seconds), shortTime, lowPrecision));

    [Fact]
    public void ThePatternDecidesTheOrderOfTheParts()
    {
        var loc = LocalizationManager.FromTable(string.Join("\n",
            "time_dh;[{1}|{0}]", "time_hm;<{0}|{1}>", "time_ms;({0}|{1})",
            "long_time_day;{0}D", "long_time_days;{0}DD", "long_time_hour;{0}H", "long_time_hours;{0}HH",
            "long_time_min;{0}M", "long_time_mins;{0}MM", "long_time_sec;{0}S", "long_time_secs;{0}SS"));

        // Place 0 takes the larger unit and place 1 the smaller. The pattern puts 1 first, and
        // with no hours that place is empty, leaving the bar before 1D.
        Assert.Equal("[|1D]", loc.LocalizeTime(TimeSpan.FromDays(1)));
        Assert.Equal("<1H|>", loc.LocalizeTime(new TimeSpan(1, 0, 30)));
        // Below a minute the seconds move into place 0 and place 1 stays empty.
        Assert.Equal("(0S|)", loc.LocalizeTime(TimeSpan.Zero));
        Assert.Equal("(2MM|5SS)", loc.LocalizeTime(new TimeSpan(0, 2, 5)));
    }
}
