using Glyphmill.Prestige;

namespace Glyphmill.Game;

// The controller's share of prestige: the card, and the factory's total that the star and frenzy bonuses read.
public partial class GameScript
{
    /// <summary>The prestige card, set by the scene builder.</summary>
    public ResetPopupScript ResetPopup = null!;

    /// <summary>The sum of the prestige levels of the open lines; a locked line counts 0.</summary>
    public int TotalPrestige()
    {
        int total = 0;
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i] is { Unlocked: true } line) total += line.PrestigeLevel;
        return total;
    }

    partial void PrepareResetPopup(Lines.LevelScript line) => ResetPopup.Init(line);
}
