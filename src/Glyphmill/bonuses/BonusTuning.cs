using Glyphmill.Config;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Bonuses;

/// <summary>
/// The tuning values of the bonuses and boosts, read from the panel in force with the values that could
/// stall or break the game mended: a schedule whose lower bound lies above its upper bound is read the
/// other way round, a boost length of zero or less (or not a number) takes the game's default, a frenzy
/// weight below one becomes one, one beyond a thousand a thousand. Each mend is logged once. Read at the moment of use, as every tuning
/// value is; a value, so reading it every frame costs no allocation.
/// </summary>
public readonly record struct BonusTuning
{
    private static readonly GlyphmillPanelConfig Defaults = new();

    /// <summary>
    /// The heaviest frenzy weight taken: each unit is one entry of the machine's draw, so a served weight in
    /// the millions would build a list that size at every transformation (or fail to). At this weight the
    /// frenzy already wins all but about one draw in a thousand.
    /// </summary>
    public const int MaxFrenzyProbaBoost = 1000;
    private static readonly HashSet<string> Logged = new();

    public int XpLevelsBeforDouble { get; init; }
    public int XpLevelsBeforDoubleExtend { get; init; }
    public float BonusMinMinutes { get; init; }
    public float BonusMaxMinutes { get; init; }
    public float BonusMinMinutesBeforeDouble { get; init; }
    public float BonusMaxMinutesBeforeDouble { get; init; }
    public bool MushroomForceAd { get; init; }
    public float MinutesBetweenMushrooms { get; init; }
    public float MinutesBetweenFrenzy { get; init; }
    public int LineUnlockBeforeFrenzy { get; init; }
    public int FrenzyProbaBoost { get; init; }
    public float StarBonusThroughputTime { get; init; }
    public int BonusMultiplier { get; init; }
    public bool PrestigeEnabled { get; init; }
    public float PrestigeStarBonusPrecent { get; init; }
    public float MushroomDuration { get; init; }
    public string MultiplierAction { get; init; }
    public float DailyFrenzyIntervalHours { get; init; }
    public float DoubleBonusDuration { get; init; }
    public float DoubleBonusExtend { get; init; }
    public int GainMultiplierFactor { get; init; }
    public bool MultiplierWheelActive { get; init; }
    public bool EventIsActive { get; init; }
    public float EventPowerDuration { get; init; }

    /// <summary>The mended values of the panel in force.</summary>
    public static BonusTuning Current => Of(ConfigManager.Panel);

    /// <summary>The mended values of a panel.</summary>
    public static BonusTuning Of(GlyphmillPanelConfig p)
    {
        var t = new BonusTuning
        {
            XpLevelsBeforDouble = p.xpLevelsBeforDouble,
            XpLevelsBeforDoubleExtend = p.xpLevelsBeforDoubleExtend,
            MushroomForceAd = p.mushroomForceAd,
            MinutesBetweenMushrooms = p.minutesbetweenMushrooms,
            MinutesBetweenFrenzy = p.minutesbetweenFrenzy,
            LineUnlockBeforeFrenzy = p.lineUnlockBeforeFrenzy,
            StarBonusThroughputTime = p.starBonusThroughputTime,
            BonusMultiplier = p.bonusMultiplier,
            PrestigeEnabled = p.PrestigeEnabled,
            PrestigeStarBonusPrecent = p.PrestigeStarBonusPrecent,
            MultiplierAction = p.multiplierAction ?? "",
            DailyFrenzyIntervalHours = p.DailyFrenzyIntervalHours,
            DoubleBonusExtend = p.doubleBonusExtend,
            GainMultiplierFactor = p.gainMultiplierFactor,
            MultiplierWheelActive = p.MultiplierWheelActive,
            EventIsActive = p.eventIsActive,
        };
        (float min, float max) = Ordered(p.bonusMinMinutes, p.bonusMaxMinutes, "bonusMinMinutes", "bonusMaxMinutes");
        (float minEarly, float maxEarly) = Ordered(p.bonusMinMinutesBeforeDouble, p.bonusMaxMinutesBeforeDouble,
            "bonusMinMinutesBeforeDouble", "bonusMaxMinutesBeforeDouble");
        t = t with
        {
            BonusMinMinutes = min,
            BonusMaxMinutes = max,
            BonusMinMinutesBeforeDouble = minEarly,
            BonusMaxMinutesBeforeDouble = maxEarly,
            MushroomDuration = Positive(p.mushroomDuration, Defaults.mushroomDuration, "mushroomDuration"),
            DoubleBonusDuration = DoubleBonusDurationOf(p),
            EventPowerDuration = Positive(p.eventPowerDuration, Defaults.eventPowerDuration, "eventPowerDuration"),
            FrenzyProbaBoost = p.frenzyProbaBoost < 1 ? Mended("frenzyProbaBoost", p.frenzyProbaBoost, 1)
                : p.frenzyProbaBoost > MaxFrenzyProbaBoost ? Mended("frenzyProbaBoost", p.frenzyProbaBoost, MaxFrenzyProbaBoost)
                : p.frenzyProbaBoost,
        };
        return t;
    }

    /// <summary>The mended length of the gain multiplier, in minutes (what the multiplier button says).</summary>
    public static float DoubleBonusDurationOf(GlyphmillPanelConfig p) =>
        Positive(p.doubleBonusDuration, Defaults.doubleBonusDuration, "doubleBonusDuration");

    private static (float, float) Ordered(float min, float max, string minName, string maxName)
    {
        min = Finite(min, 0f, minName);
        max = Finite(max, min, maxName);
        if (min >= 0 && min <= max) return (min, max);
        LogOnce("Tuning: " + minName + " " + min + " and " + maxName + " " + max + " do not form a range of minutes; the bonuses use " +
                Math.Max(0, Math.Min(min, max)) + " to " + Math.Max(0, Math.Max(min, max)));
        return (Math.Max(0, Math.Min(min, max)), Math.Max(0, Math.Max(min, max)));
    }

    private static float Finite(float value, float fallback, string name) =>
        float.IsFinite(value) ? value : Mended(name, value, fallback);

    private static float Positive(float value, float fallback, string name) =>
        float.IsFinite(value) && value > 0 ? value : Mended(name, value, fallback);

    private static T Mended<T>(string name, object? value, T used)
    {
        LogOnce("Tuning: " + name + " " + value + " cannot work; the bonuses use " + used);
        return used;
    }

    private static void LogOnce(string message)
    {
        lock (Logged)
            if (!Logged.Add(message)) return;
        Log.Warning(message);
    }
}
