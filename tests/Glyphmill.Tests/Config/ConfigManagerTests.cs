/*
 * Runs the config manager as a behaviour on a scene node, with its data folder pointed at a
 * temporary one. Create sets the folder and attaches the manager, after which the tests read it
 * through its static members or the returned instance. The cache tests write the cache file only
 * after Create, so IsPanelValidToAssign has to look at the disk when it is called. Dispose
 * destroys the node before the folder goes, which also ends the static state the next test would
 * otherwise see.
 */
using System.Runtime.InteropServices;
using Glyphmill.Config;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Tests.Config;

/// <summary>
/// The manager is reachable through static members, so two tests at once would see each other's
/// instance. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Game")]
public sealed class ConfigManagerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Node _node = new("Config");

    private ConfigManager Create()
    {
        // The folder is set before AddBehaviour because the manager already counts as loaded when
        // Create returns.
        var manager = new ConfigManager { DataFolder = _folder.Store };
        return _node.AddBehaviour(manager);
    }

    public void Dispose()
    {
        // RemovingTheManagerEndsLoaded has already destroyed the node by this point, so Destroy
        // must accept a second call.
        _node.Destroy();
        _folder.Dispose();
    }

    [Fact]
    public void WithoutCacheOrNetworkTheDefaultPanelIsServed()
    {
        var manager = Create();

        Assert.True(ConfigManager.IsLoaded);
        Assert.Same(manager, ConfigManager.Instance);
        Assert.Equal("install_default", ConfigManager.CurrentPanel);
        Assert.Equal(100, manager.currentPanelConfig.odds);
        // Panel must be the very object held by the instance, not an equal copy.
        Assert.Same(manager.currentPanelConfig.config, ConfigManager.Panel);
        Assert.Equal(5f, ConfigManager.Panel.lineGainStart);
        Assert.Equal(new GlyphmillCommonConfig().androidReviewUrl, ConfigManager.Common!.androidReviewUrl);
    }

    [Fact]
    public void APanelPutInForceIsSeenAtTheNextRead()
    {
        var manager = Create();
        manager.currentPanelConfig = new ConfigPanel<GlyphmillPanelConfig> { id = "B", config = new() { lineGainStart = 8f } };

        // Both static reads follow the currentPanelConfig field, so replacing the field is enough
        // to put a panel in force.
        Assert.Equal("B", ConfigManager.CurrentPanel);
        Assert.Equal(8f, ConfigManager.Panel.lineGainStart);
    }

    [Fact]
    public void RemovingTheManagerEndsLoaded()
    {
        Create();
        _node.Destroy();

        Assert.False(ConfigManager.IsLoaded);
        Assert.Null(ConfigManager.Instance);
        // With no manager left, the name falls back to the default instead of throwing.
        Assert.Equal("install_default", ConfigManager.CurrentPanel);
    }

    /// <summary>
    /// A usable cached panel fixes the balancing family: cached false with offered true gives
    /// false. With no file, unreadable text or no cached panel, either family passes. A cached
    /// panel without a config, as in the row with only an id, takes the default NewBalancing=false
    /// and so refuses an offered true. The last row holds a date one millisecond before the
    /// earliest DateTime, and the check must still answer rather than throw.
    /// </summary>
    [Theory]
    // cache file text (null: no file), NewBalancing of the offered panel, expected
    [InlineData(null, true, true)]
    [InlineData(null, false, true)]
    [InlineData("""{"commonConfig":null,"panelConfig":{"id":"A","odds":50,"config":{"NewBalancing":false}}}""", false, true)]
    [InlineData("""{"commonConfig":null,"panelConfig":{"id":"A","odds":50,"config":{"NewBalancing":false}}}""", true, false)]
    [InlineData("""{"panelConfig":{"id":"B","config":{"NewBalancing":true}}}""", false, false)]
    [InlineData("""{"panelConfig":{"id":"B","config":{"NewBalancing":true}}}""", true, true)]
    [InlineData("""{"panelConfig":{"id":"B"}}""", true, false)]
    [InlineData("""{"commonConfig":{},"panelConfig":null}""", true, true)]
    [InlineData("""{}""", true, true)]
    [InlineData("not json {", true, true)]
    [InlineData("""{"commonConfig":"/Date(-62135596800001)/"}""", false, true)]
    public void OnlyPanelsOfTheCachedBalancingFamilyMayBeAssigned(string? cache, bool offeredNewBalancing, bool expected)
    {
        var manager = Create();
        if (cache is not null) File.WriteAllText(_folder.PathOf(manager.CacheFile), cache);

        Assert.Equal(expected, manager.IsPanelValidToAssign(new GlyphmillPanelConfig { NewBalancing = offeredNewBalancing }));
    }

    /// <summary>
    /// Creates a named pipe. Opening one for reading blocks until a writer appears, so a check that
    /// simply opened the path would hang here. The mode 0x180 is octal 600, read and write for the
    /// owner.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void ACacheThatIsNoFileCountsAsAbsent(string kind)
    {
        // On other systems the pipe case passes without testing anything.
        if (kind == "pipe" && !OperatingSystem.IsLinux()) return;
        var manager = Create();
        string path = _folder.PathOf(manager.CacheFile);
        if (kind == "folder") Directory.CreateDirectory(path);
        else Assert.Equal(0, MakeFifo(path, 0x180));

        Assert.True(manager.IsPanelValidToAssign(new GlyphmillPanelConfig { NewBalancing = true }));
        Assert.True(manager.IsPanelValidToAssign(new GlyphmillPanelConfig { NewBalancing = false }));
    }

    [Fact]
    public void CacheWrittenBySaveJsonIsReadBack()
    {
        var manager = Create();
        var cache = new ConfigCache<GlyphmillCommonConfig, GlyphmillPanelConfig>
        {
            commonConfig = new(),
            panelConfig = new() { id = "A", config = new() { NewBalancing = true } },
        };
        JSONUtils.SaveJson(cache, _folder.Store, manager.CacheFile);

        // Both answers are needed: a cache that was not read would accept the two offers alike.
        Assert.True(manager.IsPanelValidToAssign(new GlyphmillPanelConfig { NewBalancing = true }));
        Assert.False(manager.IsPanelValidToAssign(new GlyphmillPanelConfig { NewBalancing = false }));
    }

    [Fact]
    public void DumpTextsListsEveryLabelDepthFirstWithItsPath()
    {
        var manager = Create();
        var root = new Node("Canvas");
        root.AddBehaviour<UIText>().Text = "Title";
        var panel = root.AddChild(new Node("Panel"));
        var first = panel.AddChild(new Node("First"));
        first.AddBehaviour<UIText>().Text = "two\r\nlines";
        panel.AddChild(new Node("Empty"));
        root.AddChild(new Node("Last")).AddBehaviour<UIText>().Text = "end";

        // The second call appends to the same dump. Each label gives one line of path, tab and
        // text, ended by CR LF; a line break inside a label is written as a literal \n to keep it
        // on that line. Panel and Empty carry no label and give no line. A null prefix starts the
        // path at the node itself, while "Top" is put before it.
        manager.DumpTexts(root, null);
        manager.DumpTexts(first, "Top");

        Assert.Equal(
            "Canvas\tTitle\r\nCanvas/Panel/First\ttwo\\nlines\r\nCanvas/Last\tend\r\nTop/First\ttwo\\nlines\r\n",
            manager.TextDump);
    }
}
