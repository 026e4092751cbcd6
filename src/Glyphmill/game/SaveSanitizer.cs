using System.Globalization;
using Glyphmill.Core;
using Glyphmill.Lines;

namespace Glyphmill.Game;

/// <summary>
/// Brings a save read from disk into the ranges the game can play with: every number finite and inside
/// what play can ever produce, every list and record present, every amount normalised and non-negative.
/// A value out of range is clamped to the nearest working value, one that is not a number at all takes
/// its default. Pure: it changes the record and reports what it changed, nothing else.
/// </summary>
public static class SaveSanitizer
{
    /// <summary>XP levels go on after the last line opens; ten times the stack's top line level is far beyond play.</summary>
    public const int MaxXpLevel = 999;
    public const int MaxPrestige = Prestige.PrestigeRules.MaxPrestige;
    public const int MaxLineLevel = LineRules.ClassicLvlMax;

    /// <summary>Ads seen for a prestige, lines unlocked with ads: counts that play keeps small.</summary>
    public const int MaxCount = 1000;

    /// <summary>A boost or event lasts minutes; a year is far beyond any of them.</summary>
    public const float MaxDurationMinutes = 365f * 24f * 60f;

    /// <summary>The fastest time scale play sets (a frenzy runs at 7).</summary>
    public const float MaxTimeScale = 10f;

    /// <summary>The profit multiplier's factor: the wheel and the tuning give single digits.</summary>
    public const int MaxMultiplier = 100;

    /// <summary>
    /// The largest power of 1000 an amount may have. With the shipped tuning the dearest price of the stack
    /// (every line at its top level and prestige) is about 1000^15; this leaves room for far steeper remote
    /// tunings and years of play, and keeps every label of an amount short.
    /// </summary>
    public const ulong MaxExponent = 1000;

    /// <summary>The latest date kept; later ones leave no room for the timers that are added to them.</summary>
    public static readonly DateTime LatestDate = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Checks <paramref name="save"/> in place for a stack of <paramref name="lineCount"/> lines and a
    /// catalogue of <paramref name="emojiCount"/> emoji (a save of a bigger stack is cut down to it).
    /// </summary>
    public static SaveRepairs Sanitize(GameSaveData save, int lineCount, int emojiCount, SaveRepairs? repairs = null)
    {
        var r = repairs ?? new SaveRepairs();
        save.level = Clamp(r, "level", save.level, 0, MaxXpLevel);
        save.balance = Amount(r, "balance", save.balance);
        save.xp = Amount(r, "xp", save.xp);
        save.saveTime = Date(r, "saveTime", save.saveTime);
        save.doubleStart = Date(r, "doubleStart", save.doubleStart);
        save.doubleDuration = Duration(r, "doubleDuration", save.doubleDuration, 5f);
        save.turboEnd = Date(r, "turboEnd", save.turboEnd);
        save.speed = TimeScale(r, save.speed);
        save.powerEnd = Date(r, "powerEnd", save.powerEnd);
        save.powerMode = Clamp(r, "powerMode", save.powerMode, 0, Math.Max(0, lineCount));
        save.unlockWithAdsCount = Clamp(r, "unlockWithAdsCount", save.unlockWithAdsCount, 0, MaxCount);
        save.lastFrenzy = Date(r, "lastFrenzy", save.lastFrenzy);
        save.lastDailyFrenzy = Date(r, "lastDailyFrenzy", save.lastDailyFrenzy);
        save.lastLevelUpTime = Date(r, "lastLevelUpTime", save.lastLevelUpTime);
        save.eventStart = Date(r, "eventStart", save.eventStart);
        save.eventDuration = Duration(r, "eventDuration", save.eventDuration, 0f);
        // Always written empty and never read: nothing in it is worth keeping in memory.
        if (save.lastFreeSpent is not { Count: 0 }) save.lastFreeSpent = new();

        save.queriesState ??= Missing(r, "queriesState", new QueriesState());
        save.queriesState.lastNotifAskTime = Date(r, "queriesState.lastNotifAskTime", save.queriesState.lastNotifAskTime);
        save.queriesState.lastRatingAskTime = Date(r, "queriesState.lastRatingAskTime", save.queriesState.lastRatingAskTime);

        save.settings ??= Missing(r, "settings", new SettingsData());
        save.settings.installTime = Date(r, "settings.installTime", save.settings.installTime);
        save.settings.rewardedSeen = Clamp(r, "settings.rewardedSeen", save.settings.rewardedSeen, 0, MaxCount);
        save.settings.currentMultiplier = Clamp(r, "settings.currentMultiplier", save.settings.currentMultiplier, 1, MaxMultiplier);

        Lines(r, save, lineCount);
        save.factoriesIdx = Emojis(r, save.factoriesIdx, emojiCount, save.factories.Count);
        return r;
    }

