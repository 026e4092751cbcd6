using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;

namespace Glyphmill.PlayerServices;

/// <summary>
/// The desktop's publisher services, run inside the game. A rewarded ad is a "sponsor break": a dimmed
/// overlay with a card and a countdown; watching it to the end earns the reward, closing it early earns
/// nothing. Breaks are offered only while the network is reachable. The privacy menu is an in-game panel
/// that says what is stored and can delete it; the ad test screen lists the placements.
/// The SDK needs the scene's UI canvas (<see cref="Attach"/>); it reports itself initialised on the first
/// frame that runs after that.
/// </summary>
public sealed class SponsorBreakSdk : IGamePublisherSdk
{
    /// <summary>Length of a sponsor break, in real seconds.</summary>
    public const float BreakSeconds = 5f;

    /// <summary>How long the "reward earned" notice stays before the overlay closes by itself.</summary>
    public const float RewardNoticeSeconds = 1f;

    /// <summary>The analytics events file the SDK keeps in the data folder.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The reminders planned for the player, kept by the desktop's notification service.</summary>
    public const string NotificationsFileName = "notifications.json";

    public enum Panel { None, SponsorBreak, PrivacyMenu, AdTestScreen }

    private readonly Dictionary<string, int> _opportunities = new(StringComparer.Ordinal);
    private SponsorBreakViews? _views;
    private Action<bool>? _onDone;
    private Action? _onPrivacyClose;
    private Action? _onDataDeletion;
    private bool _deletionConfirmed;
    private float _noticeLeft;

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    /// <summary>The panel on screen.</summary>
    public Panel Showing { get; private set; }

    public bool CapturesInput => Showing != Panel.None;

    /// <summary>Placement of the sponsor break on screen, else null.</summary>
    public string? Placement { get; private set; }

    /// <summary>Real seconds the sponsor break on screen still runs.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>The break on screen was watched to the end (its reward is paid, the notice shows).</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Rewarded opportunities the game reported, by placement.</summary>
    public IReadOnlyDictionary<string, int> RewardedOpportunities => _opportunities;

    /// <summary>The nodes of the SDK's panels, once attached to a canvas.</summary>
    public SponsorBreakViews? Views => _views;

    /// <summary>Attaches the installed SDK to the scene when it is this kind; null otherwise.</summary>
    public static SponsorBreakSdk? AttachInstalled(Node uiCanvas)
    {
        if (!Services.IsInstalled || Services.Current.Publisher is not SponsorBreakSdk sdk) return null;
        sdk.Attach(uiCanvas);
        return sdk;
    }

    /// <summary>
    /// Builds the SDK's panels on the UI canvas (hidden) and the driver that initialises the SDK and runs
    /// the countdown. A new scene (a reload) attaches again; a break left open by the old scene ends unpaid.
    /// </summary>
    public void Attach(Node uiCanvas)
    {
        ArgumentNullException.ThrowIfNull(uiCanvas);
        if (Showing == Panel.SponsorBreak && !RewardEarned) EndBreak(false);
        Showing = Panel.None;
        Placement = null;
        _views = SponsorBreakViews.Build(uiCanvas, this);
    }

    private bool ScreenReady => IsInitialized && _views is { IsLive: true };

    private static bool NetworkReachable()
    {
        try
        {
            return Services.IsInstalled && Services.Current.Device.NetworkReachable;
        }
        catch (Exception e)
        {
            Log.Warning("Could not read the network state: " + e.Message);
            return false;
        }
    }

    /// <summary>A break could start if nothing else were on screen (what the ad test screen lists).</summary>
    public bool CouldShowRewarded => ScreenReady && NetworkReachable();

    public bool IsRewardedAdAvailable(string placement) => Showing == Panel.None && CouldShowRewarded;

    public void ShowRewarded(string placement, Action<bool> onDone)
    {
        if (!IsRewardedAdAvailable(placement))
        {
            Log.Warning("Sponsor break not available for " + placement);
            Invoke(onDone, false);
            return;
        }
        Log.Info("Sponsor break for " + placement);
        Placement = placement;
        _onDone = onDone;
        SecondsLeft = BreakSeconds;
        RewardEarned = false;
        Showing = Panel.SponsorBreak;
        _views!.ShowSponsorBreak(SecondsLeft);
    }

    public void NotifyRewardedOpportunity(string placement)
    {
        _opportunities[placement] = _opportunities.GetValueOrDefault(placement) + 1;
        Log.Info("Rewarded opportunity: " + placement);
    }

    public void ShowPrivacyMenu() => OpenPrivacyMenu(null, null);

