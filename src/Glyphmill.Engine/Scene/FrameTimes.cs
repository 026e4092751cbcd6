using System.Diagnostics;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// How long each part of a frame takes (a measuring tool's probe, as the bench's frames report uses it): set on
/// <see cref="World.Times"/>, the world adds the time of each part of <see cref="World.Step"/> (the parts of
/// <see cref="FrameAllocations.Part"/>), and with <see cref="ByHook"/> the time of each kind of behaviour's Update and
/// LateUpdate, until the reader calls <see cref="Reset"/>. Unset, the frame pays one null test per part and per hook.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>
    /// Also time every Update and LateUpdate call by the behaviour's type. The clock readings around each call
    /// cost more than many a hook, so the parts' own figures are larger in the frames measured so.
    /// </summary>
    public bool ByHook { get; set; }

    private readonly long[] _ticks = new long[FrameAllocations.PartCount];
    private long _mark;

    /// <summary>Frames measured since the last reset.</summary>
    public int Frames { get; private set; }

    /// <summary>The mean time of a part over the frames since the last reset, in microseconds.</summary>
    public double MeanMicroseconds(FrameAllocations.Part part) =>
        Frames == 0 ? 0 : _ticks[(int)part] * 1e6 / Stopwatch.Frequency / Frames;

    // Ticks and calls by behaviour type and hook (false: Update, true: LateUpdate), one small slot each.
    private readonly Dictionary<(Type, bool), HookSum> _hooks = new();

    private sealed class HookSum
    {
        public long Ticks;
        public long Calls;
    }

    /// <summary>The behaviour types whose Update or LateUpdate took longest since the last reset, with their mean microseconds per frame.</summary>
    public IEnumerable<(string Hook, double MicrosecondsPerFrame, double CallsPerFrame)> SlowestHooks(int count) =>
        _hooks.OrderByDescending(e => e.Value.Ticks).Take(count).Select(e =>
            (e.Key.Item1.Name + (e.Key.Item2 ? ".LateUpdate" : ".Update"),
             Frames == 0 ? 0 : e.Value.Ticks * 1e6 / Stopwatch.Frequency / Frames,
             Frames == 0 ? 0 : e.Value.Calls / (double)Frames));

    public void Reset()
    {
        Array.Clear(_ticks);
        _hooks.Clear();
        Frames = 0;
    }

    internal static long Now() => Stopwatch.GetTimestamp();

    internal void Hook(Behaviour b, bool late, long started)
    {
        long ticks = Stopwatch.GetTimestamp() - started;
        var key = (b.GetType(), late);
        if (!_hooks.TryGetValue(key, out var sum)) _hooks[key] = sum = new HookSum();
        sum.Ticks += ticks;
        sum.Calls++;
    }

    internal void Begin()
    {
        Frames++;
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes <paramref name="part"/>: the time since the last mark belongs to it.</summary>
    internal void End(FrameAllocations.Part part)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)part] += now - _mark;
        _mark = now;
    }
}
