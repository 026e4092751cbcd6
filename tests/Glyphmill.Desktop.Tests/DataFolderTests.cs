using Glyphmill.Desktop.Services;

namespace Glyphmill.Desktop.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("linux", "/xdg/data", "/xdg/data/Glyphmill")]
    [InlineData("linux", "", "/home/ann/.local/share/Glyphmill")]
    [InlineData("linux", null, "/home/ann/.local/share/Glyphmill")]
    [InlineData("linux", "relative/dir", "/home/ann/.local/share/Glyphmill")]
    [InlineData("macos", "/xdg/data", "/home/ann/Library/Application Support/Glyphmill")]
    [InlineData("windows", null, "/appdata/Glyphmill")]
    public void TheFolderFollowsThePlatformsRules(string os, string? xdg, string expected)
    {
        string path = DesktopDataFolder.DefaultPath(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", os, "/appdata");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void TheFolderIsCreatedPrivate()
    {
        string parent = Path.Combine(Path.GetTempPath(), "glyphmill-df-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var folder = new DesktopDataFolder(Path.Combine(parent, "deeper", "Glyphmill"));
            Assert.True(Directory.Exists(folder.Root));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.Root));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }
}
