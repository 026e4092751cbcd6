/*
 * Stands in for the notification scheduler by keeping requests in memory and counting calls;
 * Schedule records a notification whether or not permission is granted.
 */
namespace Glyphmill.Engine.Platform;

/// <summary>Records scheduled notifications; the permission answer is set by the test.</summary>
public sealed class TestNotifications : INotificationScheduler
{
    public bool PermissionGranted { get; set; }

    /// <summary>What a permission request answers.</summary>
    public bool GrantOnRequest { get; set; } = true;

    public int PermissionRequests { get; private set; }
    public int CleanDeliveredCalls { get; private set; }
    public int CancelAllCalls { get; private set; }

    public List<LocalNotification> Scheduled { get; } = new();

    public void RequestPermission(Action<bool> onAnswer)
    {
        PermissionRequests++;
        PermissionGranted = GrantOnRequest;
        // The answer arrives before this method returns, with PermissionGranted already updated
        // for the callback to read.
        onAnswer(GrantOnRequest);
    }

    public void Schedule(LocalNotification notification) => Scheduled.Add(notification);

    public void CancelAll()
    {
        CancelAllCalls++;
        // Scheduled therefore holds what was added since the last cancel.
        Scheduled.Clear();
    }

    public void CleanDelivered() => CleanDeliveredCalls++;
}
