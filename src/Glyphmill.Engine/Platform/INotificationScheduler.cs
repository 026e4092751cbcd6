/*
 * Schedules local notifications one at a time and cancels them only all together, not by Id.
 */
namespace Glyphmill.Engine.Platform;

/// <summary>
/// FireTimeUtc is UTC, so convert a local time first.
/// </summary>
public sealed record LocalNotification(int Id, string Title, string Text, DateTime FireTimeUtc);

public interface INotificationScheduler
{
    bool PermissionGranted { get; }
    void RequestPermission(Action<bool> onAnswer);
    void Schedule(LocalNotification notification);
    void CancelAll();
    /// <summary>Clears notifications that were already delivered.</summary>
    void CleanDelivered();
}
