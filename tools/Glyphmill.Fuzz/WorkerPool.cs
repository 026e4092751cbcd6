using System.Collections.Concurrent;
using System.Diagnostics;

namespace Glyphmill.Fuzz;

/// <summary>
/// Worker processes of this tool ("--worker"), each running cases one at a time from its standard input.
/// A case that does not answer within the time-out is a hang: its worker is killed and replaced. A worker
/// that dies while running a case is a crash.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private readonly TimeSpan _timeout;
    private readonly BlockingCollection<Worker> _idle = new();
    private readonly List<Worker> _all = new();
    private readonly object _lock = new();

    public WorkerPool(int count, TimeSpan timeout)
    {
        _timeout = timeout;
        for (int i = 0; i < count; i++) _idle.Add(Spawn());
    }

    /// <summary>Runs one case ("save DIR" or "table FILE") on a free worker and returns its answer line.</summary>
    public string Run(string request)
    {
        var worker = _idle.Take();
        try
        {
            worker.Process.StandardInput.WriteLine(request);
            worker.Process.StandardInput.Flush();
            var read = worker.Process.StandardOutput.ReadLineAsync();
            if (!read.Wait(_timeout))
            {
                Kill(worker);
                worker = Spawn();
                return "hang - no answer within " + _timeout.TotalSeconds + " s";
            }
            if (read.Result is not { } answer)
            {
                string error = worker.Errors.ToString();
                Kill(worker);
                worker = Spawn();
                return "crash - the worker died" + (error.Length > 0 ? ": " + Last(error) : "");
            }
            return answer;
        }
        finally
        {
            _idle.Add(worker);
        }
    }

    private Worker Spawn()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as the same program: the dll through the host when started with "dotnet".
        string self = typeof(WorkerPool).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(self);
        start.ArgumentList.Add("--worker");
        var process = Process.Start(start)!;
        var worker = new Worker(process);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (worker.Errors) worker.Errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        lock (_lock) _all.Add(worker);
        return worker;
    }

    private void Kill(Worker worker)
    {
        try { worker.Process.Kill(entireProcessTree: true); worker.Process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        lock (_lock) _all.Remove(worker);
        worker.Process.Dispose();
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", lines.TakeLast(3)).Trim();
    }

    public void Dispose()
    {
        List<Worker> all;
        lock (_lock) all = _all.ToList();
        foreach (var w in all)
        {
            try { w.Process.StandardInput.Close(); } catch (IOException) { }
            if (!w.Process.WaitForExit(2000)) Kill(w);
        }
    }

    private sealed class Worker(Process process)
    {
        public Process Process { get; } = process;
        public System.Text.StringBuilder Errors { get; } = new();
    }
}
