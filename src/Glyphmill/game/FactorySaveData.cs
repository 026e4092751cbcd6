namespace Glyphmill.Game;

/// <summary>One unlocked line in the save file.</summary>
public class FactorySaveData
{
    public int gain;
    public int speed;
    public int frequency;
    public int prestige;
    public DateTime lastAdUpgrade = DateTime.MinValue;
    public int prestigeAds;
}
