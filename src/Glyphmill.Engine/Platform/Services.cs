namespace Glyphmill.Engine.Platform;

/// <summary>The services of the running host. One game runs per process.</summary>
public static class Services
{
    private static PlatformServices? _current;

    public static bool IsInstalled => _current is not null;

    /// <summary>The installed services or null, read once (a host may uninstall them while a worker thread logs).</summary>
    public static PlatformServices? Installed => _current;

    public static PlatformServices Current =>
        _current ?? throw new InvalidOperationException("No platform services are installed; the host installs them at start.");

    public static void Install(PlatformServices services) => _current = services;

    public static void Uninstall() => _current = null;
}