    public void OpenPrivacyMenu(Action? onPrivacyMenuClose, Action? onDataDeletion)
    {
        if (_views is not { IsLive: true } || Showing != Panel.None)
        {
            Log.Warning("Privacy menu cannot open now");
            return;
        }
        _onPrivacyClose = onPrivacyMenuClose;
        _onDataDeletion = onDataDeletion;
        Showing = Panel.PrivacyMenu;
        _views.ShowPrivacyMenu();
    }

    public void ConfirmSavegameDeletion()
    {
        _deletionConfirmed = true;
        Log.Info("Save game deletion confirmed");
    }

    public void ShowAdTestScreen()
    {
        if (_views is not { IsLive: true } || Showing != Panel.None)
        {
            Log.Warning("Ad test screen cannot open now");
            return;
        }
        Showing = Panel.AdTestScreen;
        _views.ShowAdTestScreen(CouldShowRewarded);
    }

    /// <summary>The close button of whichever panel is on screen.</summary>
    public void Close()
    {
        switch (Showing)
        {
            case Panel.SponsorBreak:
                if (RewardEarned) HideAll();
                else EndBreak(false);
                break;
            case Panel.PrivacyMenu:
                var onClose = _onPrivacyClose;
                _onPrivacyClose = null;
                _onDataDeletion = null;
                HideAll();
                if (onClose is not null) Run(onClose, "privacy menu close");
                break;
            case Panel.AdTestScreen:
                HideAll();
                break;
        }
    }

    /// <summary>
    /// The privacy menu's "Delete my data": the SDK removes its analytics file and the planned reminders, then
    /// the game deletes its save and confirms. Without a confirmation the panel says the deletion failed.
    /// The technical log stays, as the privacy text says.
    /// </summary>
    public void DeleteMyData()
    {
        if (Showing != Panel.PrivacyMenu) return;
        bool analyticsDeleted = DeleteDataFile(AnalyticsFileName) & DeleteDataFile(NotificationsFileName);
        _deletionConfirmed = false;
        var deletion = _onDataDeletion;
        if (deletion is null) _deletionConfirmed = true;
        else Run(deletion, "data deletion");
        bool ok = analyticsDeleted && _deletionConfirmed;
        _views?.ShowDeletionResult(ok);
        Log.Info(ok ? "Player data deleted" : "Player data deletion failed");
    }

    private static bool DeleteDataFile(string fileName)
    {
        try
        {
            Services.Current.DataFolder.Delete(fileName);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Log.Error("Could not delete " + fileName + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Called by the driver once a frame with the real frame time.</summary>
    internal void OnFrame(float unscaledDeltaSeconds)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Log.Info("Publisher SDK initialised");
            Initialized?.Invoke();
        }
        if (Showing != Panel.SponsorBreak) return;
        if (RewardEarned)
        {
            _noticeLeft -= unscaledDeltaSeconds;
            if (_noticeLeft <= 0f) HideAll();
            return;
        }
        SecondsLeft = MathF.Max(0f, SecondsLeft - unscaledDeltaSeconds);
        _views?.ShowCountdown(SecondsLeft);
        if (SecondsLeft <= 0f) EndBreak(true);
    }

    /// <summary>The scene the SDK was attached to is gone: nothing can be shown until the next attach.</summary>
    internal void OnViewsRemoved(SponsorBreakViews views)
    {
        if (_views != views) return;
        if (Showing == Panel.SponsorBreak && !RewardEarned) EndBreak(false);
        Showing = Panel.None;
        _views = null;
    }

    private void EndBreak(bool earned)
    {
        var done = _onDone;
        _onDone = null;
        string placement = Placement ?? "";
        if (earned)
        {
            RewardEarned = true;
            _noticeLeft = RewardNoticeSeconds;
            _views?.ShowRewardNotice();
            Log.Info("Sponsor break watched: " + placement);
        }
        else
        {
            HideAll();
            Log.Info("Sponsor break closed early: " + placement);
        }
        if (done is not null) Invoke(done, earned);
    }

    private void HideAll()
    {
        Showing = Panel.None;
        Placement = null;
        RewardEarned = false;
        SecondsLeft = 0f;
        _views?.HideAll();
    }

    private static void Invoke(Action<bool> callback, bool outcome)
    {
        try
        {
            callback(outcome);
        }
        catch (Exception e)
        {
            Log.Error("Rewarded ad callback failed: " + e);
        }
    }

    private static void Run(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("Publisher SDK " + what + " failed: " + e);
        }
    }
}
