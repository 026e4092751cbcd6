namespace Glyphmill.Engine.Platform;

/// <summary>
/// A data folder held in memory, for tests and tools that need no disk. It keeps the rules of the
/// disk store (names, a missing file reads as null, a failed write leaves the old text) and can be
/// told to fail, as a full or read-only disk would.
/// </summary>
public sealed class MemoryDataFolder : IDataFolder
{
    private readonly object _gate = new();
    private readonly SortedDictionary<string, string> _files = new(StringComparer.Ordinal);

    public string Location => "memory";

    /// <summary>When set, every change (write, append, deletion, renaming) of a name it answers for throws what it gives, as a full or read-only disk would; reads still work.</summary>
    public Func<string, IOException?>? FailWritesWith { get; set; }

    /// <summary>How many writes (whole replacements) were made.</summary>
    public int Writes { get; private set; }

    public bool Exists(string name)
    {
        string key = DataFolderNames.Normalize(name);
        lock (_gate) return _files.ContainsKey(key);
    }

    public string? ReadText(string name)
    {
        string key = DataFolderNames.Normalize(name);
        lock (_gate) return _files.TryGetValue(key, out var text) ? text : null;
    }

    public void Write(string name, Action<TextWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        string key = Check(name);
        var text = new StringWriter();
        write(text);
        lock (_gate)
        {
            _files[key] = text.ToString();
            Writes++;
        }
    }

    public void AppendText(string name, string text)
    {
        string key = Check(name);
        lock (_gate) _files[key] = (_files.TryGetValue(key, out var old) ? old : "") + text;
    }

    public bool Delete(string name)
    {
        string key = Check(name);
        lock (_gate) return _files.Remove(key);
    }

    public void SetAside(string name, string newName)
    {
        string from = Check(name), to = Check(newName);
        lock (_gate)
        {
            if (!_files.Remove(from, out var text)) throw new FileNotFoundException($"'{name}' does not exist.", name);
            _files[to] = text;
        }
    }

    public IReadOnlyList<string> List(string folder = "")
    {
        string prefix = DataFolderNames.Normalize(folder, allowEmpty: true);
        lock (_gate)
            return _files.Keys.Where(k => DataFolderNames.FolderOf(k) == prefix).ToList();
    }

    public int RemoveInterruptedWrites() => 0;

    /// <summary>The key of a name that is about to change.</summary>
    private string Check(string name)
    {
        string key = DataFolderNames.Normalize(name);
        if (FailWritesWith?.Invoke(key) is { } failure) throw failure;
        return key;
    }
}
