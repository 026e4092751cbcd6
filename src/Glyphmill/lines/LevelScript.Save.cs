using Glyphmill.Game;

namespace Glyphmill.Lines;

public partial class LevelScript
{
    public FactorySaveData GetSaveData() => WriteSaveData(new FactorySaveData());

    /// <summary>Writes the line's record into <paramref name="data"/> (every member of it) and returns it.</summary>
    public FactorySaveData WriteSaveData(FactorySaveData data)
    {
        data.gain = UpgradeGainCosts.level;
        data.speed = UpgradeSpeedCosts.level;
        data.frequency = UpgradeFrequencyCosts.level;
        data.prestige = PrestigeLevel;
        data.lastAdUpgrade = LastUpgradeWithAds;
        data.prestigeAds = PrestigeAdsSeen;
        return data;
    }

    /// <summary>
    /// Restores the line from its record. Levels are taken as saved, except that a damaged file cannot ask
    /// for more than the classic top level (stepping a track to an absurd level would hang the start), and the
    /// prestige record is brought into the range the game runs.
    /// </summary>
    public void LoadData(FactorySaveData data)
    {
        var prestige = Prestige.PrestigeRules.ClampSaved(data.prestige, data.prestigeAds, Config.ConfigManager.Panel.AdsForPrestige, _lineIdx);
        PrestigeLevel = prestige.Prestige;
        PrestigeAdsSeen = prestige.AdsSeen;
        InitLineSequences(PrestigeLevel, false);
        int speed = SaneLevel(data.speed), frequency = SaneLevel(data.frequency), gain = SaneLevel(data.gain);
        if (NewBalancing)
        {
            speed = gain;
            frequency = gain;
        }
        UpgradeSpeedCosts.SetLevel(speed);
        UpgradeFrequencyCosts.SetLevel(frequency);
        UpgradeGainCosts.SetLevel(gain);
        ItemGains.SetLevel(gain);
        UpgradeOneButtonCosts.SetLevel(gain);
        LastUpgradeWithAds = data.lastAdUpgrade;
        UpdateLevel();
        UpdateButtons();
    }

    private static int SaneLevel(int level) => Math.Clamp(level, 0, LineRules.ClassicLvlMax);
}
