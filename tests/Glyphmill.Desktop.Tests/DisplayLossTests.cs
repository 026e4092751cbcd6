using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Glyphmill.Desktop.Tests;

/// <summary>Logging out takes the X display away under the window: the game saves before it ends.</summary>
[Collection("Window")]
public sealed class DisplayLossTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _work = Directory.CreateTempSubdirectory("glyphmill-displayloss-").FullName;

    public DisplayLossTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void WhenTheDisplayGoesAwayTheGameSavesBeforeItEnds()
    {
        string? xvfb = VirtualDisplay.FindOnPath("Xvfb");
        Skip.If(xvfb is null, "Xvfb is not installed.");
        using var server = VirtualDisplay.StartXvfb(xvfb!, 800, 1000, out string? display, out string? reason);
        Skip.If(display is null, reason);
        string data = Path.Combine(_work, "data");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { HostProcess.HostDll, "--size", "540x960", "--data-folder", data }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(info)!;
        var stdout = new StringBuilder();
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Out() { lock (stdout) return stdout.ToString(); }
        var sw = Stopwatch.StartNew();
        while (!Out().Contains("Host> start-up finished", StringComparison.Ordinal) && sw.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            Thread.Sleep(50);
        Assert.Contains("Host> start-up finished", Out());
        Assert.False(File.Exists(Path.Combine(data, "save.json")), "a fresh game has not saved yet");

        server!.Kill();
        bool ended = game.WaitForExit(30000);
        if (!ended) game.Kill(entireProcessTree: true);
        game.WaitForExit();
        _out.WriteLine(Out());
        Assert.True(ended, "the game ended with its display");
        Assert.Contains("Host> the display went away (the session ended): saving before the process ends", Out());
        Assert.True(File.Exists(Path.Combine(data, "save.json")), "the game saved on its way out");
    }

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
