using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;

namespace Glyphmill.PlayerServices;

/// <summary>
/// The game's one door to rewarded ads: asks whether one can be shown, shows one for a placement and
/// reports the outcome to the caller. The game shows no other kind of ad.
/// </summary>
public sealed class AdsManager : Behaviour
{
    private const string TestCommand = nameof(TestAdIntegration);

    private static AdsManager? _instance;
    private bool _commandRegistered;

    /// <summary>The live instance; when none is stored (or it was removed) the scene is searched for one.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (_instance is null || !IsLive(_instance))
            {
                _instance = null;
                var world = World.Current;
                if (world is not null)
                {
                    foreach (var found in world.FindBehaviours<AdsManager>())
                    {
                        _instance = found;
                        break;
                    }
                }
            }
            return _instance;
        }
    }

    private static bool IsLive(AdsManager ads) => ads.Node is { IsDestroyed: false, World: not null };

    private static IPublisherSdk Sdk => Services.Current.Publisher;

    public override void Awake()
    {
        _instance = this;
        if (Services.IsInstalled)
        {
            Services.Current.Console.RegisterCommand(TestCommand, "", _ => TestAdIntegration());
            _commandRegistered = true;
        }
    }

    public override void OnDestroy()
    {
        if (_commandRegistered && Services.IsInstalled)
            Services.Current.Console.UnregisterCommand(TestCommand);
        _commandRegistered = false;
        if (_instance == this) _instance = null;
    }

    /// <summary>Whether a rewarded ad can be shown now; callers grey out their ad buttons otherwise.</summary>
    public bool IsRewardedAdAvailable() => Sdk.IsRewardedAdAvailable("");

    /// <summary>
    /// Shows a rewarded ad for <paramref name="adName"/>. <paramref name="callback"/> receives true when the
    /// reward was earned; after it, a success is reported to the SDK as a rewarded opportunity.
    /// </summary>
    public void ShowRewarded(string adName, Action<bool>? callback)
    {
        var completion = CompletionStep(adName);
        Sdk.ShowRewarded(adName, Combine(callback, completion));
    }

    /// <summary>Opens the SDK's ad test screen (a developer command).</summary>
    public void TestAdIntegration() => Sdk.ShowAdTestScreen();

    private static Action<bool> CompletionStep(string adName) => success =>
    {
        if (success && Sdk is IGamePublisherSdk game) game.NotifyRewardedOpportunity(adName);
    };

    /// <summary>Runs the caller's callback first, then the completion step, both with the same outcome.</summary>
    private static Action<bool> Combine(Action<bool>? first, Action<bool> second) => outcome =>
    {
        first?.Invoke(outcome);
        second(outcome);
    };
}
