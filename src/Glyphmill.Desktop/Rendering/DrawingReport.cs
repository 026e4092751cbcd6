using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Glyphmill.Desktop.Rendering;

/// <summary>
/// Measures the window's drawn frames for the bench (--measure-drawing SECONDS): after a warm-up it records,
/// for every drawn frame, the bytes the main thread allocated from the end of one drawn frame to the end of
/// the next (its updates included; frames that wrote a save are also summed apart) and within the drawing alone, the wall and thread CPU time of the drawing
/// (the renderer's work and the GL calls made on the main thread, not the driver's own threads), and the
/// time of the present (swap, where a software GL finishes the frame); and the collections of each
/// generation over the whole span. One line sums it up at the end ("Host> drawing report: …").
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

    public DrawingReport(double seconds, double warmUpSeconds = 5)
    {
        _seconds = seconds;
        _warmUp = warmUpSeconds;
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
            return null;
        }
        _present.Add(Stopwatch.GetElapsedTime(_presentStart, now).TotalMilliseconds);
        _frameBytes.Add(bytes - _lastFrameEndBytes);
        if (savesWritten == _savesWritten) _unsavedFrameBytes.Add(bytes - _lastFrameEndBytes);
        _savesWritten = savesWritten;
        _lastFrameEndBytes = GC.GetAllocatedBytesForCurrentThread();
        double elapsed = Stopwatch.GetElapsedTime(_started, now).TotalSeconds;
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
            $"present ms (swap, the software GL finishing the frame) median {Percentile(_present, 0.5):0.000} p99 {Percentile(_present, 0.99):0.000}");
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
