using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Desktop.Rendering;

/// <summary>
/// Measures the window's drawn frames for the bench (--measure-drawing SECONDS): after a warm-up it records,
/// for every drawn frame, the bytes the main thread allocated from the end of one drawn frame to the end of
/// the next (its updates included; frames that wrote a save are also summed apart) and within the drawing alone, the wall and thread CPU time of the drawing
/// (the renderer's work and the GL calls made on the main thread, not the driver's own threads), and the
/// time of the present (swap, where a software GL finishes the frame); and the collections of each
/// generation over the whole span. With the world's <see cref="FrameAllocations"/> probe it also says where
/// the bytes went: summed by part of the frame over the span, and for the frame that allocated most, its
/// parts and the hook that allocated most in it. One line sums it up at the end ("Host> drawing report: …").
/// </summary>
internal sealed class DrawingReport
{
    private readonly double _seconds;
    private readonly double _warmUp;
    private readonly List<long> _frameBytes = new(8192);
    private readonly List<long> _unsavedFrameBytes = new(8192);
    private int _savesWritten;
    private readonly List<long> _drawBytes = new(8192);
    private readonly List<double> _drawWall = new(8192);
    private readonly List<double> _drawCpu = new(8192);
    private readonly List<double> _present = new(8192);
    private long _started = -1;
    private long _armedAt = -1;
    private long _lastFrameEndBytes;
    private long _processBytesAtStart;
    private readonly int[] _collectionsAtStart = new int[3];
    private long _drawStartBytes;
    private long _drawStartWall;
    private double _drawStartCpu;
    private long _presentStart;

    // Where the bytes went: the world's parts over the span, and the worst frame's parts and biggest hook.
    private readonly long[] _partBytes = new long[FrameAllocations.PartCount];
    private readonly long[] _worstParts = new long[FrameAllocations.PartCount];
    private long _worstBytes = -1, _worstDrawBytes, _worstHookBytes;
    private int _worstHooks;
    private object? _worstHook;
    private FrameAllocations.Part _worstHookPart;
    private double _worstAt;

    /// <summary>The probe the host sets on the world (<see cref="World.Allocations"/>).</summary>
    public FrameAllocations Allocations { get; } = new();

    public DrawingReport(double seconds, double warmUpSeconds = 5)
    {
        _seconds = seconds;
        _warmUp = warmUpSeconds;
        // The clock's first call makes its native call's stub: now, not in the first measured frame.
        ThreadCpuSeconds();
    }

    /// <summary>True once the measured span is over: the window may quit.</summary>
    public bool Done { get; private set; }

    /// <summary>Starts the warm-up (once the game has started and its console lines ran).</summary>
    public void Arm()
    {
        if (_armedAt < 0) _armedAt = Stopwatch.GetTimestamp();
    }

    private bool Recording => _started >= 0 && !Done;

    public void DrawStarting()
    {
        if (!Recording) return;
        _drawStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _drawStartCpu = ThreadCpuSeconds();
        _drawStartWall = Stopwatch.GetTimestamp();
    }

    public void DrawEnded()
    {
        if (!Recording) return;
        long wall = Stopwatch.GetTimestamp();
        double cpu = ThreadCpuSeconds();
        _drawBytes.Add(GC.GetAllocatedBytesForCurrentThread() - _drawStartBytes);
        _drawWall.Add(Stopwatch.GetElapsedTime(_drawStartWall, wall).TotalMilliseconds);
        _drawCpu.Add((cpu - _drawStartCpu) * 1000);
    }

    public void PresentStarting()
    {
        if (Recording) _presentStart = Stopwatch.GetTimestamp();
    }

