/*
 * Starts the real game host as a separate process on an X display and judges it from outside, by
 * its exit code, its output and the screenshot it writes. RunHost adds the display and a data
 * folder to the arguments of each test and copies the host's output to the test log before
 * anything is asserted. ReadShot then loads the picture for checks of size and pixels. The display
 * is shared by the whole collection, while each test case has its own scratch folder.
 */
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit.Abstractions;

namespace Glyphmill.Desktop.Tests;

[Collection("Window")]
public sealed class WindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;
    private readonly string _work;
    /// <summary>
    /// Kept beside the test binaries and not in the scratch folder, so the pictures are still there
    /// after Dispose. The folder is shared, so each test needs a file name of its own.
    /// </summary>
    private static readonly string Screenshots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public WindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        _work = ScratchFolder.Create("window");
    }

    /// <summary>
    /// Skip.If throws, and only a skippable test reports that as skipped, so callers have to be
    /// marked SkippableFact or SkippableTheory.
    /// </summary>
    private HostProcess.Result RunHost(params string[] args)
    {
        Skip.If(_display.Display is null, _display.Reason);
        // WAYLAND_DISPLAY is nulled so that the host isn't pointed at a Wayland session in place
        // of the X display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null };
        // The data folder lies in this test's scratch folder, so a game saved by one test isn't
        // loaded by another.
        var result = HostProcess.Run(args.Concat(new[] { "--data-folder", Path.Combine(_work, "data") }), env, TimeSpan.FromSeconds(120));
        _out.WriteLine("exit " + result.ExitCode + (_display.StartedHere ? " (Xvfb started by the test on " + _display.Display + ")" : " on " + _display.Display));
        _out.WriteLine(result.StdOut);
        _out.WriteLine(result.StdErr);
        return result;
    }

    [SkippableFact]
    public void TheWindowDrawsAFrameThatIsNotBlank()
    {
        string shot = Path.Combine(Screenshots, "frame.png");
        var result = RunHost("--size", "540x960", "--screenshot", shot, "--frames", "40");
        _out.WriteLine("screenshot: " + shot);

        // Checked before the exit code, so that a hang is reported as one.
        Assert.False(result.TimedOut, "the host did not finish its frames in time");
        Assert.Equal(0, result.ExitCode);
        var first = Regex.Match(result.StdOut, @"First frame drawn after (\d+) ms");
        Assert.True(first.Success, "the host logs the time to its first frame");
        _out.WriteLine("time to first frame: " + first.Groups[1].Value + " ms");

        Assert.True(File.Exists(shot), "the screenshot was written");
        var image = ReadShot(shot);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        // Packs red, green and blue into one int and leaves alpha out, so a flat fill counts as a
        // single colour however large the picture is.
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        _out.WriteLine("distinct colours: " + colours.Count);
        Assert.True(colours.Count > 200, "a drawn frame has shapes, emoji and text, not a flat fill");
        // Quitting is going to the background first, so the game saves.
        Assert.Contains("Host> going to the background", result.StdOut);
    }

    [SkippableFact]
    public void AGivenWindowSizeIsTheBackBufferSize()
    {
        // Wider than it is high, unlike the portrait size used by the other tests.
        string shot = Path.Combine(Screenshots, "wide-800x600.png");
        var result = RunHost("--size", "800x600", "--screenshot", shot, "--frames", "5");
        Assert.Equal(0, result.ExitCode);
        var image = ReadShot(shot);
        Assert.Equal((800, 600), (image.Width, image.Height));
    }

    [SkippableFact]
    public void TheFirstFrameFillsTheWholeWindow()
    {
        // The window is created at MonoGame's default size (800x480) and resized when the device starts;
        // the first frame must not be drawn into a surface of the old size (the upper rows black).
        string shot = Path.Combine(Screenshots, "first-frame.png");
        // Just one frame, because a later one drawn at the right size would hide a bad first one.
        var result = RunHost("--size", "540x960", "--screenshot", shot, "--frames", "1");
        Assert.Equal(0, result.ExitCode);
        var image = ReadShot(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var blackRows = new List<int>();
        // A row counts as black only if all its pixels have red, green and blue below 8; the inner
        // loop stops at the first brighter pixel. Pixels take four bytes, so row y starts at y *
        // width * 4.
        for (int y = 0; y < image.Height; y++)
        {
            bool black = true;
            for (int x = 0, i = y * image.Width * 4; x < image.Width && black; x++, i += 4)
                black = image.Data[i] < 8 && image.Data[i + 1] < 8 && image.Data[i + 2] < 8;
            if (black) blackRows.Add(y);
        }
        Assert.True(blackRows.Count == 0, blackRows.Count + " black rows, from row " + blackRows.FirstOrDefault());
    }

    [SkippableFact]
    public void TheLoadingScreenIsDrawnBeforeTheWholeAtlasIsSent()
    {
        var result = RunHost("--size", "540x960", "--frames", "3");
        Assert.Equal(0, result.ExitCode);
        int small = result.StdOut.IndexOf("Host> loading screen's sprite atlas", StringComparison.Ordinal);
        int first = result.StdOut.IndexOf("First frame drawn", StringComparison.Ordinal);
        int whole = result.StdOut.IndexOf("Host> whole sprite atlas", StringComparison.Ordinal);
        // IndexOf gives -1 for a line that is absent, and this chain fails then too: the first
        // must be at 0 or later and each of the others after the one before it.
        Assert.True(small >= 0 && first > small && whole > first, "the small atlas, the first frame, then the whole atlas");
    }

    [SkippableFact]
    public void AfterAResizeTheGameDrawsAtTheNewSize()
    {
        string shot = Path.Combine(Screenshots, "resized-720x720.png");
        // The resize comes at 10 of 30 frames, which leaves frames to be drawn at the new size
        // before the run ends.
        var result = RunHost("--resize-at", "10", "720x720", "--screenshot", shot, "--frames", "30");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Host> window resized to 720x720", result.StdOut);
        var image = ReadShot(shot);
        Assert.Equal((720, 720), (image.Width, image.Height));
        // The right size alone would also pass with an empty picture, so the colours are counted
        // as well.
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 200, "the resized frame is drawn");
    }

    [SkippableFact]
    public void AMissingSpriteIsLoggedByNameAndDrawnAsAPlaceholder()
    {
        // The renderer's own sampler asks for a sprite that does not exist among its pictures.
        string shot = Path.Combine(Screenshots, "primitives.png");
        var result = RunHost("--demo", "--screenshot", shot, "--frames", "5");
        Assert.Equal(0, result.ExitCode);
        // Reported on the error stream, while the exit code stays 0: a missing sprite must not
        // stop the game.
        Assert.Contains("Sprite not found: missing_sprite", result.StdErr);
        var image = ReadShot(shot);
        int magenta = 0;
        // Counts pixels close to pure magenta, with a margin of about 15 to 20 levels in each
        // channel.
        for (int i = 0; i < image.Data.Length; i += 4)
            if (image.Data[i] > 240 && image.Data[i + 1] < 20 && image.Data[i + 2] > 240) magenta++;
        Assert.True(magenta > 200, "the placeholder checker is drawn");
    }

    /// <summary>
    /// A plain Theory that calls HostProcess itself: RunHost would skip on a machine without a
    /// display, which is the very condition tested here.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void WithoutADisplayTheHostSaysSoOnOneLineAndFails(string? display)
    {
        // No display at all, or one that names no running server.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null };
        // SDL_VIDEODRIVER is nulled too, so a driver named in the tester's environment can't
        // change how the host looks for a display.
        var result = HostProcess.Run(new[] { "--data-folder", Path.Combine(_work, "data") }, env, TimeSpan.FromSeconds(60));
        Assert.Equal(1, result.ExitCode);
        // The whole error output must equal the message, so any extra line fails. The check for "
        // at " below looks for the lines of a stack trace.
        Assert.Equal(Program.NoDisplayMessage, result.StdErr.TrimEnd('\r', '\n'));
        Assert.DoesNotContain(" at ", result.StdErr);
    }

    /// <summary>
    /// Asks for four channels whatever the file holds, because the pixel loops above step through
    /// the data four bytes at a time.
    /// </summary>
    private static ImageResult ReadShot(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    public void Dispose()
    {
        // Only the folder belongs to the test; the display is the collection's fixture, and xUnit
        // disposes it after the last test of the collection.
        ScratchFolder.Remove(_work);
    }
}
