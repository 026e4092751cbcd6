using System.Globalization;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Bonuses;

/// <summary>The kinds of bonus item a machine can drop; each names the <c>Special</c> value its item carries.</summary>
public enum BonusKind { Cash, Speed, Frenzy, Event }

/// <summary>What the bonus-item choice at a machine looks at, taken once when an item enters the machine.</summary>
public readonly record struct BonusDrawState(
    int XpLevel,
    int FactoryLevel,
    float TimeScale,
    DateTime Now,
    DateTime LastMushroomFinish,
    DateTime LastFrenzy,
    bool RewardedAdAvailable);

/// <summary>
/// The arithmetic of the timed bonuses: when the next one is due, which bonus item a machine drops, what a
/// star pays, how the boosts write their time left. Plain functions, tested without a scene.
/// </summary>
public static class BonusRules
{
    public const string CashBonus = "cashBonus";
    public const string SpeedBonus = "speedBonus";
    public const string FrenzyBonus = "frenzyBonus";
    public const string EventBonus = "eventBonus";

    /// <summary>The <c>Special</c> text of a bonus item of this kind.</summary>
    public static string Special(BonusKind kind) => kind switch
    {
        BonusKind.Cash => CashBonus,
        BonusKind.Speed => SpeedBonus,
        BonusKind.Frenzy => FrenzyBonus,
        _ => EventBonus,
    };

    /// <summary>The kind a sold item's <c>Special</c> names; an unknown text pays as the frenzy, as the button's last case does.</summary>
    public static BonusKind KindOf(string special) => special switch
    {
        CashBonus => BonusKind.Cash,
        SpeedBonus => BonusKind.Speed,
        EventBonus => BonusKind.Event,
        _ => BonusKind.Frenzy,
    };

    /// <summary>The range the next bonus is drawn from, in minutes: a shorter one before the doubling level.</summary>
    public static (float Min, float Max) ScheduleRange(int xpLevel, BonusTuning t) =>
        xpLevel < t.XpLevelsBeforDouble
            ? (t.BonusMinMinutesBeforeDouble, t.BonusMaxMinutesBeforeDouble)
            : (t.BonusMinMinutes, t.BonusMaxMinutes);

    /// <summary>When the next bonus becomes due: now plus a uniform draw from the range, both bounds included.</summary>
    public static DateTime NextBonus(DateTime now, int xpLevel, BonusTuning t, IRandom random)
    {
        var (min, max) = ScheduleRange(xpLevel, t);
        return SaturatingTime.AddMinutes(now, random.Range(min, max));
    }

    /// <summary>A bonus falls due once its time has passed, from XP level 1 on, and never during a frenzy.</summary>
    public static bool IsDue(DateTime now, DateTime nextBonus, int xpLevel, bool inFrenzy) =>
        now > nextBonus && xpLevel > 0 && !inFrenzy;

    /// <summary>
    /// The bonus items a machine may drop, one entry per share of the draw: with two lines open and no
    /// forced sponsor break the mushroom alone (once the last one is long enough ago); otherwise the star,
    /// and from the doubling level on the mushroom and <c>frenzyProbaBoost</c> entries of the frenzy when
    /// they are allowed.
    /// </summary>
    public static void Candidates(in BonusDrawState s, BonusTuning t, List<BonusKind> into)
    {
        into.Clear();
        bool mushroomRested = s.Now > SaturatingTime.AddMinutes(s.LastMushroomFinish, t.MinutesBetweenMushrooms);
        if (!t.MushroomForceAd && s.FactoryLevel == 1 && mushroomRested)
        {
            into.Add(BonusKind.Speed);
            return;
        }
        into.Add(BonusKind.Cash);
        if (s.XpLevel < t.XpLevelsBeforDouble) return;
        if (s.TimeScale <= 1f && mushroomRested) into.Add(BonusKind.Speed);
        if (s.Now > SaturatingTime.AddMinutes(s.LastFrenzy, t.MinutesBetweenFrenzy) && s.FactoryLevel >= t.LineUnlockBeforeFrenzy && s.RewardedAdAvailable)
            for (int i = 0; i < t.FrenzyProbaBoost; i++) into.Add(BonusKind.Frenzy);
    }

