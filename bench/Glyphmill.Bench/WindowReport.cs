using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Glyphmill.Bench;

/// <summary>
/// The window's rows of the performance table: the real game under an Xvfb of its own (software GL), a fresh
/// game and a game with every line open (32 lines, every track at the top level, as the headless stack
/// figures: a save made by <see cref="FactoryScenario.FullStack"/>, so the belts run, sell and change the
/// labels) in alternating runs, each drawing
/// --seconds of frames at 540x960 after a warm-up (the window's --measure-drawing). Prints each run's
/// figures, then min / median over the runs: bytes per drawn frame, collections, the drawing's CPU time per
/// frame (median and p99) and the ratio of the stack's drawing to the fresh game's in the same pair.
/// Needs the Release build of the window (dotnet build src/Glyphmill.Desktop -c Release), or --game PATH to
/// a Glyphmill.Desktop.dll (a copy of an earlier build, to compare).
/// </summary>
public static partial class WindowReport
{
    public static void Run(string[] args)
    {
        if (Args.String(args, "--write-save") is { } file)
        {
            // The 32-line save alone, to open the window on it by hand: --data-folder a folder holding it as save.json.
            File.WriteAllText(file, PrepareStackSave());
            Console.WriteLine("32-line save written to " + file);
            return;
        }
        int pairs = Args.Int(args, "--pairs", 5);
        int seconds = Args.Int(args, "--seconds", 60);
        string game = Args.String(args, "--game") ?? FindGame();
        using var display = Xvfb.Start();
        Console.WriteLine($"{pairs} pairs of runs, {seconds} s of drawn frames each, at 540x960 under Xvfb {display.Name} ({game})");
        string stackSave = PrepareStackSave();
        var fresh = new List<Figures>();
        var stack = new List<Figures>();
        for (int i = 0; i < pairs; i++)
        {
            fresh.Add(RunOnce(game, display.Name, seconds, save: null));
            stack.Add(RunOnce(game, display.Name, seconds, stackSave));
            Console.WriteLine($"pair {i + 1}: fresh {fresh[^1]}");
            Console.WriteLine($"pair {i + 1}: stack {stack[^1]}");
        }
        Console.WriteLine("min / median over the pairs:");
        TableReport.Print("bytes per drawn frame, main thread, 32 lines (goal 0)", stack.Select(f => f.FrameBytes).ToList(), "B");
        TableReport.Print("bytes in the worst drawn frame, main thread, 32 lines", stack.Select(f => f.WorstFrameBytes).ToList(), "B");
        TableReport.Print("bytes per drawn frame that wrote no save, main thread, 32 lines", stack.Select(f => f.UnsavedFrameBytes).ToList(), "B");
        TableReport.Print("bytes per drawn frame, whole process, 32 lines", stack.Select(f => f.ProcessBytes).ToList(), "B");
        TableReport.Print("collections (all generations) in the measured span, 32 lines (goal 0)", stack.Select(f => (double)f.Collections).ToList(), "");
        TableReport.Print("drawing per frame, thread cpu median, 32 lines (goal ≤ 2 ms)", stack.Select(f => f.CpuMedian).ToList(), "ms");
        TableReport.Print("drawing per frame, thread cpu p99, 32 lines", stack.Select(f => f.CpuP99).ToList(), "ms");
        TableReport.Print("drawing per frame, wall median, 32 lines", stack.Select(f => f.WallMedian).ToList(), "ms");
        TableReport.Print("present per frame (swap), median, 32 lines", stack.Select(f => f.PresentMedian).ToList(), "ms");
        TableReport.Print("bytes per drawn frame, main thread, fresh game", fresh.Select(f => f.FrameBytes).ToList(), "B");
        TableReport.Print("bytes per drawn frame, whole process, fresh game", fresh.Select(f => f.ProcessBytes).ToList(), "B");
        TableReport.Print("collections (all generations) in the measured span, fresh game (goal 0)", fresh.Select(f => (double)f.Collections).ToList(), "");
        // The goal holds for every run, so the run with the most counts, not the median.
        Console.WriteLine($"collections in the run with the most: 32 lines {stack.Max(f => f.Collections)}, fresh game {fresh.Max(f => f.Collections)}");
        TableReport.Print("drawing per frame, thread cpu median, fresh game", fresh.Select(f => f.CpuMedian).ToList(), "ms");
        TableReport.Print("drawing per frame, 32 lines ÷ fresh game (thread cpu medians of each pair)",
            stack.Select((f, i) => f.CpuMedian / fresh[i].CpuMedian).ToList());
    }

