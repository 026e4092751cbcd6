using System.Globalization;

namespace Glyphmill.Desktop;

/// <summary>Switches for tests and tools; a player starts the game without any.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The size came from --size: the window opens at it, not at the remembered or fitted size.</summary>
    public bool SizeGiven { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>Save a PNG of the back buffer after <see cref="Frames"/> frames, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Quit after this many drawn frames (0: run until closed).</summary>
    public int Frames { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>Draws the renderer's building blocks instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>Resizes the window to <see cref="ResizeTo"/> after this many frames (tests of the camera fit).</summary>
    public int ResizeAtFrame { get; init; }
    public (int Width, int Height) ResizeTo { get; init; }
    /// <summary>Pointer clicks played in as a player's would: at a frame, at a window pixel (x right, y down).</summary>
    public IReadOnlyList<(int Frame, int X, int Y)> Clicks { get; init; } = Array.Empty<(int, int, int)>();
    /// <summary>Developer console lines run after <see cref="CommandFrame"/> frames, once start-up has finished (tools and tests).</summary>
    public IReadOnlyList<string> Commands { get; init; } = Array.Empty<string>();
    public int CommandFrame { get; init; } = 60;
    /// <summary>After this many frames the calendar clock jumps <see cref="SleepSeconds"/> ahead, as after the machine slept (tests).</summary>
    public int SleepAtFrame { get; init; }
    public int SleepSeconds { get; init; }
    /// <summary>Opens the host's own screen at start ("console"), to look at it.</summary>
    public string? Show { get; init; }
    /// <summary>Address of the remote tuning document, in place of the usual one.</summary>
    public string? ConfigUrl { get; init; }
    /// <summary>Measures this many seconds of drawn frames once start-up (and the console lines) are done, logs the figures, then quits (the bench).</summary>
    public int MeasureDrawingSeconds { get; init; }

    public const string Usage =
        "usage: Glyphmill.Desktop [--size WxH] [--fullscreen] [--frames N] [--screenshot FILE.png] [--data-folder DIR] [--demo] [--show console] [--resize-at N WxH] [--command LINE]... [--command-frame N] [--click-at N X,Y]... [--config-url URL] [--measure-drawing SECONDS]";

    /// <summary>Parses the switches; null with <paramref name="error"/> set for anything it does not understand.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--size":
                {
                    if (!TryParseSize(Next(), out int w, out int h))
                    {
                        error = "--size needs WIDTHxHEIGHT, for example 540x960";
                        return null;
                    }
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--resize-at":
                {
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1 ||
                        !TryParseSize(Next(), out int w, out int h))
                    {
                        error = "--resize-at needs a frame number and WIDTHxHEIGHT, for example 10 720x720";
                        return null;
                    }
                    o = o with { ResizeAtFrame = frame, ResizeTo = (w, h) };
                    break;
                }
                case "--fullscreen":
                    o = o with { FullScreen = true };
                    break;
                case "--frames":
                {
                    string? v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a positive number";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    string? v = Next();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    o = o with { ScreenshotPath = Path.GetFullPath(v) };
                    break;
                }
                case "--data-folder":
                {
                    string? v = Next();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--data-folder needs a folder";
                        return null;
                    }
                    o = o with { DataFolder = Path.GetFullPath(v) };
                    break;
                }
                case "--show":
                {
                    string? v = Next();
                    if (v is not "console")
                    {
                        error = "--show needs console";
                        return null;
                    }
                    o = o with { Show = v };
                    break;
                }
                case "--command":
                {
                    string? v = Next();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--command needs a console line";
                        return null;
                    }
                    o = o with { Commands = o.Commands.Append(v).ToArray() };
                    break;
                }
                case "--click-at":
                {
                    string? f = Next(), at = Next();
                    var xy = at?.Split(',');
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1 ||
                        xy is not { Length: 2 } ||
                        !int.TryParse(xy[0], NumberStyles.None, CultureInfo.InvariantCulture, out int x) ||
                        !int.TryParse(xy[1], NumberStyles.None, CultureInfo.InvariantCulture, out int y))
                    {
                        error = "--click-at needs a frame number and X,Y in window pixels, for example 60 270,900";
                        return null;
                    }
                    o = o with { Clicks = o.Clicks.Append((frame, x, y)).ToArray() };
                    break;
                }
                case "--sleep-at":
                {
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1 ||
                        !int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) || seconds < 1)
                    {
                        error = "--sleep-at needs a frame number and a number of seconds, for example 120 3600";
                        return null;
                    }
                    o = o with { SleepAtFrame = frame, SleepSeconds = seconds };
                    break;
                }
                case "--command-frame":
                {
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                    {
                        error = "--command-frame needs a positive frame number";
                        return null;
                    }
                    o = o with { CommandFrame = f };
                    break;
                }
                case "--config-url":
                {
                    string? v = Next();
                    if (v is null || !Glyphmill.Config.RemoteConfigAddress.IsHttp(v))
                    {
                        error = "--config-url needs an http or https address, for example http://127.0.0.1:5080/config.json";
                        return null;
                    }
                    o = o with { ConfigUrl = v };
                    break;
                }
                case "--measure-drawing":
                {
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) || seconds < 1)
                    {
                        error = "--measure-drawing needs a positive number of seconds";
                        return null;
                    }
                    o = o with { MeasureDrawingSeconds = seconds };
                    break;
                }
                case "--demo":
                    o = o with { Demo = true };
                    break;
                default:
                    error = "unknown switch " + a;
                    return null;
            }
        }
        if (o.ScreenshotPath is not null && o.Frames == 0) o = o with { Frames = 30 };
        return o;
    }

    private static bool TryParseSize(string? v, out int w, out int h)
    {
        w = h = 0;
        var parts = v?.Split('x', 'X');
        return parts is { Length: 2 } &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) &&
               w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }
}
