using System.Globalization;
using System.Text;

namespace Glyphmill.Game;

/// <summary>
/// What the checks of a save changed, one entry per field (list entries share one field name, such as
/// "factories[].prestige"), each with how many values it touched and the first of them, so a file with a
/// million damaged entries still makes one line per field.
/// </summary>
public sealed class SaveRepairs
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    private sealed class Entry(string first)
    {
        public string First { get; } = first;
        public int Count { get; set; } = 1;
    }

    public bool Any => _order.Count > 0;

    /// <summary>How many values were changed in all.</summary>
    public int Total { get; private set; }

    /// <summary>The fields that were changed, in the order they were first met.</summary>
    public IReadOnlyList<string> Fields => _order;

    public int CountOf(string field) => _entries.TryGetValue(field, out var e) ? e.Count : 0;

    /// <summary>Notes that <paramref name="field"/> held something unusable; <paramref name="what"/> says what and what it became.</summary>
    public void Add(string field, string what)
    {
        Total++;
        if (_entries.TryGetValue(field, out var e))
        {
            e.Count++;
            return;
        }
        _entries[field] = new Entry(what);
        _order.Add(field);
    }

    /// <summary>One line per field: "field: first case (and N more)".</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var field in _order)
        {
            var e = _entries[field];
            var sb = new StringBuilder(field).Append(": ").Append(e.First);
            if (e.Count > 1)
                sb.Append(" (").Append(e.Count.ToString(CultureInfo.InvariantCulture)).Append(" values in all)");
            yield return sb.ToString();
        }
    }
}
