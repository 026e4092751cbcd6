using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Glyphmill.Bench;

/// <summary>
/// The frame figures BenchmarkDotNet's means leave out: median, 99th percentile and worst frame, and the
/// bytes a frame allocates, each frame timed on its own. "frames" prints them; "allocs" lists what the
/// frames allocate, by type (with --frenzy during a frenzy), from the runtime's allocation samples (one about every 100 KB).
/// </summary>
public static class FrameReport
{
    public static void Run(string[] args)
    {
        int frames = Args.Int(args, "--frames", 3000);
        int warmup = Args.Int(args, "--warmup", 600);
        Console.WriteLine($"Frames: {frames} measured after {warmup} warm-up frames, 60 frames per second of game time.");
        Console.WriteLine();

        // A throwaway game first, as in the table: the first game timed would otherwise still run code the JIT
        // has not finished optimising (its whole frame read ~10 % above the sum of its parts).
        using (var warm = FactoryScenario.FullStack()) warm.Game.RunFrames(3000);

        using (var full = FactoryScenario.FullStack())
        {
            var controller = full.Game.Controller;
            Console.WriteLine($"Full stack: {controller.Levels.Count} lines open at level {Lines.LevelScript.LvlMax}; camera at y " +
                              $"{controller.CameraTransform.LocalPosition.Y:F2}, half-height {controller.MainCamera.OrthographicSize:F2}; " +
                              "lines the game counts as seen and their items: " +
                              string.Join(", ", full.VisibleLoads().Select(l => $"#{l.Line}={l.Items}")));
            PrintFrames("Full-stack frame", full, warmup, frames);
            PrintSave(full);
        }
        Console.WriteLine();
        using (var frenzy = FactoryScenario.FullStack())
        {
            // A frenzy long enough to outlast the measurement, at full strength once it has risen.
            frenzy.Game.Controller.StartFrenzy(3600f, false);
            frenzy.Game.RunFrames(90);
            Console.WriteLine($"Full stack in a frenzy: time scale {frenzy.Game.World.Time.TimeScale:0.#}, strength " +
                              $"{frenzy.Game.Controller.FrienzyRatio:0.##}; {frenzy.Game.World.Time.FixedStepsThisFrame} physics steps a frame.");
            PrintFrames("Frenzy frame", frenzy, warmup, frames);
        }
        Console.WriteLine();
        using (var lineZero = FactoryScenario.LineZeroTop())
        {
            Console.WriteLine("Line 0 alone at the top level (the stack figure's yardstick).");
            PrintFrames("Line-0 frame", lineZero, warmup, frames);
        }
        Console.WriteLine();
        using (var fresh = FactoryScenario.Fresh())
        {
            Console.WriteLine("Fresh game: line 0 only.");
            PrintFrames("Fresh-game frame", fresh, warmup, frames);
        }
        Console.WriteLine();
        using (var auto = FactoryScenario.Fresh())
            PrintAutoPlaySaves(auto);
    }

    /// <summary>
    /// Automatic play buying levels and lines as fast as money and XP come (eight rounds: 1000^round of money
    /// and a full XP bar, then five seconds): how many saves its frames write.
    /// </summary>
    private static void PrintAutoPlaySaves(FactoryScenario scenario)
    {
        var game = scenario.Game;
        var controller = game.Controller;
        controller.AutoPlay = true;
        int frames = 0, saves = 0, busiest = 0, framesWithSaves = 0;
        for (int round = 1; round <= 8; round++)
        {
            game.Grant(new Core.HugeNumber(1, (ulong)round));
            game.FillXpBar();
            for (int f = 0; f < 300; f++)
            {
                int before = controller.SaveSchedule.Writes;
                game.RunFrames(1);
                int written = controller.SaveSchedule.Writes - before;
                frames++;
                saves += written;
                busiest = Math.Max(busiest, written);
                if (written > 0) framesWithSaves++;
            }
            if (controller.PopupLayer.ActiveInHierarchy) game.TakeReward();
        }
        Console.WriteLine($"Automatic play: {saves} saves in {frames} frames, at most {busiest} in one frame, {framesWithSaves} frames with a save; " +
                          $"XP level {Game.GameScript.XPLevel}, {controller.FactoryLevel + 1} lines open");
    }

    public static void RunAllocations(string[] args)
    {
        int frames = Args.Int(args, "--frames", 3000);
        bool fresh = args.Contains("--fresh");
        bool frenzy = args.Contains("--frenzy");
        using var scenario = fresh ? FactoryScenario.Fresh() : FactoryScenario.FullStack();
        if (frenzy) scenario.Game.Controller.StartFrenzy(3600f, false);
        scenario.Game.RunFrames(Args.Int(args, "--warmup", 600));
        using var listener = new AllocationListener();
        long before = GC.GetAllocatedBytesForCurrentThread();
        scenario.Game.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        listener.Dispose();
        Console.WriteLine($"{(fresh ? "Fresh game" : "Full stack")}{(frenzy ? " in a frenzy" : "")}: {bytes / (double)frames:F0} bytes per frame over {frames} frames; sampled types:");
        foreach (var (type, sampled) in listener.Totals.OrderByDescending(t => t.Value).Take(40))
            Console.WriteLine($"  {sampled / (double)frames,10:F0} B/frame  {type}");
    }

