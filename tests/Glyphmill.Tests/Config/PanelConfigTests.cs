/*
 * Pins down the tuning record by its key names, their order, their number types and their
 * defaults. Serialising a new record and flattening it with KeysAndValues must give the
 * DefaultDocument table exactly, so a change to the record's fields needs the same change in the
 * table. Other tests go the opposite way, reading partial documents through JSONUtils.FromJson to
 * show that missing keys keep their defaults and present ones replace them. The last test does the
 * same for the common record, which has a single key.
 */
using Glyphmill.Config;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Glyphmill.Tests.Config;

/// <summary>
/// The odd spellings in the table, such as secondsBeetweenInterstitials and xpLevelsBeforDouble,
/// are the keys documents must use. If a field were respelled, a document with the former key would
/// still load, but its value would be ignored as unknown.
/// </summary>
public class PanelConfigTests
{
    // Every key of the remote document with its built-in default, in declaration order, as the
    // JSON writer prints it (so 60.0 marks a float field and 60 an int field).
    private static readonly string[] DefaultDocument =
    [
        "showAdBanner=true",
        "secondsBeetweenInterstitials=60.0",
        "secondsBeforeFirstInterstitial=30.0",
        "xpLevelsBeforDouble=3",
        "xpLevelsBeforDoubleExtend=5",
        "lineUnlockBeforePushNotif=2",
        "lineUnlockBeforeRating=4",
        "hoursBetweenRatingPopups=20.0",
        "hoursBetweenNotifsPopups=20.0",
        "lineUnlockBeforePowerSwipe=3",
        "minutesbetweenMushrooms=10.0",
        "minutesbetweenPowerswipes=10.0",
        "mushroomDuration=2.0",
        "powerDuration=2.0",
        "lineUnlockBeforeFrenzy=2",
        "minutesbetweenFrenzy=2.0",
        "frenzyProbaBoost=2",
        "doubleBonusDuration=5.0",
        "doubleBonusExtend=30.0",
        "awaybonusMaxHours=5.0",
        "xpToLevelUpOverride=[80,2800,4300,5700,19600,29500,39300]",
        "xpToLeveRatioM=0.3",
        "xpToLeveRatioL=0.5",
        "xpToLeveRatioA=0.5",
        "unlockLineCost=[200,45000,800000]",
        "unlockRatioM=1.0",
        "unlockRatioA=0.5",
        "bonusMinMinutes=1.2",
        "bonusMaxMinutes=1.75",
        "bonusMinMinutesBeforeDouble=0.6",
        "bonusMaxMinutesBeforeDouble=1.0",
        "starBonusThroughputTime=6.0",
        "bonusThroughputTime=6.0",
        "bonusRatioBeforeDouble=2.0",
        "lineGainStart=5.0",
        "lineGainMul=10.0",
        "lineUpgradeCostStart=25.0",
        "lineUpgradeCostMul=10.0",
        "lineMachines=[0,1,2,3,4]",
        "emojiOrder=[]",
        "doubleProfitButtonUX=0",
        "doubleProfitEmoji=0",
        "doubleNotifDelay=0.0",
        "LevelPerLinesPower=0.45",
        "LevelPerLinesMul=1.3",
        "bonusMultiplier=2",
        "multiplierAction=\"Double\"",
        "unlockLineWithAdsStart=2",
        "unlockWithAdsNeededPerLine=[3]",
        "upgradeWithAdsLineStart=2",
        "upgradeWithAdsCooldown=1.0",
        "fillWithAdsLevel=4",
        "fillWithAdsCoolDown=10.0",
        "singleOptionPopups=false",
        "mushroomForceAd=true",
        "powerSwipeForceAd=false",
        "DailyFrenzyIntervalHours=18.0",
        "forcePushNotifications=true",
        "gainMultiplierFactor=2",
        "eventIsActive=false",
        "eventItemsRatio=0.13",
        "eventPowerDuration=60.0",
        "eventMultiplierFactor=5.0",
        "ExplicitAdPicto=false",
        "PrestigeEnabled=false",
        "PrestigeStarBonusPrecent=5.0",
        "PrestigeFrenzyBonusPrecent=5.0",
        "EmojiWheelActive=false",
        "EmojiWheelStartLine=2",
        "MultiplierWheelActive=false",
        "ForceStarLine=999",
        "AdsForPrestige=[1,1,1,1,1,1,1,1,1]",
        "NewBalancing=false",
        "NewBalancingCostA=6.0",
        "NewBalancingCostB=3.0",
        "NewBalancingCostC=1.0",
        "unlockLineWithAdsLevelsAhead=2",
    ];