    private static void Lines(SaveRepairs r, GameSaveData save, int lineCount)
    {
        save.factories ??= Missing(r, "factories", new List<FactorySaveData>());
        int keep = Math.Max(0, lineCount);
        if (save.factories.Count > keep)
        {
            r.Add("factories", "holds " + save.factories.Count.ToString(CultureInfo.InvariantCulture) + " lines, this factory has " +
                               keep.ToString(CultureInfo.InvariantCulture) + "; the rest is dropped");
            save.factories.RemoveRange(keep, save.factories.Count - keep);
        }
        for (int i = 0; i < save.factories.Count; i++)
        {
            var line = save.factories[i] ??= Missing(r, "factories[]", new FactorySaveData());
            line.gain = Clamp(r, "factories[].gain", line.gain, 0, MaxLineLevel);
            line.speed = Clamp(r, "factories[].speed", line.speed, 0, MaxLineLevel);
            line.frequency = Clamp(r, "factories[].frequency", line.frequency, 0, MaxLineLevel);
            line.prestige = Clamp(r, "factories[].prestige", line.prestige, 0, MaxPrestige);
            line.prestigeAds = Clamp(r, "factories[].prestigeAds", line.prestigeAds, 0, MaxCount);
            line.lastAdUpgrade = Date(r, "factories[].lastAdUpgrade", line.lastAdUpgrade);
        }
    }

    /// <summary>
    /// The emoji of each saved line: an index the catalogue cannot give (out of range, or already taken by a
    /// lower line) is replaced by the lowest free one; entries beyond the saved lines are dropped.
    /// </summary>
    private static List<int> Emojis(SaveRepairs r, List<int>? saved, int catalogueSize, int lineCount)
    {
        var result = new List<int>();
        if (saved is null) return result;
        if (saved.Count > lineCount)
        {
            r.Add("factoriesIdx", "holds " + saved.Count.ToString(CultureInfo.InvariantCulture) + " entries for " +
                                  lineCount.ToString(CultureInfo.InvariantCulture) + " lines; the rest is dropped");
            saved = saved.GetRange(0, lineCount);
        }
        var used = new HashSet<int>();
        foreach (int idx in saved)
        {
            bool usable = idx >= 0 && idx < catalogueSize && used.Add(idx);
            if (!usable) r.Add("factoriesIdx[]", "emoji " + idx.ToString(CultureInfo.InvariantCulture) + " cannot be given by this catalogue; the line takes a free one");
            result.Add(usable ? idx : -1);
        }
        for (int i = 0; i < result.Count; i++)
        {
            if (result[i] >= 0) continue;
            var free = Progression.ProgressionRules.AvailableEmojis(catalogueSize, result, 1);
            if (free.Count == 0) { result.RemoveRange(i, result.Count - i); break; }
            result[i] = free[0];
        }
        return result;
    }

    private static T Missing<T>(SaveRepairs r, string field, T value)
    {
        r.Add(field, "missing; the default is used");
        return value;
    }

    private static int Clamp(SaveRepairs r, string field, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        r.Add(field, value.ToString(CultureInfo.InvariantCulture) + " is outside " + min.ToString(CultureInfo.InvariantCulture) +
                     "–" + max.ToString(CultureInfo.InvariantCulture) + "; " + clamped.ToString(CultureInfo.InvariantCulture) + " is used");
        return clamped;
    }

    private static float Duration(SaveRepairs r, string field, float minutes, float fallback)
    {
        if (float.IsNaN(minutes))
        {
            r.Add(field, "not a number; " + fallback.ToString(CultureInfo.InvariantCulture) + " minutes are used");
            return fallback;
        }
        if (minutes >= 0 && minutes <= MaxDurationMinutes) return minutes;
        float clamped = Math.Clamp(minutes, 0f, MaxDurationMinutes);
        r.Add(field, minutes.ToString(CultureInfo.InvariantCulture) + " minutes is outside 0 to a year; " +
                     clamped.ToString(CultureInfo.InvariantCulture) + " is used");
        return clamped;
    }

    private static float TimeScale(SaveRepairs r, float speed)
    {
        // 0 is what a record that never held a boost carries; the scale is only applied during a saved boost.
        if (speed == 0 || (speed >= 1 && speed <= MaxTimeScale)) return speed;
        float used = float.IsNaN(speed) ? 1f : Math.Clamp(speed, 1f, MaxTimeScale);
        r.Add("speed", "time scale " + speed.ToString(CultureInfo.InvariantCulture) + " is outside 1–" +
                       MaxTimeScale.ToString(CultureInfo.InvariantCulture) + "; " + used.ToString(CultureInfo.InvariantCulture) + " is used");
        return used;
    }

    private static DateTime Date(SaveRepairs r, string field, DateTime value)
    {
        if (value <= LatestDate) return value;
        r.Add(field, value.ToString("o", CultureInfo.InvariantCulture) + " is too far ahead; " +
                     LatestDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " is used");
        return new DateTime(LatestDate.Ticks, value.Kind);
    }

    /// <summary>The amount normalised; a negative or non-finite one becomes 0, a larger one than play can reach the largest it can.</summary>
    public static HugeNumber Amount(SaveRepairs r, string field, HugeNumber value)
    {
        var m = value.mantis;
        if (!double.IsFinite(m) || m < 0)
        {
            r.Add(field, "amount " + Describe(value) + " is not a non-negative number; 0 is used");
            return HugeNumber.Zero;
        }
        var normal = value;
        normal.Reduce();
        if (normal.exponent > MaxExponent)
        {
            var max = new HugeNumber { mantis = 999.99, exponent = MaxExponent };
            r.Add(field, "amount " + Describe(value) + " is beyond any amount of play; " + Describe(max) + " is used");
            return max;
        }
        // Normalising is not damage: a hand-edited 1500 means 1.5k. Only a change of value is reported.
        return normal;
    }

    private static string Describe(HugeNumber v) =>
        "(" + v.mantis.ToString("R", CultureInfo.InvariantCulture) + ", " + v.exponent.ToString(CultureInfo.InvariantCulture) + ")";
}
