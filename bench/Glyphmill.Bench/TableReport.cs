using System.Diagnostics;

namespace Glyphmill.Bench;

/// <summary>
/// The headless figures of the performance table, each as a ratio against its yardstick taken in the same
/// run: measured in alternating blocks (A, B, A, B …) so a machine that speeds up or slows down in between
/// moves both sides of each pair alike; every figure is printed as min / median over the pairs.
/// </summary>
public static class TableReport
{
    public static void Run(string[] args)
    {
        int pairs = Args.Int(args, "--pairs", 7);
        int block = Args.Int(args, "--frames", 600);
        Console.WriteLine($"{pairs} pairs of {block} frames each (60 frames per second of game time); figures min / median over the pairs.");

        // One game at a time (the game's class-wide values belong to the newest): the yardstick's blocks
        // first, then the stack's, paired in order.
        // A throwaway game first, so that neither side is timed while the JIT still compiles its hot code
        // (the yardstick, timed first, came out twice as slow as when warm).
        using (var warm = FactoryScenario.FullStack())
        {
            warm.Game.RunFrames(3000);
            warm.Game.Controller.SpeedBoost.SpeedBonus(7);
            warm.Game.RunFrames(1000);
        }
        var alone = new List<double>();
        using (var lineZero = FactoryScenario.LineZeroTop())
        {
            lineZero.Game.RunFrames(300);
            for (int i = 0; i < pairs; i++) alone.Add(P99(lineZero, block, out _));
        }
        using var full = FactoryScenario.FullStack(backgroundSaves: true);
        full.Game.RunFrames(300);
        var stack = new List<double>();
        var stackP99 = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            stackP99.Add(P99(full, block, out _));
            stack.Add(stackP99[i] / alone[i]);
        }
        Print("headless frame p99, whole stack ÷ line 0 alone at the top level (goal ≤ 1.5×)", stack);
        Print("  the stack's p99", stackP99, "µs");
        Print("  line 0's p99", alone, "µs");

        // The speed boost's own call, so the game's rule keeps the scale for the boost's length.
        var boost = full.Game.Controller.SpeedBoost;
        var scale = new List<double>();
        var bytes1 = new List<double>();
        var bytes7 = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            boost.SpeedBonus(1);
            full.Game.RunFrames(60);
            double one = P99(full, block, out double b1);
            boost.SpeedBonus(7);
            full.Game.RunFrames(60);
            double seven = P99(full, block, out double b7);
            if (full.Game.World.Time.TimeScale != 7) throw new InvalidOperationException("the speed boost did not hold");
            scale.Add(seven / one);
            bytes1.Add(b1);
            bytes7.Add(b7);
        }
        boost.SpeedBonus(1);
        Print("headless frame p99, time scale 7 ÷ time scale 1, whole stack (goal ≤ 2×)", scale);
        Print("bytes allocated per steady frame (no save written), whole stack at 1× (goal 0)", bytes1, "B");
        Print("bytes allocated per steady frame (no save written), whole stack at 7× (goal 0)", bytes7, "B");

        Saves(full, pairs);
    }

    /// <summary>"saves": only the save figures, on the whole stack written in the background as on the desktop.</summary>
    public static void RunSaves(string[] args)
    {
        int pairs = Args.Int(args, "--pairs", 15);
        using var full = FactoryScenario.FullStack(backgroundSaves: true);
        full.Game.RunFrames(300);
        Console.WriteLine($"{pairs} saves, 30 frames apart; figures min / median.");
        Saves(full, pairs);
    }

    // Each save taken alone between frames, as the game takes it: the time of the call and until the file changed.
    private static void Saves(FactoryScenario full, int count)
    {
        var onFrame = new List<double>();
        var onDisk = new List<double>();
        var controller = full.Game.Controller;
        for (int i = 0; i < count; i++)
        {
            var file = new FileInfo(Path.Combine(full.Folder, Game.GameScript.SaveFileName));
            DateTime before = file.Exists ? file.LastWriteTimeUtc : DateTime.MinValue;
            long t0 = Stopwatch.GetTimestamp();
            controller.SaveGame();
            onFrame.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            while (new FileInfo(file.FullName) is var f && (!f.Exists || f.LastWriteTimeUtc == before) && Stopwatch.GetElapsedTime(t0).TotalSeconds < 5)
                Thread.Sleep(1);
            onDisk.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            full.Game.RunFrames(30);
        }
        Print("SaveGame on the frame (goal ≤ 0.1 ms)", onFrame, "ms");
        Print("SaveGame until the new file is on disk (goal ≤ 50 ms)", onDisk, "ms");
    }

    // The 99th percentile of the frame times; the bytes are those of the frames that wrote no save (the
    // dirty game is written every 30 s of play, and a save's text is new every time).
    private static double P99(FactoryScenario scenario, int frames, out double bytesPerFrame)
    {
        var times = new double[frames];
        var schedule = scenario.Game.Controller.SaveSchedule;
        long bytes = 0;
        int counted = 0;
        for (int i = 0; i < frames; i++)
        {
            int writes = schedule.Writes;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scenario.Game.RunFrames(1);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (schedule.Writes != writes) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            counted++;
        }
        bytesPerFrame = bytes / (double)Math.Max(1, counted);
        Array.Sort(times);
        return times[Math.Clamp((int)Math.Ceiling(0.99 * frames) - 1, 0, frames - 1)];
    }

    internal static void Print(string figure, List<double> values, string unit = "×")
    {
        var sorted = values.Order().ToArray();
        Console.WriteLine($"{figure}: {sorted[0]:0.###} / {sorted[sorted.Length / 2]:0.###} {unit}");
    }
}