    /// <summary>
    /// Properties come in document order and Formatting.None keeps an array on one line without
    /// spaces, so each entry compares as plain text. Text values keep their quotes, as in
    /// multiplierAction="Double".
    /// </summary>
    private static string[] KeysAndValues(string json) =>
        JObject.Parse(json).Properties().Select(p => p.Name + "=" + p.Value.ToString(Formatting.None)).ToArray();

    [Fact]
    public void DefaultRecordWritesEveryKeyWithItsDefaultInDeclarationOrder()
    {
        // The comparison is by position: a missing, extra or moved key fails, and so does a field
        // changed from float to int, since 60.0 would become 60.
        Assert.Equal(DefaultDocument, KeysAndValues(JsonConvert.SerializeObject(new GlyphmillPanelConfig())));
    }

    [Fact]
    public void PanelWhoseConfigHoldsOnlyLineGainStartKeepsEveryOtherDefault()
    {
        var panel = JSONUtils.FromJson<ConfigPanel<GlyphmillPanelConfig>>("""{"config":{"lineGainStart":7.5}}""");

        Assert.Equal("install_default", panel.id);
        // The defaults of the surrounding panel apply as well, not just those of its config.
        Assert.Equal(100, panel.odds);
        Assert.Equal(7.5f, panel.config.lineGainStart);
        // The expected list is the default table with one entry exchanged, so any other value
        // disturbed by the partial document shows up. The "=" in the prefix keeps the match to
        // that exact key.
        var expected = DefaultDocument.Select(kv => kv.StartsWith("lineGainStart=") ? "lineGainStart=7.5" : kv);
        Assert.Equal(expected, KeysAndValues(JsonConvert.SerializeObject(panel.config)));
    }

    /// <summary>
    /// An array in the document is neither merged with the default nor added to it: [2,1] gives two
    /// entries, not five with the first two changed, and [] gives none.
    /// </summary>
    [Theory]
    [InlineData("""{"lineMachines":[2,1]}""", new[] { 2, 1 })]
    [InlineData("""{"lineMachines":[]}""", new int[0])]
    [InlineData("""{"lineMachines":[0,1,2,3,4,5]}""", new[] { 0, 1, 2, 3, 4, 5 })]
    public void PresentArrayReplacesTheDefaultWhole(string json, int[] expected)
    {
        var config = JSONUtils.FromJson<GlyphmillPanelConfig>(json);
        Assert.Equal(expected, config.lineMachines);
        // An array the document does not mention keeps its default.
        Assert.Equal([80, 2800, 4300, 5700, 19600, 29500, 39300], config.xpToLevelUpOverride);
    }

    [Fact]
    public void ArraysAreNotSharedBetweenRecords()
    {
        var a = new GlyphmillPanelConfig();
        // If the default array were one shared object, this write would show up as 9 in the next
        // record created.
        a.lineMachines[0] = 9;
        Assert.Equal(0, new GlyphmillPanelConfig().lineMachines[0]);
    }

    [Fact]
    public void UnknownKeysAreIgnored()
    {
        // The known key stands after the unknown one, so reading it proves that parsing carried
        // on.
        var config = JSONUtils.FromJson<GlyphmillPanelConfig>("""{"notAField":1,"NewBalancing":true}""");
        Assert.True(config.NewBalancing);
    }

    [Fact]
    public void CommonRecordHasAReviewPage()
    {
        Assert.StartsWith("https://", new GlyphmillCommonConfig().androidReviewUrl);
        // The exact key list makes this fail as soon as the common record gains or renames a
        // field.
        Assert.Equal(["androidReviewUrl"], JObject.Parse(JsonConvert.SerializeObject(new GlyphmillCommonConfig())).Properties().Select(p => p.Name));
    }
}
