using Glyphmill.Engine.Platform;

namespace Glyphmill.PlayerServices;

/// <summary>
/// Hands the game's reminders to the platform's notification scheduler. Every rebuild cancels
/// everything and plans again from the state it is given, so a stale reminder never survives a change.
/// </summary>
public sealed class ReminderPlanner
{
    public const string Title = "Glyphmill !";

    private readonly INotificationScheduler _scheduler;
    private readonly TimeProvider _clock;
    private int _nextId;

    public ReminderPlanner(INotificationScheduler scheduler, TimeProvider clock)
    {
        _scheduler = scheduler;
        _clock = clock;
    }

    /// <summary>Hands one reminder at a local time, unless <paramref name="allowed"/> is false. The id is the planner's own.</summary>
    public void ScheduleNotification(string body, DateTime localTime, bool allowed)
    {
        if (!allowed) return;
        // The clock's own zone says what the local time is in UTC.
        DateTime utc = DateTime.SpecifyKind(localTime, DateTimeKind.Unspecified) - _clock.GetLocalNow().Offset;
        _scheduler.Schedule(new LocalNotification(++_nextId, Title, body, DateTime.SpecifyKind(utc, DateTimeKind.Utc)));
    }

    /// <summary>Cancels every reminder of the game, planned or shown.</summary>
    public void CleanOldNotifications()
    {
        Log.Info("Cleaning notifications");
        _scheduler.CancelAll();
        _scheduler.CleanDelivered();
    }

    /// <summary>Cancels everything and plans the reminders of <paramref name="inputs"/>, their texts from <paramref name="localize"/>.</summary>
    public ReminderSchedule Rebuild(ReminderInputs inputs, bool allowed, Func<string, string> localize)
    {
        Log.Info("Notif> Rescheduling Notifs.");
        CleanOldNotifications();
        var schedule = ReminderPlan.Plan(inputs);
        if (schedule.GainTooSmall) Log.Info("Notif> Insufficient min gain for notif.");
        foreach (var r in schedule.Reminders) ScheduleNotification(localize(r.TextKey), r.FireLocal, allowed);
        return schedule;
    }
}
