using System.Globalization;

namespace Glyphmill.Sim;

/// <summary>How a simulated player spends money.</summary>
public enum Spending
{
    /// <summary>Buys the cheapest upgrade it can pay, and the next line as soon as it may.</summary>
    Cheapest,
    /// <summary>Once the next line may be bought, keeps the money for it and buys only small upgrades meanwhile.</summary>
    SaveForLine,
    /// <summary>Presses the large increment whenever the game offers one, else as the cheapest buyer.</summary>
    Large,
}

/// <summary>
/// The behaviours of a simulated player, each an option of the command line: when they come back, how
/// they spend, and whether they watch sponsor breaks, tap bonuses and prestige.
/// </summary>
public sealed record PlayerModel
{
    /// <summary>Minutes of one session (each drawn between half and one and a half times this).</summary>
    public double SessionMinutes { get; init; } = 10;
    /// <summary>Minutes away between two sessions during the day (drawn as the sessions are).</summary>
    public double AwayMinutes { get; init; } = 110;
    /// <summary>Hours of the one long absence of each day (the night); 0 for none.</summary>
    public double NightHours { get; init; } = 8;
    public Spending Spending { get; init; } = Spending.Cheapest;
    /// <summary>Takes the doubled rewards and the offers that cost a sponsor break.</summary>
    public bool WatchBreaks { get; init; } = true;
    /// <summary>
    /// Minutes of play between two offers taken for a sponsor break (the next line, the XP fill, the multiplier's
    /// added time, a free upgrade, a prestige): a break takes about half a minute of the player's time, so they choose.
    /// </summary>
    public double BreakMinutes { get; init; } = 3;
    public bool TapBonuses { get; init; } = true;
    /// <summary>Prestiges a maxed line (it takes sponsor breaks, so only with <see cref="WatchBreaks"/>).</summary>
    public bool Prestige { get; init; } = true;
    /// <summary>Seconds between two looks at the factory during a session.</summary>
    public double LookSeconds { get; init; } = 2;
    /// <summary>While saving for a line, an upgrade is still bought when it costs at most this share of the line's price.</summary>
    public double SmallShare { get; init; } = 0.05;

    /// <summary>The model in one line, for reports.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"sessions {SessionMinutes} min, away {AwayMinutes} min, night {NightHours} h, spending {Spending.ToString().ToLowerInvariant()}, " +
        $"breaks {(WatchBreaks ? $"yes (offers every {BreakMinutes} min)" : "no")}, bonuses {(TapBonuses ? "yes" : "no")}, prestige {(Prestige ? "yes" : "no")}");
}
