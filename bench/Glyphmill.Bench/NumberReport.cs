using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Glyphmill.Core;

namespace Glyphmill.Bench;

/// <summary>
/// HugeNumber against its yardsticks in the same run: multiply, add and compare against
/// <see cref="PlainNumber"/>, the short form against <c>double.ToString("G4")</c>; in alternating blocks,
/// figures min / median over the pairs, with the bytes each short form allocates.
/// </summary>
public static class NumberReport
{
    private const int N = 4096;

    public static void Run(string[] args)
    {
        int pairs = Args.Int(args, "--pairs", 9);
        int rounds = Args.Int(args, "--rounds", 200);
        var random = new Random(42);
        var h = new HugeNumber[N];
        var p = new PlainNumber[N];
        var d = new double[N];
        for (int i = 0; i < N; i++)
        {
            d[i] = (1 + random.NextDouble() * 999) * Math.Pow(10, random.Next(0, 28));
            h[i] = d[i];
            p[i] = PlainNumber.From(d[i]);
        }
        var hr = new HugeNumber[N];
        var pr = new PlainNumber[N];
        var culture = CultureInfo.CurrentCulture;
        Console.WriteLine($"{pairs} pairs of {rounds} × {N} operations; figures min / median over the pairs.");

        Compare("HugeNumber multiply ÷ plain decimal mantissa/exponent multiply (goal ≤ 1.0×)", pairs, rounds,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) hr[i] = h[i] * h[(i + 1) & (N - 1)]; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) pr[i] = p[i] * p[(i + 1) & (N - 1)]; });
        Compare("HugeNumber add ÷ plain add", pairs, rounds,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) hr[i] = h[i] + h[(i + 1) & (N - 1)]; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) pr[i] = p[i] + p[(i + 1) & (N - 1)]; });
        int sink = 0;
        Compare("HugeNumber compare ÷ plain compare", pairs, rounds,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) if (h[i] <= h[(i + 1) & (N - 1)]) sink++; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) if (p[i] <= p[(i + 1) & (N - 1)]) sink++; });

        var chars = new char[64];
        Compare("HugeNumber short form ÷ double.ToString(\"G4\") (goal ≤ 0.5×)", pairs, rounds / 4,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) sink += ShortForm(h[i], chars); },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) sink += d[i].ToString("G4", culture).Length; });
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < N; i++) sink += ShortForm(h[i], chars);
        double shortBytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)N;
        a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < N; i++) sink += d[i].ToString("G4", culture).Length;
        double g4Bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)N;
        Console.WriteLine($"bytes per short form: HugeNumber {shortBytes:0.#} B, double.ToString(\"G4\") {g4Bytes:0.#} B (goal 0 B)");
        GC.KeepAlive(sink);
    }

    private static int ShortForm(HugeNumber value, char[] buffer) => value.TryFormat(buffer, out int n) ? n : 0;

    private static void Compare(string figure, int pairs, int rounds, Action a, Action b)
    {
        // The loops themselves are compiled fully optimised at once (AggressiveOptimization on both sides):
        // left to the tiered JIT, a loop called from a report pinned to one core stayed in its
        // on-stack-replacement code for the whole run, so the figures depended on the JIT's timing. The
        // warm-up still lets the operations' own methods and the caches settle, so no pair is measured half
        // in one version and half in the next.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.5) { a(); b(); }
        var ratios = new List<double>();
        var nsA = new List<double>();
        var nsB = new List<double>();
        double perOp = 1e9 / Stopwatch.Frequency / ((double)rounds * N);
        for (int pair = 0; pair < pairs; pair++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int r = 0; r < rounds; r++) a();
            long t1 = Stopwatch.GetTimestamp();
            for (int r = 0; r < rounds; r++) b();
            long t2 = Stopwatch.GetTimestamp();
            ratios.Add((t1 - t0) / (double)(t2 - t1));
            nsA.Add((t1 - t0) * perOp);
            nsB.Add((t2 - t1) * perOp);
        }
        TableReport.Print(figure, ratios);
        TableReport.Print("    ns per operation, HugeNumber", nsA, "ns");
        TableReport.Print("    ns per operation, yardstick", nsB, "ns");
    }
}
