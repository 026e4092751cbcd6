using System.Diagnostics;

namespace Glyphmill.Desktop.Tests;

/// <summary>
/// A private X screen with a window manager for tests that play the real window through XTest: always an
/// Xvfb of its own (never the developer's desktop, whose mouse the tests would move), openbox for focus
/// and full screen, xdotool for the input. Tests skip with <see cref="Reason"/> when one of them is missing.
/// </summary>
public sealed class XTestDisplay : IDisposable
{
    public const int ScreenWidth = 1280, ScreenHeight = 1024;

    private Process? _xvfb;
    private Process? _wm;

    public XTestDisplay()
    {
        string? xvfb = VirtualDisplay.FindOnPath("Xvfb"), wm = VirtualDisplay.FindOnPath("openbox");
        if (xvfb is null || wm is null || VirtualDisplay.FindOnPath("xdotool") is null)
        {
            Reason = "Playing the window needs Xvfb, openbox and xdotool (apt-get install xvfb openbox xdotool).";
            return;
        }
        try
        {
            _xvfb = VirtualDisplay.StartXvfb(xvfb, ScreenWidth, ScreenHeight, out string? display, out string? reason);
            Display = display;
            Reason = reason;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or AggregateException)
        {
            Reason = "Xvfb could not be started: " + e.Message;
        }
        if (Display is null) return;
        var wmInfo = new ProcessStartInfo(wm) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        wmInfo.Environment["DISPLAY"] = Display;
        _wm = Process.Start(wmInfo)!;
        _wm.OutputDataReceived += (_, _) => { };
        _wm.ErrorDataReceived += (_, _) => { };
        _wm.BeginOutputReadLine();
        _wm.BeginErrorReadLine();
        // The window manager is up once it has claimed the screen.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10) && !Tool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal))
            Thread.Sleep(100);
    }

    public string? Display { get; }

    public string? Reason { get; }

    /// <summary>Runs a tool (xdotool, xprop, import) on this screen and returns what it printed.</summary>
    public string Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        try
        {
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(30000)) p.Kill();
            return stdout.Result;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }

    public void Dispose()
    {
        foreach (var p in new[] { _wm, _xvfb })
        {
            try
            {
                if (p is { HasExited: false }) p.Kill();
                p?.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p?.Dispose();
        }
        _wm = _xvfb = null;
    }
}

[CollectionDefinition("XTest", DisableParallelization = true)]
public sealed class XTestCollection : ICollectionFixture<XTestDisplay> { }
