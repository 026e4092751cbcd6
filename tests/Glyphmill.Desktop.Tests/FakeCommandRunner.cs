using Glyphmill.Desktop.Services;

namespace Glyphmill.Desktop.Tests;

/// <summary>Records the desktop tools the game runs, without running them; tools "exist" when listed.</summary>
internal sealed class FakeCommandRunner : ICommandRunner
{
    private readonly HashSet<string> _tools;

    public FakeCommandRunner(params string[] tools) => _tools = new HashSet<string>(tools);

    public List<Command> Ran { get; } = new();

    /// <summary>Exit code of a tool's run, by tool name (0 when not set).</summary>
    public Dictionary<string, int> ExitCodes { get; } = new();

    public CommandResult Run(Command command)
    {
        lock (Ran) Ran.Add(command);
        return new CommandResult(ExitCodes.GetValueOrDefault(Path.GetFileName(command.File)), "");
    }

    public string? Find(string name) => _tools.Contains(name) ? "/usr/bin/" + name : null;

    public IEnumerable<Command> RunsOf(string tool)
    {
        lock (Ran) return Ran.Where(c => Path.GetFileName(c.File) == tool).ToList();
    }

    /// <summary>The titles shown at once through gdbus (the fourth argument of Notify).</summary>
    public List<string> ShownTitles => RunsOf("gdbus").Select(c => c.Arguments[11].Trim('\'')).ToList();
}
