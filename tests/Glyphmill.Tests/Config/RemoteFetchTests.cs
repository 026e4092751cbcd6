/*
 * Checks what the game is left playing on after its single fetch of the tuning document, for good,
 * broken, partial and absent answers. Most tests call Fetch, which seeds the cache file, starts a
 * ConfigManager in a headless world and runs frames until the fetch ends; they then read
 * ConfigManager's static members, the cache file and the platform's log. One test drives
 * HttpWebClient directly, and the last starts the whole game twice in one folder. Services,
 * RemoteConfigAddress and ConfigManager hold static state, so these tests share the "Game"
 * collection and Dispose resets the first two.
 */
using System.Diagnostics;
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Tests.Config;

/// <summary>
/// The one fetch of the tuning document, through the game's real web client, against a real server on
/// the loopback interface: whatever the server does, the game plays on the cache or the defaults.
/// </summary>
[Collection("Game")]
public sealed class RemoteFetchTests : IClassFixture<LoopbackServer>, IDisposable
{
    /// <summary>
    /// The gain of 8 differs from the served values, 9 for panel B and 6 for panel A, so an
    /// asserted 8 proves the panel came from here.
    /// </summary>
    private const string CachedB = """{"commonConfig":{"androidReviewUrl":"https://example.org/cached"},"panelConfig":{"id":"B","odds":50,"config":{"lineGainStart":8.0}}}""";

    private readonly LoopbackServer _server;
    private readonly TempFolder _folder = new();
    private readonly HttpWebClient _web = new();
    private TestPlatform? _platform;

    public RemoteFetchTests(LoopbackServer server) => _server = server;

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards. The address and
    /// the services are static and would otherwise leak into the next test.
    /// </summary>
    public void Dispose()
    {
        RemoteConfigAddress.CommandLine = null;
        Services.Uninstall();
        _web.Dispose();
        _folder.Dispose();
    }

    private string CachePath => _folder.PathOf(ConfigManager.DefaultCacheFile);

