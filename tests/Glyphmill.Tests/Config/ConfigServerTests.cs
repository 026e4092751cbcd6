/*
 * Checks the config server from two sides. Document texts go straight to PanelsDocumentCheck,
 * where an error refuses the document and a warning does not. A whole server is then run on a
 * loopback port over a file in a temporary folder, and that file is rewritten while the server
 * runs. The effect is read back over HTTP, from /config.json for the document served and from
 * /health for the panel count and the refusal.
 */
using Glyphmill.ConfigServer;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Config;

public sealed class ConfigServerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The example is looked for beside the test binaries, so the build has to put it there.
    /// </summary>
    private static string ExamplePath => Path.Combine(AppContext.BaseDirectory, ConfigServerApp.DefaultDocument);

    [Fact]
    public void TheExampleDocumentIsAcceptedWithTwoPanels()
    {
        var result = PanelsDocumentCheck.Check(File.ReadAllText(ExamplePath));
        Assert.Empty(result.Errors);
        // No warnings means that the example also holds no key the game would ignore.
        Assert.Empty(result.Warnings);
        Assert.Equal(2, result.PanelCount);
    }

    /// <summary>
    /// Each row pairs a document with the beginning of one expected error, which names the place
    /// down to the list index. The whole number 3000000000 is refused because it exceeds the int
    /// limit of 2147483647, and the last row because its closing brace is missing.
    /// </summary>
    [Theory]
    [InlineData("""{"commonConfig":{},"panels":[]}""", "\"panels\" is empty")]
    [InlineData("""{"commonConfig":{}}""", "no \"panels\" list")]
    [InlineData("""{"panels":{"id":"A"}}""", "\"panels\" must be a list")]
    [InlineData("""{"panels":[{"id":"A","odds":-1}]}""", "panels[0].odds must not be negative")]
    [InlineData("""{"panels":[{"id":"A","odds":2.5}]}""", "panels[0].odds must be a whole number")]
    [InlineData("""{"panels":[{"id":"A","config":{"lineGainStart":"lots"}}]}""", "panels[0].config.lineGainStart must be a number")]
    [InlineData("""{"panels":[{"id":"A","config":{"PrestigeEnabled":1}}]}""", "panels[0].config.PrestigeEnabled must be true or false")]
    [InlineData("""{"panels":[{"id":"A","config":{"xpLevelsBeforDouble":3000000000}}]}""", "panels[0].config.xpLevelsBeforDouble must be a whole number")]
    [InlineData("""{"panels":[{"id":"A","config":{"unlockLineCost":[200,"x"]}}]}""", "panels[0].config.unlockLineCost must be a list of whole numbers")]
    [InlineData("""{"panels":[{"id":"A","config":{"lineMachines":[]}}]}""", "panels[0].config.lineMachines must have at least one entry")]
    [InlineData("""{"panels":[{"id":"A","config":{"multiplierAction":null}}]}""", "panels[0].config.multiplierAction must be a text")]
    [InlineData("""{"commonConfig":{"androidReviewUrl":5},"panels":[{"id":"A"}]}""", "commonConfig.androidReviewUrl must be a text")]
    [InlineData("""[1,2]""", "the document must be an object")]
    [InlineData("""{"panels":[{"id":"A"}]""", "not JSON")]
    public void ADocumentTheGameCannotUseIsRefused(string text, string error)
    {
        var result = PanelsDocumentCheck.Check(text);
        Assert.False(result.Accepted);
        Assert.Contains(result.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownKeysAreWarnedNotRefused()
    {
        // Two different slips are tried. lineGainStrat matches no key and is ignored, while
        // linegainstart differs only in case, which Json.NET accepts, so its warning names the key
        // it is read as.
        var result = PanelsDocumentCheck.Check(
            """{"commonConfig":{},"comment":"x","panels":[{"id":"A","weight":3,"config":{"lineGainStrat":6,"linegainstart":6}}]}""");
        Assert.True(result.Accepted);
        Assert.Contains(result.Warnings, w => w.Contains("\"comment\""));
        Assert.Contains(result.Warnings, w => w.Contains("\"weight\""));
        Assert.Contains(result.Warnings, w => w.StartsWith("panels[0].config.lineGainStrat is not a key the game knows"));
        Assert.Contains(result.Warnings, w => w.StartsWith("panels[0].config.linegainstart is read as lineGainStart"));
    }

    [Fact]
    public async Task TheServerServesTheFileKeepsTheLastGoodOneAndTakesAGoodChange()
    {
        string doc = _folder.PathOf("panels.json");
        File.Copy(ExamplePath, doc);
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync, from app.Urls. Create returns null for a refused document, hence the check
        // that follows.
        await using var app = ConfigServerApp.Create(new[] { "--urls", "http://127.0.0.1:0", "--document", doc })!;
        Assert.NotNull(app);
        await app.StartAsync();
        string baseUrl = app.Urls.First().TrimEnd('/');
        using var web = new HttpWebClient();

        async Task<string> Get(string path)
        {
            var r = await web.GetAsync(baseUrl + path, TimeSpan.FromSeconds(5));
            // A failed request fails the test at once, even while WaitFor is polling.
            Assert.True(r.Success, r.Error);
            return r.Text;
        }
        async Task WaitFor(string path, string text)
        {
            // Polls up to 200 times, 25 ms apart, so about five seconds plus the requests. The
            // assertion after the loop reads once more and shows the last text on failure.
            for (int i = 0; i < 200 && !(await Get(path)).Contains(text); i++) await Task.Delay(25);
            Assert.Contains(text, await Get(path));
        }

        Assert.Equal(File.ReadAllText(doc), await Get("/config.json?cb=12345678"));
        Assert.Contains("\"panels\":2", await Get("/health"));

        File.WriteAllText(doc, """{"panels":[{"id":"A","odds":-5}]}""");
        // Waiting for the refusal first proves that the server has seen the bad file. Without it,
        // the next check could pass merely because the old document had not been replaced yet.
        await WaitFor("/health", "must not be negative");
        Assert.Contains("\"id\": \"B\"", await Get("/config.json?cb=87654321"));

        File.WriteAllText(doc, """{"commonConfig":{},"panels":[{"id":"C","odds":1}]}""");
        await WaitFor("/config.json", "\"C\"");
        // Taking a good document clears the earlier refusal.
        Assert.Contains("\"refused\":null", await Get("/health"));
    }

    [Fact]
    public void AFirstDocumentThatIsRefusedStopsTheServerFromStarting()
    {
        string doc = _folder.PathOf("bad.json");
        File.WriteAllText(doc, """{"panels":[]}""");
        Assert.Null(ConfigServerApp.Create(new[] { "--urls", "http://127.0.0.1:0", "--document", doc }));
    }
}
