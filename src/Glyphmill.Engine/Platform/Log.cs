namespace Glyphmill.Engine.Platform;

/// <summary>The game's log. Before a host installs its services, lines go to standard error.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Every line, as it is written (the developer console shows what its commands log).</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        if (Services.Installed is { } services)
            services.Log.Write(level, message);
        else
            System.Console.Error.WriteLine($"[{level}] {message}");
    }
}
