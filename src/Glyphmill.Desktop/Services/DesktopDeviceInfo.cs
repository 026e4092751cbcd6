using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// Version, language and platform of this machine; the window's size and density, kept up to date by
/// the host; network reachability from a cheap check that runs off the main thread at most every few
/// seconds.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private static readonly TimeSpan NetworkRefresh = TimeSpan.FromSeconds(5);

    private readonly Func<bool> _probe;
    private readonly TimeProvider _clock;
    private volatile bool _reachable;
    private long _lastProbeTimestamp;
    private int _probing;

    public DesktopDeviceInfo(int screenWidth, int screenHeight, float dpi = 96f, TimeProvider? clock = null)
        : this(screenWidth, screenHeight, dpi, ProbeNetwork, clock) { }

    internal DesktopDeviceInfo(int screenWidth, int screenHeight, float dpi, Func<bool> probe, TimeProvider? clock = null)
    {
        _probe = probe;
        _clock = clock ?? TimeProvider.System;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Dpi = dpi;
        AppVersion = VersionOf(Assembly.GetEntryAssembly() ?? typeof(DesktopDeviceInfo).Assembly);
        SystemLanguage = LanguageName(CultureInfo.CurrentUICulture);
        Platform = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
        _reachable = SafeProbe();
        _lastProbeTimestamp = _clock.GetTimestamp();
    }

    public string AppVersion { get; }
    public string SystemLanguage { get; }
    public string Platform { get; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public float Dpi { get; private set; }

    public bool NetworkReachable
    {
        get
        {
            long now = _clock.GetTimestamp();
            if (_clock.GetElapsedTime(Interlocked.Read(ref _lastProbeTimestamp), now) >= NetworkRefresh &&
                Interlocked.CompareExchange(ref _probing, 1, 0) == 0)
            {
                Interlocked.Exchange(ref _lastProbeTimestamp, now);
                ThreadPool.UnsafeQueueUserWorkItem(_probeWork ??= new ProbeWork(this), preferLocal: false);
            }
            return _reachable;
        }
    }

    // The background look at the network, one object for every look (queueing it allocates nothing).
    private ProbeWork? _probeWork;

    private sealed class ProbeWork(DesktopDeviceInfo device) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            device._reachable = device.SafeProbe();
            Interlocked.Exchange(ref device._probing, 0);
        }
    }

    internal void SetScreen(int width, int height, float dpi)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Dpi = dpi;
    }

    /// <summary>The informational version without a build suffix ("0.1.0", not "0.1.0+abc").</summary>
    internal static string VersionOf(Assembly assembly)
    {
        string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>The culture's language as an English name: "French", "Chinese (Simplified)", "Unknown" for none.</summary>
    internal static string LanguageName(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && !Equals(c.Parent, CultureInfo.InvariantCulture) && !Equals(c, CultureInfo.InvariantCulture))
            c = c.Parent;
        if (Equals(c, CultureInfo.InvariantCulture) || string.IsNullOrEmpty(c.Name)) return "Unknown";
        // Chinese keeps its script ("Chinese (Simplified)"); other languages are named alone.
        if (c.TwoLetterISOLanguageName == "zh") return c.EnglishName;
        string name = c.EnglishName;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    private bool SafeProbe()
    {
        try { return _probe(); }
        catch (Exception) { return false; }
    }

    private static bool ProbeNetwork() => InterfaceAddresses.AnyOutsideLoopback() ?? WalkInterfaces();

    // Where the system's address list cannot be read: the same walk as NetworkInterface.GetIsNetworkAvailable
    // and stricter (an address too), so that is not asked first; each walk reads every interface anew.
    private static bool WalkInterfaces()
    {
        foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (ni.OperationalStatus != OperationalStatus.Up) continue;
            if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            foreach (var address in ni.GetIPProperties().UnicastAddresses)
                if (!System.Net.IPAddress.IsLoopback(address.Address)) return true;
        }
        return false;
    }
}
