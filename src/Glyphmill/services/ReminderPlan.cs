using Glyphmill.Core;

namespace Glyphmill.PlayerServices;

/// <summary>What the reminder plan looks at, read from the factory at the moment of planning (local times).</summary>
public sealed record ReminderInputs
{
    public required DateTime NowLocal { get; init; }
    /// <summary>What the factory earns in 30 minutes (money and XP grow alike).</summary>
    public required HugeNumber GainPerHalfHour { get; init; }
    /// <summary>Money still missing for the next line, when a next line exists and its unlock level is reached; else null.</summary>
    public HugeNumber? LineMissing { get; init; }
    /// <summary>XP still missing for the next level, when the XP is below it; else null.</summary>
    public HugeNumber? LevelMissing { get; init; }
    /// <summary>When the running profit multiplier's reminder is due (its end plus the delay); null when none runs.</summary>
    public DateTime? MultiplierReminderLocal { get; init; }
}

public readonly record struct PlannedReminder(string TextKey, DateTime FireLocal);

/// <summary>The reminders planned for a state: at most one of line, level and multiplier, and the two of the next day.</summary>
public sealed record ReminderSchedule(IReadOnlyList<PlannedReminder> Reminders, bool GainTooSmall);

/// <summary>The reminder rule as a plain function of the factory's state.</summary>
public static class ReminderPlan
{
    public const string LineKey = "notif_line", LevelKey = "notif_level", MultiplierKey = "notif_x2",
        NextDayMorningKey = "notif_nag1", NextDayEveningKey = "notif_nag2";

    /// <summary>Below this 30-minute gain no line, level or multiplier reminder is planned.</summary>
    public const double MinimumGain = 1000;

    /// <summary>At most this many half-hours are counted (12 hours).</summary>
    public const int MaxSteps = 24;

    public const int FirstHour = 8, LastHour = 22;
    public static readonly TimeSpan Horizon = TimeSpan.FromHours(5);

    /// <summary>The next day's reminders, in hours after today's midnight: 35.3 (about 11:18) in single precision, and 43 (19:00).</summary>
    public static readonly double NextDayMorningHours = 35.3f, NextDayEveningHours = 43;

    public static ReminderSchedule Plan(ReminderInputs s)
    {
        var reminders = new List<PlannedReminder>(3);
        bool tooSmall = !(s.GainPerHalfHour > new HugeNumber(MinimumGain));
        if (!tooSmall)
        {
            PlannedReminder? first =
                Within(s, s.LineMissing, LineKey) ??
                Within(s, s.LevelMissing, LevelKey) ??
                (s.MultiplierReminderLocal is { } x2 && x2 > s.NowLocal ? new PlannedReminder(MultiplierKey, x2) : null);
            if (first is { } r) reminders.Add(r);
        }
        DateTime midnight = s.NowLocal.Date;
        reminders.Add(new PlannedReminder(NextDayMorningKey, midnight.AddHours(NextDayMorningHours)));
        reminders.Add(new PlannedReminder(NextDayEveningKey, midnight.AddHours(NextDayEveningHours)));
        return new ReminderSchedule(reminders, tooSmall);
    }

    /// <summary>The time by which <paramref name="missing"/> is earned, counted in half-hours, at most 12 hours on.</summary>
    public static DateTime WhenEarned(DateTime now, HugeNumber missing, HugeNumber gainPerHalfHour)
    {
        DateTime t = now;
        HugeNumber acc = default;
        for (int i = 0; i < MaxSteps && acc < missing; i++)
        {
            t = t.AddMinutes(30);
            acc += gainPerHalfHour;
        }
        return t;
    }

    /// <summary>A reminder at the time the amount is earned, if that falls in waking hours and within the horizon.</summary>
    private static PlannedReminder? Within(ReminderInputs s, HugeNumber? missing, string key)
    {
        if (missing is not { } m) return null;
        DateTime t = WhenEarned(s.NowLocal, m, s.GainPerHalfHour);
        return t.Hour is >= FirstHour and <= LastHour && t < s.NowLocal + Horizon ? new PlannedReminder(key, t) : null;
    }
}
