using Xunit.Abstractions;

namespace Glyphmill.Desktop.Tests;

/// <summary>The real game in its window, played through XTest with a mouse and a keyboard.</summary>
[Collection("XTest")]
public sealed class PlayedWindowTests : IDisposable
{
    // In a 540x960 window the belt of line 0 of a fresh game runs across this row.
    private const int BeltY = 455;

    private readonly XTestDisplay _display;
    private readonly ITestOutputHelper _out;
    private readonly string _work;
    private readonly List<PlayedWindow> _windows = new();

    public PlayedWindowTests(XTestDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        _work = Path.Combine(Path.GetTempPath(), "glyphmill-played-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_work);
    }

    private PlayedWindow Start(params string[] args)
    {
        Skip.If(_display.Display is null, _display.Reason);
        var w = PlayedWindow.Start(_display, Path.Combine(_work, "data"), args.Length > 0 ? args : new[] { "--size", "540x960" });
        _windows.Add(w);
        return w;
    }

    private void Swipe(PlayedWindow w, int times)
    {
        for (int i = 0; i < times; i++)
        {
            w.Drag((60, BeltY), (480, BeltY));
            Thread.Sleep(150);
        }
    }

    [SkippableFact]
    public void SwipesAlongLineZeroCarryItemsToTheTillAndTheBalanceGrows()
    {
        var w = Start();
        Swipe(w, 6);
        Thread.Sleep(3000);
        Assert.Equal(0, w.Terminate());
        Assert.Contains("Host> SIGTERM: saving and quitting", w.StdOut);
        var save = w.Save();
        Assert.NotNull(save);
        double balance = PlayedWindow.Amount(save!["balance"]);
        _out.WriteLine("balance after the swipes: " + balance);
        Assert.True(balance > 0, "items pushed to the till were sold");
    }

    [SkippableFact]
    public void AVerticalDragAndWheelNotchesMoveTheStack()
    {
        // Dragging down pulls the stack down, so the camera climbs the lines above.
        var w = Start();
        w.Drag((270, 150), (270, 850), steps: 30);
        Thread.Sleep(1500);
        Assert.Equal(0, w.Terminate());
        Assert.True(w.Save()!.Value<bool>("hasScrolled"), "the drag moved the camera up the stack");

        var wheel = Start();
        wheel.MoveTo(270, 600);
        for (int i = 0; i < 5; i++) wheel.X("click", "4");
        Thread.Sleep(1500);
        Assert.Equal(0, wheel.Terminate());
        Assert.True(wheel.Save()!.Value<bool>("hasScrolled"), "five notches moved the camera up the stack");
    }

    [SkippableFact]
    public void KeyTapsShorterThanAFrameAct()
    {
        // xdotool's taps press and release at once, between two frames.
        var w = Start();
        w.Key("F1");
        Assert.True(w.WaitForLog("Host> console opened", TimeSpan.FromSeconds(5)), "F1 opens the console");
        w.Key("Escape");
        Assert.True(w.WaitForLog("Host> console closed", TimeSpan.FromSeconds(5)), "Esc closes the console first");
        w.Key("F11");
        Assert.True(w.WaitForLog("Host> full screen on", TimeSpan.FromSeconds(5)), "F11 goes full screen");
        w.Key("F11");
        Assert.True(w.WaitForLog("Host> full screen off", TimeSpan.FromSeconds(5)), "F11 again leaves it");
        Assert.Equal(0, w.Terminate());
    }

    public void Dispose()
    {
        foreach (var w in _windows)
        {
            _out.WriteLine(w.StdOut);
            _out.WriteLine(w.StdErr);
            w.Dispose();
        }
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
