namespace Glyphmill.Config;

/// <summary>
/// The tuning record: every balance value of the game. Field names are the keys of the remote
/// configuration document letter for letter (misspellings included), so they must not be renamed.
/// A document that omits a key leaves the default below; a present array replaces the default whole
/// (arrays are never merged by the JSON reader).
/// </summary>
public class GlyphmillPanelConfig
{
    public bool showAdBanner = true;
    public float secondsBeetweenInterstitials = 60f;
    public float secondsBeforeFirstInterstitial = 30f;
    public int xpLevelsBeforDouble = 3;
    public int xpLevelsBeforDoubleExtend = 5;
    public int lineUnlockBeforePushNotif = 2;
    public int lineUnlockBeforeRating = 4;
    public float hoursBetweenRatingPopups = 20f;
    public float hoursBetweenNotifsPopups = 20f;
    public int lineUnlockBeforePowerSwipe = 3;
    public float minutesbetweenMushrooms = 10f;
    public float minutesbetweenPowerswipes = 10f;
    public float mushroomDuration = 2f;
    public float powerDuration = 2f;
    public int lineUnlockBeforeFrenzy = 2;
    public float minutesbetweenFrenzy = 2f;
    public int frenzyProbaBoost = 2;
    public float doubleBonusDuration = 5f;
    public float doubleBonusExtend = 30f;
    public float awaybonusMaxHours = 5f;
    public int[] xpToLevelUpOverride = [80, 2800, 4300, 5700, 19600, 29500, 39300];
    public float xpToLeveRatioM = 0.3f;
    public float xpToLeveRatioL = 0.5f;
    public float xpToLeveRatioA = 0.5f;
    public int[] unlockLineCost = [200, 45000, 800000];
    public float unlockRatioM = 1f;
    public float unlockRatioA = 0.5f;
    public float bonusMinMinutes = 1.2f;
    public float bonusMaxMinutes = 1.75f;
    public float bonusMinMinutesBeforeDouble = 0.6f;
    public float bonusMaxMinutesBeforeDouble = 1f;
    public float starBonusThroughputTime = 6f;
    public float bonusThroughputTime = 6f;
    public float bonusRatioBeforeDouble = 2f;
    public float lineGainStart = 5f;
    public float lineGainMul = 10f;
    public float lineUpgradeCostStart = 25f;
    public float lineUpgradeCostMul = 10f;
    /// <summary>Machine kind of each line, repeating: line i gets entry i modulo the length. Never empty.</summary>
    public int[] lineMachines = [0, 1, 2, 3, 4];
    public int[] emojiOrder = [];
    public int doubleProfitButtonUX = 0;
    public int doubleProfitEmoji = 0;
    public float doubleNotifDelay = 0f;
    public float LevelPerLinesPower = 0.45f;
    public float LevelPerLinesMul = 1.3f;
    public int bonusMultiplier = 2;
    public string multiplierAction = "Double";
    public int unlockLineWithAdsStart = 2;
    /// <summary>Indexed by factory level, clamped to the last entry.</summary>
    public int[] unlockWithAdsNeededPerLine = [3];
    public int upgradeWithAdsLineStart = 2;
    public float upgradeWithAdsCooldown = 1f;
    public int fillWithAdsLevel = 4;
    public float fillWithAdsCoolDown = 10f;
    public bool singleOptionPopups = false;
    public bool mushroomForceAd = true;
    public bool powerSwipeForceAd = false;
    public float DailyFrenzyIntervalHours = 18f;
    public bool forcePushNotifications = true;
    public int gainMultiplierFactor = 2;
    public bool eventIsActive = false;
    public float eventItemsRatio = 0.13f;
    public float eventPowerDuration = 60f;
    public float eventMultiplierFactor = 5f;
    public bool ExplicitAdPicto = false;
    public bool PrestigeEnabled = false;
    public float PrestigeStarBonusPrecent = 5f;
    public float PrestigeFrenzyBonusPrecent = 5f;
    public bool EmojiWheelActive = false;
    public int EmojiWheelStartLine = 2;
    public bool MultiplierWheelActive = false;
    public int ForceStarLine = 999;
    /// <summary>Indexed by the line's prestige level, clamped to the last entry.</summary>
    public int[] AdsForPrestige = [1, 1, 1, 1, 1, 1, 1, 1, 1];
    /// <summary>Balancing family: a player only ever moves between panels of the same family.</summary>
    public bool NewBalancing = false;
    public float NewBalancingCostA = 6f;
    public float NewBalancingCostB = 3f;
    public float NewBalancingCostC = 1f;
    public int unlockLineWithAdsLevelsAhead = 2;
}
