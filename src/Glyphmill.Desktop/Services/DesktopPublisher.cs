using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// The publisher's services on the desktop. A rewarded ad is an in-game "sponsor break": an overlay
/// with a countdown; closing it before the countdown ends earns nothing. The privacy menu is an
/// in-game panel that can delete the player's data. The host draws both and feeds their buttons back.
/// </summary>
public sealed class DesktopPublisher : IPublisherSdk
{
    public const double SponsorBreakSeconds = 5;

    public enum OverlayKind { None, SponsorBreak, PrivacyMenu, AdTest }

    private Action<bool>? _onDone;

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public OverlayKind Overlay { get; private set; }

    /// <summary>Seconds the sponsor break still runs (0 when it may be collected).</summary>
    public double SecondsLeft { get; private set; }

    public string? Placement { get; private set; }

    /// <summary>Set when the player asked to delete their data; the host quits without saving.</summary>
    public bool DataDeletionRequested { get; private set; }

    public bool IsRewardedAdAvailable(string placement) => IsInitialized && Overlay == OverlayKind.None;

    public void ShowRewarded(string placement, Action<bool> onDone)
    {
        if (Overlay != OverlayKind.None)
        {
            onDone(false);
            return;
        }
        Log.Info("Sponsor break for " + placement);
        Placement = placement;
        _onDone = onDone;
        SecondsLeft = SponsorBreakSeconds;
        Overlay = OverlayKind.SponsorBreak;
    }

    public void ShowPrivacyMenu() => Overlay = Overlay == OverlayKind.None ? OverlayKind.PrivacyMenu : Overlay;

    public void ShowAdTestScreen() => Overlay = Overlay == OverlayKind.None ? OverlayKind.AdTest : Overlay;

    /// <summary>Called by the host once the first frame is on screen.</summary>
    public void MarkInitialized()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Initialized?.Invoke();
    }

    /// <summary>Advances the sponsor break's countdown by real (unscaled) seconds.</summary>
    public void Tick(double unscaledDeltaSeconds)
    {
        if (Overlay == OverlayKind.SponsorBreak && SecondsLeft > 0)
            SecondsLeft = Math.Max(0, SecondsLeft - unscaledDeltaSeconds);
    }

    /// <summary>The player closed the overlay; a sponsor break pays only when its countdown has ended.</summary>
    public void Close()
    {
        var kind = Overlay;
        Overlay = OverlayKind.None;
        if (kind != OverlayKind.SponsorBreak) return;
        bool earned = SecondsLeft <= 0;
        var done = _onDone;
        _onDone = null;
        Placement = null;
        Log.Info(earned ? "Sponsor break watched" : "Sponsor break closed early");
        done?.Invoke(earned);
    }

    /// <summary>The privacy panel's delete button: the host removes the data folder's files and quits.</summary>
    public void RequestDataDeletion()
    {
        DataDeletionRequested = true;
        Overlay = OverlayKind.None;
    }
}
