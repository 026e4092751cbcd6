namespace Glyphmill.Engine.Platform;

/// <summary>Keeps every log line for the test to read.</summary>
public sealed class TestLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    /// <summary>The messages, in order.</summary>
    public IReadOnlyList<string> Lines => _entries.Select(e => e.Message).ToList();

    /// <summary>Also print lines to standard error (handy while writing a test).</summary>
    public bool Echo { get; set; }

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add((level, message));
        if (Echo) Console.Error.WriteLine($"[{level}] {message}");
    }

    public bool Contains(string text) => _entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public IEnumerable<string> At(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear() => _entries.Clear();
}
