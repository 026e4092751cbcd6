namespace Glyphmill.Engine.Scene;

/// <summary>
/// Where a frame's managed allocations happen, for finding what allocates while playing (the window's
/// --measure-drawing report): set on <see cref="World.Allocations"/>, the world adds the bytes its thread
/// allocated in each part of <see cref="World.Step"/> and remembers the one hook (a behaviour's Start, Update
/// or LateUpdate, or a frame-end handler) that allocated most, until the reader calls <see cref="Reset"/>.
/// Unset, the frame pays one null test per part and per hook.
/// </summary>
public sealed class FrameAllocations
{
    /// <summary>The parts of a frame, in their order.</summary>
    public enum Part { Input, Start, Physics, Update, RoutinesAndTweens, LateUpdate, FrameEnding, Layouts, Destroyed }

    public static readonly int PartCount = Enum.GetValues<Part>().Length;

    private readonly long[] _bytes = new long[PartCount];
    private long _mark;

    /// <summary>Bytes allocated in each part since the last reset (index: <see cref="Part"/>).</summary>
    public ReadOnlySpan<long> Bytes => _bytes;

    /// <summary>The sum over the parts since the last reset.</summary>
    public long Total
    {
        get
        {
            long sum = 0;
            foreach (long b in _bytes) sum += b;
            return sum;
        }
    }

    /// <summary>The hook that allocated most since the last reset (a <see cref="Behaviour"/> or a frame-end <see cref="Action"/>), or null.</summary>
    public object? BiggestHook { get; private set; }

    public Part BiggestHookPart { get; private set; }

    public long BiggestHookBytes { get; private set; }

    /// <summary>Hooks that allocated anything since the last reset.</summary>
    public int HooksAllocating { get; private set; }

    // Every hook that allocated since ClearTally, with its bytes and calls: made with room for many, so that
    // keeping it does not allocate in the frames it measures.
    private readonly Dictionary<object, (long Bytes, int Calls)> _tally = new(512, ReferenceEqualityComparer.Instance);

    /// <summary>The hooks that allocated most since <see cref="ClearTally"/>, most bytes first: "LevelScript on 'Line3' 1048 B in 1 call, …".</summary>
    public string Tally(int count)
    {
        var top = _tally.OrderByDescending(e => e.Value.Bytes).Take(count)
            .Select(e => Describe(e.Key) + " " + e.Value.Bytes + " B in " + e.Value.Calls + (e.Value.Calls == 1 ? " call" : " calls"));
        return string.Join(", ", top);
    }

    public void ClearTally() => _tally.Clear();

    public void Reset()
    {
        Array.Clear(_bytes);
        BiggestHook = null;
        BiggestHookBytes = 0;
        HooksAllocating = 0;
    }

    /// <summary>A readable name of a hook owner: the behaviour's type, or a handler's type and method.</summary>
    public static string Describe(object? hook) => hook switch
    {
        null => "none",
        Behaviour b => b.GetType().Name + (b.Node is { } n ? " on '" + n.Name + "'" : ""),
        Delegate d => (d.Method.DeclaringType?.Name ?? "?") + "." + d.Method.Name,
        _ => hook.GetType().Name,
    };

    internal static long Now() => GC.GetAllocatedBytesForCurrentThread();

    internal void Begin() => _mark = Now();

    /// <summary>Closes <paramref name="part"/>: what was allocated since the last mark belongs to it.</summary>
    internal void End(Part part)
    {
        long now = Now();
        _bytes[(int)part] += now - _mark;
        _mark = now;
    }

    internal void Hook(object who, Part part, long before)
    {
        long bytes = Now() - before;
        if (bytes <= 0) return;
        HooksAllocating++;
        if (_tally.Count < 512 || _tally.ContainsKey(who))
        {
            _tally.TryGetValue(who, out var sum);
            _tally[who] = (sum.Bytes + bytes, sum.Calls + 1);
        }
        if (bytes <= BiggestHookBytes) return;
        BiggestHook = who;
        BiggestHookPart = part;
        BiggestHookBytes = bytes;
    }
}
