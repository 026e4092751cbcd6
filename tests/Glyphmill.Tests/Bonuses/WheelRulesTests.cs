/*
 * Checks the static functions of WheelRules: which emoji fill the wheel, which segment is drawn,
 * where the wheel stops and when it ticks. Seeded random sources make each run repeat the same
 * draws. The geometry is six segments of 60 degrees centred on multiples of 60, and SegmentAt must
 * read back the segment that StopAngle was given.
 */
using Glyphmill.Bonuses;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Bonuses;

/// <summary>The prize wheel's draw, stop and tick, without a scene.</summary>
public sealed class WheelRulesTests
{
    [Fact]
    public void WithThreeFreeEmojiEachComesTwiceInARandomOrder()
    {
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 30; seed++)
        {
            var six = WheelRules.EmojiCandidates([4, 9, 12], new SeededRandom(seed));
            Assert.Equal([4, 4, 9, 9, 12, 12], six.Order());
            orders.Add(string.Join(",", six));
        }
        // Three pairs can stand in 6! / (2 * 2 * 2) = 90 orders, so 30 seeds should give far more
        // than five different ones.
        Assert.True(orders.Count > 5, "the shuffle hardly moves anything");
    }

    [Fact]
    public void WithManyFreeEmojiTheThreeLowestComeWithThreeDrawnFromTheRest()
    {
        var free = Enumerable.Range(5, 20).ToList();
        var six = WheelRules.EmojiCandidates(free, new SeededRandom(2));
        Assert.Equal(6, six.Distinct().Count());
        // The first argument is the superset, so this asks that 5, 6 and 7, the lowest of 5 to 24,
        // are all among the six.
        Assert.Subset(six.ToHashSet(), new HashSet<int> { 5, 6, 7 });
        Assert.All(six, e => Assert.Contains(e, free));
    }

    [Fact]
    public void ASpinNeverLandsOnTheSegmentOfTheOneBefore()
    {
        var random = new SeededRandom(5);
        // No segment has the number -1, so the first draw may land on any of the six.
        int previous = -1;
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int r = WheelRules.DrawSegment(previous, random);
            Assert.NotEqual(previous, r);
            Assert.InRange(r, 0, 5);
            seen.Add(r);
            previous = r;
        }
        Assert.Equal(6, seen.Count);
    }

    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0f, 0, 0.8f)]
    [InlineData(359.9f, 5, 0.4f)]
    [InlineData(123f, 3, 0.8f)]
    [InlineData(200f, 1, 0f)]
    public void TheWheelStopsInsideTheDrawnSegmentAfterAtLeastTwoAndAHalfTurns(float from, int segment, float f)
    {
        float stop = WheelRules.StopAngle(from, segment, f);
        // Brings the distance from the segment's centre into the range -180 to 180. A remainder of
        // 336 becomes (336 + 540) % 360 - 180 = -24. With the borders at 30 degrees from the
        // centre, a limit of 24 keeps the stop 6 degrees clear of them.
        float off = ((stop - segment * 60f) % 360f + 540f) % 360f - 180f;
        Assert.InRange(off, -24.01f, 24.01f);
        Assert.Equal(segment, WheelRules.SegmentAt(stop));
        // Counted from one full turn past the start, 876 is two and a half turns, 900 degrees,
        // less the 24 that the stop may lie before the centre.
        Assert.True(stop - (from + 360f) >= 876f - 0.01f, "turned only " + (stop - from - 360f));
    }

    [Fact]
    public void TheWheelTicksOnceAtEachBorderItPassesForwards()
    {
        float last = 30f;
        int ticks = 0;
        // From rest, forward in steps of 7 degrees over two turns: one tick per border, 12 borders.
        for (float angle = 7f; angle <= 720f; angle += 7f)
        {
            // The borders lie at 30, 90 and so on; adding 30 moves them to multiples of 60. The
            // shifted angle runs from 30 to 744 and passes 60, 120 and on to 720, which makes 12.
            // Steps of 7 can never jump two borders at once.
            float v = angle + 30f;
            if (WheelRules.Ticks(last, v)) ticks++;
            last = v;
        }
        Assert.Equal(12, ticks);
        Assert.False(WheelRules.Ticks(200f, 190f));  // backwards (the wind-back) is silent
    }

    /// <summary>
    /// Values below 1 are raised to 1, a short list is filled up with the second argument, here 2,
    /// and whatever follows the sixth value is dropped, as the 9 is.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "2,2,2,2,2,2")]
    [InlineData(new[] { 3, 0, -1 }, "3,1,1,2,2,2")]
    [InlineData(new[] { 2, 3, 2, 4, 2, 5, 9 }, "2,3,2,4,2,5")]
    public void TheMultiplierWheelAlwaysHasSixFactorsThatRaiseTheGains(int[] configured, string six) =>
        Assert.Equal(six, string.Join(",", WheelRules.SixFactors(configured, 2)));
}
