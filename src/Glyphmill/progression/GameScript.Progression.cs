using Glyphmill.Core;

namespace Glyphmill.Game;

// First cut of the offline income that the bonuses and the level-up reward read; the progression
// replaces it with the full away-earnings feature.
public partial class GameScript
{
    /// <summary>The income of all unlocked lines over <paramref name="minutes"/> minutes, not rounded.</summary>
    public HugeNumber CurrentOfflineThroughput(double minutes)
    {
        HugeNumber total = default;
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++)
            total += Levels[i].CurrentOfflineThroughput();
        return total * new HugeNumber(minutes);
    }
}
