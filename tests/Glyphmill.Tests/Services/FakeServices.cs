/*
 * Lets a test run game code against a temporary data folder, a fixed clock and a fixed seed by
 * swapping the process-wide Services. The constructor remembers what was installed, builds a
 * TestPlatform and installs its services with the publisher replaced; Dispose puts the former
 * state back and deletes the folder. Code that reads Services.Current has to run between the two.
 */
using Glyphmill.Engine.Platform;
using Glyphmill.PlayerServices;

namespace Glyphmill.Tests.PlayerServices;

/// <summary>
/// The engine's test platform installed as the running services, optionally with another publisher SDK
/// (the game's own, or one that records what the game told it).
/// </summary>
internal sealed class FakeServices : IDisposable
{
    private readonly PlatformServices? _previous;
    private readonly TestDataFolder _folder;

    public FakeServices(IPublisherSdk? publisher = null)
    {
        // Guarded by IsInstalled; null here makes Dispose uninstall instead of restoring.
        _previous = Services.IsInstalled ? Services.Current : null;
        _folder = new TestDataFolder(Directory.CreateTempSubdirectory("glyphmill-services-").FullName);
        Platform = new TestPlatform(_folder,
            new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), seed: 7);
        Publisher = publisher ?? new RecordingSdk();
        var services = Platform.ToServices();
        // A new bundle is built because Publisher differs from the platform's; the remaining
        // services are passed on, so Platform still observes what the game does.
        Services.Install(new PlatformServices
        {
            Clock = services.Clock,
            Random = services.Random,
            DataFolder = services.DataFolder,
            Log = services.Log,
            Web = services.Web,
            Notifications = services.Notifications,
            Analytics = services.Analytics,
            Haptics = services.Haptics,
            Links = services.Links,
            Device = services.Device,
            Publisher = Publisher,
            Console = services.Console,
        });
    }

    public TestPlatform Platform { get; }
    public IPublisherSdk Publisher { get; }

    public string PathOf(string name) => _folder.PathOf(name);

    public void Dispose()
    {
        if (_previous is not null) Services.Install(_previous);
        else Services.Uninstall();
        // An IOException, such as a file still held open, leaves the folder behind rather than
        // failing the test.
        try { Directory.Delete(_folder.Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>An SDK whose ads end when the test says so; it records what the game told it.</summary>
    internal sealed class RecordingSdk : IGamePublisherSdk
    {
        public event Action? Initialized { add { } remove { } }
        public bool IsInitialized => true;
        public bool Available { get; set; } = true;
        public bool CapturesInput => false;
        public List<string> Events { get; } = new();
        /// <summary>
        /// Holds the callback until the test invokes it with the outcome; a second ShowRewarded
        /// replaces it.
        /// </summary>
        public Action<bool>? PendingAd { get; private set; }
        public Action? PendingDeletion { get; private set; }

        public bool IsRewardedAdAvailable(string placement) => Available;
        public void ShowRewarded(string placement, Action<bool> onDone) { Events.Add("show " + placement); PendingAd = onDone; }
        /// <summary>
        /// Logged as "privacy", distinct from the "privacy menu" of OpenPrivacyMenu, so a test can
        /// tell which call the game made.
        /// </summary>
        public void ShowPrivacyMenu() => Events.Add("privacy");
        public void ShowAdTestScreen() => Events.Add("test screen");
        public void NotifyRewardedOpportunity(string placement) => Events.Add("notify " + placement);
        public void OpenPrivacyMenu(Action? onPrivacyMenuClose, Action? onDataDeletion) { Events.Add("privacy menu"); PendingDeletion = onDataDeletion; }
        public void ConfirmSavegameDeletion() => Events.Add("confirm deletion");
    }
}