    private sealed record Figures(double FrameBytes, double UnsavedFrameBytes, double ProcessBytes, int Collections, double WallMedian, double CpuMedian, double CpuP99,
        double PresentMedian, int Lines, int Frames, string? Where)
    {
        /// <summary>The bytes of the frame that allocated most (NaN from a build that does not say).</summary>
        public double WorstFrameBytes => Where is not null && WorstFrame().Match(Where) is { Success: true } m
            ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;

        public override string ToString() => Where is null ? Numbers() : Numbers() + "\n    " + Where;

        private string Numbers() => string.Create(CultureInfo.InvariantCulture,
            $"{Lines} lines, {Frames} frames: {FrameBytes:0.0} B/frame ({UnsavedFrameBytes:0.0} in frames without a save; process {ProcessBytes:0.0}), {Collections} collections, drawing cpu {CpuMedian:0.000} ms median {CpuP99:0.000} p99, wall {WallMedian:0.000}, present {PresentMedian:0.000}");
    }

    /// <summary>The text of a save with the whole stack open and at the top level, its belts full.</summary>
    private static string PrepareStackSave()
    {
        using var scenario = FactoryScenario.FullStack(fillSeconds: 10);
        scenario.Game.Controller.SaveGame();
        scenario.Game.Controller.FlushSaves();
        return File.ReadAllText(Path.Combine(scenario.Folder, "save.json"));
    }

    private static string SavedNow(string save)
    {
        var doc = Newtonsoft.Json.Linq.JObject.Parse(save);
        doc["saveTime"] = DateTime.UtcNow;
        return doc.ToString(Newtonsoft.Json.Formatting.None);
    }

    private static Figures RunOnce(string game, string display, int seconds, string? save)
    {
        string data = Path.Combine(Path.GetTempPath(), "glyphmill-window-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            // Saved just now: the game opens on the stack itself, not on the away earnings of a long absence.
            if (save is not null) File.WriteAllText(Path.Combine(data, "save.json"), SavedNow(save));
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.Environment["DISPLAY"] = display;
            foreach (var a in new[] { game, "--size", "540x960", "--data-folder", data, "--measure-drawing", seconds.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromSeconds(seconds + 120))) p.Kill(entireProcessTree: true);
            string line = output.Split('\n').FirstOrDefault(l => l.Contains("drawing report:", StringComparison.Ordinal))
                          ?? throw new InvalidOperationException("the window gave no drawing report:\n" + output + err.Result);
            var m = ReportLine().Match(line);
            if (!m.Success) throw new InvalidOperationException("unreadable report: " + line);
            // An earlier build's report may lack a figure: NaN.
            double D(string name) => m.Groups[name].Success ? double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture) : double.NaN;
            int I(string name) => int.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
            return new Figures(D("bytes"), D("unsaved"), D("process"), I("g0") + I("g1") + I("g2"), D("wall"), D("cpu"), D("cpu99"), D("present"), I("lines"), I("frames"),
                m.Groups["where"].Success ? m.Groups["where"].Value : null);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [GeneratedRegex(@"report: (?<frames>\d+) frames in [\d.]+ s, (?<lines>\d+) lines open.*main thread (?<bytes>[\d.]+) mean[^;]*;(?: \d+ frames wrote a save, the others (?<unsaved>[\d.]+) mean[^;]*;)?.*whole process (?<process>[\d.]+) mean; collections gen0 (?<g0>\d+) gen1 (?<g1>\d+) gen2 (?<g2>\d+);.*wall median (?<wall>[\d.]+) p99 [\d.]+, thread cpu median (?<cpu>[\d.]+) p99 (?<cpu99>[\d.]+);.*present.*median (?<present>[\d.]+)(?:[^;]*; (?<where>bytes by part.*))?")]
    private static partial Regex ReportLine();

    [GeneratedRegex(@"worst frame (\d+) B")]
    private static partial Regex WorstFrame();

    /// <summary>The Release build of the window, found from the bench's own folder up to the repository.</summary>
    private static string FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Glyphmill.Desktop", "bin", "Release", "net10.0", "Glyphmill.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Build the window first: dotnet build src/Glyphmill.Desktop -c Release");
    }

    /// <summary>An X server of the bench's own; it chooses a free display number and says which.</summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process _process;

        private Xvfb(Process process, string name)
        {
            _process = process;
            Name = name;
        }

        public string Name { get; }

        public static Xvfb Start()
        {
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            {
                p.Kill();
                throw new InvalidOperationException("Xvfb did not report a display within 20 s");
            }
            return new Xvfb(p, ":" + line.Result.Trim());
        }

        public void Dispose()
        {
            try { _process.Kill(); } catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
