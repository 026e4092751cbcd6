using Glyphmill.Desktop.Services;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop;

/// <summary>The desktop implementations of the platform services, made once per run.</summary>
public sealed class DesktopPlatform : IDisposable
{
    public DesktopPlatform(HostOptions options)
    {
        Clock = new HostClock(TimeProvider.System);
        DataFolder = new DesktopDataFolder(options.DataFolder);
        // The device's first look at the network takes a while: it is made on a worker while the window
        // starts, and the first question to it waits for it.
        _device = Task.Run(() => new DesktopDeviceInfo(options.Width, options.Height, clock: Clock));
        Log = new DesktopLog(DataFolder.Root, Clock);
        Notifications = new DesktopNotifications(DataFolder, Clock);
        Haptics = new GamepadHaptics();
        // The sponsor breaks, the privacy panel and the ad test screen are the game's own panels.
        Publisher = new Glyphmill.PlayerServices.SponsorBreakSdk();
        Console = new DesktopDevConsole();
        Web = new BackgroundWebClient();
        Services = new PlatformServices
        {
            Clock = Clock,
            Random = new SystemRandom(),
            DataFolder = DataFolder,
            Log = Log,
            Web = Web,
            Notifications = Notifications,
            Analytics = new JsonLinesAnalytics(DataFolder, Clock),
            Haptics = Haptics,
            Links = new SafeLinkOpener(),
            Device = new PendingDeviceInfo(_device),
            Publisher = Publisher,
            Console = Console,
            Files = new DialogFileChooser(),
            BackgroundSaves = true,
        };
    }

    public HostClock Clock { get; }
    public DesktopDataFolder DataFolder { get; }
    public DesktopLog Log { get; }
    private readonly Task<DesktopDeviceInfo> _device;

    public DesktopDeviceInfo Device => _device.GetAwaiter().GetResult();
    public DesktopNotifications Notifications { get; }
    public GamepadHaptics Haptics { get; }
    public Glyphmill.PlayerServices.SponsorBreakSdk Publisher { get; }
    public DesktopDevConsole Console { get; }
    public BackgroundWebClient Web { get; }
    public PlatformServices Services { get; }

    public void Dispose()
    {
        // Reminders planned as the game closes reach the user's systemd before the process ends.
        Notifications.Dispose();
        Web.Dispose();
        Log.Dispose();
    }

    /// <summary>The device as the game sees it while it is still being made: every question waits for it.</summary>
    private sealed class PendingDeviceInfo(Task<DesktopDeviceInfo> device) : IDeviceInfo
    {
        private DesktopDeviceInfo Device => device.GetAwaiter().GetResult();
        public string AppVersion => Device.AppVersion;
        public string SystemLanguage => Device.SystemLanguage;
        public string Platform => Device.Platform;
        public bool NetworkReachable => Device.NetworkReachable;
        public int ScreenWidth => Device.ScreenWidth;
        public int ScreenHeight => Device.ScreenHeight;
        public float Dpi => Device.Dpi;
    }
}
