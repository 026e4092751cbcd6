using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;

namespace Glyphmill.Game;

// Reminders (planned in ReminderPlanner) and the notification and rating prompts.
public partial class GameScript
{
    // ---- Scene references, set by the scene builder ----
    public ReminderPlanner Reminders = null!;
    /// <summary>Pictograms of the notification and rating prompts.</summary>
    public string NotifsPicto = "", RatingPicto = "";

    /// <summary>Reminders are planned when the player allowed them, or when the tuning plans them regardless.</summary>
    private bool NotificationsAllowed => _settings.allowNotifications || ConfigManager.Panel.forcePushNotifications;

    /// <summary>Plans one reminder at a local time. The id is not used and reminders never repeat.</summary>
    public void ScheduleNotification(string body, DateTime time, int id, bool repeatEveryDay) =>
        Reminders.ScheduleNotification(body, time, NotificationsAllowed);

    public void CleanOldNotifications() => Reminders.CleanOldNotifications();

    /// <summary>Plans the reminders anew from the factory as it is now.</summary>
    public void UpdatePushNotifs() =>
        Reminders.Rebuild(ReminderInputsNow(), NotificationsAllowed, key => LocalizationManager.Instance.Localize(key));

    private ReminderInputs ReminderInputsNow()
    {
        var clock = Services.Current.Clock;
        int next = _currentFactoryLevel + 1;
        bool lineAhead = next < Levels.Count && _currentXPLevel >= Levels[next].UnlockLevel && CurrentBalance < NextLevelUnlockCost;
        DateTime? x2 = null;
        if (MultiplyerOn)
        {
            var localStart = _MultiplyerStart + clock.GetLocalNow().Offset;
            x2 = DateTime.SpecifyKind(localStart, DateTimeKind.Local).AddMinutes(_DoubleDuration + ConfigManager.Panel.doubleNotifDelay);
        }
        return new ReminderInputs
        {
            NowLocal = clock.Now,
            GainPerHalfHour = CurrentOfflineThroughput(30),
            LineMissing = lineAhead ? NextLevelUnlockCost - CurrentBalance : null,
            LevelMissing = CurrentXP < NextLevelXpNeeded ? NextLevelXpNeeded - CurrentXP : null,
            MultiplierReminderLocal = x2,
        };
    }

    /// <summary>Asks whether the player wants reminders; true when the question was shown.</summary>
    public bool AskPushNotifs(bool force)
    {
        var p = ConfigManager.Panel;
        var now = Services.Current.Clock.Now;
        bool due = PromptRules.NotificationPromptDue(_currentFactoryLevel, now, _queriesState.lastNotifAskTime,
            p.lineUnlockBeforePushNotif, p.hoursBetweenNotifsPopups);
        if (_settings.allowNotifications || p.forcePushNotifications || !(force || due)) return false;
        _queriesState.lastNotifAskTime = now;
        ShowQuestion("notifpopup", "no", "yes", NotifsPicto, yes =>
        {
            if (!yes) return;
            _settings.allowNotifications = true;
            RequestSave();
        }, "");
        return true;
    }

    /// <summary>Asks for a store rating, once per version of the game; true when the question was shown.</summary>
    public bool AskRating(bool force)
    {
        var p = ConfigManager.Panel;
        var now = Services.Current.Clock.Now;
        string version = Services.Current.Device.AppVersion;
        bool due = PromptRules.RatingPromptDue(_currentFactoryLevel, now, _queriesState.lastRatingAskTime,
            p.lineUnlockBeforeRating, p.hoursBetweenRatingPopups, version, _queriesState.lastRatingVersion);
        if (!(force || due)) return false;
        _queriesState.lastRatingAskTime = now;
        ShowQuestion("popuprating", "no", "yes", RatingPicto, yes =>
        {
            if (!yes) return;
            _queriesState.lastRatingVersion = version;
            VisitRating();
        }, "");
        return true;
    }

    /// <summary>After a new line's emoji is drawn: the notification prompt, or when it shows nothing the rating prompt.</summary>
    partial void AskPromptsAfterNewLine()
    {
        if (!AskPushNotifs(false)) AskRating(false);
    }

    /// <summary>Opens the store page of the tuning, when it is a web address, then closes the settings.</summary>
    public void VisitRating()
    {
        string? url = ConfigManager.Common?.androidReviewUrl;
        if (url is null || !RemoteConfigAddress.IsHttp(url))
            Log.Warning("No store page to rate the game at: " + (url ?? "(none in the tuning)"));
        else if (!Services.Current.Links.Open(url))
            Log.Warning("Could not open " + url);
        CloseSettings();
    }
}
