/*
 * Tests the game's own publisher SDK on a bare canvas, without the game scene. The constructor
 * installs the services with this SDK, builds the world and attaches the SDK's views; it becomes
 * ready only when a frame runs, so most tests run one first. ShowBreak collects each answer in
 * _outcomes, where one entry means the caller was answered exactly once. Time passes only through
 * the host.
 */
using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;

namespace Glyphmill.Tests.PlayerServices;

[Collection("Game")]
public sealed class SponsorBreakSdkTests : IDisposable
{
    private readonly SponsorBreakSdk _sdk = new();
    private readonly FakeServices _services;
    private readonly HeadlessHost _host;
    private readonly Node _canvas;
    private readonly List<bool> _outcomes = new();

    public SponsorBreakSdkTests()
    {
        _services = new FakeServices(_sdk);
        _host = new HeadlessHost(_services.Platform);
        _canvas = _host.World.AddRoot(new Node("UICanvas"));
        _canvas.AddBehaviour<Canvas>();
        _sdk.Attach(_canvas);
    }

    public void Dispose()
    {
        _host.World.DestroyAll();
        _services.Dispose();
    }

    private void RunFor(double seconds) => _host.RunFor(TimeSpan.FromSeconds(seconds));

    private void ShowBreak(string placement = "Fill") => _sdk.ShowRewarded(placement, _outcomes.Add);

    [Fact]
    public void InitialisesOnceOnTheFirstFrame()
    {
        int raised = 0;
        // Subscribed after Attach but before the first frame, so the event cannot be missed.
        _sdk.Initialized += () => raised++;
        Assert.False(_sdk.IsInitialized);
        Assert.False(_sdk.IsRewardedAdAvailable("Fill"));

        // Three frames rather than one show that later frames do not raise it again.
        _host.RunFrames(3);

        Assert.Equal(1, raised);
        Assert.True(_sdk.IsRewardedAdAvailable("Fill"));
    }

    [Fact]
    public void WatchingToTheEndOnRealTimePaysOnce()
    {
        _host.RunFrame();
        // A break counted in scaled game time would end after a seventh of its length and fail the
        // first check below.
        _host.World.Time.TimeScale = 7f;
        ShowBreak();
        Assert.True(_sdk.Views!.SponsorBreak.ActiveInHierarchy);
        Assert.False(_sdk.IsRewardedAdAvailable("Fill"));

        RunFor(SponsorBreakSdk.BreakSeconds - 0.2);
        Assert.Empty(_outcomes);

        // Ends 0.2 seconds past the break. The reward is paid here, before the notice has gone.
        RunFor(0.4);
        Assert.Equal([true], _outcomes);

        // The notice must close the overlay without paying a second time.
        RunFor(SponsorBreakSdk.RewardNoticeSeconds + 0.1);
        Assert.Equal([true], _outcomes);
        Assert.False(_sdk.Views.SponsorBreak.ActiveInHierarchy);
        Assert.True(_sdk.IsRewardedAdAvailable("Fill"));
    }

    [Fact]
    public void ClosingEarlyEarnsNothing()
    {
        _host.RunFrame();
        ShowBreak();
        RunFor(2);

        Assert.True(_host.Click(_sdk.Views!.SponsorClose.Node));
        // Runs on for a full break length, so a countdown that survived the close would show up as
        // a second outcome.
        RunFor(SponsorBreakSdk.BreakSeconds);

        Assert.Equal([false], _outcomes);
        Assert.False(_sdk.Views.SponsorBreak.ActiveInHierarchy);
    }

    [Fact]
    public void OfflineThereIsNoBreakAndTheCallerHearsNo()
    {
        _host.RunFrame();
        _services.Platform.Network.Reachable = false;

        Assert.False(_sdk.IsRewardedAdAvailable("Fill"));
        // Asking anyway must still answer the caller, at once and with false, or a caller waiting
        // for its callback would hang.
        ShowBreak();

        Assert.Equal([false], _outcomes);
        Assert.False(_sdk.Views!.SponsorBreak.ActiveInHierarchy);
    }

    [Fact]
    public void TheOverlayCatchesPressesMeantForTheGameBehind()
    {
        int behindClicks = 0;
        var behind = _canvas.AddChild(new Node("GameButton"));
        behind.AddBehaviour<UIRect>().SizeDelta = new Vector2(400f, 400f);
        behind.AddBehaviour<UIImage>();
        behind.AddBehaviour<Button>().OnClick.AddListener(() => behindClicks++);
        // Puts the SDK's views after the new button among the siblings, so that they lie in front
        // of it.
        _sdk.Views!.Root.SetAsLastSibling();
        _host.RunFrame();
        var centre = _host.ScreenPointOf(behind);

        _host.ClickAt(centre);
        // Proves the point does hit the button, so the unchanged count later is due to the
        // overlay.
        Assert.Equal(1, behindClicks);

        Assert.False(GameScript.PublisherOverlayShown);
        ShowBreak();
        Assert.True(GameScript.PublisherOverlayShown);
        _host.ClickAt(centre);
        Assert.Equal(1, behindClicks);
        // The press must not end the break either.
        Assert.Empty(_outcomes);
    }

    [Theory]
    [InlineData(true, "privacy_deleted")]
    [InlineData(false, "privacy_delete_failed")]
    public void DeletingDataRemovesTheAnalyticsAndSaysWhetherTheGameConfirmed(bool gameConfirms, string resultKey)
    {
        _host.RunFrame();
        File.WriteAllText(_services.PathOf(SponsorBreakSdk.AnalyticsFileName), "{}\n");
        int deletions = 0;
        _sdk.OpenPrivacyMenu(null, () =>
        {
            deletions++;
            // Confirmation comes from inside the callback; the SDK picks its result text by
            // whether it was called.
            if (gameConfirms) _sdk.ConfirmSavegameDeletion();
        });

        Assert.True(_host.Click(_sdk.Views!.PrivacyDelete.Node));

        Assert.Equal(1, deletions);
        // The analytics file goes in both cases, even when the game does not confirm.
        Assert.False(File.Exists(_services.PathOf(SponsorBreakSdk.AnalyticsFileName)));
        Assert.Equal(LocalizationManager.Instance.Localize(resultKey), _sdk.Views.PrivacyResult.Text);
    }

    [Fact]
    public void TheTestScreenListsEveryPlacement()
    {
        _host.RunFrame();
        _sdk.ShowAdTestScreen();

        var lines = _sdk.Views!.AdTestList.Text.Split('\n');
        // Each line starts with the placement's name up to the colon; order counts as well as
        // content. A line without a colon would throw.
        Assert.Equal(AdPlacements.All, lines.Select(l => l[..l.IndexOf(':')]));
        Assert.True(_host.Click(_sdk.Views.AdTestClose.Node));
        Assert.False(_sdk.Views.AdTestScreen.ActiveInHierarchy);
    }
}
