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
        var chars = new char[64];
        var culture = CultureInfo.CurrentCulture;
        Console.WriteLine($"{pairs} pairs of {rounds} × {N} operations; figures min / median over the pairs.");

        var copies = CompileCopies(h, hr, p, pr, d, chars, culture);
        Compare("HugeNumber multiply ÷ plain decimal mantissa/exponent multiply (goal ≤ 1.0×)", pairs, rounds, copies, 0);
        Compare("HugeNumber add ÷ plain add", pairs, rounds, copies, 1);
        Compare("HugeNumber compare ÷ plain compare", pairs, rounds, copies, 2);
        Compare("HugeNumber short form ÷ double.ToString(\"G4\") (goal ≤ 0.5×)", pairs, rounds / 4, copies, 3);

        int sink = 0;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < N; i++) sink += ShortForm(h[i], chars);
        double shortBytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)N;
        a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < N; i++) sink += d[i].ToString("G4", culture).Length;
        double g4Bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)N;
        Console.WriteLine($"bytes per short form: HugeNumber {shortBytes:0.#} B, double.ToString(\"G4\") {g4Bytes:0.#} B (goal 0 B)");
        GC.KeepAlive(sink);
    }

    // The loops of every figure, HugeNumber's and the yardstick's in turn (multiply, add, compare, short
    // form). Fully optimised at once on both sides (AggressiveOptimization): left to the tiered JIT, a loop
    // called from a report pinned to one core stayed in its on-stack-replacement code for the whole run.
    // Generic over an empty struct so that each type argument gets a copy of its own machine code.
    private static Action[] Loops<TCopy>(HugeNumber[] h, HugeNumber[] hr, PlainNumber[] p, PlainNumber[] pr,
        double[] d, char[] chars, CultureInfo culture) where TCopy : struct
    {
        int sink = 0;
        return new Action[]
        {
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) hr[i] = h[i] * h[(i + 1) & (N - 1)]; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) pr[i] = p[i] * p[(i + 1) & (N - 1)]; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) hr[i] = h[i] + h[(i + 1) & (N - 1)]; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) pr[i] = p[i] + p[(i + 1) & (N - 1)]; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) if (h[i] <= h[(i + 1) & (N - 1)]) sink++; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) if (p[i] <= p[(i + 1) & (N - 1)]) sink++; },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) sink += ShortForm(h[i], chars); },
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] () => { for (int i = 0; i < N; i++) sink += d[i].ToString("G4", culture).Length; },
        };
    }

    private struct Copy0;
    private struct Copy1;
    private struct Copy2;
    private struct Copy3;
    private struct Copy4;
    private struct Copy5;

    /// <summary>One copy of a loop, compiled: where its code starts within a 64-byte line (−1 unknown) and
    /// its size in bytes.</summary>
    private readonly record struct Compiled(Action Loop, int Offset, int Size);

    // A loop's speed depends on where its code starts within a 64-byte line (0 or 32: the JIT starts a
    // method with loops on a 32-byte boundary), and which one a loop gets depends only on what was compiled
    // before it: one build had HugeNumber's multiply at 32 and the yardstick's at 0, which alone moved the
    // ratio by about 5 %. So every loop is compiled in several copies, in an order that changes from copy to
    // copy, and a figure compares the two sides at the same place only ([figure][side] → the copies found).
    private static List<Compiled>[][] CompileCopies(HugeNumber[] h, HugeNumber[] hr, PlainNumber[] p, PlainNumber[] pr,
        double[] d, char[] chars, CultureInfo culture)
    {
        var sets = new[]
        {
            Loops<Copy0>(h, hr, p, pr, d, chars, culture), Loops<Copy1>(h, hr, p, pr, d, chars, culture),
            Loops<Copy2>(h, hr, p, pr, d, chars, culture), Loops<Copy3>(h, hr, p, pr, d, chars, culture),
            Loops<Copy4>(h, hr, p, pr, d, chars, culture), Loops<Copy5>(h, hr, p, pr, d, chars, culture),
        };
        // The types' static data is set up before any copy is compiled: the JIT compiles a loop that reads a
        // static of a type not yet initialised with a call to the runtime's initialisation check in it (the
        // first copy of the yardstick's add, which reads its power table, came out 367 bytes long against
        // 263 for the others, and slower).
        RuntimeHelpers.RunClassConstructor(typeof(PlainNumber).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(HugeNumber).TypeHandle);
        (int Offset, int Size)?[] placed;
        using (var placement = new CodePlacement())
        {
            for (int copy = 0; copy < sets.Length; copy++)
                for (int k = 0; k < sets[copy].Length; k++)
                    sets[copy][(k + copy) % sets[copy].Length](); // the first call compiles it
            placed = placement.Placed(sets.SelectMany(set => set.Select(loop => loop.Method)).ToArray());
        }
        var found = new List<Compiled>[4][];
        for (int figure = 0; figure < 4; figure++)
        {
            found[figure] = [new List<Compiled>(), new List<Compiled>()];
            for (int copy = 0; copy < sets.Length; copy++)
                for (int side = 0; side < 2; side++)
                {
                    int k = 2 * figure + side;
                    var where = placed[copy * sets[copy].Length + k];
                    found[figure][side].Add(new Compiled(sets[copy][k], where?.Offset ?? -1, where?.Size ?? 0));
                }
        }
        return found;
    }

    private static int ShortForm(HugeNumber value, char[] buffer) => value.TryFormat(buffer, out int n) ? n : 0;

    private static void Compare(string figure, int pairs, int rounds, List<Compiled>[][] copies, int which)
    {
        // One copy of each side per place both sides have a copy at (the first such copy); if the runtime
        // gave no place (its events off), the first copies, said so.
        var places = copies[which][0].Select(c => c.Offset).Where(o => o >= 0).Distinct().Order()
            .Where(o => copies[which][1].Any(c => c.Offset == o)).ToList();
        var sides = places.Count > 0
            ? places.Select(o => (o, copies[which][0].First(c => c.Offset == o).Loop, copies[which][1].First(c => c.Offset == o).Loop)).ToList()
            : [(-1, copies[which][0][0].Loop, copies[which][1][0].Loop)];

        // The warm-up lets the operations' own methods and the caches settle, so no pair is measured half in
        // one version and half in the next.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.5)
            foreach (var (_, a, b) in sides) { a(); b(); }
        var ratios = new List<double>();
        var nsA = new List<double>();
        var nsB = new List<double>();
        var byPlace = sides.Select(_ => new List<double>()).ToArray();
        double perOp = 1e9 / Stopwatch.Frequency / ((double)rounds * N);
        for (int pair = 0; pair < pairs; pair++)
        {
            var (_, a, b) = sides[pair % sides.Count];
            long t0 = Stopwatch.GetTimestamp();
            for (int r = 0; r < rounds; r++) a();
            long t1 = Stopwatch.GetTimestamp();
            for (int r = 0; r < rounds; r++) b();
            long t2 = Stopwatch.GetTimestamp();
            ratios.Add((t1 - t0) / (double)(t2 - t1));
            byPlace[pair % sides.Count].Add(ratios[^1]);
            nsA.Add((t1 - t0) * perOp);
            nsB.Add((t2 - t1) * perOp);
        }
        TableReport.Print(figure, ratios);
        foreach (var side in copies[which])
            if (side.Select(c => c.Size).Where(n => n > 0).Distinct().Count() > 1)
                Console.WriteLine($"    (the copies of a loop differ in size: {string.Join(", ", side.Select(c => c.Size))} bytes)");
        TableReport.Print("    ns per operation, HugeNumber", nsA, "ns");
        TableReport.Print("    ns per operation, yardstick", nsB, "ns");
        Console.WriteLine(places.Count > 0
            ? "    both loops' code starting at " + string.Join(", ", sides.Select((s, i) => byPlace[i].Count == 0 ? $"{s.o} B (no pair)"
                : $"{s.o} B into a 64-byte line: median {byPlace[i].Order().ElementAt(byPlace[i].Count / 2):0.###} × over {byPlace[i].Count}"))
            : "    where the loops' code starts is not known (no method-load events): the first copies compared");
    }
}
