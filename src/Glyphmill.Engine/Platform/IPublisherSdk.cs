namespace Glyphmill.Engine.Platform;

/// <summary>The publisher's services: initialised notice, rewarded ads, privacy menu.</summary>
public interface IPublisherSdk
{
    /// <summary>Raised once, on the main thread, after the first frame.</summary>
    event Action? Initialized;
    bool IsInitialized { get; }
    bool IsRewardedAdAvailable(string placement);
    /// <summary>Shows a rewarded ad; onDone(true) only when the reward was earned.</summary>
    void ShowRewarded(string placement, Action<bool> onDone);
    void ShowPrivacyMenu();
    void ShowAdTestScreen();
}
