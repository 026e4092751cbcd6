namespace Glyphmill.Engine.Platform;

public interface IDevConsole
{
    void RegisterCommand(string name, string help, Action<string[]> handler);
    void UnregisterCommand(string name);
}