    /// <summary>The end of a drawn frame (after the present). Returns the summary line when the span has just ended.</summary>
    public string? FrameEnded(int linesOpen, int savesWritten, int drawCalls, int itemsDrawn)
    {
        if (Done) return null;
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_started < 0)
        {
            if (_armedAt < 0 || Stopwatch.GetElapsedTime(_armedAt, now).TotalSeconds < _warmUp) return null;
            _started = now;
            _lastFrameEndBytes = bytes;
            _processBytesAtStart = GC.GetTotalAllocatedBytes(precise: true);
            _savesWritten = savesWritten;
            for (int g = 0; g < 3; g++) _collectionsAtStart[g] = GC.CollectionCount(g);
            Allocations.Reset();
            Allocations.ClearTally();
            return null;
        }
        _present.Add(Stopwatch.GetElapsedTime(_presentStart, now).TotalMilliseconds);
        long frameBytes = bytes - _lastFrameEndBytes;
        _frameBytes.Add(frameBytes);
        if (savesWritten == _savesWritten) _unsavedFrameBytes.Add(frameBytes);
        _savesWritten = savesWritten;
        double elapsed = Stopwatch.GetElapsedTime(_started, now).TotalSeconds;
        NoteParts(frameBytes, elapsed);
        _lastFrameEndBytes = GC.GetAllocatedBytesForCurrentThread();
        if (elapsed < _seconds) return null;
        Done = true;
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - _processBytesAtStart;
        int n = _frameBytes.Count;
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"Host> drawing report: {n} frames in {elapsed:0.0} s, {linesOpen} lines open, {itemsDrawn} items and {drawCalls} draw calls in the last; " +
            $"bytes per drawn frame: main thread {Mean(_frameBytes):0.0} mean, {Median(_frameBytes)} median, {Max(_frameBytes)} max; " +
            $"{n - _unsavedFrameBytes.Count} frames wrote a save, the others {Mean(_unsavedFrameBytes):0.0} mean {Max(_unsavedFrameBytes)} max; " +
            $"in the drawing {Mean(_drawBytes):0.0} mean; whole process {processBytes / (double)n:0.0} mean; " +
            $"collections gen0 {GC.CollectionCount(0) - _collectionsAtStart[0]} gen1 {GC.CollectionCount(1) - _collectionsAtStart[1]} gen2 {GC.CollectionCount(2) - _collectionsAtStart[2]}; " +
            $"drawing ms (cpu side of the submission, main thread): wall median {Percentile(_drawWall, 0.5):0.000} p99 {Percentile(_drawWall, 0.99):0.000}, " +
            $"thread cpu median {Percentile(_drawCpu, 0.5):0.000} p99 {Percentile(_drawCpu, 0.99):0.000}; " +
            $"present ms (swap, the software GL finishing the frame) median {Percentile(_present, 0.5):0.000} p99 {Percentile(_present, 0.99):0.000}; " +
            $"bytes by part over the span: {Parts(_partBytes, _drawBytes.Sum(), _frameBytes.Sum())}; " +
            $"worst frame {_worstBytes} B at {_worstAt:0.0} s: {Parts(_worstParts, _worstDrawBytes, _worstBytes)}, " +
            $"biggest hook {FrameAllocations.Describe(_worstHook)} in {_worstHookPart} {_worstHookBytes} B of {_worstHooks} hooks allocating; " +
            $"hooks that allocated most over the span: {Allocations.Tally(8)}");
    }

    // Adds the world's parts of this frame to the span's and keeps them if it is the worst frame so far.
    private void NoteParts(long frameBytes, double at)
    {
        var parts = Allocations.Bytes;
        for (int i = 0; i < parts.Length; i++) _partBytes[i] += parts[i];
        if (frameBytes > _worstBytes)
        {
            _worstBytes = frameBytes;
            _worstAt = at;
            parts.CopyTo(_worstParts);
            _worstDrawBytes = _drawBytes.Count > 0 ? _drawBytes[^1] : 0;
            _worstHook = Allocations.BiggestHook;
            _worstHookPart = Allocations.BiggestHookPart;
            _worstHookBytes = Allocations.BiggestHookBytes;
            _worstHooks = Allocations.HooksAllocating;
        }
        Allocations.Reset();
    }

    // "Physics 120, LateUpdate 33536, drawing 0, host 0": the world's parts that allocated, the drawing, and
    // the rest of the frame (the host's own update and present).
    private static string Parts(long[] parts, long drawBytes, long frameBytes)
    {
        var text = new System.Text.StringBuilder();
        long rest = frameBytes - drawBytes;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] != 0) text.Append((FrameAllocations.Part)i).Append(' ').Append(parts[i]).Append(", ");
            rest -= parts[i];
        }
        return text.Append("drawing ").Append(drawBytes).Append(", host ").Append(rest).ToString();
    }

    private static double Mean(List<long> values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        return values.Count == 0 ? 0 : sum / values.Count;
    }

    private static long Max(List<long> values)
    {
        long max = 0;
        foreach (var v in values) max = Math.Max(max, v);
        return max;
    }

    private static long Median(List<long> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ThreadCpuClock = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread (Linux); 0 where the clock is not there.</summary>
    private static double ThreadCpuSeconds()
    {
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
