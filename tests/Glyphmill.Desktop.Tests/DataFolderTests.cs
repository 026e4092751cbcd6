/*
 * Checks where the game's data folder lies on each platform and which Unix permissions it and its
 * files get. DefaultPath is tested as a plain function of its inputs, while the other tests make
 * real folders under the temp directory and delete them afterwards. The rule they pin down is that
 * a folder the game creates, or its default one, is private, whereas a folder handed to it or
 * reached through a link keeps its mode.
 */
using Glyphmill.Desktop.Services;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// Only Linux follows XDG_DATA_HOME, and only when it holds an absolute path; unset, empty and
    /// relative values fall back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("linux", "/xdg/data", "/xdg/data/Glyphmill")]
    [InlineData("linux", "", "/home/ann/.local/share/Glyphmill")]
    [InlineData("linux", null, "/home/ann/.local/share/Glyphmill")]
    [InlineData("linux", "relative/dir", "/home/ann/.local/share/Glyphmill")]
    [InlineData("macos", "/xdg/data", "/home/ann/Library/Application Support/Glyphmill")]
    [InlineData("windows", null, "/appdata/Glyphmill")]
    public void TheFolderFollowsThePlatformsRules(string os, string? xdg, string expected)
    {
        // Environment, home, system name and application data folder are all passed in, so every
        // platform's rule can be tested on any machine.
        string path = DesktopDataFolder.DefaultPath(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", os, "/appdata");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void TheFolderIsCreatedPrivate()
    {
        string parent = Path.Combine(Path.GetTempPath(), "glyphmill-df-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Neither the parent nor "deeper" exists yet, so the constructor has to create the
            // whole chain.
            var folder = new DesktopDataFolder(Path.Combine(parent, "deeper", "Glyphmill"));
            Assert.True(Directory.Exists(folder.Root));
            // Unix file modes are not supported on Windows, where reading one throws.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.Root));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    /// <summary>
    /// Mode 0700: the owner alone may list, change or enter the folder.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>
    /// Mode 1777, open to everyone with the sticky bit, so any tightening by the code under test
    /// shows up as a difference.
    /// </summary>
    private const UnixFileMode Shared = Private | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute | UnixFileMode.StickyBit;

    private static string NewParent()
    {
        string parent = Path.Combine(Path.GetTempPath(), "glyphmill-df-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(parent);
        return parent;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderGivenToTheGameKeepsItsModeAndItsFilesAreTheOwnersAlone(bool throughLink)
    {
        if (OperatingSystem.IsWindows()) return;
        string parent = NewParent();
        try
        {
            string shared = Path.Combine(parent, "shared");
            Directory.CreateDirectory(shared);
            // Set after creation because the process's umask would strip bits from a mode given
            // while creating the folder.
            File.SetUnixFileMode(shared, Shared);
            string given = shared;
            if (throughLink)
            {
                given = Path.Combine(parent, "link");
                Directory.CreateSymbolicLink(given, shared);
            }

            var folder = new DesktopDataFolder(given);
            folder.WriteText("save.json", "{}");
            // The log is disposed before the checks, so its file is closed when the mode is read
            // and the folder deleted.
            using (var log = new DesktopLog(folder.Root, TimeProvider.System, echoToConsole: false))
                log.Write(LogLevel.Info, "hello");

            // Read from the real folder even in the link case, since that is where a changed mode
            // would land.
            Assert.Equal(Shared, File.GetUnixFileMode(shared));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(shared, "save.json")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(shared, DesktopLog.FileName)));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void TheDefaultFolderIsKeptPrivateUnlessItIsALink()
    {
        if (OperatingSystem.IsWindows()) return;
        string parent = NewParent();
        try
        {
            string drifted = Path.Combine(parent, "Glyphmill");
            Directory.CreateDirectory(drifted);
            File.SetUnixFileMode(drifted, Shared);
            string target = Path.Combine(parent, "elsewhere");
            Directory.CreateDirectory(target);
            File.SetUnixFileMode(target, Shared);
            string link = Path.Combine(parent, "Linked");
            Directory.CreateSymbolicLink(link, target);

            // Both start at the open mode. The real folder must be tightened, while the link's
            // target, which may serve others too, must stay as it is.
            DesktopDataFolder.KeepPrivate(drifted);
            DesktopDataFolder.KeepPrivate(link);

            Assert.Equal(Private, File.GetUnixFileMode(drifted));
            Assert.Equal(Shared, File.GetUnixFileMode(target));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }
}
