using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// The player's private folder: $XDG_DATA_HOME/Glyphmill (else ~/.local/share/Glyphmill) on Linux,
/// %APPDATA%\Glyphmill on Windows, ~/Library/Application Support/Glyphmill on macOS.
/// </summary>
public sealed class DesktopDataFolder : IDataFolder
{
    public const string AppFolderName = "Glyphmill";

    public DesktopDataFolder(string? overridePath = null)
    {
        Root = Path.GetFullPath(overridePath ?? DefaultPath());
        CreatePrivate(Root);
    }

    public string Root { get; }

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

    private static void CreatePrivate(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        string? parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        else
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
