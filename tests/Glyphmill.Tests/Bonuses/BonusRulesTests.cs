/*
 * Checks the bonus rules by passing them the time, the player's state, the tuning and the random
 * source as arguments: when the next bonus comes, which kinds may be drawn, what the star pays and
 * how the time left is written. A draw takes two steps, Candidates filling a list and Pick
 * choosing an entry from it. The last tests cover BonusTuning.Of, which turns panel settings into
 * numbers those rules can use. Seeds are fixed, so sampled ranges and shares repeat from run to
 * run.
 */
using Glyphmill.Bonuses;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Bonuses;

/// <summary>The arithmetic of the timed bonuses, without a scene.</summary>
public sealed class BonusRulesTests
{
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The default settings. Many expected figures below rest on them, so changing a default in
    /// GlyphmillPanelConfig can break rows here; tests that need other values take a copy using
    /// with.
    /// </summary>
    private static readonly BonusTuning Tuning = BonusTuning.Of(new GlyphmillPanelConfig());

    /// <summary>
    /// Levels 2 and 3 sit on either side of the change: up to 2 the wait is 0.6 to 1.0 minutes,
    /// from 3 on it is 1.2 to 1.75.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6, 1.0)]
    [InlineData(2, 0.6, 1.0)]
    [InlineData(3, 1.2, 1.75)]
    [InlineData(40, 1.2, 1.75)]
    public void TheNextBonusComesSoonerBeforeTheDoublingLevel(int xpLevel, double min, double max)
    {
        var random = new SeededRandom(3);
        double lowest = double.MaxValue, highest = 0;
        for (int i = 0; i < 2000; i++)
        {
            double minutes = (BonusRules.NextBonus(Now, xpLevel, Tuning, random) - Now).TotalMinutes;
            lowest = Math.Min(lowest, minutes);
            highest = Math.Max(highest, minutes);
        }
        // The draws must come close to both ends without passing them. Spread evenly over 0.55
        // minutes, about 36 of 2000 fall within 0.01 of an end; the 1e-4 allows for rounding.
        Assert.InRange(lowest, min - 1e-4, min + 0.01);
        Assert.InRange(highest, max - 0.01, max + 1e-4);
    }

    /// <summary>
    /// secondsPast is how long ago the bonus fell due, so -1 puts that moment one second ahead of
    /// Now.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, true)]
    [InlineData(0, 1, false, false)]   // XP level 0: never
    [InlineData(1, 1, true, false)]    // not during a frenzy
    [InlineData(1, -1, false, false)]  // not before its time
    public void ABonusFallsDueOnceItsTimeHasPassed(int xpLevel, int secondsPast, bool inFrenzy, bool due) =>
        Assert.Equal(due, BonusRules.IsDue(Now, Now.AddSeconds(-secondsPast), xpLevel, inFrenzy));

    /// <summary>
    /// The defaults allow all three kinds, so a case names only what it changes. lines counts from
    /// zero: the cases call 1 "two lines", which makes the default 3 four lines.
    /// </summary>
    private static BonusDrawState State(int xp = 5, int lines = 3, float timeScale = 1f, bool ad = true, double mushroomAgo = 60,
        double frenzyAgo = 60) =>
        new(xp, lines, timeScale, Now, Now.AddMinutes(-mushroomAgo), Now.AddMinutes(-frenzyAgo), ad);

