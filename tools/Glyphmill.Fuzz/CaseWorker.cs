using System.Globalization;
using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Fuzz;

/// <summary>
/// Runs one case in this process and says how it went, as one line: the outcome ("ok", "broken",
/// "crash"), then the tags of what the game did ("clamped", "set-aside", "restored", "new-game"), then a
/// detail. The runner reads these lines; a case that never answers is a hang.
/// </summary>
public static class CaseWorker
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Reads "save DIR" and "table FILE" lines from standard input until it ends, answering each.</summary>
    public static int Serve()
    {
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            int space = line.IndexOf(' ');
            if (space < 0) continue;
            string kind = line[..space], path = line[(space + 1)..];
            string answer;
            try
            {
                answer = kind == "save" ? RunSave(path) : RunTable(path);
            }
            catch (Exception e)
            {
                answer = "crash - " + OneLine(e.GetType().Name + ": " + e.Message);
            }
            Console.Out.WriteLine(answer);
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Starts the game on the folder, plays a little (frames, a swipe across the belts, purchases), saves,
    /// then starts again from what it wrote: both starts must give a sane factory, and the second must
    /// need no repair.
    /// </summary>
    public static string RunSave(string folder)
    {
        var tags = new List<string>();
        string detail;
        try
        {
            var platform = new TestPlatform(folder, Start, 7);
            var game = GlyphmillGame.StartHeadless(platform, 540, 960);
            game.RunFrames(20);
            game.Drag(new Vector2(60, 300), new Vector2(480, 320), 0.3f);
            var line = game.Controller.Levels[0];
            for (int i = 0; i < 3; i++)
            {
                line.NexSpeedLevel();
                line.NexGainLevel();
                line.NexFrequencyLevel();
            }
            game.RunFrames(20);

            var log = platform.Log.Lines;
            if (log.Any(l => l.StartsWith("Save> ", StringComparison.Ordinal))) tags.Add("clamped");
            if (log.Any(l => l.StartsWith("The save could not be read", StringComparison.Ordinal))) tags.Add("set-aside");
            if (log.Any(l => l.StartsWith("Restored the backup", StringComparison.Ordinal))) tags.Add("restored");
            if (log.Any(l => l.StartsWith("No backup could be used", StringComparison.Ordinal))) tags.Add("new-game");

            var problems = game.Controller.StateProblems().ToList();
            if (game.Controller.BalanceText.Text.Contains('-')) problems.Add("negative balance on screen");
            game.Controller.SaveGame();
            if (problems.Count > 0) return Answer("broken", tags, "first start: " + string.Join("; ", problems));

            Services.Uninstall();
            var again = new TestPlatform(folder, Start.AddMinutes(1), 7);
            var second = GlyphmillGame.StartHeadless(again, 540, 960);
            second.RunFrames(10);
            var after = second.Controller.StateProblems().ToList();
            if (again.Log.Lines.Any(l => l.StartsWith("The save could not be read", StringComparison.Ordinal)))
                after.Add("the save written after the first start could not be read");
            if (again.Log.Lines.Any(l => l.StartsWith("Save> ", StringComparison.Ordinal)))
                after.Add("the save written after the first start needed repairs: " + again.Log.Lines.First(l => l.StartsWith("Save> ", StringComparison.Ordinal)));
            if (after.Count > 0) return Answer("broken", tags, "second start: " + string.Join("; ", after));
            detail = "level " + second.Controller.FactoryLevel.ToString(CultureInfo.InvariantCulture);
        }
        finally
        {
            Services.Uninstall();
        }
        return Answer("ok", tags, detail);
    }

    private static readonly string[] GameKeys =
    [
        "lvlformat", "rpm", "rps", "max", "all_maxed", "upgrade", "mulbuy", "freeupgrade", "gainaddformat", "gainmultformat",
        "profitx2", "prestige_title", "battsaving", "vibrations", "ok", "great", "no", "yes", "double", "Double", "X3",
        "speed200", "speed400", "levelupbonus", "starbonus", "awaybonus", "mushbonus", "popuprating", "notifpopup",
        "notif_level", "notif_line", "notif_nag1", "notif_nag2", "notif_x2", "time_dh", "time_hm", "time_ms",
    ];

    /// <summary>Longest text a lookup may give back; a label of more is a broken table reading.</summary>
    private const int MaxResult = 1 << 20;

    /// <summary>Loads the table and reads every key in it and every key the game passes, the ways the game does.</summary>
    public static string RunTable(string file)
    {
        var loc = LocalizationManager.FromTable(File.ReadAllText(file));
        var keys = new HashSet<string>(GameKeys, StringComparer.Ordinal);
        foreach (var l in File.ReadLines(file))
        {
            int sep = l.IndexOf(';');
            if (sep >= 1 && keys.Count < 5000) keys.Add(l[..sep]);
        }
        long longest = 0;
        foreach (var key in keys)
        {
            Check(loc.Localize(key));
            Check(loc.Localize("$" + key + "{1,2,3}"));
            Check(loc.Format(key, 42, "x"));
            Check(loc.Format(key, "1.2k", 3.5));
            Check(loc.LocalizePlural(key));
        }
        Check(loc.LocalizeTime(TimeSpan.FromMinutes(90)));
        Check(loc.LocalizeTime(TimeSpan.FromDays(3), shortTime: true));
        Check(loc.LocalizeTime(TimeSpan.FromSeconds(-5)));
        Check(loc.Localize("$levelupbonus\n\n+$123"));
        return longest > MaxResult
            ? "broken - a lookup gave " + longest.ToString(CultureInfo.InvariantCulture) + " characters"
            : "ok - " + keys.Count.ToString(CultureInfo.InvariantCulture) + " keys";

        void Check(string text) => longest = Math.Max(longest, text.Length);
    }

    private static string Answer(string outcome, List<string> tags, string detail) =>
        outcome + " " + (tags.Count == 0 ? "-" : string.Join(",", tags)) + " " + OneLine(detail);

    private static string OneLine(string text)
    {
        text = text.Replace('\n', ' ').Replace('\r', ' ');
        return text.Length > 300 ? text[..300] + "…" : text;
    }
}
