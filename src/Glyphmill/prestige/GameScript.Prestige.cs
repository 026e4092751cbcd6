namespace Glyphmill.Game;

// First cut of the prestige members that the lines call; the prestige feature replaces it.
public partial class GameScript
{
    /// <summary>The sum of the prestige levels of all lines.</summary>
    public int TotalPrestige()
    {
        int total = 0;
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i] is { } line) total += line.PrestigeLevel;
        return total;
    }
}
