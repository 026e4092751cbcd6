/*
 * Setup fills parallel arrays with the same random amounts as double, HugeNumber and BigInteger,
 * and each benchmark then runs one operation over all N slots. Categories group the figures, with
 * the double loop as each group's baseline. Add, Multiply and Round store into result arrays,
 * while Compare and ToString return a count or a total length, so the JIT cannot drop the work.
 * The loops leave Setup's inputs unchanged, so they can run in any order.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Glyphmill.Core;

namespace Glyphmill.Bench;

/// <summary>
/// HugeNumber against double and BigInteger on the same amounts (1 to 1e30, the range of a long game).
/// Each figure is per operation.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HugeNumberBenchmarks
{
    /// <summary>
    /// Both the array length and OperationsPerInvoke, which divides a loop's time: a pass of 2048
    /// ns is reported as 2 ns.
    /// </summary>
    private const int N = 1024;

    private readonly double[] _da = new double[N], _db = new double[N], _dr = new double[N];
    private readonly HugeNumber[] _ha = new HugeNumber[N], _hb = new HugeNumber[N], _hr = new HugeNumber[N];
    private readonly double[] _du = new double[N];
    private readonly HugeNumber[] _hu = new HugeNumber[N];
    private readonly BigInteger[] _ba = new BigInteger[N], _bb = new BigInteger[N], _br = new BigInteger[N];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same amounts on every run, so figures from different runs
        // compare.
        var random = new Random(42);
        // The exponent is 0 to 27 (the upper bound is exclusive), so amounts stay below 1000 ×
        // 10^27 = 1e30. Rounding to a whole number keeps the BigInteger conversion from cutting
        // off a fraction.
        double Amount() => Math.Round((1 + random.NextDouble() * 999) * Math.Pow(10, random.Next(0, 28)));
        for (int i = 0; i < N; i++)
        {
            _da[i] = Amount();
            _db[i] = Amount();
            _ha[i] = _da[i];
            _hb[i] = _db[i];
            // An amount of 1000 becomes 1001.3; above 2^53 a double has no fraction left.
            _du[i] = _da[i] * 1.0013;   // amounts with fractions left to round
            _hu[i] = _du[i];
            _ba[i] = new BigInteger(_da[i]);
            _bb[i] = new BigInteger(_db[i]);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void AddDouble() { for (int i = 0; i < N; i++) _dr[i] = _da[i] + _db[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void AddHugeNumber() { for (int i = 0; i < N; i++) _hr[i] = _ha[i] + _hb[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void AddBigInteger() { for (int i = 0; i < N; i++) _br[i] = _ba[i] + _bb[i]; }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void MultiplyDouble() { for (int i = 0; i < N; i++) _dr[i] = _da[i] * _db[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void MultiplyHugeNumber() { for (int i = 0; i < N; i++) _hr[i] = _ha[i] * _hb[i]; }

    /// <summary>
    /// Products reach nearly 1e60 and BigInteger keeps every digit, where double rounds to 53 bits.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void MultiplyBigInteger() { for (int i = 0; i < N; i++) _br[i] = _ba[i] * _bb[i]; }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public int CompareDouble() { int n = 0; for (int i = 0; i < N; i++) if (_da[i] <= _db[i]) n++; return n; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public int CompareHugeNumber() { int n = 0; for (int i = 0; i < N; i++) if (_ha[i] <= _hb[i]) n++; return n; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public int CompareBigInteger() { int n = 0; for (int i = 0; i < N; i++) if (_ba[i] <= _bb[i]) n++; return n; }

    // A whole number is already rounded, so BigInteger has no counterpart here.
    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Round")]
    public void RoundDouble() { for (int i = 0; i < N; i++) _dr[i] = Math.Round(_du[i], MidpointRounding.ToEven); }

    /// <summary>
    /// Round changes its value in place, so it works on a copy: _hu must stay unrounded for the
    /// next pass.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Round")]
    public void RoundHugeNumber() { for (int i = 0; i < N; i++) { var h = _hu[i]; h.Round(); _hr[i] = h; } }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("ToString")]
    public int ToStringDouble() { int n = 0; for (int i = 0; i < N; i++) n += _da[i].ToString().Length; return n; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("ToString")]
    public int ToStringHugeNumber() { int n = 0; for (int i = 0; i < N; i++) n += _ha[i].ToString().Length; return n; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("ToString")]
    public int ToLongStringHugeNumber() { int n = 0; for (int i = 0; i < N; i++) n += _ha[i].ToLongString().Length; return n; }

    /// <summary>
    /// Writes every digit, up to about 30, so the cost grows with the amount.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("ToString")]
    public int ToStringBigInteger() { int n = 0; for (int i = 0; i < N; i++) n += _ba[i].ToString().Length; return n; }
}
