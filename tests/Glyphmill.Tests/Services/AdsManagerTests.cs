/*
 * Runs AdsManager in a bare world against a recording SDK, without launching a game. Calls to the
 * SDK and the caller's callback write to the same Events list, so their order can be compared.
 * Each test adds its managers as root nodes, and Dispose removes them.
 */
using Glyphmill.Engine.Scene;
using Glyphmill.PlayerServices;

namespace Glyphmill.Tests.PlayerServices;

/// <summary>
/// AdsManager.Instance is static; xUnit does not run tests of one collection in parallel, so they
/// cannot disturb each other's instance.
/// </summary>
[Collection("Game")]
public sealed class AdsManagerTests : IDisposable
{
    private readonly FakeServices _services = new();
    private readonly World _world = new();

    private FakeServices.RecordingSdk Sdk => (FakeServices.RecordingSdk)_services.Publisher;

    public void Dispose()
    {
        // The world goes first, while the services its components use still exist.
        _world.DestroyAll();
        _services.Dispose();
    }

    private AdsManager AddAdsManager() => _world.AddRoot(new Node("Ads")).AddBehaviour<AdsManager>();

    [Theory]
    [InlineData(true, new[] { "show Fill", "reward yes", "notify Fill" })]
    [InlineData(false, new[] { "show Fill", "reward no" })]
    public void TheCallersCallbackRunsFirstAndOnlyASuccessIsNotified(bool watched, string[] expected)
    {
        var ads = AddAdsManager();

        ads.ShowRewarded("Fill", ok => Sdk.Events.Add(ok ? "reward yes" : "reward no"));
        // ShowRewarded leaves the ad pending; this call plays its end, watched or not.
        Sdk.PendingAd!(watched);

        Assert.Equal(expected, Sdk.Events);
    }

    [Fact]
    public void InstanceFindsTheOneInTheSceneWhenTheStoredOneIsGone()
    {
        // The manager added last becomes the stored one, leaving the first to be found by search.
        var inScene = AddAdsManager();
        var stored = AddAdsManager();
        Assert.Same(stored, AdsManager.Instance);

        stored.Node.Destroy();
        Assert.Same(inScene, AdsManager.Instance);

        inScene.Node.Destroy();
        Assert.Null(AdsManager.Instance);
    }

    [Fact]
    public void TheTestScreenCommandLivesAsLongAsTheComponent()
    {
        var ads = AddAdsManager();

        Assert.True(_services.Platform.Console.Run("TestAdIntegration"));
        Assert.Equal(["test screen"], Sdk.Events);

        ads.Node.Destroy();
        Assert.False(_services.Platform.Console.Run("TestAdIntegration"));
    }

    [Fact]
    public void AvailabilityIsTheSdks()
    {
        var ads = AddAdsManager();
        Sdk.Available = false;
        Assert.False(ads.IsRewardedAdAvailable());
        Sdk.Available = true;
        Assert.True(ads.IsRewardedAdAvailable());
    }
}