    /// <summary>One uniform pick among the entries (the frenzy's several entries give it its weight).</summary>
    public static BonusKind Pick(List<BonusKind> candidates, IRandom random) =>
        candidates[Math.Clamp(random.Range(0, candidates.Count), 0, candidates.Count - 1)];

    /// <summary>
    /// What the star pays before the player's choice: the open lines' income over <c>starBonusThroughputTime</c>
    /// minutes, more before the doubling level, raised by the prestige of the factory, rounded.
    /// </summary>
    public static HugeNumber StarGain(HugeNumber throughput, int xpLevel, BonusTuning t, int totalPrestige)
    {
        var gain = throughput;
        if (xpLevel < t.XpLevelsBeforDouble) gain *= new HugeNumber(t.BonusMultiplier);
        if (t.PrestigeEnabled)
            gain *= new HugeNumber(Prestige.PrestigeRules.BonusFactor(true, t.PrestigeStarBonusPrecent, totalPrestige));
        return HugeNumber.Round(gain);
    }

    /// <summary>The star's payout for the answer: the double option pays <c>bonusMultiplier</c> times the gain.</summary>
    public static HugeNumber StarPayout(HugeNumber gain, bool doubleBonus, BonusTuning t) =>
        doubleBonus ? gain * new HugeNumber(t.BonusMultiplier) : gain;

    /// <summary>
    /// The time left of a boost as its status widget writes it: two-digit minutes and seconds (04:09), or,
    /// where <paramref name="withHours"/> and an hour or more is left, hours first (1:04:09). Never negative.
    /// </summary>
    public static string StatusTime(TimeSpan left, bool withHours)
    {
        Span<char> text = stackalloc char[StatusTimeMaxLength];
        TryWriteStatusTime(text, left, withHours, out int written);
        return new string(text[..written]);
    }

    /// <summary>The longest text <see cref="StatusTime"/> writes.</summary>
    public const int StatusTimeMaxLength = 32;

    /// <summary><see cref="StatusTime"/> written into <paramref name="destination"/>, without allocating.</summary>
    public static bool TryWriteStatusTime(Span<char> destination, TimeSpan left, bool withHours, out int written)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        long total = (long)Math.Floor(left.TotalSeconds);
        long hours = total / 3600, minutes = total / 60 % 60, seconds = total % 60;
        // Digits by hand: the "00" custom format allocates on every call.
        written = 0;
        if (withHours && hours > 0)
        {
            if (!hours.TryFormat(destination, out written, default, CultureInfo.InvariantCulture)) return false;
            return TryAppendTwoDigits(destination, ref written, minutes, ':') && TryAppendTwoDigits(destination, ref written, seconds, ':');
        }
        long allMinutes = total / 60;
        if (allMinutes < 10)
        {
            if (destination.IsEmpty) return false;
            destination[written++] = '0';
        }
        int digits;
        if (!allMinutes.TryFormat(destination[written..], out digits, default, CultureInfo.InvariantCulture)) return false;
        written += digits;
        return TryAppendTwoDigits(destination, ref written, seconds, ':');
    }

    private static bool TryAppendTwoDigits(Span<char> destination, ref int written, long value, char separator)
    {
        if (destination.Length - written < 3) return false;
        destination[written++] = separator;
        destination[written++] = (char)('0' + value / 10);
        destination[written++] = (char)('0' + value % 10);
        return true;
    }

    /// <summary>The fraction of a boost still to run, for its fill: 0 when over, never beyond 0…1.</summary>
    public static float FractionLeft(double minutesLeft, double minutesTotal) =>
        minutesTotal > 0 ? (float)Math.Clamp(minutesLeft / minutesTotal, 0, 1) : 0f;
}
