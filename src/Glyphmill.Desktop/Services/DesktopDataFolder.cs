using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// The player's private folder: $XDG_DATA_HOME/Glyphmill (else ~/.local/share/Glyphmill) on Linux,
/// %APPDATA%\Glyphmill on Windows, ~/Library/Application Support/Glyphmill on macOS. The game's own
/// default folder is kept 0700; a folder the player names (--data-folder) is used as it is, and so is
/// the target of a symbolic link, whatever their modes: they may be shared on purpose.
/// </summary>
public sealed class DesktopDataFolder : DiskDataFolder
{
    public const string AppFolderName = "Glyphmill";

    public DesktopDataFolder(string? overridePath = null) : base(Prepare(overridePath)) { }

    private static string Prepare(string? overridePath)
    {
        string path = Path.GetFullPath(overridePath ?? DefaultPath());
        if (overridePath is null) KeepPrivate(path);
        return path;
    }

    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux",
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string DefaultPath(Func<string, string?> env, string home, string os, string appData)
    {
        switch (os)
        {
            case "windows":
                return Path.Combine(appData, AppFolderName);
            case "macos":
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                string? xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                    return Path.Combine(xdg, AppFolderName);
                return Path.Combine(home, ".local", "share", AppFolderName);
        }
    }

    /// <summary>
    /// The default folder is made 0700 when the game creates it, and put back to 0700 when it is a real
    /// folder that has drifted; through a symbolic link it is left alone.
    /// </summary>
    internal static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var info = new DirectoryInfo(path);
        if (info.LinkTarget is not null || !info.Exists) return;
        if (info.UnixFileMode != PrivateFolder) File.SetUnixFileMode(path, PrivateFolder);
    }
}
