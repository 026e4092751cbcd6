using System.Diagnostics;
using System.Text;

namespace Glyphmill.Desktop.Tests;

/// <summary>Runs the real host as a child process, as a player's launcher would.</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut);

    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "Glyphmill.Desktop.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?> env, TimeSpan timeout) =>
        Dotnet(new[] { HostDll }.Concat(args), env, timeout, AppContext.BaseDirectory);

    /// <summary>Runs the dotnet command with these arguments; an environment value of null removes the variable.</summary>
    public static Result Dotnet(IEnumerable<string> args, IDictionary<string, string?> env, TimeSpan timeout, string workingDirectory)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v is null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        using var p = new Process { StartInfo = info };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(timeout);
        if (!exited)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
        }
        p.WaitForExit();
        lock (stdout) lock (stderr)
            return new Result(exited ? p.ExitCode : -1, stdout.ToString(), stderr.ToString(), !exited);
    }
}
