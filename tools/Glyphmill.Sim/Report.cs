/*
 * Turns the players' results into console tables and CSV files. The tables read each player's
 * curve at fixed checkpoints through At, reduce the values over a panel's players with Stats, and
 * shorten them with Amount. NaN stands for "no value" all the way through: At and unreached lines
 * produce it, Stats leaves it out, and Amount prints it as a dash. The CSV files bypass that
 * rounding and keep full precision.
 */
using System.Globalization;
using System.Text;
using Spectre.Console;

namespace Glyphmill.Sim;

/// <summary>What a run shows: the summary tables, the comparison of two panels, the CSV files and the plots.</summary>
public static class Report
{
    public static readonly double[] CheckpointHours = { 1, 8, 24, 72 };
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The declaration order is the row order of the summary and the comparison, which both walk
    /// Enum.GetValues.
    /// </summary>
    public enum Measure { XpLevel, Lines, Balance, Income, Earned }

    /// <summary>
    /// Income is the fallback arm here and in ValueOf, so a new measure needs an arm in both or it
    /// is shown as income.
    /// </summary>
    public static string NameOf(Measure m) => m switch
    {
        Measure.XpLevel => "XP level",
        Measure.Lines => "lines open",
        Measure.Balance => "balance",
        Measure.Earned => "earned",
        _ => "income/s",
    };

    public static double ValueOf(Sample s, Measure m) => m switch
    {
        Measure.XpLevel => s.XpLevel,
        Measure.Lines => s.Lines,
        Measure.Balance => s.Balance,
        Measure.Earned => s.Earned,
        _ => s.IncomePerSecond,
    };

    /// <summary>The last sample at or before the time; NaN values when the run is shorter.</summary>
    public static double At(PlayerResult r, double seconds, Measure m)
    {
        Sample? last = null;
        foreach (var s in r.Samples)
        {
            // Stopping here relies on the samples being in ascending time; the small tolerance
            // absorbs rounding in the sample times.
            if (s.Seconds > seconds + 1e-6) break;
            last = s;
        }
        // Together with the test above, this accepts only a sample at the requested time itself:
        // for 3600 s, a last sample at 3360 s gives NaN, not the older value.
        return last is { } l && l.Seconds >= seconds - 1e-6 ? ValueOf(l, m) : double.NaN;
    }

    /// <summary>
    /// Keeps the checkpoints the run reaches: 10 hours gives 1 and 8, and half an hour gives none,
    /// so the summary then has only its label column.
    /// </summary>
    public static IEnumerable<double> Checkpoints(double hours) => CheckpointHours.Where(h => h <= hours + 1e-9);

    public static string Amount(double v)
    {
        if (double.IsNaN(v)) return "–";
        double a = Math.Abs(v);
        // Small fractions keep two decimals and larger values one: 3.14159 becomes 3.14 and 42.37
        // becomes 42.4.
        if (a < 1000) return v.ToString(a < 10 && v != Math.Floor(v) ? "0.##" : "0.#", Inv);
        string[] units = { "k", "m", "b", "t", "q" };
        int k = 0;
        // Each step divides by a thousand and moves one unit up, so 1,500,000 takes two steps and
        // prints as 1.5m. The cap on k ends the loop for infinity, which division never shrinks.
        while (a >= 1000 && k < 100) { a /= 1000; v /= 1000; k++; }
        // Past the last named unit the power of ten is written out: 2.5e18 takes six steps and
        // prints as 2.5e18.
        string unit = k <= units.Length ? units[k - 1] : "e" + (3 * k).ToString(Inv);
        return v.ToString("0.##", Inv) + unit;
    }

    /// <summary>
    /// Median, then the 10th and 90th percentiles: the values 1 to 11 give "6 (2–10)". NaN values
    /// are left out by Quantile, so the band covers only the players who have a value.
    /// </summary>
    private static string Band(IReadOnlyList<double> values) =>
        $"{Amount(Stats.Quantile(values, 0.5))} ({Amount(Stats.Quantile(values, 0.1))}–{Amount(Stats.Quantile(values, 0.9))})";

