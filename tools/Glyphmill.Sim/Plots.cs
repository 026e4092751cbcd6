/*
 * Turns the results of finished runs into three PNG pictures in one folder. Both drawing methods
 * group the results by panel id, reduce the players of a panel to their 10, 50 and 90 % quantiles
 * and draw them in the colour of the panel's index, so a panel looks the same in every picture.
 * They share no state, and each picture is built and saved on its own.
 */
using ScottPlot;

namespace Glyphmill.Sim;

/// <summary>The PNG plots: income and XP level over time per panel with their 10–90 % bands, and the time to each line.</summary>
public static class Plots
{
    public const int Width = 1000, Height = 600;

    public static void WriteAll(string folder, RunPlan plan, IReadOnlyList<PlayerResult> results)
    {
        Curve(Path.Combine(folder, "income.png"), plan, results, Report.Measure.Income, "income per second (log10 of $)", log: true);
        Curve(Path.Combine(folder, "xp-level.png"), plan, results, Report.Measure.XpLevel, "XP level", log: false);
        LineTimes(Path.Combine(folder, "line-times.png"), plan, results);
    }

    private static Color ColorOf(int i) => new ScottPlot.Palettes.Category10().GetColor(i);

    private static void Curve(string path, RunPlan plan, IReadOnlyList<PlayerResult> results, Report.Measure m, string label, bool log)
    {
        var plot = new Plot();
        for (int p = 0; p < plan.Panels.Count; p++)
        {
            var players = results.Where(r => r.Panel == plan.Panels[p].Id).ToList();
            if (players.Count == 0) continue;
            // The shortest series sets the length, so index i exists for every player of the
            // panel.
            int n = players.Min(r => r.Samples.Length);
            var xs = new double[n];
            var median = new double[n];
            var lo = new double[n];
            var hi = new double[n];
            for (int i = 0; i < n; i++)
            {
                // Samples are taken at fixed steps of simulated time, so the first player's times
                // hold for the others: with 10-minute samples, index 6 lies at 1 hour.
                xs[i] = players[0].Samples[i].Seconds / 3600;
                // Values go to the plotted scale before the quantiles are taken; on the log scale
                // an income of 1000 becomes 3, and anything below 1 becomes 0.
                var values = players.Select(r => Transform(Report.ValueOf(r.Samples[i], m), log)).ToList();
                median[i] = Stats.Quantile(values, 0.5);
                lo[i] = Stats.Quantile(values, 0.1);
                hi[i] = Stats.Quantile(values, 0.9);
            }
            var color = ColorOf(p);
            var band = plot.Add.FillY(xs, lo, hi);
            band.FillStyle.Color = color.WithAlpha(0.2);
            band.LineStyle.Width = 0;
            var line = plot.Add.ScatterLine(xs, median);
            line.Color = color;
            line.LineWidth = 2;
            line.LegendText = $"{plan.Panels[p].Id} (median, band 10–90 %)";
        }
        plot.Title($"{Report.NameOf(m)} over time, {plan.Players} players per panel");
        plot.XLabel("hours");
        plot.YLabel(label);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    // Zero income (before the first sale) shows at the bottom of the log scale.
    private static double Transform(double v, bool log) => log ? Math.Log10(Math.Max(v, 1)) : v;

    /// <summary>
    /// NaN needs its own test because every comparison with it is false. With an end of 48, both
    /// infinity and NaN give 48, while 12.5 stays.
    /// </summary>
    private static double Capped(double hours, double end) => double.IsNaN(hours) || hours > end ? end : hours;

    private static void LineTimes(string path, RunPlan plan, IReadOnlyList<PlayerResult> results)
    {
        var plot = new Plot();
        // Max throws on an empty list of numbers, hence the guard; a count of 0 skips the line
        // loop.
        int count = results.Count == 0 ? 0 : results.Max(r => r.LineSeconds.Length);
        // Panels stand side by side within 0.3 of a line's width; a single panel gets 0, which
        // also avoids dividing by zero.
        double offset = plan.Panels.Count > 1 ? 0.3 / (plan.Panels.Count - 1) : 0;
        double lastLine = 2, highest = 0;
        for (int p = 0; p < plan.Panels.Count; p++)
        {
            var players = results.Where(r => r.Panel == plan.Panels[p].Id).ToList();
            var xs = new List<double>();
            var ys = new List<double>();
            var color = ColorOf(p);
            for (int i = 1; i < count; i++)
            {
                // Serves only to count who reached the line: of 5 players, 3 are enough and 2 end
                // the panel's series.
                var hours = players.Select(r => r.LineSeconds[i] / 3600).Where(h => !double.IsNaN(h)).ToList();
                // A line is plotted while at least half the players reached it; the median is then defined.
                if (hours.Count * 2 < players.Count || hours.Count == 0) break;
                // Players who never got there stay in the ranking as infinity, so the quantiles
                // cover the whole panel and not just the fast ones.
                var all = players.Select(r => double.IsNaN(r.LineSeconds[i]) ? double.PositiveInfinity : r.LineSeconds[i] / 3600).ToList();
                // Centred on the line's number: with two panels, the second line is drawn at 1.85
                // and 2.15.
                double x = i + 1 + (p - (plan.Panels.Count - 1) / 2.0) * offset;
                // A player who never reached the line counts as after the end of the run (the whisker stops there).
                double median = Capped(Stats.Quantile(all, 0.5), plan.Hours);
                double lo = Capped(Stats.Quantile(all, 0.1), plan.Hours), hi = Capped(Stats.Quantile(all, 0.9), plan.Hours);
                xs.Add(x);
                ys.Add(median);
                lastLine = Math.Max(lastLine, i + 1);
                // Follows the whisker tops, not the medians, so the hours axis has room for them.
                highest = Math.Max(highest, hi);
                var whisker = plot.Add.Line(x, lo, x, hi);
                whisker.Color = color;
                whisker.LineWidth = 2;
            }
            if (xs.Count == 0) continue;
            var points = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
            points.Color = color;
            points.MarkerSize = 9;
            points.LegendText = $"{plan.Panels[p].Id} (median, 10–90 %)";
        }
        // Whole lines along the bottom, and hours from zero.
        plot.Axes.SetLimits(1.5, lastLine + 0.5, 0, Math.Max(highest, 0.1) * 1.08);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Title("time to open each line");
        plot.XLabel("line");
        plot.YLabel("hours");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }
}
