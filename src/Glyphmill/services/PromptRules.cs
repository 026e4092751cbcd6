namespace Glyphmill.PlayerServices;

/// <summary>When the notification and rating prompts are due (local times).</summary>
public static class PromptRules
{
    public static bool NotificationPromptDue(int factoryLevel, DateTime nowLocal, DateTime lastAsk, int fromFactoryLevel, float hoursBetween) =>
        factoryLevel >= fromFactoryLevel && nowLocal >= SafeAddHours(lastAsk, hoursBetween);

    public static bool RatingPromptDue(int factoryLevel, DateTime nowLocal, DateTime lastAsk, int fromFactoryLevel, float hoursBetween,
        string appVersion, string? lastRatedVersion) =>
        factoryLevel >= fromFactoryLevel && nowLocal >= SafeAddHours(lastAsk, hoursBetween) && appVersion != lastRatedVersion;

    // "Never" is the earliest date; a tuning of many hours from a late date must not overflow.
    private static DateTime SafeAddHours(DateTime t, float hours)
    {
        double room = (DateTime.MaxValue - t).TotalHours;
        return hours >= room ? DateTime.MaxValue : hours <= -(t - DateTime.MinValue).TotalHours ? DateTime.MinValue : t.AddHours(hours);
    }
}
