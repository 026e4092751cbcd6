using System.Diagnostics;
using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Glyphmill.Desktop.Tests;

/// <summary>
/// The real game running in its window on an <see cref="XTestDisplay"/>, played through XTest the way a
/// player's mouse and keyboard would: moves, presses and key taps sent by xdotool.
/// </summary>
internal sealed class PlayedWindow : IDisposable
{
    private readonly XTestDisplay _display;
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private PlayedWindow(XTestDisplay display, string dataFolder, string hostDll, IEnumerable<string> args)
    {
        _display = display;
        DataFolder = dataFolder;
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(hostDll)!,
        };
        info.ArgumentList.Add(hostDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-folder");
        info.ArgumentList.Add(dataFolder);
        info.Environment["DISPLAY"] = display.Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataFolder { get; }

    /// <summary>The X window id, as xdotool names it.</summary>
    public string Window { get; private set; } = "";

    public string StdOut
    {
        get { lock (_stdout) return _stdout.ToString(); }
    }

    public string StdErr
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    public bool HasExited => _process.HasExited;

    public int Pid => _process.Id;

    /// <summary>Where line 0's belt runs in the window: its left and right ends (window pixels, y down).</summary>
    public ((int X, int Y) Left, (int X, int Y) Right) Belt { get; private set; }

    /// <summary>Starts the game and waits until its window has drawn, start-up has finished and line 0 was found.</summary>
    public static PlayedWindow Start(XTestDisplay display, string dataFolder, params string[] args) =>
        StartWith(display, dataFolder, HostProcess.HostDll, args);

    /// <summary>As <see cref="Start(XTestDisplay, string, string[])"/>, with another build of the game (its Glyphmill.Desktop.dll).</summary>
    public static PlayedWindow StartWith(XTestDisplay display, string dataFolder, string hostDll, params string[] args)
    {
        var w = new PlayedWindow(display, dataFolder, hostDll, args.Concat(new[] { "--command", "where line 0", "--command-frame", "1" }));
        if (!w.WaitForLog(BeltLine, TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException("The game did not finish its start-up in time.\n" + w.StdOut + w.StdErr);
        w.Belt = LastBelt(w.StdOut);
        w.Window = display.Tool("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Glyphmill$").Split('\n')[0].Trim();
        w.Focus();
        return w;
    }

    private const string BeltLine = "Host> line 0 belt: ";

    private static ((int X, int Y) Left, (int X, int Y) Right) LastBelt(string log)
    {
        var m = System.Text.RegularExpressions.Regex.Matches(log, @"Host> line 0 belt: (-?\d+),(-?\d+) to (-?\d+),(-?\d+)")[^1];
        int G(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return ((G(1), G(2)), (G(3), G(4)));
    }

    /// <summary>Asks the console, typed into as a player would, where line 0's belt runs now; updates <see cref="Belt"/>.</summary>
    public ((int X, int Y) Left, (int X, int Y) Right) WhereIsLineZero()
    {
        int asked = System.Text.RegularExpressions.Regex.Matches(StdOut, BeltLine).Count;
        Key("F1");
        if (!WaitForLog("Host> console opened", TimeSpan.FromSeconds(5))) throw new InvalidOperationException("F1 opened no console.\n" + StdOut);
        X("type", "--window", Window, "where line 0");
        Key("Return");
        var sw = Stopwatch.StartNew();
        while (System.Text.RegularExpressions.Regex.Matches(StdOut, BeltLine).Count <= asked)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("The console did not answer where line 0 is.\n" + StdOut);
            Thread.Sleep(50);
        }
        Key("Escape");
        return Belt = LastBelt(StdOut);
    }

    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (StdOut.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return StdOut.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public void Focus() => X("windowactivate", "--sync", Window);

    public string X(params string[] args) => _display.Tool("xdotool", args);

    /// <summary>The window's client area on the screen.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = new Dictionary<string, int>();
        foreach (var line in X("getwindowgeometry", "--shell", Window).Split('\n'))
        {
            var kv = line.Split('=');
            if (kv.Length == 2 && int.TryParse(kv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) values[kv[0]] = v;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>
    /// Where the window's client area lies on the screen, as the X server has it (xdotool's geometry counts a
    /// reparenting window manager's title bar twice in its position).
    /// </summary>
    public (int X, int Y) ClientOnScreen()
    {
        int x = -1, y = -1;
        foreach (var line in _display.Tool("xwininfo", "-id", Window).Split('\n'))
        {
            var kv = line.Split(':');
            if (kv.Length != 2 || !int.TryParse(kv[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) continue;
            if (kv[0].Trim() == "Absolute upper-left X") x = v;
            else if (kv[0].Trim() == "Absolute upper-left Y") y = v;
        }
        return (x, y);
    }

    /// <summary>Presses the left button at one window pixel, moves in steps to another, lets go.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps = 24, int stepMs = 16)
    {
        MoveTo(from.X, from.Y);
        X("mousedown", "1");
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(stepMs);
        }
        Thread.Sleep(50);
        X("mouseup", "1");
    }

    /// <summary>Swipes right along line 0's belt, from near its start to near its till, a number of times.</summary>
    public void SwipeLineZero(int times)
    {
        for (int i = 0; i < times; i++)
        {
            var (left, right) = Belt;
            Drag((left.X + 20, left.Y), (right.X - 40, right.Y));
            Thread.Sleep(150);
        }
    }

    public void MoveTo(int x, int y) => X("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Key(params string[] keys) => X(new[] { "key", "--window", Window }.Concat(keys).ToArray());

    /// <summary>Sends SIGTERM (as a shutdown would) and waits for the process to end; its exit code.</summary>
    public int Terminate(string signal = "TERM")
    {
        if (!_process.HasExited)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-" + signal, Pid.ToString(CultureInfo.InvariantCulture) }) { UseShellExecute = false })!;
            kill.WaitForExit();
        }
        return WaitForExit();
    }

    public int WaitForExit(int timeoutMs = 30000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return -1;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The save file the game wrote, or null.</summary>
    public JObject? Save()
    {
        string path = Path.Combine(DataFolder, "save.json");
        return File.Exists(path) ? JObject.Parse(File.ReadAllText(path)) : null;
    }

    /// <summary>An amount of the save file as a double (mantissa times a power of 1000).</summary>
    public static double Amount(JToken? number) =>
        number is null ? 0 : number.Value<double>("mantis") * Math.Pow(1000, number.Value<int>("exponent"));

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
