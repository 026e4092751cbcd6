namespace Glyphmill.Sim;

/// <summary>Percentiles and the Mann–Whitney U test over the players of two panels.</summary>
public static class Stats
{
    /// <summary>The q-quantile (0..1) with linear interpolation between order statistics; NaN for no values.</summary>
    public static double Quantile(IReadOnlyList<double> values, double q)
    {
        var v = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        double pos = q * (v.Length - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, v.Length - 1);
        return v[lo] + (v[hi] - v[lo]) * (pos - lo);
    }

    /// <summary>
    /// The two-sided Mann–Whitney U test: U of the first sample, and the p value from the normal approximation with
    /// the correction for ties and for continuity (sound from about eight values a side). NaN values are left out.
    /// </summary>
    public static (double U, double P) MannWhitney(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        var x = a.Where(v => !double.IsNaN(v)).ToArray();
        var y = b.Where(v => !double.IsNaN(v)).ToArray();
        int n1 = x.Length, n2 = y.Length;
        if (n1 == 0 || n2 == 0) return (double.NaN, double.NaN);
        var all = x.Select(v => (v, first: true)).Concat(y.Select(v => (v, first: false))).OrderBy(t => t.v).ToArray();
        int n = all.Length;
        double rankSum = 0, tieTerm = 0;
        for (int i = 0; i < n;)
        {
            int j = i;
            while (j + 1 < n && all[j + 1].v == all[i].v) j++;
            double rank = (i + j) / 2.0 + 1;
            int t = j - i + 1;
            tieTerm += (double)t * t * t - t;
            for (int k = i; k <= j; k++) if (all[k].first) rankSum += rank;
            i = j + 1;
        }
        double u = rankSum - n1 * (n1 + 1) / 2.0;
        double mean = n1 * (double)n2 / 2;
        double variance = n1 * (double)n2 / 12 * (n + 1 - tieTerm / ((double)n * (n - 1)));
        if (variance <= 0) return (u, 1);
        double z = (Math.Abs(u - mean) - 0.5) / Math.Sqrt(variance);
        return (u, Math.Min(1, 2 * NormalUpperTail(Math.Max(0, z))));
    }

    /// <summary>P(Z &gt; z) of the standard normal distribution, from the complementary error function.</summary>
    public static double NormalUpperTail(double z) => 0.5 * Erfc(z / Math.Sqrt(2));

    // Numerical Recipes' erfc (Chebyshev fit), relative error below 1.2e-7 everywhere.
    private static double Erfc(double x)
    {
        double z = Math.Abs(x);
        double t = 1 / (1 + 0.5 * z);
        double r = t * Math.Exp(-z * z - 1.26551223 + t * (1.00002368 + t * (0.37409196 + t * (0.09678418 + t * (-0.18628806 +
            t * (0.27886807 + t * (-1.13520398 + t * (1.48851587 + t * (-0.82215223 + t * 0.17087277)))))))));
        return x >= 0 ? r : 2 - r;
    }
}
