/*
 * Repeats one cycle on a single data folder: start the game, wait for its start-up line, click
 * upgrade buttons through xdotool for a random time, kill it, then parse the save left on disk.
 * The folder and the level total of the last save carry over from one cycle to the next, which is
 * how a save that went backwards is noticed. GameProcess wraps the running game and collects its
 * output, and Display supplies the X server that the game and xdotool share. Findings are counted,
 * printed at the end and turned into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Glyphmill.Game;

namespace Glyphmill.Fuzz;

/// <summary>
/// The real window killed (SIGKILL) at random moments while the player buys upgrades, again and again on
/// one data folder. After each kill the save must load as it stands and be no older than the last one;
/// after each start no temporary file of an interrupted write may remain. Needs the desktop build, an X
/// display (or Xvfb, started here) and xdotool.
/// </summary>
public static class KillRun
{
    // A rich one-line factory whose save time lies ahead, so no away popup covers the buttons.
    private const string RichSave =
        "{\"level\":2,\"balance\":{\"mantis\":500.0,\"exponent\":4},\"factories\":[{\"gain\":1,\"speed\":1,\"frequency\":1}]," +
        "\"factoriesIdx\":[0],\"saveTime\":\"2100-01-01T00:00:00Z\",\"hasScrolled\":true}";

    // The three upgrade buttons of line 0 in a 540x960 window with one line open.
    private static readonly (int X, int Y)[] Buttons = [(122, 560), (230, 560), (340, 560)];

    /// <summary>
    /// Returns 2 when the game or a display is missing, 1 when a check failed and 0 when all of
    /// them held.
    /// </summary>
    public static int Run(int kills, int seed, string? gameDll)
    {
        gameDll ??= FindGame();
        if (gameDll is null || !File.Exists(gameDll))
        {
            Console.Error.WriteLine("The desktop build was not found; build it (dotnet build src/Glyphmill.Desktop -c Release) or pass --game PATH.");
            return 2;
        }
        using var xvfb = Display(out string? display);
        if (display is null)
        {
            Console.Error.WriteLine("No X display and no Xvfb.");
            return 2;
        }
        string data = Directory.CreateTempSubdirectory("glyphmill-kills-").FullName;
        Console.WriteLine($"kills: {kills} on {display}, seed {seed}, game {gameDll}, data in {data}");
        // The seed does not replay a run exactly: the click loop draws numbers for as long as the
        // clock allows, so how many are used depends on the machine's speed.
        var random = new Random(seed);
        int unloadable = 0, wentBack = 0, tempsAfterStart = 0, tempsLeftByKill = 0, withPurchases = 0, stuck = 0;
        // Level total of the last save that loaded, or 0 to ask for a fresh RichSave before the
        // next start.
        int previous = 0;
        var problems = new List<string>();
        var clock = Stopwatch.StartNew();
        for (int kill = 0; kill < kills; kill++)
        {
            if (previous == 0 || previous > 280)
            {
                // Start over before the tracks max out, so every run buys.
                File.WriteAllText(Path.Combine(data, SaveFile.FileName), RichSave);
                // RichSave holds gain, speed and frequency at 1 each, so its total is 3.
                previous = 3;
            }
            using var game = Start(gameDll, data, display);
            if (!game.WaitFor("Host> start-up finished", TimeSpan.FromSeconds(60)))
            {
                stuck++;
                problems.Add($"kill {kill}: start-up did not finish");
                // The process has to be gone before the next cycle starts another game on the same
                // folder.
                game.Kill();
                continue;
            }
            // Checked before the first click, because a temporary file seen later could belong to
            // a save still being written.
            if (Temps(data).Count > 0)
            {
                tempsAfterStart++;
                problems.Add($"kill {kill}: temporary files after the start: {string.Join(", ", Temps(data))}");
            }
            // With --sync xdotool waits until a matching window exists. It prints one id per line,
            // and the first is used.
            string window = Tool(display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Glyphmill$").Split('\n')[0].Trim();
            int killAt = 100 + random.Next(1400);
            var begun = Stopwatch.StartNew();
            // The time is looked at only between clicks, so the kill comes somewhat after killAt:
            // by the rest of a click and a pause of up to 39 ms.
            for (int i = 0; begun.ElapsedMilliseconds < killAt && !game.HasExited; i++)
            {
                var (x, y) = Buttons[random.Next(Buttons.Length)];
                Tool(display, "xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
                Thread.Sleep(random.Next(40));
            }
            game.Kill();
            // Counted but not held against the game, since a write cut short may leave its file
            // behind. The next start is what must clear it.
            if (Temps(data).Count > 0) tempsLeftByKill++;

            var read = SaveFile.Parse(File.ReadAllText(Path.Combine(data, SaveFile.FileName)), 30, 30);
            // A save that loads only after repairs counts as a failure too.
            if (read.Save is null || read.Repairs.Any)
            {
                unloadable++;
                problems.Add($"kill {kill} after {killAt} ms: the save does not load as it stands: {read.Problem ?? string.Join("; ", read.Repairs.Lines())}");
                // Makes the next cycle write a fresh save, so that one bad file is not counted
                // again and the next comparison has a known start.
                previous = 0;
                continue;
            }
            var line = read.Save.factories[0];
            // The total stands for the age of the save: after one of 12, a save with gain 4, speed
            // 3 and frequency 3 gives 10 and has gone back. An equal total only means that no
            // purchase of this run was saved.
            int levels = line.gain + line.speed + line.frequency;
            if (levels < previous)
            {
                wentBack++;
                problems.Add($"kill {kill} after {killAt} ms: the save went back from {previous} to {levels} levels");
            }
            if (levels > previous) withPurchases++;
            // Set even after a step back, because the next game starts from what is on disk now.
            previous = levels;
        }
        // The start after the last kill clears what that kill left.
        using (var last = Start(gameDll, data, display))
        {
            if (last.WaitFor("Host> start-up finished", TimeSpan.FromSeconds(60)) && Temps(data).Count > 0) tempsAfterStart++;
            last.Kill();
        }

        Console.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F0} s");
        // Stuck starts and unloadable saves never overlap, as each ends its cycle with continue.
        // Saves that went back are still included here.
        Console.WriteLine($"  saves that load as they stand   {kills - unloadable - stuck}");
        Console.WriteLine($"  saves unloadable or repaired    {unloadable}");
        Console.WriteLine($"  saves older than the last one   {wentBack}");
        Console.WriteLine($"  runs whose purchases were saved {withPurchases}");
        Console.WriteLine($"  kills that left a temporary file {tempsLeftByKill}");
        Console.WriteLine($"  temporary files after a start   {tempsAfterStart}");
        Console.WriteLine($"  starts that did not finish      {stuck}");
        foreach (var p in problems.Take(20)) Console.WriteLine("  " + p);
        bool ok = unloadable == 0 && wentBack == 0 && tempsAfterStart == 0 && stuck == 0;
        if (ok)
        {
            // After a failure the folder stays for inspection; its path was printed at the start.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Finds names that begin with a dot and end in .tmp, in subfolders too. The SearchOption
    /// overload includes hidden files, which dot files are on Unix; a default EnumerationOptions
    /// would skip them.
    /// </summary>
    private static List<string> Temps(string data) =>
        Directory.EnumerateFiles(data, ".*.tmp", SearchOption.AllDirectories).Select(Path.GetFileName).OfType<string>().ToList();

    /// <summary>
    /// Climbs from this program's own folder towards the root and takes the first ancestor that
    /// holds a Release build, or gives null when none does.
    /// </summary>
    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Glyphmill.Desktop", "bin", "Release", "net10.0", "Glyphmill.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static GameProcess Start(string dll, string data, string display)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The size must agree with the coordinates in Buttons, or the clicks miss.
        foreach (var a in new[] { dll, "--data-folder", data, "--size", "540x960" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        // Keeps the game from choosing a Wayland session, where its window would not be on the X
        // display that xdotool searches.
        info.Environment.Remove("WAYLAND_DISPLAY");
        return new GameProcess(Process.Start(info)!);
    }

    private static string Tool(string display, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        // Read to the end before waiting: a child that fills the pipe would block, and never exit,
        // if nobody read it.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    /// <summary>The display in DISPLAY, else an Xvfb started here (disposed with the result).</summary>
    private static IDisposable? Display(out string? display)
    {
        // An existing display gives a null result because there is nothing to stop, so callers
        // must test the out value and not the result.
        display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return null;
        display = null;
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With -displayfd Xvfb picks a free display number itself and writes it to the given
        // descriptor, here standard output. A line "99" becomes ":99" below.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        Process xvfb;
        try { xvfb = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception) { return null; }
        // Standard error is read and dropped so that Xvfb cannot block on a full pipe.
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && !string.IsNullOrWhiteSpace(line.Result)) display = ":" + line.Result.Trim();
        // Returned even when no number arrived in time, so that the caller's using still ends the
        // process.
        return new Stopper(xvfb);
    }

    private sealed class Stopper(Process process) : IDisposable
    {
        public void Dispose()
        {
            try { process.Kill(); process.WaitForExit(5000); } catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    private sealed class GameProcess : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Filled by the output callback on another thread while WaitFor reads it, so each access
        /// takes the lock.
        /// </summary>
        private readonly StringBuilder _out = new();

        public GameProcess(Process process)
        {
            _process = process;
            // The handlers are attached before reading begins so that no early line is lost. A
            // null line marks the end of the stream.
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public bool HasExited => _process.HasExited;

        public bool WaitFor(string text, TimeSpan timeout)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < timeout && !_process.HasExited)
            {
                lock (_out) if (_out.ToString().Contains(text, StringComparison.Ordinal)) return true;
                Thread.Sleep(25);
            }
            // One last look, since the text may have arrived between the last poll and the exit or
            // time-out.
            lock (_out) return _out.ToString().Contains(text, StringComparison.Ordinal);
        }

        /// <summary>SIGKILL, as a crash or a power cut would end the game: no handler of the game runs.</summary>
        public void Kill()
        {
            if (!_process.HasExited)
            {
                using var kill = Process.Start(new ProcessStartInfo("kill", ["-KILL", _process.Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
                kill.WaitForExit();
            }
            // Waits for the process to end, so that the caller reads files nobody is still
            // writing.
            _process.WaitForExit(10_000);
        }

        /// <summary>
        /// Ends a game that is still running when its cycle is left without Kill, for instance
        /// through an exception.
        /// </summary>
        public void Dispose()
        {
            if (!_process.HasExited)
            {
                try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            }
            _process.Dispose();
        }
    }
}
