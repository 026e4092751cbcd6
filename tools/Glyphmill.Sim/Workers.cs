using System.Diagnostics;
using Newtonsoft.Json;

namespace Glyphmill.Sim;

/// <summary>
/// Runs the players of a run. The game keeps class-wide state (one game per process), so several cores are used
/// through worker processes of this same tool ("--worker"), each playing every n-th player one after another and
/// writing one line per player. The result does not depend on the number of workers: each player has its own seed.
/// </summary>
public static class Workers
{
    public const string WorkerSwitch = "--worker";

    public static int JobCount(RunPlan plan) => plan.Panels.Count * plan.Players;

    public static (int Panel, int Player) Job(RunPlan plan, int job) => (job / plan.Players, job % plan.Players);

    /// <summary>Plays every player and returns them in panel and player order; <paramref name="done"/> is told of each.</summary>
    public static PlayerResult[] RunAll(RunPlan plan, int workers, Action<PlayerResult> done)
    {
        int jobs = JobCount(plan);
        workers = Math.Clamp(workers, 1, jobs);
        var results = new PlayerResult[jobs];
        if (workers == 1)
        {
            for (int j = 0; j < jobs; j++)
            {
                var (panel, player) = Job(plan, j);
                results[j] = new PlayerRun(plan, panel, player).Run();
                done(results[j]);
            }
            return results;
        }

        string planFile = Path.Combine(Path.GetTempPath(), $"glyphmill-sim-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        File.WriteAllText(planFile, JsonConvert.SerializeObject(plan));
        var processes = new List<Process>();
        try
        {
            var readers = new List<Task>();
            var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var gate = new object();
            for (int w = 0; w < workers; w++)
            {
                var start = WorkerStart();
                foreach (var a in new[] { WorkerSwitch, planFile, w.ToString(), workers.ToString() }) start.ArgumentList.Add(a);
                var p = Process.Start(start)!;
                processes.Add(p);
                var stderr = p.StandardError.ReadToEndAsync();
                readers.Add(Task.Run(async () =>
                {
                    while (await p.StandardOutput.ReadLineAsync() is { } line)
                    {
                        var r = JsonConvert.DeserializeObject<WorkerLine>(line)!;
                        if (r.Error is not null) { errors.Enqueue(r.Error); continue; }
                        lock (gate)
                        {
                            results[r.Job] = r.Result!;
                            done(r.Result!);
                        }
                    }
                    await p.WaitForExitAsync();
                    if (p.ExitCode != 0) errors.Enqueue($"a worker stopped with exit code {p.ExitCode}: {Last(await stderr)}");
                }));
            }
            Task.WaitAll(readers.ToArray());
            if (!errors.IsEmpty) throw new InvalidOperationException(errors.First());
            if (results.Any(r => r is null)) throw new InvalidOperationException("a worker left players unplayed");
            return results;
        }
        finally
        {
            foreach (var p in processes)
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
            File.Delete(planFile);
        }
    }

    /// <summary>
    /// How a worker starts: this tool's own program when it runs as itself, else the .NET host with the tool's
    /// file (started as "dotnet Glyphmill.Sim.dll", or loaded by another program such as a test runner).
    /// </summary>
    private static ProcessStartInfo WorkerStart()
    {
        string self = Environment.ProcessPath!;
        string tool = typeof(Workers).Assembly.Location;
        bool asItself = Path.GetFileNameWithoutExtension(self) == Path.GetFileNameWithoutExtension(tool);
        string host = asItself ? self
            : Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // Never written: the worker reads it to learn that the run that started it is gone.
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (!asItself) start.ArgumentList.Add(tool);
        return start;
    }

    /// <summary>The worker's loop: every <paramref name="count"/>-th job from <paramref name="index"/>.</summary>
    public static int RunWorker(string planFile, int index, int count)
    {
        var plan = JsonConvert.DeserializeObject<RunPlan>(File.ReadAllText(planFile))!;
        // The run that started this worker holds the other end of its input; when that run ends (or is killed) the
        // input closes, and the worker stops instead of playing its remaining players for no one.
        var watch = new Thread(() =>
        {
            try { Console.OpenStandardInput().CopyTo(Stream.Null); }
            catch (IOException) { }
            Environment.Exit(1);
        }) { IsBackground = true };
        watch.Start();
        // The protocol owns standard output; anything else the process prints goes to the error stream.
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        Console.SetOut(Console.Error);
        for (int j = index; j < JobCount(plan); j += count)
        {
            var (panel, player) = Job(plan, j);
            WorkerLine line;
            try { line = new WorkerLine(j, new PlayerRun(plan, panel, player).Run(), null); }
            catch (Exception e) { line = new WorkerLine(j, null, $"panel {plan.Panels[panel].Id}, player {player}: {e.GetType().Name}: {e.Message}"); }
            output.WriteLine(JsonConvert.SerializeObject(line));
            output.Flush();
        }
        return 0;
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length == 0 ? "(nothing on its error stream)" : lines[^1].Trim();
    }

    private sealed record WorkerLine(int Job, PlayerResult? Result, string? Error);
}
