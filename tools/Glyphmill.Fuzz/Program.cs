/*
 * Picks a mode from the first argument: serve as a worker, replay one case, run the kill test, or
 * fuzz saves or tables. Fuzzing builds its cases from the seed, writes each to disk and sends its
 * path to a pool of worker processes, whose one-line answers go to Record. Record adds to the
 * shared tallies, deletes inputs that went well and queues the rest as failures. The report and
 * the exit code are made from those collections once the pool has been disposed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Glyphmill.Engine.Platform;
using Glyphmill.Fuzz;
using Glyphmill.Game;
using Glyphmill.Localization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

// Glyphmill.Fuzz: damaged saves and string tables against the real game, headless, each case in a worker
// process with a time-out. Usage:
//   dotnet run -c Release --project tools/Glyphmill.Fuzz -- saves 10000 [--seed 1] [--workers 6] [--timeout 10]
//   dotnet run -c Release --project tools/Glyphmill.Fuzz -- tables 5000 [--seed 1] [--workers 6] [--timeout 10]
//   dotnet run -c Release --project tools/Glyphmill.Fuzz -- kills 200 (the real window under Xvfb; build
//   src/Glyphmill.Desktop in Release first)
// It prints the count of each outcome and the first failing cases (kept on disk to replay), and exits
// with 1 when any case crashed, hung or left a broken game.

if (args.Length > 0 && args[0] == "--worker") return CaseWorker.Serve();
// Runs the case in this process with no time-out and no catch, so an exception surfaces in full
// and a hang stays one. A save case plays on the given folder itself and writes to it. The exit
// code is 0 whatever the answer says.
if (args.Length > 0 && args[0] == "--replay" && args.Length == 3)
{
    Console.WriteLine(args[1] == "save" ? CaseWorker.RunSave(args[2]) : CaseWorker.RunTable(args[2]));
    return 0;
}
if (args.Length > 0 && args[0] == "kills")
{
    int at = Array.IndexOf(args, "--game");
    // A second argument that is not a number leaves the count at 200, so "kills --seed 5" makes
    // 200 kills with seed 5.
    return KillRun.Run(args.Length > 1 && int.TryParse(args[1], out int k) ? k : 200, Option("--seed", 1), at >= 0 && at + 1 < args.Length ? args[at + 1] : null);
}
if (args.Length == 0 || args[0] is not ("saves" or "tables"))
{
    Console.Error.WriteLine("usage: Glyphmill.Fuzz saves|tables [COUNT] [--seed N] [--workers N] [--timeout SECONDS]");
    Console.Error.WriteLine("       Glyphmill.Fuzz kills [COUNT] [--seed N] [--game PATH/Glyphmill.Desktop.dll]");
    Console.Error.WriteLine("       Glyphmill.Fuzz --replay save|table PATH");
    return 2;
}

string mode = args[0];
// The count may be left out: in "saves --seed 3" the second argument does not parse, and the
// default of the mode applies.
int count = args.Length > 1 && int.TryParse(args[1], out int c) ? c : (mode == "saves" ? 10_000 : 5_000);
int seed = Option("--seed", 1);
// Leaves two processors free but keeps at least one worker: 8 processors give 6, and 2 give 1.
int workers = Option("--workers", Math.Max(1, Environment.ProcessorCount - 2));
var timeout = TimeSpan.FromSeconds(Option("--timeout", 10));

string root = Directory.CreateTempSubdirectory("glyphmill-fuzz-").FullName;
Console.WriteLine($"{mode}: {count} cases, seed {seed}, {workers} workers, time-out {timeout.TotalSeconds} s, cases in {root}");

// These three are concurrent collections because Record is called from the parallel loops below.
var outcomes = new ConcurrentDictionary<string, int>();
var tags = new ConcurrentDictionary<string, int>();
var failures = new ConcurrentQueue<string>();
var clock = Stopwatch.StartNew();
using (var pool = new WorkerPool(workers, timeout))
{
    if (mode == "saves")
    {
        var mutator = new SaveMutator(seed, SaveBases());
        // ToList runs the mutator to the end, in id order and on one thread, before anything runs
        // in parallel. Drawing cases inside the loop would let thread timing decide the order of
        // the calls.
        var cases = Enumerable.Range(0, count).Select(mutator.Next).ToList();
        // As many cases at a time as the pool has workers.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = workers }, sc =>
        {
            string dir = Path.Combine(root, "save-" + sc.Id.ToString("D5", CultureInfo.InvariantCulture));
            WriteSaveCase(dir, sc);
            Record(pool.Run("save " + dir), dir, sc.Mutation);
        });
    }
    else
    {
        var mutator = new TableMutator(seed, File.ReadAllText(Path.Combine(LocalizationManager.DefaultTableFolder, "localization_en.txt")));
        var cases = Enumerable.Range(0, count).Select(mutator.Next).ToList();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = workers }, tc =>
        {
            string file = Path.Combine(root, "table-" + tc.Id.ToString("D5", CultureInfo.InvariantCulture) + ".txt");
            // Unpaired surrogates and the like go to disk as the bytes a damaged file would hold.
            var bytes = new List<byte>(new System.Text.UTF8Encoding(false, false).GetBytes(tc.Text));
            // Ids 0, 17, 34 and so on get seven extra bytes in the middle, at index 50 of 101 for
            // example. This is done after encoding, on bytes and not on text, so it may also split
            // a character.
            if (tc.Id % 17 == 0) bytes.InsertRange(bytes.Count / 2, new byte[] { 0xFF, 0xFE, 0xC0, 0x80, 0xED, 0xA0, 0x80 });
            File.WriteAllBytes(file, bytes.ToArray());
            Record(pool.Run("table " + file), file, tc.Mutation);
        });
    }
}

Console.WriteLine($"{count} cases in {clock.Elapsed.TotalSeconds:F0} s");
Console.WriteLine("outcomes:");
// These four are printed even at zero; the loop after them shows any other first word an answer
// began with, so no case drops out of the report.
foreach (var name in new[] { "ok", "crash", "hang", "broken" })
    Console.WriteLine($"  {name,-8} {outcomes.GetValueOrDefault(name)}");
foreach (var (name, n) in outcomes.Where(o => o.Key is not ("ok" or "crash" or "hang" or "broken")))
    Console.WriteLine($"  {name,-8} {n}");
if (!tags.IsEmpty)
{
    Console.WriteLine("what the game did (a case may do several):");
    foreach (var (name, n) in tags.OrderBy(t => t.Key, StringComparer.Ordinal))
        Console.WriteLine($"  {name,-10} {n}");
}
if (!failures.IsEmpty)
{
    Console.WriteLine("failing cases (replay with --replay save|table PATH):");
    foreach (var f in failures.Take(20)) Console.WriteLine("  " + f);
}
else
{
    // Reached only when no case failed, so nothing to replay is lost. A failed deletion does not
    // change the exit code.
    try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
return failures.IsEmpty ? 0 : 1;

void Record(string answer, string path, string mutation)
{
    // An answer has three parts: "ok clamped,restored level 3" gives the outcome "ok", two tags
    // and the detail "level 3". The limit of 3 keeps the spaces inside the detail, and "-" stands
    // for no tags.
    var parts = answer.Split(' ', 3);
    string outcome = parts[0];
    outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);
    if (parts.Length > 1 && parts[1] != "-")
        foreach (var tag in parts[1].Split(','))
            tags.AddOrUpdate(tag, 1, (_, n) => n + 1);
    if (outcome == "ok")
    {
        try
        {
            // A save case is a folder and a table case a single file.
            if (Directory.Exists(path)) Directory.Delete(path, true);
            else File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return;
    }
    failures.Enqueue(outcome + " " + path + " [" + mutation + "] " + (parts.Length > 2 ? parts[2] : ""));
}

// Looks for the name anywhere in the arguments and reads the one after it. A missing or
// non-numeric value gives the fallback without a message.
int Option(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) ? v : fallback;
}

// Good saves to damage: one written by the real game, one grown to several upgraded lines, one in the
// middle of every boost.
static List<string> SaveBases()
{
    string folder = Directory.CreateTempSubdirectory("glyphmill-fuzz-base-").FullName;
    try
    {
        // The clock is set half an hour before the time at which the workers start their games, so
        // the base save comes from their past.
        var platform = new TestPlatform(folder, CaseWorker.Start.AddMinutes(-30), 1);
        var game = Glyphmill.GlyphmillGame.StartHeadless(platform, 540, 960);
        game.RunFrames(30);
        game.Controller.SaveGame();
        Services.Uninstall();
        string fresh = File.ReadAllText(Path.Combine(folder, SaveFile.FileName));

        var grown = JObject.Parse(fresh);
        var lines = new JArray();
        // The values grow with the index: the last line, i = 5, has gain 45, speed 10, frequency
        // 15 and prestige 2.
        for (int i = 0; i < 6; i++)
            lines.Add(new JObject { ["gain"] = 10 + 7 * i, ["speed"] = 5 + i, ["frequency"] = 3 * i, ["prestige"] = i % 3, ["lastAdUpgrade"] = "2026-03-01T11:00:00Z", ["prestigeAds"] = i });
        grown["factories"] = lines;
        // One entry for each of the six lines, deliberately neither sorted nor without gaps.
        grown["factoriesIdx"] = new JArray(0, 3, 1, 7, 2, 5);
        grown["level"] = 14;
        grown["balance"] = new JObject { ["mantis"] = 5.25, ["exponent"] = 4, ["Mantis"] = 5.25 };
        grown["xp"] = new JObject { ["mantis"] = 812.5, ["exponent"] = 3, ["Mantis"] = 812.5 };

        // A deep copy, because both objects are turned into text at the end and the boosts must
        // not show up in the grown save.
        var boosted = (JObject)grown.DeepClone();
        // The times below lie close around CaseWorker.Start, 12:00: turboEnd is one minute after
        // it and powerEnd 40 seconds. If that start moves, they have to move with it.
        boosted["saveTime"] = "2026-03-01T11:58:00Z";
        boosted["doubleStart"] = "2026-03-01T11:57:00Z";
        boosted["doubleDuration"] = 5.0;
        boosted["turboEnd"] = "2026-03-01T12:01:00Z";
        boosted["speed"] = 2.0;
        boosted["powerEnd"] = "2026-03-01T12:00:40Z";
        boosted["powerMode"] = 1;
        boosted["eventStart"] = "2026-03-01T11:57:30Z";
        boosted["eventDuration"] = 3.0;
        return [fresh, grown.ToString(Formatting.None), boosted.ToString(Formatting.None)];
    }
    finally
    {
        // Services outlives this method, so it is cleared here as well, in case the game threw
        // before the call above.
        Services.Uninstall();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

// Lays out the folder a worker will start the game on. The shape decides what stands under the
// save's name, and a backup is added independently of it.
static void WriteSaveCase(string dir, SaveCase sc)
{
    Directory.CreateDirectory(dir);
    string save = Path.Combine(dir, SaveFile.FileName);
    switch (sc.Shape)
    {
        case SaveShape.Folder:
            // A directory under the save's name, so opening it as a file fails.
            Directory.CreateDirectory(save);
            break;
        case SaveShape.Pipe when !OperatingSystem.IsWindows():
            // Opening a named pipe for reading normally blocks until a writer comes, which tests
            // the game against a save that never answers. On Windows the guard fails and the text
            // is written as a plain file.
            using (var mkfifo = Process.Start("mkfifo", save)) mkfifo.WaitForExit();
            break;
        default:
            File.WriteAllText(save, sc.Text);
            break;
    }
    if (sc.Backup is not null)
    {
        Directory.CreateDirectory(Path.Combine(dir, SaveFile.BackupFolder));
        File.WriteAllText(Path.Combine(dir, SaveFile.BackupFolder, "save-20260301T1159Z.json"), sc.Backup);
    }
}
