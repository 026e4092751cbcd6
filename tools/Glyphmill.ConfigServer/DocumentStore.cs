using Microsoft.Extensions.Logging;

namespace Glyphmill.ConfigServer;

/// <summary>
/// The panels document as served: read from its file, checked when it loads and whenever the file
/// changes. A document that fails the check is not served; the last good one stays.
/// </summary>
public sealed class DocumentStore : IDisposable
{
    private readonly string _path;
    private readonly ILogger _log;
    private readonly FileSystemWatcher _watcher;
    private readonly Timer _debounce;
    private readonly object _gate = new();
    private Served? _current;

    public sealed record Served(string Text, DateTime LoadedUtc, int PanelCount);

    public DocumentStore(string path, ILogger log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        _debounce = new Timer(_ => Reload(), null, Timeout.Infinite, Timeout.Infinite);
        _watcher = new FileSystemWatcher(Path.GetDirectoryName(_path)!, Path.GetFileName(_path))
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName | NotifyFilters.CreationTime,
        };
        // Editors save in bursts (truncate, write, rename): read once the file has been quiet a moment.
        FileSystemEventHandler changed = (_, _) => _debounce.Change(150, Timeout.Infinite);
        _watcher.Changed += changed;
        _watcher.Created += changed;
        _watcher.Renamed += (_, _) => _debounce.Change(150, Timeout.Infinite);
        _watcher.EnableRaisingEvents = true;
    }

    public string DocumentPath => _path;

    /// <summary>The document being served; null until a good one was read.</summary>
    public Served? Current
    {
        get { lock (_gate) return _current; }
    }

    /// <summary>The last refusal, for the health answer; null when the file on disk is the one served.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>Counts the reloads that have finished (accepted or refused), for callers that wait on a change.</summary>
    public int Generation { get; private set; }

    /// <summary>Reads and checks the file; true when it is now served.</summary>
    public bool Reload()
    {
        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse("cannot read " + _path + ": " + e.Message);
        }
        var result = PanelsDocumentCheck.Check(text);
        foreach (var w in result.Warnings) _log.LogWarning("{Document}: {Warning}", _path, w);
        if (!result.Accepted)
            return Refuse(string.Join("; ", result.Errors));
        lock (_gate) _current = new Served(text, DateTime.UtcNow, result.PanelCount);
        LastProblem = null;
        Generation++;
        _log.LogInformation("Serving {Document} with {Count} panels", _path, result.PanelCount);
        return true;
    }

    private bool Refuse(string why)
    {
        LastProblem = why;
        Generation++;
        _log.LogError("{Document} refused, {Kept}: {Why}", _path,
            Current is null ? "nothing to serve yet" : "the last good document stays", why);
        return false;
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _debounce.Dispose();
    }
}
