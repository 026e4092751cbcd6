using System.Globalization;

namespace Glyphmill.Engine.Platform;

/// <summary>
/// The console's table of commands and the reading of a typed line: a wrong name, a wrong number of
/// arguments or an argument that is not of its type gives a clear line instead of running anything;
/// a command that fails is reported, never thrown at the console. Lines the command logs are part of
/// the answer. Names are matched without regard to case.
/// </summary>
public class DevConsoleTable : IDevConsole
{
    private readonly SortedDictionary<string, ConsoleCommand> _commands = new(StringComparer.OrdinalIgnoreCase);

    public IEnumerable<ConsoleCommand> Commands => _commands.Values;

    public void RegisterCommand(ConsoleCommand command) => _commands[command.Name] = command;

    public void RegisterCommand(string name, string help, Action<string[]> handler) => RegisterCommand(ConsoleCommand.Raw(name, help, handler));

    public void UnregisterCommand(string name) => _commands.Remove(name);

    public ConsoleCommand? Find(string name) => _commands.GetValueOrDefault(name);

    /// <summary>"help" and every command with its parameters, one a line.</summary>
    public string Help() =>
        "help" + (_commands.Count == 0 ? "" : "\n" + string.Join("\n", _commands.Values.Select(c => c.Usage + (c.Help.Length > 0 ? " - " + c.Help : ""))));

    /// <summary>Runs one typed line ("name arg1 arg2"); returns the text to show (empty for an empty line).</summary>
    public string Execute(string line) => Execute(line, rethrow: false).Answer;

    /// <summary>
    /// Runs one typed line. <paramref name="rethrow"/> lets a failing command's exception through
    /// (tests want to see it); otherwise it is logged and answered.
    /// </summary>
    public (bool Ran, string Answer) Execute(string line, bool rethrow)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length == 0) return (false, "");
        if (words[0].Equals("help", StringComparison.OrdinalIgnoreCase)) return (true, Help());
        if (!_commands.TryGetValue(words[0], out var command))
            return (false, "Unknown command: " + words[0] + " (help lists the commands)");
        var args = words[1..];

        object[] values;
        if (command.Parameters is null)
        {
            values = args;
        }
        else
        {
            var ps = command.Parameters;
            if (command.IsProperty && args.Length == 0)
                return (true, command.Name + " = " + Show(command.Read!()));
            if (args.Length != ps.Count)
                return (false, command.Name + " takes " + Count(ps.Count) + (ps.Count > 0 ? " (" + string.Join(' ', ps) + ")" : "") +
                               ", not " + args.Length + ": " + command.Usage);
            values = new object[ps.Count];
            for (int i = 0; i < ps.Count; i++)
                if (!ps[i].TryParse(args[i], out values[i]))
                    return (false, command.Name + ": '" + args[i] + "' is not a" + (ps[i].TypeName == "int" ? "n " : " ") + ps[i].TypeName + " (" + ps[i].Name + ")");
        }

        var said = new List<string>();
        // Only what the command itself logs, not a worker thread's line that happens to come meanwhile.
        int thread = Environment.CurrentManagedThreadId;
        void Listen(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == thread) said.Add(message);
        }
        Exception? failure = null;
        Log.Written += Listen;
        try
        {
            command.Run(values);
        }
        catch (Exception e) when (!rethrow)
        {
            failure = e;
        }
        finally
        {
            Log.Written -= Listen;
        }
        if (failure is not null)
        {
            Log.Error("Console command " + command.Name + " failed: " + failure);
            return (false, string.Join("\n", said.Append(command.Name + " failed: " + failure.Message)));
        }
        if (command.IsProperty) said.Add(command.Name + " = " + Show(command.Read!()));
        return (true, said.Count == 0 ? "> " + line.Trim() : string.Join("\n", said));
    }

    /// <summary>The completion of a partly typed command name: the longest common start of the names it begins, and those names.</summary>
    public (string Completed, IReadOnlyList<string> Candidates) Complete(string typed)
    {
        string start = typed.TrimStart();
        if (start.Contains(' ')) return (typed, Array.Empty<string>());
        var names = _commands.Keys.Prepend("help").Where(n => n.StartsWith(start, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.OrdinalIgnoreCase).ToList();
        if (names.Count == 0) return (typed, names);
        string common = names[0];
        foreach (var n in names.Skip(1))
        {
            int k = 0;
            while (k < common.Length && k < n.Length && char.ToLowerInvariant(common[k]) == char.ToLowerInvariant(n[k])) k++;
            common = common[..k];
        }
        if (common.Length < start.Length) common = start;
        return (names.Count == 1 ? names[0] + " " : common, names);
    }

    private static string Count(int n) => n == 0 ? "no arguments" : n == 1 ? "1 argument" : n + " arguments";

    private static string Show(object value) => value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
