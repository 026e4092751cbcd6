/*
 * Opens the log file once, in the constructor, and then appends a line to it on each Write. The
 * file is optional: with no folder, or after a failed open, a failed write or Dispose, _file is
 * null and lines go only to the console, if echo is on. Write and Dispose share one lock, so lines
 * from several threads don't mix and the file isn't closed in mid-write.
 */
using System.Globalization;
using System.Text;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// Writes every line to the console (information to standard output, warnings and errors to standard
/// error) and to "glyphmill.log" in the data folder, with a time stamp and the level.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    public const string FileName = "glyphmill.log";
    private const long RollOverBytes = 2 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private StreamWriter? _file;

    public DesktopLog(string? folder, TimeProvider clock, bool echoToConsole = true)
    {
        _clock = clock;
        EchoToConsole = echoToConsole;
        if (folder is null) return;
        string path = Path.Combine(folder, FileName);
        try
        {
            // One old log is kept so a long-lived install does not grow without bound.
            var info = new FileInfo(path);
            // Size is checked only here, so a running game can pass the limit. A file of exactly
            // 2,097,152 bytes is kept; one byte more moves it over the previous old log.
            if (info.Exists && info.Length > RollOverBytes)
                File.Move(path, Path.Combine(folder, "glyphmill.old.log"), overwrite: true);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            // Applies only when the file is created, giving 0600; an existing file keeps its mode.
            // Setting this property on Windows throws.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            _file = new StreamWriter(new FileStream(path, options), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Glyphmill: cannot write the log file " + path + ": " + e.Message);
        }
    }

    public bool EchoToConsole { get; set; }

    public void Write(LogLevel level, string message)
    {
        // The invariant culture keeps the separators and calendar the same on every machine.
        string stamp = _clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string line = stamp + " [" + LevelName(level) + "] " + message;
        lock (_gate)
        {
            if (EchoToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            try
            {
                _file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // One failure ends file logging for this instance, as nothing reopens the file.
                _file = null;
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => level.ToString(),
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            // Makes a second Dispose do nothing.
            _file = null;
        }
    }
}
