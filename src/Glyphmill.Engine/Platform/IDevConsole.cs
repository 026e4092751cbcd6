namespace Glyphmill.Engine.Platform;

/// <summary>The developer console: commands are registered under a name with typed parameters.</summary>
public interface IDevConsole
{
    void RegisterCommand(ConsoleCommand command);

    void UnregisterCommand(string name);

    /// <summary>A command that takes the typed words as they are.</summary>
    void RegisterCommand(string name, string help, Action<string[]> handler) => RegisterCommand(ConsoleCommand.Raw(name, help, handler));
}