    public static void PrintSummary(IAnsiConsole console, RunPlan plan, IReadOnlyList<PlayerResult> results)
    {
        foreach (var panel in plan.Panels)
        {
            var players = results.Where(r => r.Panel == panel.Id).ToList();
            var table = new Table().Title($"panel [bold]{Markup.Escape(panel.Id)}[/]: {players.Count} players, median (p10–p90)");
            table.AddColumn("");
            foreach (var h in Checkpoints(plan.Hours)) table.AddColumn(new TableColumn($"{h} h").RightAligned());
            foreach (var m in Enum.GetValues<Measure>())
            {
                var row = new List<string> { NameOf(m) };
                foreach (var h in Checkpoints(plan.Hours)) row.Add(Band(players.Select(r => At(r, h * 3600, m)).ToList()));
                table.AddRow(row.Select(Markup.Escape).ToArray());
            }
            console.Write(table);

            var lines = new Table().Title($"panel [bold]{Markup.Escape(panel.Id)}[/]: time to each line, hours");
            lines.AddColumn("line");
            lines.AddColumn(new TableColumn("median (p10–p90)").RightAligned());
            lines.AddColumn(new TableColumn("reached").RightAligned());
            // Max throws on an empty sequence, hence the separate case for a panel without
            // players.
            int count = players.Count == 0 ? 0 : players.Max(r => r.LineSeconds.Length);
            for (int i = 1; i < count; i++)
            {
                var hours = players.Select(r => i < r.LineSeconds.Length ? r.LineSeconds[i] / 3600 : double.NaN).ToList();
                int reached = hours.Count(h => !double.IsNaN(h));
                // The first line that nobody reached ends the list, so later lines are not looked
                // at.
                if (reached == 0) break;
                lines.AddRow((i + 1).ToString(Inv), Markup.Escape(Band(hours)), $"{reached}/{players.Count}");
            }
            lines.AddRow("breaks watched", Markup.Escape(Band(players.Select(r => (double)r.BreaksWatched).ToList())), "");
            // Placements are gathered from the players themselves, and one who never used a
            // placement counts as 0 in its band.
            foreach (var placement in players.SelectMany(r => r.BreaksFor.Keys).Distinct().Order(StringComparer.Ordinal))
                lines.AddRow(Markup.Escape("  for " + placement), Markup.Escape(Band(players.Select(r => (double)r.BreaksFor.GetValueOrDefault(placement)).ToList())), "");
            lines.AddRow("doubled rewards", Markup.Escape(Band(players.Select(r => (double)r.DoubledRewards).ToList())), "");
            lines.AddRow("prestiges", Markup.Escape(Band(players.Select(r => (double)r.Prestiges).ToList())), "");
            lines.AddRow("bonuses tapped", Markup.Escape(Band(players.Select(r => (double)r.BonusesTapped).ToList())), "");
            console.Write(lines);
        }
    }

    /// <summary>The rows of a comparison: each measure at each checkpoint, the two medians, the difference and the test.</summary>
    public static IReadOnlyList<(string What, double MedianA, double MedianB, double U, double P)> Compare(
        RunPlan plan, IReadOnlyList<PlayerResult> results, string a, string b)
    {
        var pa = results.Where(r => r.Panel == a).ToList();
        var pb = results.Where(r => r.Panel == b).ToList();
        var rows = new List<(string, double, double, double, double)>();
        void Add(string what, Func<PlayerResult, double> f)
        {
            var xa = pa.Select(f).ToList();
            var xb = pb.Select(f).ToList();
            // The test drops NaN values on each side separately, so the two samples can differ in
            // size.
            var (u, p) = Stats.MannWhitney(xa, xb);
            rows.Add((what, Stats.Quantile(xa, 0.5), Stats.Quantile(xb, 0.5), u, p));
        }
        foreach (var h in Checkpoints(plan.Hours))
            foreach (var m in Enum.GetValues<Measure>())
                Add($"{NameOf(m)} at {h} h", r => At(r, h * 3600, m));
        int lines = results.Count == 0 ? 0 : results.Max(r => r.LineSeconds.Length);
        for (int i = 1; i < lines; i++)
        {
            int line = i;
            // Looks at the results of all panels, not just the two compared; a line reached only
            // in a third panel still gets a row, with dashes.
            if (results.All(r => double.IsNaN(r.LineSeconds[line]))) break;
            Add($"hours to line {line + 1}", r => r.LineSeconds[line] / 3600);
        }
        Add("breaks watched", r => r.BreaksWatched);
        Add("doubled rewards", r => r.DoubledRewards);
        Add("prestiges", r => r.Prestiges);
        return rows;
    }

