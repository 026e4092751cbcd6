using System.Diagnostics;

namespace Glyphmill.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, else an Xvfb started here when Xvfb is
/// installed, else none (the tests then skip with <see cref="Reason"/>).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Reason = "No X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri).";
            return;
        }
        try
        {
            _xvfb = StartXvfb(xvfb, 1280, 1024, out string? display, out string? reason);
            Display = display;
            Reason = reason;
            StartedHere = display is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or AggregateException)
        {
            Reason = "Xvfb could not be started: " + e.Message;
            Stop();
        }
    }

    /// <summary>The display name for DISPLAY, or null when there is none.</summary>
    public string? Display { get; }

    public bool StartedHere { get; }

    public string? Reason { get; }

    /// <summary>Starts an Xvfb that picks a free display number; null display (and a reason) when it does not come up.</summary>
    internal static Process? StartXvfb(string xvfb, int width, int height, out string? display, out string? reason)
    {
        display = reason = null;
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -displayfd lets Xvfb choose a free display number and tell it once the server is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", width + "x" + height + "x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            reason = "Xvfb did not report a display within 20 s.";
            try { p.Kill(); } catch (InvalidOperationException) { }
            return p;
        }
        display = ":" + line.Result.Trim();
        return p;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false }) _xvfb.Kill();
            _xvfb?.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop();
        _xvfb?.Dispose();
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay> { }
