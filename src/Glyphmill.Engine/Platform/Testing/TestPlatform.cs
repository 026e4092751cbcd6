namespace Glyphmill.Engine.Platform;

/// <summary>
/// Every platform service as a test double, on one seed, one clock start and one data folder.
/// <c>var platform = new TestPlatform(dataFolder, utcStart, seed);</c> then <see cref="ToServices"/>.
/// </summary>
public sealed class TestPlatform
{
    public TestPlatform(string dataFolder, DateTime utcStart, int seed) : this(new TestDataFolder(dataFolder), utcStart, seed) { }

    /// <summary>The test services over a given store, for example a <see cref="MemoryDataFolder"/>.</summary>
    public TestPlatform(IDataFolder dataFolder, DateTime utcStart, int seed)
    {
        Clock = new TestClock(new DateTimeOffset(utcStart.Kind == DateTimeKind.Local ? utcStart.ToUniversalTime() : DateTime.SpecifyKind(utcStart, DateTimeKind.Utc)));
        Random = new TestRandom(seed);
        EffectsRandom = new TestRandom(unchecked(seed * 31 + 7));
        DataFolder = dataFolder;
        Network = new TestNetwork();
        Web = new TestWebClient(Network);
        Device = new TestDeviceInfo(Network);
        Seed = seed;
    }

    public int Seed { get; }
    /// <summary>The wall clock: it stands still until a test or the headless host moves it (<c>Clock.Advance</c>).</summary>
    public TestClock Clock { get; }
    /// <summary>The game's draws.</summary>
    public TestRandom Random { get; }
    /// <summary>The engine's own draws (particles), kept apart so effects never shift the game's sequence.</summary>
    public TestRandom EffectsRandom { get; }
    public IDataFolder DataFolder { get; }
    public TestLog Log { get; } = new();
    public TestNetwork Network { get; }
    public TestWebClient Web { get; }
    /// <summary>A web client the game uses in place of <see cref="Web"/> (a real one, against a local server).</summary>
    public IWebClient? WebOverride { get; set; }
    public TestNotifications Notifications { get; } = new();
    public TestAnalytics Analytics { get; } = new();
    public TestHaptics Haptics { get; } = new();
    public TestLinkOpener Links { get; } = new();
    public TestDeviceInfo Device { get; }
    /// <summary>The publisher SDK, with its rewarded ads.</summary>
    public TestPublisherSdk Ads { get; } = new();
    public TestPublisherSdk Publisher => Ads;
    public TestDevConsole Console { get; } = new();

    /// <summary>The documents folder and a file dialog that answers what the test says.</summary>
    public TestFileChooser Files { get; } = new();

    /// <summary>Saves written by a background thread, as on the desktop (tools and the tests of that writer).</summary>
    public bool BackgroundSaves { get; init; }

    public PlatformServices ToServices() => new()
    {
        Clock = Clock,
        Random = Random,
        DataFolder = DataFolder,
        Log = Log,
        Web = WebOverride ?? Web,
        Notifications = Notifications,
        Analytics = Analytics,
        Haptics = Haptics,
        Links = Links,
        Device = Device,
        Publisher = Ads,
        Console = Console,
        Files = Files,
        BackgroundSaves = BackgroundSaves,
    };
}