    public static void PrintCompare(IAnsiConsole console, RunPlan plan, IReadOnlyList<PlayerResult> results, string a, string b)
    {
        var table = new Table().Title($"[bold]{Markup.Escape(a)}[/] against [bold]{Markup.Escape(b)}[/]: medians over the players, Mann–Whitney U (two-sided)");
        foreach (var c in new[] { "", "median " + a, "median " + b, "B − A", "U", "p" }) table.AddColumn(new TableColumn(Markup.Escape(c)));
        foreach (var (what, ma, mb, u, p) in Compare(plan, results, a, b))
        {
            // A NaN p fails both comparisons and gets no mark; 0.03 gets one star and 0.004 two.
            string mark = p < 0.01 ? "[green]**[/]" : p < 0.05 ? "[yellow]*[/]" : "";
            // The difference is B minus A, so a positive number means the second panel's median is
            // higher.
            table.AddRow(Markup.Escape(what), Amount(ma), Amount(mb), Amount(mb - ma),
                double.IsNaN(u) ? "–" : u.ToString("0.#", Inv), (double.IsNaN(p) ? "–" : p.ToString("0.0000", Inv)) + mark);
        }
        table.Caption("* p < 0.05, ** p < 0.01; a line not reached by a player leaves that player out of its row");
        console.Write(table);
    }

    // ------------------------------------------------------------ files

    /// <summary>The CSV files: every sampled curve, the time to each line, and the totals of each player.</summary>
    public static void WriteCsv(string folder, IReadOnlyList<PlayerResult> results, string prefix = "")
    {
        // The column order of these headers must match the Append calls below. Those pass the
        // invariant culture, so a decimal comma from the system's locale cannot split a field, and
        // R writes doubles so that they read back exactly.
        var curves = new StringBuilder("panel,player,seconds,xp_level,lines,balance,income_per_second,xp_progress,earned\n");
        var lines = new StringBuilder("panel,player,line,seconds\n");
        var players = new StringBuilder("panel,player,seed,breaks_watched,doubled_rewards,prestiges,bonuses_tapped,frames,breaks_for\n");
        foreach (var r in results)
        {
            string id = Csv(r.Panel);
            foreach (var s in r.Samples)
                curves.Append(Inv, $"{id},{r.Player},{s.Seconds:R},{s.XpLevel},{s.Lines},{s.Balance:R},{s.IncomePerSecond:R},{s.XpProgress:R},{s.Earned:R}\n");
            // An unreached line leaves no row at all, rather than an empty or NaN field.
            for (int i = 0; i < r.LineSeconds.Length; i++)
                if (!double.IsNaN(r.LineSeconds[i])) lines.Append(Inv, $"{id},{r.Player},{i + 1},{r.LineSeconds[i]:R}\n");
            // The last field packs the breaks per placement as "name:count" pairs joined by
            // semicolons.
            players.Append(Inv, $"{id},{r.Player},{r.Seed},{r.BreaksWatched},{r.DoubledRewards},{r.Prestiges},{r.BonusesTapped},{r.Frames},{Csv(string.Join(";", r.BreaksFor.Select(kv => kv.Key + ":" + kv.Value)))}\n");
        }
        // The prefix lets two result sets share a folder, as the agreement run does with its
        // coarse and frame-by-frame files.
        File.WriteAllText(Path.Combine(folder, prefix + "curves.csv"), curves.ToString());
        File.WriteAllText(Path.Combine(folder, prefix + "lines.csv"), lines.ToString());
        File.WriteAllText(Path.Combine(folder, prefix + "players.csv"), players.ToString());
    }

    /// <summary>
    /// Quotes a field only when it holds a separator, a quote or a line break, and doubles inner
    /// quotes: a"b becomes "a""b".
    /// </summary>
    private static string Csv(string text) =>
        text.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";
}
