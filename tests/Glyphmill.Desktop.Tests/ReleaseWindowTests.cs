using System.Reflection.PortableExecutable;
using Xunit.Abstractions;

namespace Glyphmill.Desktop.Tests;

/// <summary>
/// The Release game, the build a player runs, played in its window. Its output differs from the Debug one
/// the other window tests start: it is compiled ahead of time and carries its own copies of the native
/// libraries, and faults of that output alone (a second SDL whose pointer stood still) only show here.
/// </summary>
[Collection("XTest")]
public sealed class ReleaseWindowTests : IDisposable
{
    private readonly XTestDisplay _display;
    private readonly ITestOutputHelper _out;
    private readonly string _work;
    private PlayedWindow? _window;

    public ReleaseWindowTests(XTestDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        _work = ScratchFolder.Create("release");
    }

    [SkippableFact]
    public void TheReleaseGameOpensCentredOnTheDisplayAndSwipesAlongLineZeroGrowTheBalance()
    {
        Skip.If(_display.Display is null, _display.Reason);
        var (dll, reason) = ReleaseBuild.HostDll;
        Skip.If(dll is null, reason);
        _out.WriteLine("playing " + dll);
        foreach (string assembly in new[] { dll!, Path.Combine(Path.GetDirectoryName(dll)!, "Glyphmill.dll") })
            Assert.True(IsPrecompiled(assembly), Path.GetFileName(assembly) + " of the Release output is compiled ahead of time");

        // No size given: the game asks the display where a first window goes.
        var w = _window = PlayedWindow.StartWith(_display, Path.Combine(_work, "data"), dll!);
        var g = w.Geometry();
        var at = w.ClientOnScreen();
        _out.WriteLine("first window: " + g + ", client area at " + at);
        w.SwipeLineZero(6);
        Thread.Sleep(3000);
        Assert.Equal(0, w.Terminate());
        double balance = PlayedWindow.Amount(w.Save()?["balance"]);
        _out.WriteLine("balance after the swipes: " + balance);

        Assert.True(balance > 0, "items pushed to the till were sold");
        Assert.Contains("(first window) on 1 display(s)", w.StdOut);
        Assert.True(g.Height <= XTestDisplay.ScreenHeight * 0.9, "at most 90 % of the screen's height");
        // Centred across; down the screen the window manager's title bar, whose height the game cannot
        // know before the window is shown, moves the client area down by up to that height.
        Assert.InRange(at.X + g.Width / 2, XTestDisplay.ScreenWidth / 2 - 4, XTestDisplay.ScreenWidth / 2 + 4);
        Assert.InRange(at.Y + g.Height / 2, XTestDisplay.ScreenHeight / 2 - 4, XTestDisplay.ScreenHeight / 2 + 40);
    }

    /// <summary>Whether an assembly carries native code compiled ahead of time beside its IL (a ReadyToRun image).</summary>
    private static bool IsPrecompiled(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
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
