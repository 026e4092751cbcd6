/*
 * Holds the settings of a run and reads them from the command line. Parse walks the arguments
 * once, copying the record with each option's value, and gathers the player's settings in a
 * separate PlayerModel that joins the options at the end. Small converters turn text into checked
 * numbers and flags, and throw SimInputException on bad text, which the main program reports with
 * exit code 2. Whatever depends on the panels, such as the ids to compare, is checked by the main
 * program once they are loaded.
 */
using System.Globalization;

namespace Glyphmill.Sim;

/// <summary>The command line of the simulator.</summary>
public sealed record SimOptions
{
    /// <summary>
    /// Null selects the built-in panels.
    /// </summary>
    public string? Document { get; init; }
    public double Hours { get; init; } = 72;
    public int Players { get; init; } = 100;
    public int Seed { get; init; } = 1;
    public string Output { get; init; } = "sim-out";
    /// <summary>
    /// An upper limit: the main program lowers it to the number of players to be played.
    /// </summary>
    public int Workers { get; init; } = Environment.ProcessorCount;
    /// <summary>Frames a second during sessions: 60 is frame by frame, the default is the coarse step.</summary>
    public int FrameRate { get; init; } = CoarseFrameRate;
    public double SampleMinutes { get; init; } = 10;
    /// <summary>
    /// Null when no comparison was asked for. An agreement run returns before the comparison is
    /// printed, so it has no effect there.
    /// </summary>
    public (string A, string B)? Compare { get; init; }
    public PlayerModel Model { get; init; } = new();
    /// <summary>
    /// Read only on a normal run; an agreement run writes CSV files and no plots.
    /// </summary>
    public bool Plots { get; init; } = true;
    public bool LinesOffScreen { get; init; } = true;
    /// <summary>Plays the players twice, at the coarse step and frame by frame, and compares the two.</summary>
    public bool Agreement { get; init; }

    public const int CoarseFrameRate = 20;
    /// <summary>
    /// Taken from PlayerRun, so the rate used for frame-by-frame play follows the one defined
    /// there.
    /// </summary>
    public const int FrameByFrame = PlayerRun.RealFrameRate;

    /// <summary>
    /// Written by hand: a new option in Parse, or a changed default in the properties above or in
    /// PlayerModel, has to be repeated here.
    /// </summary>
    public const string Usage = """
        Glyphmill.Sim: plays simulated players on the real game, headless, and reports what happens per panel.

          --document FILE       a panels document (the remote tuning format); without it, the built-in tuning
          --hours H             simulated hours per player (default 72)
          --players N           players per panel (default 100)
          --seed S              seed of the run (default 1): the same seed gives the same files
          --out FOLDER          where the CSV files and plots go (default sim-out)
          --workers W           worker processes (default: one per core)
          --frame-rate F        frames a second in sessions (default 20)
          --frame-by-frame      60 frames a second, the real game's frames (the camera goes where the player puts it)
          --lines-on-screen     the camera stays where the game puts it, so the open lines run their items
                                (by default the player's camera rests over the top of the stack between two
                                looks, and the open lines earn by the game's own estimate for lines off screen)
          --agreement           plays the same players at the frame rate and frame by frame, and compares them
          --sample-minutes M    minutes between two samples of the curves (default 10)
          --compare A B         compare panel A with panel B over the players
          --no-plots            no PNG files
        The player:
          --session-minutes M   mean length of a session (default 10)
          --away-minutes M      mean absence between sessions during the day (default 110)
          --night-hours H       the night's absence (default 8; 0 for none)
          --spending cheapest|save|large   how they spend (default cheapest)
          --breaks yes|no       watch sponsor breaks: doubled rewards, the next line, the XP fill, the
                                multiplier's added time, free upgrades (default yes)
          --break-minutes M     minutes of play between two offers taken for a break (default 3)
          --bonuses yes|no      tap the bonuses and the multiplier (default yes)
          --prestige yes|no     prestige maxed lines (default yes; needs breaks)
          --look-seconds S      seconds between two looks at the factory (default 2)
        """;

