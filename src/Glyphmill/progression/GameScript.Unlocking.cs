using System.Numerics;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Lines;

namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>True when the controller exists and the player's settings ask for the one-button balancing.</summary>
    public static bool NewBalancing => _instance is not null && _instance._settings.NewBalancing;

    public SettingsData settings => _settings;

    public void UpdateLevelXPNeeded()
    {
        var p = ConfigManager.Panel;
        NextLevelXpNeeded = Progression.ProgressionRules.XpNeeded(_currentXPLevel, p.xpToLevelUpOverride,
            p.xpToLeveRatioM, p.xpToLeveRatioL, p.xpToLeveRatioA, p.LevelPerLinesPower, p.LevelPerLinesMul,
            LevelScript.NominalThroughput);
    }

    public void UpdateUnlockCost()
    {
        var p = ConfigManager.Panel;
        NextLevelUnlockCost = Progression.ProgressionRules.UnlockCost(_currentFactoryLevel, p.unlockLineCost,
            p.unlockRatioM, p.unlockRatioA, LevelScript.NominalThroughput);
    }

    /// <summary>Opens the next line: state and visuals only, no price and no checks.</summary>
    public void UnlockNextLevelUI()
    {
        if (_currentFactoryLevel >= Levels.Count - 1) return;
        int old = _currentFactoryLevel;
        _currentFactoryLevel++;
        if (old == 0) _nextBonus = Engine.Platform.Services.Current.Clock.UtcNow.AddSeconds(30);
        UpdateUnlockCost();
        Levels[_currentFactoryLevel].Unlock();
        if (_currentFactoryLevel + 1 < Levels.Count)
        {
            var above = Levels[_currentFactoryLevel + 1];
            if (above.UnlockCostText is not null) above.UnlockCostText.Text = "$" + NextLevelUnlockCost.ToString();
        }
        if (FogSprite is not null)
            FogSprite.LocalPosition = new Vector3(0, _nominalFogY - _spacing * _currentFactoryLevel, 5 * _currentFactoryLevel + 2);
    }

    /// <summary>Gives the highest unlocked line the emoji <paramref name="emojiIdx"/>.</summary>
    public void SetLastLine(int emojiIdx)
    {
        if (FactoriesIdx.Count == _currentFactoryLevel + 1 && FactoriesIdx.Count > 0)
            FactoriesIdx[^1] = emojiIdx;
        else
            FactoriesIdx.Add(emojiIdx);
        int lineIdx = FactoriesIdx.Count - 1;
        if (lineIdx < Levels.Count && emojiIdx >= 0 && emojiIdx < LevelObjects.Count)
            Levels[lineIdx].InputTemplate = LevelObjects[emojiIdx];
        SaveGame();
    }

    public List<int> GetAvailableEmojis(int limit) =>
        Progression.ProgressionRules.AvailableEmojis(LevelObjects.Count, FactoriesIdx, limit);

    /// <summary>Refreshes the prestige button of every line after the balancing mode was applied.</summary>
    public void SwitchBalancingMode()
    {
        for (int i = 0; i < LevelObjects.Count && i < Levels.Count; i++)
            Levels[i].UpdateResetButton();
    }

    /// <summary>Marks the lines the camera shows.</summary>
    public void UpdateSeenByCamera(float curCamy)
    {
        float reach = (MainCamera?.OrthographicSize ?? 7f) + _spacing;
        foreach (var line in Levels)
            line.SeenByCamera = MathF.Abs(curCamy - line.Node.WorldPosition.Y) < reach;
    }

    /// <summary>Bound to each line's unlock button.</summary>
    public void UnlockNextLevel() => UnlockNextLevel(false);

    /// <summary>Buys the next line with money, or completes the unlock paid by sponsor breaks.</summary>
    public void UnlockNextLevel(bool withAds)
    {
        if (_currentFactoryLevel >= Levels.Count - 1) return;
        var next = Levels[_currentFactoryLevel + 1];
        bool levelOk = _currentXPLevel >= next.UnlockLevel || withAds;
        bool paid = withAds ? _unlockWithAdsCount >= AdsNeededToUnlockNextLine : CurrentBalance >= NextLevelUnlockCost;
        if (levelOk && paid)
        {
            if (!withAds) CurrentBalance -= NextLevelUnlockCost;
            _unlockWithAdsCount = 0;
            UnlockNextLevelUI();
            var free = GetAvailableEmojis(1);
            SetLastLine(free.Count > 0 ? free[0] : 0);
            next.Ready = true;
        }
        RefreshUnlockWithAds();
    }

    /// <summary>Bound to each line's unlock-by-sponsor-break button.</summary>
    public void UnlockWithAds()
    {
    }

    /// <summary>Sponsor breaks needed for the next line; the last entry of the list serves every higher line.</summary>
    public int AdsNeededToUnlockNextLine
    {
        get
        {
            var list = ConfigManager.Panel.unlockWithAdsNeededPerLine;
            if (list is not { Length: > 0 }) return 3;
            return list[Math.Clamp(_currentFactoryLevel, 0, list.Length - 1)];
        }
    }

    /// <summary>Refreshes the sponsor-break offers of the lines.</summary>
    public void RefreshUnlockWithAds()
    {
    }

    /// <summary>Bound to the level-up button.</summary>
    public void LevelUpClicked()
    {
    }
}
