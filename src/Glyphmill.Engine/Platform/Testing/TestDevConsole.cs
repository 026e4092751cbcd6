namespace Glyphmill.Engine.Platform;

/// <summary>The console's command table; <see cref="Run"/> executes a command line as the console would.</summary>
public sealed class TestDevConsole : DevConsoleTable
{
    public new IReadOnlyCollection<string> Commands => base.Commands.Select(c => c.Name).ToList();

    public string? HelpOf(string name) => Find(name)?.Help;

    /// <summary>The answer to the last line run.</summary>
    public string LastAnswer { get; private set; } = "";

    /// <summary>Runs "Name arg1 arg2"; false when no such command is registered or its arguments do not fit. A failing command throws.</summary>
    public bool Run(string commandLine)
    {
        var (ran, answer) = Execute(commandLine, rethrow: true);
        LastAnswer = answer;
        return ran;
    }
}
