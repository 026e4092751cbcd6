using System.Globalization;
using Spectre.Console;

namespace Glyphmill.Sim;

/// <summary>
/// How far the coarse step is from the real game's frames: the same players (the same seeds) played both ways,
/// compared at each checkpoint. The XP level is compared as a continuous quantity (level and the filled share of
/// its bar) averaged over the players. The money is compared player by player: what each earned (balance and
/// spending) at the coarse step against what the same player earned frame by frame, and the median of those
/// differences. Most players end within a fraction of a percent; a few part at a threshold (a line bought a
/// session earlier or later, either way) and then earn several times more or less, so a statistic of the money
/// over a few dozen players (the total, carried by the richest few, or the median of a distribution with gaps)
/// moves by several percent from one sample of players to the next: those are shown, with how many players
/// parted, but not claimed, nor is the balance at an instant (the leftover before the next purchase).
/// </summary>
public static class Agreement
{
    /// <summary>Within this relative difference the coarse step stands for the real frames.</summary>
    public const double Tolerance = 0.02;

    /// <summary>One comparison; <see cref="Paired"/> is a median of per-player differences, in place of two values.</summary>
    public sealed record Row(string What, double Hours, double Coarse, double Fine, bool Claimed, double? Paired = null)
    {
        public double Difference => Paired ?? (Fine == 0 ? (Coarse == 0 ? 0 : double.PositiveInfinity) : Coarse / Fine - 1);
        public bool Agrees => Math.Abs(Difference) <= Tolerance;
    }

    public const string XpProgress = "XP level with its bar, mean";
    public const string EarnedPaired = "money earned, each player against themself, median";
    public const string Parted = "players whose money parted by more than 2 %";
    public const string EarnedMedian = "money earned, median";
    public const string EarnedTotal = "money earned, all players";
    public const string XpLevel = "XP level, whole levels, mean";
    public const string Balance = "balance, median";

    public static IReadOnlyList<Row> Rows(IReadOnlyList<PlayerResult> coarse, IReadOnlyList<PlayerResult> fine, double hours)
    {
        if (coarse.Count != fine.Count) throw new ArgumentException("both runs need the same players");
        for (int i = 0; i < coarse.Count; i++)
            if (coarse[i].Panel != fine[i].Panel || coarse[i].Seed != fine[i].Seed) throw new ArgumentException("both runs need the same players in the same order");
        var rows = new List<Row>();
        foreach (var h in Report.Checkpoints(hours))
        {
            double t = h * 3600;
            double[] C(Func<Sample, double> f) => coarse.Select(r => Value(r, t, f)).ToArray();
            double[] F(Func<Sample, double> f) => fine.Select(r => Value(r, t, f)).ToArray();
            rows.Add(new Row(XpProgress, h, C(s => s.XpProgress).Average(), F(s => s.XpProgress).Average(), true));
            double[] earnedC = C(s => s.Earned), earnedF = F(s => s.Earned);
            var each = earnedC.Zip(earnedF, (c, f) => f == 0 ? (c == 0 ? 0 : double.PositiveInfinity) : c / f - 1).ToArray();
            rows.Add(new Row(EarnedPaired, h, double.NaN, double.NaN, true, Stats.Quantile(each, 0.5)));
            rows.Add(new Row(Parted, h, each.Count(d => Math.Abs(d) > Tolerance), each.Length, false, double.NaN));
            rows.Add(new Row(EarnedMedian, h, Stats.Quantile(earnedC, 0.5), Stats.Quantile(earnedF, 0.5), false));
            rows.Add(new Row(EarnedTotal, h, earnedC.Sum(), earnedF.Sum(), false));
            rows.Add(new Row(XpLevel, h, C(s => s.XpLevel).Average(), F(s => s.XpLevel).Average(), false));
            rows.Add(new Row(Balance, h, Stats.Quantile(C(s => s.Balance), 0.5), Stats.Quantile(F(s => s.Balance), 0.5), false));
        }
        return rows;
    }

    private static double Value(PlayerResult r, double seconds, Func<Sample, double> f)
    {
        foreach (var s in r.Samples)
            if (Math.Abs(s.Seconds - seconds) < 1e-6) return f(s);
        return double.NaN;
    }

    public static void Print(IAnsiConsole console, IReadOnlyList<Row> rows, int coarseRate)
    {
        var table = new Table().Title($"coarse ({coarseRate} frames/s) against the real frames ({PlayerRun.RealFrameRate}/s), the same players");
        foreach (var c in new[] { "", "at", "coarse", "frames", "difference", "" }) table.AddColumn(new TableColumn(c));
        foreach (var r in rows)
        {
            string mark = !r.Claimed ? "[grey]shown only[/]" : r.Agrees ? "[green]within 2 %[/]" : "[red]NOT within 2 %[/]";
            table.AddRow(Markup.Escape(r.What), r.Hours.ToString(CultureInfo.InvariantCulture) + " h",
                Report.Amount(r.Coarse), Report.Amount(r.Fine),
                double.IsNaN(r.Difference) ? "" : (r.Difference * 100).ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture) + " %", mark);
        }
        table.Caption("money earned is balance and spending; a player whose path parted at a threshold earns several times more or less, which moves the median and the total over a few dozen players; the balance at an instant is what is left before the next purchase");
        console.Write(table);
    }

    public static void WriteCsv(string file, IReadOnlyList<Row> rows)
    {
        var text = new System.Text.StringBuilder("measure,hours,coarse,frames,difference,claimed\n");
        foreach (var r in rows)
            text.Append(CultureInfo.InvariantCulture, $"\"{r.What}\",{r.Hours},{r.Coarse:R},{r.Fine:R},{r.Difference:R},{(r.Claimed ? "yes" : "no")}\n");
        File.WriteAllText(file, text.ToString());
    }
}
