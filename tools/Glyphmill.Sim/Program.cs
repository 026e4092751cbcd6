/*
 * Turns the command line into one simulation run, or into one worker process of a larger run. The
 * options become a RunPlan, Workers.RunAll plays its players, and Report and Plots write the
 * outcome to the staging folder before Commit is called. With the agreement option the plan is
 * played a second time frame by frame, and the rows from Agreement take the place of the summary,
 * the comparison and the plots. The exit code is 0 on success, 1 for a failure while running, 2
 * for rejected input and 3 when a claimed agreement does not hold.
 */
using System.Diagnostics;
using Glyphmill.Sim;
using Spectre.Console;

// Tested before the options are parsed, since SimOptions.Parse would reject the worker switch as
// an unknown option.
if (args.Length >= 4 && args[0] == Workers.WorkerSwitch)
    return Workers.RunWorker(args[1], int.Parse(args[2]), int.Parse(args[3]));
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(SimOptions.Usage);
    return 0;
}

var console = AnsiConsole.Console;
try
{
    var options = SimOptions.Parse(args);
    var panels = options.Document is null ? PanelSource.Defaults() : PanelSource.Load(options.Document);
    // Checked before any player runs, so a mistyped panel id ends at once with exit code 2.
    if (options.Compare is var (a, b))
    {
        foreach (var id in new[] { a, b })
            if (panels.All(p => p.Id != id)) throw new SimInputException($"--compare: no panel \"{id}\" (the panels are {string.Join(", ", panels.Select(p => p.Id))})");
        if (a == b) throw new SimInputException("--compare needs two different panels");
    }
    using var output = OutputFolder.Open(options.Output);

    var plan = new RunPlan
    {
        Panels = panels,
        Model = options.Model,
        Hours = options.Hours,
        Players = options.Players,
        Seed = options.Seed,
        FrameRate = options.FrameRate,
        LinesOffScreen = options.LinesOffScreen,
        SampleMinutes = options.SampleMinutes,
    };
    // No more workers than players to play: 2 panels of 3 players are 6 jobs, so 16 requested
    // workers become 6.
    int workers = Math.Min(options.Workers, Workers.JobCount(plan));
    console.MarkupLine($"[bold]{panels.Count}[/] panel(s) × [bold]{options.Players}[/] players × [bold]{options.Hours}[/] h, {workers} worker process(es), {options.FrameRate} frames/s in sessions{(options.LinesOffScreen ? ", lines off screen between looks" : "")}");
    console.MarkupLine(Markup.Escape("player: " + options.Model.Describe()));

    var watch = Stopwatch.StartNew();
    PlayerResult[] results = [], frames = [];
    var finePlan = plan with { FrameRate = SimOptions.FrameByFrame };
    console.Progress()
        .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
        .Start(ctx =>
        {
            var task = ctx.AddTask("players", maxValue: Workers.JobCount(plan));
            results = Workers.RunAll(plan, workers, _ => task.Increment(1));
            // Leaves only this lambda; frames then stays empty.
            if (!options.Agreement) return;
            var fine = ctx.AddTask("frame by frame", maxValue: Workers.JobCount(plan));
            frames = Workers.RunAll(finePlan, workers, _ => fine.Increment(1));
        });
    double wall = watch.Elapsed.TotalSeconds;
    double simulated = Workers.JobCount(plan) * options.Hours * 3600 * (options.Agreement ? 2 : 1);

    if (options.Agreement)
    {
        var rows = Agreement.Rows(results, frames, options.Hours);
        Agreement.Print(console, rows, options.FrameRate);
        Agreement.WriteCsv(Path.Combine(output.Staging, "agreement.csv"), rows);
        Report.WriteCsv(output.Staging, results, "coarse-");
        Report.WriteCsv(output.Staging, frames, "frame-by-frame-");
        output.Commit();
        console.MarkupLine(Markup.Escape(FormattableString.Invariant(
            $"{simulated:0} simulated s in {wall:0.0} wall s on {workers} worker(s); files in {output.Final}")));
        // Rows that are not claimed cannot fail the run; a single claimed row that disagrees gives
        // 3.
        return rows.All(r => !r.Claimed || r.Agrees) ? 0 : 3;
    }

    Report.PrintSummary(console, plan, results);
    if (options.Compare is var (ca, cb)) Report.PrintCompare(console, plan, results, ca, cb);

    Report.WriteCsv(output.Staging, results);
    if (options.Plots) Plots.WriteAll(output.Staging, plan, results);
    // Reached only once the files above are written; an earlier exception skips it and goes to the
    // handlers below.
    output.Commit();

    console.MarkupLine(Markup.Escape(FormattableString.Invariant(
        $"{simulated:0} simulated s in {wall:0.0} wall s on {workers} worker(s): {simulated / wall:0} simulated s per wall s, {simulated / wall / workers:0} per worker; files in {output.Final}")));
    return 0;
}
catch (SimInputException e)
{
    Console.Error.WriteLine("glyphmill-sim: " + e.Message);
    return 2;
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("glyphmill-sim: " + e.Message);
    return 1;
}
