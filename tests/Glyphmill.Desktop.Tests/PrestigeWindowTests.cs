using Xunit.Abstractions;

namespace Glyphmill.Desktop.Tests;

/// <summary>A prestige played in the real window with the mouse: the line's button, the card's button, the sponsor break.</summary>
[Collection("XTest")]
public sealed class PrestigeWindowTests : IDisposable
{
    // Where the controls sit, in the scene's own units (the line builder's and the prestige card's layout).
    private const float BeltLength = 8.1f, BeltOffsetX = 0.35f, ResetButtonBelowLine = 1.025f;
    private const float CanvasHeight = 2688f, CardButtonBelowCentre = 460f;

    private readonly XTestDisplay _display;
    private readonly ITestOutputHelper _out;
    private readonly string _work;
    private PlayedWindow? _window;

    public PrestigeWindowTests(XTestDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        _work = ScratchFolder.Create("prestige");
    }

    private void ClickAt(PlayedWindow w, int x, int y)
    {
        w.MoveTo(x, y);
        Thread.Sleep(100);
        w.X("click", "1");
    }

    [SkippableFact]
    public void AMaxedLineIsPrestigedWithTheMouseAndTheResetIsSaved()
    {
        Skip.If(_display.Display is null, _display.Reason);
        string data = Path.Combine(_work, "data");
        Directory.CreateDirectory(data);
        // The player's panel switches prestige on, one sponsor break per prestige.
        File.WriteAllText(Path.Combine(data, "config_cache.json"),
            """{"panelConfig":{"id":"P","odds":100,"config":{"PrestigeEnabled":true,"AdsForPrestige":[1]}}}""");
        var w = _window = PlayedWindow.Start(_display, data, "--size", "540x960", "--command", "SetLineLevels 0 99 99 99 0");
        Assert.True(w.WaitForLog("console: SetLineLevels 0 99 99 99 0", TimeSpan.FromSeconds(10)), "the console maxed line 0");
        Thread.Sleep(500);

        // The prestige button under line 0, then the card's button in the middle of the window.
        var (left, right) = w.Belt;
        float perUnit = (right.X - left.X) / BeltLength;
        ClickAt(w, (int)((left.X + right.X) / 2f - BeltOffsetX * perUnit), (int)(left.Y + ResetButtonBelowLine * perUnit));
        Thread.Sleep(800);
        var g = w.Geometry();
        ClickAt(w, g.Width / 2, g.Height / 2 + (int)(CardButtonBelowCentre * g.Height / CanvasHeight));
        Assert.True(w.WaitForLog("Sponsor break watched: Reset", TimeSpan.FromSeconds(20)), "the card played its sponsor break");
        Thread.Sleep(1500);

        Assert.Equal(0, w.Terminate());
        var line = w.Save()!["factories"]![0]!;
        _out.WriteLine("line 0 saved as " + line.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(1, (int)line["prestige"]!);
        Assert.Equal(0, (int)line["gain"]!);
        Assert.Equal(0, (int)line["prestigeAds"]!);
    }

    public void Dispose()
    {
        if (_window is not null)
        {
            _out.WriteLine(_window.StdOut);
            _out.WriteLine(_window.StdErr);
            _window.Dispose();
        }
        ScratchFolder.Remove(_work);
    }
}
