/*
 * Checks PrestigeRules as plain functions, with no game launched: values go in, and the returned
 * record, text or number is compared. The cases follow a prestige through its rules, from whether
 * a line may take one and which controls it then shows, to the breaks it costs, the repair of a
 * saved record and the bonus and badge it yields. Most tables pair ordinary values with ones at or
 * beyond a limit, because saved data and tuning lists can hold either. The tests share no state;
 * the one that changes the thread's culture puts it back.
 */
using System.Globalization;
using Glyphmill.Prestige;

namespace Glyphmill.Tests.Prestige;

public class PrestigeRulesTests
{
    [Theory]
    // maxed, prestige, enabled, new balancing → classic panel, single button, prestige button
    [InlineData(false, 0, true, false, true, false, false)]
    [InlineData(true, 0, true, false, false, false, true)]
    [InlineData(true, 8, true, false, false, false, true)]
    [InlineData(true, 9, true, false, true, false, false)]   // the top prestige keeps the upgrades
    [InlineData(true, 0, false, false, true, false, false)]  // prestige switched off
    [InlineData(false, 0, true, true, false, true, false)]
    [InlineData(true, 3, true, true, false, false, true)]
    [InlineData(true, 9, true, true, false, true, false)]
    public void AMaxedLineBelowPrestige9TradesItsPanelForThePrestigeButton(bool maxed, int prestige, bool enabled,
        bool newBalancing, bool classicPanel, bool singleButton, bool resetButton)
    {
        // Eligibility is worked out first and then outranks the balancing: an eligible line shows
        // the prestige button under both balancings. Only an ineligible line lets newBalancing
        // choose between the classic panel and the single button.
        bool eligible = PrestigeRules.IsEligible(maxed, prestige, enabled);
        Assert.Equal(new LineControls(classicPanel, singleButton, resetButton), PrestigeRules.ControlsFor(eligible, newBalancing));
    }

    [Theory]
    [InlineData(false, 0, 10f, "x10")]
    [InlineData(false, 3, 2.5f, "x2")]     // a half goes to the even neighbour
    [InlineData(false, 3, 3.5f, "x4")]
    [InlineData(false, 0, 7.4f, "x7")]
    [InlineData(true, 0, 2.5f, "x10")]
    [InlineData(true, 1, 10f, "x6")]
    [InlineData(true, 5, 10f, "x6")]
    public void TheCardPromisesTheProfitFactorOfTheBalancing(bool newBalancing, int line, float costMul, string expected) =>
        Assert.Equal(expected, PrestigeRules.ProfitBoostText(newBalancing, line, costMul));

    [Fact]
    public void BonusPercentagesReadInTheirShortestForm()
    {
        // The expected texts use a decimal point, so the culture is pinned while they are
        // formatted and restored even when an assertion throws.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal("+5%", PrestigeRules.PercentText(5f));
            Assert.Equal("+2.5%", PrestigeRules.PercentText(2.5f));
            Assert.Equal("+0.1%", PrestigeRules.PercentText(0.1f));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The index is held inside the list before the entry is read: prestige 7 of three entries
    /// reads index 2, and -3 reads index 0. The entry found is then raised to at least 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 0, 1)]
    [InlineData(new[] { 1, 2, 3 }, 2, 3)]
    [InlineData(new[] { 1, 2, 3 }, 7, 3)]      // shorter than the prestige level: the last entry serves
    [InlineData(new int[0], 4, 1)]              // an empty list: one break
    [InlineData(new[] { 2, 0, -4 }, 1, 1)]      // a count below 1: one break
    [InlineData(new[] { 2, 0, -4 }, 5, 1)]
    [InlineData(new[] { 2, 0, -4 }, -3, 2)]
    public void APrestigeTakesItsEntryOfSponsorBreaksAndNeverFewerThanOne(int[] list, int prestige, int expected) =>
        Assert.Equal(expected, PrestigeRules.AdsToWatch(list, prestige));

    [Fact]
    public void NoListAtAllTakesOneBreak() => Assert.Equal(1, PrestigeRules.AdsToWatch(null, 3));

    [Theory]
    // saved prestige, saved breaks, breaks needed → loaded prestige, loaded breaks, mended
    [InlineData(3, 1, 3, 3, 1, false)]
    [InlineData(9, 0, 3, 9, 0, false)]
    [InlineData(12, 0, 3, 9, 0, true)]
    [InlineData(int.MaxValue, 0, 3, 9, 0, true)]
    [InlineData(-2, 0, 3, 0, 0, true)]
    [InlineData(2, 5, 3, 2, 2, true)]     // more breaks than the prestige takes: one short of it
    [InlineData(2, 3, 3, 2, 2, true)]
    [InlineData(2, -1, 3, 2, 0, true)]
    [InlineData(2, 1, 1, 2, 0, true)]     // one break per prestige: nothing can be pending
    public void ASavedPrestigeRecordIsBroughtIntoRange(int prestige, int ads, int needed, int loadedPrestige, int loadedAds, bool mended)
    {
        // The one-entry list serves every prestige, so needed applies whatever level is loaded.
        // Pending breaks stop at needed - 1, since the last one performs the prestige: 5 saved of
        // 3 become 2.
        var loaded = PrestigeRules.ClampSaved(prestige, ads, [needed], lineIdx: 0);
        Assert.Equal(new SavedPrestige(loadedPrestige, loadedAds, mended), loaded);
    }

    /// <summary>
    /// The factor is 1 + percent × total / 100, so 5 % over 4 prestiges gives 1.2; switched off, it
    /// stays 1.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, 4, 1.2f)]
    [InlineData(true, 5f, 0, 1f)]
    [InlineData(true, 2.5f, 10, 1.25f)]
    [InlineData(false, 5f, 4, 1f)]
    public void TheTotalPrestigeAddsItsPercentageToABonus(bool enabled, float percent, int total, float factor) =>
        Assert.Equal(factor, PrestigeRules.BonusFactor(enabled, percent, total), 5);

    [Fact]
    public void TheBadgeOfALevelIsItsEntryAndTheLastOneServesBeyond()
    {
        // Badges count from prestige 1, so level 1 reads index 0 and level 0 has none.
        string[] badges = ["bronze", "silver", "gold"];
        Assert.Null(PrestigeRules.BadgeOf(badges, 0));
        Assert.Equal("bronze", PrestigeRules.BadgeOf(badges, 1));
        Assert.Equal("gold", PrestigeRules.BadgeOf(badges, 3));
        Assert.Equal("gold", PrestigeRules.BadgeOf(badges, 9));
        Assert.Null(PrestigeRules.BadgeOf<string>([], 2));
    }
}
