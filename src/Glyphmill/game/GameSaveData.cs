/*
 * Carries the game state to and from disk: SaveGame refills one instance each time, and ApplySave
 * copies a loaded one into the running game.
 */
using Glyphmill.Core;

namespace Glyphmill.Game;

/// <summary>The whole save file. Member order and names are the JSON form; do not reorder.</summary>
public class GameSaveData
{
    public int level;
    public HugeNumber balance;
    public HugeNumber xp;
    public DateTime saveTime = DateTime.MinValue;
    public DateTime doubleStart = DateTime.MinValue;
    /// <summary>
    /// Minutes, counted from doubleStart.
    /// </summary>
    public float doubleDuration = 5f;
    public DateTime turboEnd = DateTime.MinValue;
    /// <summary>
    /// The time scale; applied on loading only while turboEnd is ahead and the value is at least 1.
    /// </summary>
    public float speed;
    public bool hasScrolled;
    public List<FactorySaveData> factories = new();
    /// <summary>
    /// Entry i picks the LevelObjects item for factories[i]; ApplySave extends a shorter list.
    /// </summary>
    public List<int> factoriesIdx = new();
    public List<HugeNumber> lastFreeSpent = new();
    public DateTime powerEnd = DateTime.MinValue;
    public int powerMode;
    public int unlockWithAdsCount;
    public DateTime lastFrenzy = DateTime.MinValue;
    public DateTime lastDailyFrenzy = DateTime.MinValue;
    public QueriesState queriesState = new();
    public SettingsData settings = new();
    public DateTime lastLevelUpTime = DateTime.MinValue;
    public DateTime eventStart = DateTime.MinValue;
    public float eventDuration;
}
