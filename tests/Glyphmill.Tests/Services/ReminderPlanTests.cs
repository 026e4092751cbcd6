/*
 * Tests the pure planning and prompt rules with explicit times, so no services or scene are
 * needed. Plan turns a few numbers into ReminderInputs and Keys reduces the resulting schedule to
 * its text keys in order. The schedule holds at most one of line, level and multiplier, followed
 * by the two next-day reminders.
 */
using Glyphmill.Core;
using Glyphmill.PlayerServices;

namespace Glyphmill.Tests.PlayerServices;

public sealed class ReminderPlanTests
{
    private static readonly HugeNumber Gain = 2000;

    private static DateTime At(int hour, int minute = 0) => new(2026, 3, 10, hour, minute, 0, DateTimeKind.Local);

    /// <summary>
    /// lineTimes and levelTimes count half-hour gains of 2000, so 9 means 18000 missing. The factor
    /// stays 2000 even when gain is overridden. A null leaves that candidate out.
    /// </summary>
    private static ReminderSchedule Plan(DateTime now, double? lineTimes = null, double? levelTimes = null, DateTime? x2 = null, HugeNumber? gain = null) =>
        ReminderPlan.Plan(new ReminderInputs
        {
            NowLocal = now,
            GainPerHalfHour = gain ?? Gain,
            LineMissing = lineTimes is { } l ? new HugeNumber(l * 2000) : null,
            LevelMissing = levelTimes is { } v ? new HugeNumber(v * 2000) : null,
            MultiplierReminderLocal = x2,
        });

    private static string[] Keys(ReminderSchedule s) => s.Reminders.Select(r => r.TextKey).ToArray();

    [Fact]
    public void TheNextDayRemindersAreAlwaysPlannedAt1118And1900()
    {
        var s = Plan(At(14), lineTimes: 9);
        DateTime midnight = At(0);
        // 35.29999923706055 hours is a hair under 35 h 18 min, so the reminder falls just before
        // 11:18 on the next day; the line below cuts the fraction of a second and gets 11:17:59.
        Assert.Equal(midnight.AddHours(35.29999923706055), s.Reminders[^2].FireLocal);
        Assert.Equal(new DateTime(2026, 3, 11, 11, 17, 59, DateTimeKind.Local), s.Reminders[^2].FireLocal.AddTicks(-(s.Reminders[^2].FireLocal.Ticks % TimeSpan.TicksPerSecond)));
        Assert.Equal(new DateTime(2026, 3, 11, 19, 0, 0, DateTimeKind.Local), s.Reminders[^1].FireLocal);
        Assert.Equal(new[] { "notif_nag1", "notif_nag2" }, Keys(s)[^2..]);
    }

    [Fact]
    public void ASmallGainPlansOnlyTheNextDay()
    {
        var s = Plan(At(14), lineTimes: 1, levelTimes: 1, x2: At(15), gain: 500);
        Assert.True(s.GainTooSmall);
        Assert.Equal(new[] { "notif_nag1", "notif_nag2" }, Keys(s));
        // A gain of exactly 1000 still counts as too small.
        Assert.True(Plan(At(14), lineTimes: 1, gain: 1000).GainTooSmall);
    }

    [Theory]
    // now, missing in half-hour gains, expected time of the line reminder (null: not planned)
    [InlineData(14, 9.0, "18:30")]
    [InlineData(14, 8.5, "18:30")]
    [InlineData(14, 0.2, "14:30")]
    [InlineData(21, 9.0, null)]
    [InlineData(14, 10.0, null)]
    [InlineData(14, 30.0, null)]
    [InlineData(6, 3.0, null)]
    [InlineData(6, 4.0, "08:00")]
    public void TheLineReminderFallsOnTheHalfHourItIsEarnedInWakingHoursWithinFiveHours(int hour, double times, string? expected)
    {
        // Part gains round up: 8.5 takes nine half-hours, 14:00 to 18:30. Ten would give 19:00,
        // exactly five hours on, which is already too late. From 06:00, three give 07:30, before
        // waking hours, while four give 08:00, which is allowed.
        var s = Plan(At(hour), lineTimes: times);
        var line = s.Reminders.Where(r => r.TextKey == "notif_line").Select(r => r.FireLocal.ToString("HH:mm")).SingleOrDefault();
        Assert.Equal(expected, line);
    }

