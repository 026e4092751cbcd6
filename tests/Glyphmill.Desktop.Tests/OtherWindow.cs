namespace Glyphmill.Desktop.Tests;

/// <summary>Another program's window (xev's), to take the focus from the game.</summary>
internal sealed class OtherWindow : IDisposable
{
    private readonly System.Diagnostics.Process _process;

    public OtherWindow(XTestDisplay display)
    {
        var info = new System.Diagnostics.ProcessStartInfo("xev") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-name");
        info.ArgumentList.Add("other-window");
        info.Environment["DISPLAY"] = display.Display;
        _process = System.Diagnostics.Process.Start(info)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        string id = display.Tool("xdotool", "search", "--sync", "--name", "other-window").Split('\n')[0].Trim();
        display.Tool("xdotool", "windowactivate", "--sync", id);
    }

    public void Dispose()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
