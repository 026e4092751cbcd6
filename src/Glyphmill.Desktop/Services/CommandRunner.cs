using System.Diagnostics;

namespace Glyphmill.Desktop.Services;

/// <summary>A program and its arguments, passed as a list: no shell ever reads them.</summary>
public sealed record Command(string File, IReadOnlyList<string> Arguments)
{
    /// <summary>Variables set for this run on top of the game's own environment.</summary>
    public IReadOnlyDictionary<string, string>? Environment { get; init; }

    public override string ToString() => File + " " + string.Join(' ', Arguments.Select(a => a.Contains(' ') ? "\"" + a + "\"" : a));
}

public readonly record struct CommandResult(int ExitCode, string Output)
{
    public bool Succeeded => ExitCode == 0;
}

/// <summary>Runs desktop tools (the notification service's client, the user's service manager).</summary>
public interface ICommandRunner
{
    /// <summary>Runs the command to its end; a tool that cannot be started gives exit code -1.</summary>
    CommandResult Run(Command command);

    /// <summary>The full path of a tool on PATH, or null.</summary>
    string? Find(string name);
}

public sealed class ProcessCommandRunner : ICommandRunner
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public CommandResult Run(Command command)
    {
        var info = new ProcessStartInfo(command.File)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in command.Arguments) info.ArgumentList.Add(a);
        if (command.Environment is not null)
            foreach (var (name, value) in command.Environment) info.Environment[name] = value;
        try
        {
            using var p = Process.Start(info);
            if (p is null) return new CommandResult(-1, "");
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Limit))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return new CommandResult(-1, "timed out");
            }
            return new CommandResult(p.ExitCode, (output.Result + errors.Result).Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return new CommandResult(-1, e.Message);
        }
    }

    public string? Find(string name) => FindOnPath(name);

    internal static string? FindOnPath(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
