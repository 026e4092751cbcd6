using Glyphmill.Core;

namespace Glyphmill.Lines;

public partial class LevelScript
{
    /// <summary>
    /// The line's income per minute while the game is closed: items per minute times the item value,
    /// in classic balancing scaled from 35 % at speed level 0 up to 50 % at the top speed level.
    /// </summary>
    public HugeNumber CurrentOfflineThroughput() =>
        LineRules.OfflinePerMinute(Delay, ItemGains.CurrentValue, UpgradeSpeedCosts.level, LvlMax, NewBalancing);
}
