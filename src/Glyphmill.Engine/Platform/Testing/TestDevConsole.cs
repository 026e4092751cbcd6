namespace Glyphmill.Engine.Platform;

/// <summary>Holds the registered commands; <see cref="Run"/> executes a command line as the console would.</summary>
public sealed class TestDevConsole : IDevConsole
{
    private readonly Dictionary<string, (string Help, Action<string[]> Handler)> _commands = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyCollection<string> Commands => _commands.Keys;

    public void RegisterCommand(string name, string help, Action<string[]> handler) => _commands[name] = (help, handler);

    public void UnregisterCommand(string name) => _commands.Remove(name);

    public string? HelpOf(string name) => _commands.TryGetValue(name, out var c) ? c.Help : null;

    /// <summary>Runs "Name arg1 arg2"; false when no such command is registered.</summary>
    public bool Run(string commandLine)
    {
        var parts = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0 || !_commands.TryGetValue(parts[0], out var c)) return false;
        c.Handler(parts[1..]);
        return true;
    }
}