    private static void PrintFrames(string title, FactoryScenario scenario, int warmup, int frames)
    {
        var game = scenario.Game;
        game.RunFrames(warmup);
        var times = new double[frames];
        var bytes = new long[frames];
        int gen0 = GC.CollectionCount(0);
        var stepTime0 = game.World.Physics.StepTime;
        long steps0 = game.World.Physics.StepCount;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.RunFrames(1);
            long t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            times[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        var physics = game.World.Physics;
        double stepMicros = (physics.StepTime - stepTime0).TotalMicroseconds / Math.Max(1, physics.StepCount - steps0);
        int seen = game.Controller.Levels.Count(l => l.SeenByCamera && l.Unlocked);
        Array.Sort(times);
        Array.Sort(bytes);
        Console.WriteLine($"{title}: median {Percentile(times, 0.5):F1} µs, p99 {Percentile(times, 0.99):F1} µs, " +
                          $"max {times[^1]:F1} µs, mean {times.Average():F1} µs");
        Console.WriteLine($"{title} allocation: mean {bytes.Average():F0} B, median {bytes[frames / 2]} B, max {bytes[^1]} B per frame; " +
                          $"{gen0} gen-0 collections in {frames} frames");
        Console.WriteLine($"{title} physics: {stepMicros:F1} µs per fixed step, {physics.SimulatedCount} bodies in the simulation, " +
                          $"{physics.ContactCount} contacts; {seen} open lines seen: {stepMicros / Math.Max(1, seen):F1} µs per step per seen line");
        PrintParts(title, game, frames);
    }

    // Two more spans of as many frames with the world's timing probe set, apart from the frames timed above so
    // that its clock readings are not in their figures: the mean time of each part of a frame, then (with a
    // clock reading around every hook, which makes them dearer) the behaviours' hooks that take longest.
    private static void PrintParts(string title, Glyphmill.GlyphmillGame game, int frames)
    {
        var probe = new Engine.Scene.FrameTimes();
        game.World.Times = probe;
        game.RunFrames(frames);
        var parts = Enum.GetValues<Engine.Scene.FrameAllocations.Part>();
        Console.WriteLine($"{title} parts, mean µs over {probe.Frames} more frames: " +
                          string.Join(", ", parts.Select(p => $"{p} {probe.MeanMicroseconds(p):F1}")));
        probe.Reset();
        probe.ByHook = true;
        game.RunFrames(frames);
        game.World.Times = null;
        Console.WriteLine($"{title} slowest hooks, µs (calls) per frame, each timed alone: " +
                          string.Join(", ", probe.SlowestHooks(8).Select(h => $"{h.Hook} {h.MicrosecondsPerFrame:F1} ({h.CallsPerFrame:0.#})")));
    }

    private static void PrintSave(FactoryScenario scenario)
    {
        var controller = scenario.Game.Controller;
        for (int i = 0; i < 5; i++) controller.SaveGame();
        var times = new double[50];
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            controller.SaveGame();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        long perSave = (GC.GetAllocatedBytesForCurrentThread() - a0) / times.Length;
        Array.Sort(times);
        var file = new FileInfo(Path.Combine(scenario.Folder, Game.GameScript.SaveFileName));
        long size = file.Exists ? file.Length : 0;
        Console.WriteLine($"SaveGame: median {Percentile(times, 0.5):F1} µs of 50 (max {times[^1]:F1} µs), " +
                          $"{perSave} B allocated per save, file {size} B");

        // The same safe write (temporary file, flush to disk, rename) of a text as long, with next to no
        // serializing: the share of the disk in the figure above.
        var text = new string('x', (int)Math.Max(1, size - 2));
        var store = new Engine.Platform.DiskDataFolder(scenario.Folder);
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Config.JSONUtils.SaveJson(text, store, "probe.json");
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        Console.WriteLine($"  of which the disk (same safe write of {size} B of plain text): median {Percentile(times, 0.5):F1} µs");
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Sums the runtime's allocation samples by type name.</summary>
    private sealed class AllocationListener : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        public Dictionary<string, long> Totals { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int typeAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0) return;
            string type = e.Payload[typeAt] as string ?? "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt], CultureInfo.InvariantCulture) : 100_000;
            lock (Totals) Totals[type] = Totals.GetValueOrDefault(type) + amount;
        }
    }
}