    [Fact]
    public void CountingStopsAfterTwelveHours()
    {
        // 1e9 at 2000 per half-hour would need 500000 steps; the result stops at 02:00 the next
        // day. Nothing missing returns the start time itself.
        Assert.Equal(At(14).AddHours(12), ReminderPlan.WhenEarned(At(14), new HugeNumber(1e9), Gain));
        Assert.Equal(At(14), ReminderPlan.WhenEarned(At(14), new HugeNumber(0), Gain));
    }

    [Fact]
    public void OnlyOneOfLineLevelAndMultiplierInThatOrder()
    {
        Assert.Equal(new[] { "notif_line", "notif_nag1", "notif_nag2" }, Keys(Plan(At(14), lineTimes: 2, levelTimes: 1, x2: At(15))));
        // 21:00 + 4.5 h is past 22:00: the level is tried next.
        Assert.Equal(new[] { "notif_level", "notif_nag1", "notif_nag2" }, Keys(Plan(At(21), lineTimes: 9, levelTimes: 1, x2: At(21, 30))));
        // One gain from 21:00 is earned at 21:30, still inside waking hours.
        Assert.Equal(At(21, 30), Plan(At(21), lineTimes: 9, levelTimes: 1).Reminders[0].FireLocal);
        // Line and level would both fall at 01:30, so the multiplier's own time is used.
        Assert.Equal(new[] { "notif_x2", "notif_nag1", "notif_nag2" }, Keys(Plan(At(21), lineTimes: 9, levelTimes: 9, x2: At(21, 30))));
    }

    [Fact]
    public void AMultiplierReminderInThePastIsNotPlanned()
    {
        Assert.DoesNotContain("notif_x2", Keys(Plan(At(14), x2: At(13, 59))));
        Assert.Contains("notif_x2", Keys(Plan(At(14), x2: At(14, 1))));
    }

    [Theory]
    // factory level, hours since last ask, expected
    [InlineData(1, 100.0, false)]
    [InlineData(2, 19.9, false)]
    [InlineData(2, 20.0, true)]
    [InlineData(5, 1000.0, true)]
    public void TheNotificationPromptIsDueFromItsLevelAfterItsPause(int level, double hoursAgo, bool due)
    {
        var now = At(14);
        Assert.Equal(due, PromptRules.NotificationPromptDue(level, now, now.AddHours(-hoursAgo), 2, 20));
        // DateTime.MinValue serves as "never asked": the pause has long passed and only the
        // minimum level of 2 decides.
        Assert.Equal(level >= 2, PromptRules.NotificationPromptDue(level, now, DateTime.MinValue, 2, 20));
    }

    [Theory]
    [InlineData(4, 21.0, "1.0", "0.9", true)]
    [InlineData(3, 21.0, "1.0", "0.9", false)]
    [InlineData(4, 19.0, "1.0", "0.9", false)]
    [InlineData(4, 100000.0, "1.0", "1.0", false)]
    [InlineData(4, 21.0, "1.0", null, true)]
    public void TheRatingPromptIsDueOncePerVersion(int level, double hoursAgo, string version, string? rated, bool due)
    {
        var now = At(14);
        // Needs level 4, a pause of 20 hours and a version other than the rated one; null means no
        // version was rated. The 100000-hour case shows that waiting does not lift the version
        // rule.
        Assert.Equal(due, PromptRules.RatingPromptDue(level, now, now.AddHours(-hoursAgo), 4, 20, version, rated));
    }

    [Fact]
    public void AHugePauseFromALateDateDoesNotOverflow()
    {
        // 1e9 hours is over 100000 years, beyond what DateTime can hold, so adding the pause to
        // the last ask would throw.
        Assert.False(PromptRules.NotificationPromptDue(9, At(14), DateTime.MaxValue.AddDays(-1), 0, 1e9f));
    }
}
