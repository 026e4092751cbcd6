namespace Glyphmill.Engine.Platform;

/// <summary>
/// The publisher SDK of the tests: reports Initialized once, after the first frame (the headless host tells
/// it about frames); rewarded ads are available while <see cref="Available"/> is set and finish at once with
/// <see cref="NextResult"/>.
/// </summary>
public sealed class TestPublisherSdk : IPublisherSdk
{
    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    /// <summary>Rewarded ads can be shown.</summary>
    public bool Available { get; set; } = true;

    /// <summary>Whether the next rewarded ad is watched to the end (the reward earned).</summary>
    public bool NextResult { get; set; } = true;

    /// <summary>Leave Initialized unsent (to test the waiting start-up).</summary>
    public bool HoldInitialization { get; set; }

    public List<string> ShownPlacements { get; } = new();
    public int PrivacyMenuShown { get; private set; }
    public int AdTestScreenShown { get; private set; }

    public bool IsRewardedAdAvailable(string placement) => Available;

    public void ShowRewarded(string placement, Action<bool> onDone)
    {
        if (!Available) { onDone(false); return; }
        ShownPlacements.Add(placement);
        onDone(NextResult);
    }

    public void ShowPrivacyMenu() => PrivacyMenuShown++;
    public void ShowAdTestScreen() => AdTestScreenShown++;

    /// <summary>Called by the host after each frame.</summary>
    public void AfterFrame(long frameCount)
    {
        if (IsInitialized || HoldInitialization || frameCount < 1) return;
        IsInitialized = true;
        Initialized?.Invoke();
    }
}