    /// <summary>
    /// The last column is the candidate list in order, with a kind repeated once per unit of its
    /// weight; Frenzy appears twice under the default tuning. The bool before it is
    /// mushroomForceAd.
    /// </summary>
    public static TheoryData<string, BonusDrawState, bool, string> Draws => new()
    {
        { "all three, the frenzy twice", State(), true, "Cash Speed Frenzy Frenzy" },
        { "below the doubling level: the star alone", State(xp: 2), true, "Cash" },
        { "two lines and no forced break: the mushroom alone", State(xp: 1, lines: 1), false, "Speed" },
        { "two lines, the last mushroom too recent", State(xp: 5, lines: 1, mushroomAgo: 5), false, "Cash" },
        { "a sped-up clock offers no mushroom", State(timeScale: 2f), true, "Cash Frenzy Frenzy" },
        { "no sponsor break ready: no frenzy", State(ad: false), true, "Cash Speed" },
        { "a recent frenzy", State(frenzyAgo: 1), true, "Cash Speed" },
        { "too few lines for a frenzy", State(lines: 1), true, "Cash Speed" },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void TheMachineDrawsAmongTheAllowedBonusItems(string why, BonusDrawState state, bool mushroomForceAd, string expected)
    {
        var list = new List<BonusKind>();
        BonusRules.Candidates(state, Tuning with { MushroomForceAd = mushroomForceAd }, list);
        // Assert.True is used so that a failure prints the case's description along with the list
        // it got.
        Assert.True(expected == string.Join(" ", list), why + ": " + string.Join(" ", list));
    }

    [Fact]
    public void WithAFrenzyWeightOfTwoTheFrenzyComesHalfOfTheTime()
    {
        var list = new List<BonusKind>();
        // Gives four entries, Cash, Speed, Frenzy, Frenzy, so an even pick yields shares of 1/4,
        // 1/4 and 2/4.
        BonusRules.Candidates(State(), Tuning with { FrenzyProbaBoost = 2 }, list);
        var random = new SeededRandom(11);
        // With this many draws the standard deviation of a share is at most 0.0025, so the
        // tolerance of 0.015 is six deviations wide.
        const int draws = 40000;
        var counts = new Dictionary<BonusKind, int>();
        for (int i = 0; i < draws; i++)
        {
            var kind = BonusRules.Pick(list, random);
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }
        Assert.Equal(0.25, counts[BonusKind.Cash] / (double)draws, 0.015);
        Assert.Equal(0.25, counts[BonusKind.Speed] / (double)draws, 0.015);
        Assert.Equal(0.5, counts[BonusKind.Frenzy] / (double)draws, 0.015);
    }

    [Theory]
    [InlineData(1, false, 0, 200)]     // early: bonusMultiplier times the income
    [InlineData(1, true, 0, 400)]      // the double option pays bonusMultiplier times the gain
    [InlineData(5, false, 0, 100)]
    [InlineData(5, true, 4, 240)]      // 4 prestige at 5 %: 1.2 times, then doubled
    public void TheStarPaysTheIncomeOfAFewMinutes(int xpLevel, bool doubleBonus, int prestige, double paid)
    {
        // The multiplier of 2 serves twice: at level 1 it turns 100 into 200, and the double
        // option turns that into 400. At level 5 only the double option applies it.
        var t = Tuning with { PrestigeEnabled = prestige > 0, PrestigeStarBonusPrecent = 5f, BonusMultiplier = 2 };
        var gain = BonusRules.StarGain(new HugeNumber(100.0), xpLevel, t, prestige);
        Assert.Equal(new HugeNumber(paid).ToLongString(), BonusRules.StarPayout(gain, doubleBonus, t).ToLongString());
    }

    /// <summary>
    /// Without hours, or when there are none, the time is minutes and seconds, and whole hours fold
    /// into the minutes: 1:04:09 becomes 64:09. Each time gets 400 ms extra, which must not push
    /// the display up to the next second. Negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 9, true, "1:04:09")]
    [InlineData(0, 4, 9, true, "04:09")]
    [InlineData(1, 4, 9, false, "64:09")]
    [InlineData(0, 0, 0, true, "00:00")]
    [InlineData(-1, 0, 0, true, "00:00")]
    [InlineData(2, 0, 5, false, "120:05")]
    [InlineData(12, 30, 0, true, "12:30:00")]
    public void AStatusWidgetWritesTheTimeLeft(int hours, int minutes, int seconds, bool withHours, string shown) =>
        Assert.Equal(shown, BonusRules.StatusTime(new TimeSpan(hours, minutes, seconds) + TimeSpan.FromMilliseconds(400), withHours));

    [Fact]
    public void ABrokenTuningIsMendedToValuesThatWork()
    {
        var t = BonusTuning.Of(new GlyphmillPanelConfig
        {
            bonusMinMinutes = 3f, bonusMaxMinutes = 1f,
            mushroomDuration = 0f, doubleBonusDuration = -5f, eventPowerDuration = float.NaN,
            frenzyProbaBoost = 0,
        });
        // Limits given the wrong way round, 3 and 1, are swapped rather than replaced. A duration
        // of zero, below zero or NaN falls back to its default, and a weight of 0 becomes 1.
        Assert.Equal((1f, 3f), (t.BonusMinMinutes, t.BonusMaxMinutes));
        Assert.Equal(new GlyphmillPanelConfig().mushroomDuration, t.MushroomDuration);
        Assert.Equal(new GlyphmillPanelConfig().doubleBonusDuration, t.DoubleBonusDuration);
        Assert.Equal(new GlyphmillPanelConfig().eventPowerDuration, t.EventPowerDuration);
        Assert.Equal(1, t.FrenzyProbaBoost);
        var next = BonusRules.NextBonus(Now, 5, t, new SeededRandom(1));
        Assert.InRange((next - Now).TotalMinutes, 1, 3);
    }

    [Fact]
    public void AHugeFrenzyWeightIsCappedSoTheMachineDrawStaysSmall()
    {
        // The candidate list holds one entry per unit of weight, so without the cap this setting
        // would ask for over two billion entries.
        var t = BonusTuning.Of(new GlyphmillPanelConfig { frenzyProbaBoost = int.MaxValue });
        Assert.Equal(BonusTuning.MaxFrenzyProbaBoost, t.FrenzyProbaBoost);
        var list = new List<BonusKind>();
        BonusRules.Candidates(State(), Tuning with { FrenzyProbaBoost = t.FrenzyProbaBoost }, list);
        Assert.Equal(BonusTuning.MaxFrenzyProbaBoost, list.Count(k => k == BonusKind.Frenzy));
    }
}