    /// <summary>Starts a loader on <paramref name="address"/> and runs frames until its fetch has finished.</summary>
    private ConfigManager Fetch(string address, string? cache = CachedB)
    {
        // The cache must be on disk before the loader starts; passing null leaves the folder
        // without one, as for a new player.
        if (cache is not null) File.WriteAllText(CachePath, cache);
        _platform = new TestPlatform(_folder.Root, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), seed: 11) { WebOverride = _web };
        var world = GlyphmillGame.NewWorld(_platform.ToServices());
        var host = new HeadlessHost(_platform, 60, world);
        var node = new Node("ConfigManager");
        var config = node.AddBehaviour(new ConfigManager { ConfigUrlAndroid = address });
        world.AddRoot(node);
        host.RunFrame();
        var watch = Stopwatch.StartNew();
        // The answer arrives over a real socket while frames go on, so the loop sleeps briefly
        // between them. IsRetrieved means finished rather than loaded: it turns true for a refused
        // connection too. After 60 seconds the assertion below fails instead of the test hanging.
        while (!config.IsRetrieved && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(5);
            host.RunFrame();
        }
        Assert.True(config.IsRetrieved, "the fetch did not finish");
        return config;
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("500")]
    [InlineData("404")]
    [InlineData("drip")]
    [InlineData("huge")]
    public void AServerThatFailsLeavesTheCacheInForceAndUntouched(string path)
    {
        // "refused" is no path on the server; it selects an address where the connection itself
        // fails.
        string address = path == "refused" ? _server.RefusedUrl : _server.Url(path);
        Fetch(address);

        Assert.Equal("B", ConfigManager.CurrentPanel);
        Assert.Equal(8f, ConfigManager.Panel.lineGainStart);
        Assert.Equal("https://example.org/cached", ConfigManager.Common!.androidReviewUrl);
        Assert.Equal(CachedB, File.ReadAllText(CachePath));
        var warning = Assert.Single(_platform!.Log.At(LogLevel.Warning));
        // The loader appends a cb query of eight digits to the address, so the warning is matched
        // by pattern, with the address escaped because its dots are special in a regular
        // expression.
        Assert.Matches(@"^Failed accessing to remote config at : " + System.Text.RegularExpressions.Regex.Escape(address) + @"\?cb=[0-9]{8}$", warning);
    }

    [Theory]
    [InlineData("html")]
    [InlineData("malformed")]
    [InlineData("wrongtype")]
    public void ADocumentThatCannotBeReadIsReportedAndChangesNothing(string path)
    {
        Fetch(_server.Url(path));

        Assert.Equal(("B", 8f), (ConfigManager.CurrentPanel, ConfigManager.Panel.lineGainStart));
        Assert.Equal(CachedB, File.ReadAllText(CachePath));
        var warning = Assert.Single(_platform!.Log.At(LogLevel.Warning));
        Assert.StartsWith("Failed loading config : ", warning);
        // Unlike a failed connection, which these tests only look for in the log, an unreadable
        // document must also reach analytics, with the same text as the warning.
        var error = Assert.Single(_platform.Analytics.ErrorEvents);
        Assert.Equal((ErrorSeverity.Error, warning), (error.Severity, error.Message));
    }

    [Fact]
    public void AnEmptyAnswerChangesNothing()
    {
        Fetch(_server.Url("empty"));

        Assert.Equal(("B", 8f), (ConfigManager.CurrentPanel, ConfigManager.Panel.lineGainStart));
        Assert.Equal(CachedB, File.ReadAllText(CachePath));
        Assert.False(_platform!.Log.Contains("Remote config loaded"));
    }

    [Fact]
    public void WithoutCacheOrServerTheDefaultsAreServed()
    {
        Fetch(_server.RefusedUrl, cache: null);

        Assert.Equal("install_default", ConfigManager.CurrentPanel);
        // Compared with a freshly built panel config, so changing the default in the code does not
        // break this test.
        Assert.Equal(new GlyphmillPanelConfig().lineGainStart, ConfigManager.Panel.lineGainStart);
        Assert.False(File.Exists(CachePath));
    }

    [Fact]
    public void ADocumentWithoutPanelsKeepsThePanelAndRewritesTheCache()
    {
        Fetch(_server.Url("nopanels"));

        Assert.Equal(("B", 8f), (ConfigManager.CurrentPanel, ConfigManager.Panel.lineGainStart));
        var cache = JSONUtils.FromJson<ConfigCache<GlyphmillCommonConfig, GlyphmillPanelConfig>>(File.ReadAllText(CachePath));
        // The rewritten cache is a mix: the panel is carried over from the old cache, the common
        // part comes from the served document.
        Assert.Equal("B", cache.panelConfig!.id);
        Assert.Equal("https://example.org/rate", cache.commonConfig!.androidReviewUrl);
        Assert.True(_platform!.Log.Contains("Remote config loaded at : "));
    }

    [Fact]
    public void ADocumentWithoutCommonConfigLeavesItMissingInForceAndInTheCache()
    {
        Fetch(_server.Url("nocommon"));

        // The cached common config is not kept as a fallback: the served document replaces it even
        // with nothing, while panel B still moves from 8 to 9.
        Assert.Null(ConfigManager.Common);
        Assert.Equal(("B", 9f), (ConfigManager.CurrentPanel, ConfigManager.Panel.lineGainStart));
        Assert.Contains("\"commonConfig\":null", File.ReadAllText(CachePath));
    }

    [Fact]
    public void AnUnreadableCacheCountsAsAbsentAndTheFetchStillRuns()
    {
        Fetch(_server.Url("good"), cache: "{ this is not json");

        Assert.True(_platform!.Log.Contains("JSON> Config cache unreadable"));
        // With the old cache unreadable no earlier panel is known, so one is assigned and either
        // is right; the log and the new cache must agree with it.
        Assert.Contains(ConfigManager.CurrentPanel, new[] { "A", "B" });
        Assert.True(_platform.Log.Contains("Player affected to panel : " + ConfigManager.CurrentPanel));
        var cache = JSONUtils.FromJson<ConfigCache<GlyphmillCommonConfig, GlyphmillPanelConfig>>(File.ReadAllText(CachePath));
        Assert.Equal(ConfigManager.CurrentPanel, cache.panelConfig!.id);
    }

    [Fact]
    public void TheCachedPanelKeepsItsNameAndTakesTheServedValues()
    {
        Fetch(_server.Url("good"));

        Assert.Equal(("B", 9f), (ConfigManager.CurrentPanel, ConfigManager.Panel.lineGainStart));
        // The cached id B is found among the served panels, so no new assignment is made or
        // logged.
        Assert.False(_platform!.Log.Contains("Player affected to panel"));
        Assert.Contains("\"lineGainStart\":9.0", File.ReadAllText(CachePath));
    }

    [Theory]
    [InlineData("huge", "larger than")]
    [InlineData("drip", "timed out")]
    public async Task TheWebClientBoundsTheBodyAndTheWholeExchange(string path, string why)
    {
        using var web = new HttpWebClient();
        // The slow body gets one second so that time runs out quickly; the huge one gets sixty so
        // that the size limit, not the clock, ends it.
        var response = await web.GetAsync(_server.Url(path), TimeSpan.FromSeconds(path == "drip" ? 1 : 60));
        Assert.False(response.Success);
        Assert.Contains(why, response.Error);
    }

    /// <summary>The whole game, twice in one data folder: first against the server, then with the server gone.</summary>
    [Fact]
    public void AFreshPlayerIsGivenAPanelAndKeepsItWhenTheServerIsGone()
    {
        RemoteConfigAddress.CommandLine = _server.Url("good");
        var first = StartGame();
        var watch = Stopwatch.StartNew();
        while (!first.Scene.Config.IsRetrieved && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(5);
            first.RunFrames(1);
        }
        string panel = ConfigManager.CurrentPanel;
        Assert.Contains(panel, new[] { "A", "B" });
        Assert.Contains("\"id\":\"" + panel + "\"", File.ReadAllText(CachePath));
        // The first game's services must go before a second game installs its own.
        Services.Uninstall();

        RemoteConfigAddress.CommandLine = _server.RefusedUrl;
        var second = StartGame();
        // In force from the first frame, before any answer.
        Assert.Equal(panel, ConfigManager.CurrentPanel);
        // The second run has no server, so the served gain, 6 for A or 9 for B, can only have been
        // kept from the first.
        Assert.Equal(panel == "A" ? 6f : 9f, ConfigManager.Panel.lineGainStart);
        Assert.Equal("v" + second.Platform.Device.AppVersion + "." + panel.ToLowerInvariant(), second.Controller.DevBuildIndicator.Text);
    }

    /// <summary>
    /// Both games get the same folder, and so the same cache file, which is how the panel passes
    /// from one to the next.
    /// </summary>
    private GlyphmillGame StartGame() =>
        GlyphmillGame.StartHeadless(new TestPlatform(_folder.Root, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), seed: 11) { WebOverride = _web });
}
