using Glyphmill.Prestige;

namespace Glyphmill.Game;

// The controller's share of prestige: the card, and the factory's total that the star and frenzy bonuses read.
public partial class GameScript
{
    /// <summary>The prestige card, set by the scene builder.</summary>
    public ResetPopupScript ResetPopup = null!;

    private int _totalPrestige;
    private int _totalPrestigeEpoch = -1;
    private int _totalPrestigeLines = -1;

    /// <summary>
    /// The sum of the prestige levels of the open lines; a locked line counts 0. Every sale reads it: it is
    /// summed again only after a line changed (<see cref="Lines.LevelScript.EconomyEpoch"/>).
    /// </summary>
    public int TotalPrestige()
    {
        int epoch = Lines.LevelScript.EconomyEpoch;
        if (epoch == _totalPrestigeEpoch && Levels.Count == _totalPrestigeLines) return _totalPrestige;
        int total = 0;
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i] is { Unlocked: true } line) total += line.PrestigeLevel;
        _totalPrestige = total;
        _totalPrestigeEpoch = epoch;
        _totalPrestigeLines = Levels.Count;
        return total;
    }

    partial void PrepareResetPopup(Lines.LevelScript line) => ResetPopup.Init(line);
}
