using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>The developer console's command table; the host's overlay reads and runs it.</summary>
public sealed class DesktopDevConsole : IDevConsole
{
    public sealed record Command(string Name, string Help, Action<string[]> Handler);

    private readonly SortedDictionary<string, Command> _commands = new(StringComparer.OrdinalIgnoreCase);

    public IEnumerable<Command> Commands => _commands.Values;

    public void RegisterCommand(string name, string help, Action<string[]> handler) =>
        _commands[name] = new Command(name, help, handler);

    public void UnregisterCommand(string name) => _commands.Remove(name);

    /// <summary>Runs one typed line ("name arg1 arg2"); returns the text to show.</summary>
    public string Execute(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) return "";
        if (parts[0].Equals("help", StringComparison.OrdinalIgnoreCase))
            return string.Join("\n", _commands.Values.Select(c => c.Name + " - " + c.Help));
        if (!_commands.TryGetValue(parts[0], out var command))
            return "Unknown command: " + parts[0];
        try
        {
            command.Handler(parts[1..]);
            return "> " + line;
        }
        catch (Exception e)
        {
            Log.Error("Console command " + command.Name + " failed: " + e.Message);
            return command.Name + " failed: " + e.Message;
        }
    }
}