    /// <summary>
    /// Options may come in any order, and a repeated one overrides the earlier value. Nothing is
    /// returned on an error, since the first bad argument throws.
    /// </summary>
    public static SimOptions Parse(IReadOnlyList<string> args)
    {
        var o = new SimOptions();
        var model = new PlayerModel();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Moves the loop's own index, so the value is not read again as an option. It takes
            // the next argument whatever it looks like: "--out --no-plots" names a folder
            // "--no-plots" and leaves the plots on.
            string Value() => i + 1 < args.Count ? args[++i] : throw new SimInputException($"{name} needs a value");
            switch (name)
            {
                case "--document": o = o with { Document = Value() }; break;
                case "--hours": o = o with { Hours = Positive(name, Value()) }; break;
                case "--players": o = o with { Players = PositiveInt(name, Value()) }; break;
                // Any int will do, including zero and negative numbers.
                case "--seed": o = o with { Seed = Int(name, Value()) }; break;
                case "--out": o = o with { Output = Value() }; break;
                case "--workers": o = o with { Workers = PositiveInt(name, Value()) }; break;
                case "--frame-rate": o = o with { FrameRate = PositiveInt(name, Value()) }; break;
                // Sets the same property as --frame-rate, so the later of the two on the command
                // line wins.
                case "--frame-by-frame": o = o with { FrameRate = FrameByFrame }; break;
                case "--lines-on-screen": o = o with { LinesOffScreen = false }; break;
                case "--sample-minutes": o = o with { SampleMinutes = Positive(name, Value()) }; break;
                case "--compare":
                {
                    // Two calls take two arguments, evaluated left to right, so the first id is A
                    // and the second B. That order decides the sign of the printed difference,
                    // which is B minus A.
                    string a = Value(), b = Value();
                    o = o with { Compare = (a, b) };
                    break;
                }
                case "--no-plots": o = o with { Plots = false }; break;
                case "--agreement": o = o with { Agreement = true }; break;
                case "--session-minutes": model = model with { SessionMinutes = Positive(name, Value()) }; break;
                case "--away-minutes": model = model with { AwayMinutes = Positive(name, Value()) }; break;
                case "--night-hours": model = model with { NightHours = NonNegative(name, Value()) }; break;
                case "--look-seconds": model = model with { LookSeconds = Positive(name, Value()) }; break;
                case "--spending":
                    model = model with
                    {
                        Spending = Value() switch
                        {
                            "cheapest" => Spending.Cheapest,
                            "save" => Spending.SaveForLine,
                            "large" => Spending.Large,
                            var v => throw new SimInputException($"--spending must be cheapest, save or large, not \"{v}\""),
                        },
                    };
                    break;
                case "--breaks": model = model with { WatchBreaks = YesNo(name, Value()) }; break;
                // Zero is allowed here, unlike for the session, away and look times, which must be
                // positive.
                case "--break-minutes": model = model with { BreakMinutes = NonNegative(name, Value()) }; break;
                case "--bonuses": model = model with { TapBonuses = YesNo(name, Value()) }; break;
                case "--prestige": model = model with { Prestige = YesNo(name, Value()) }; break;
                default: throw new SimInputException($"unknown option \"{name}\" (--help lists them)");
            }
        }
        // Checked after the loop, when the final rate is known. An earlier rate above the limit is
        // harmless if a later option replaces it.
        if (o.FrameRate > 240) throw new SimInputException("--frame-rate must be at most 240");
        // Both passes would otherwise run at the same rate and there would be nothing to compare.
        // The default rate of 20 passes; --frame-by-frame together with --agreement does not.
        if (o.Agreement && o.FrameRate == FrameByFrame) throw new SimInputException("--agreement compares a coarser frame rate with frame by frame");
        // The model is attached only now, so the player options need no nested copy of the whole
        // record at each step.
        return o with { Model = model };
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every system. Exponents such as "1e3" are
    /// accepted, but "1,5" is not, and the finite check turns away NaN and infinity, which would
    /// otherwise parse.
    /// </summary>
    private static double Number(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d
            : throw new SimInputException($"{name} must be a number, not \"{value}\"");

    /// <summary>
    /// Number runs first, so text that is no number gets that message, and only a real number of
    /// zero or less gets this one.
    /// </summary>
    private static double Positive(string name, string value) =>
        Number(name, value) is var d && d > 0 ? d : throw new SimInputException($"{name} must be more than zero, not \"{value}\"");

    private static double NonNegative(string name, string value) =>
        Number(name, value) is var d && d >= 0 ? d : throw new SimInputException($"{name} must not be negative, not \"{value}\"");

    /// <summary>
    /// Fractions such as "2.5" and numbers beyond the range of int fail the parse alike and share
    /// one message.
    /// </summary>
    private static int Int(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new SimInputException($"{name} must be a whole number, not \"{value}\"");

    private static int PositiveInt(string name, string value) =>
        Int(name, value) is var n && n > 0 ? n : throw new SimInputException($"{name} must be more than zero, not \"{value}\"");

    /// <summary>
    /// Matches exact lower-case words only: "Yes", "true" and "1" are all rejected.
    /// </summary>
    private static bool YesNo(string name, string value) => value switch
    {
        "yes" => true,
        "no" => false,
        _ => throw new SimInputException($"{name} must be yes or no, not \"{value}\""),
    };
}
