/*
 * Pins down how a player gets a panel from the served list, and how an address gets its cache
 * buster. A current panel whose id is still served is kept; a fresh player is drawn by weight
 * among the valid panels; a player whose panel has gone takes the first valid one; and if none is
 * valid the current panel stays. The local Choose passes a seeded random to
 * PanelAssignment.Choose, so each seed gives a repeatable result.
 */
using System.Text.RegularExpressions;
using Glyphmill.Config;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Config;

public sealed class PanelAssignmentTests
{
    private static ConfigPanel<GlyphmillPanelConfig> P(string id, int odds, bool newBalancing = false, float gain = 5f) =>
        new() { id = id, odds = odds, config = new GlyphmillPanelConfig { NewBalancing = newBalancing, lineGainStart = gain } };

    /// <summary>
    /// A record with only defaults, whose id "install_default" marks a player not yet assigned. The
    /// tests share it, so none may change it.
    /// </summary>
    private static readonly ConfigPanel<GlyphmillPanelConfig> Fresh = new();

    /// <summary>
    /// A null predicate accepts every panel.
    /// </summary>
    private static PanelChoice<GlyphmillPanelConfig> Choose(ConfigPanel<GlyphmillPanelConfig> current, int seed,
        Func<GlyphmillPanelConfig, bool>? valid, params ConfigPanel<GlyphmillPanelConfig>?[] panels) =>
        PanelAssignment.Choose(panels, current, valid ?? (_ => true), new SeededRandom(seed));

    [Fact]
    public void AFreshPlayerIsDrawnFiftyFiftyBetweenTwoEvenPanels()
    {
        int a = 0;
        const int seeds = 4000;
        for (int seed = 0; seed < seeds; seed++)
        {
            var choice = Choose(Fresh, seed, null, P("A", 50), P("B", 50));
            Assert.Equal(PanelOutcome.Assigned, choice.Outcome);
            if (choice.Panel.id == "A") a++;
        }
        // Five standard deviations either side of half.
        Assert.InRange(a, seeds / 2 - 160, seeds / 2 + 160);
    }

    [Fact]
    public void TheWeightsDecideTheShare()
    {
        // B weighs 30 out of 40, so about 3000 of the 4000 draws should fall on it. The standard
        // deviation is about 27, which puts the limits more than five deviations away.
        int b = Enumerable.Range(0, 4000).Count(seed => Choose(Fresh, seed, null, P("A", 10), P("B", 30)).Panel.id == "B");
        Assert.InRange(b, 2850, 3150);
    }

    [Fact]
    public void AKeptPanelTakesTheDocumentsNewValuesWithoutADraw()
    {
        // Counts its draws, so the test can show that keeping a panel uses up no random number.
        var random = new TestRandom(1);
        var served = P("B", 50, gain: 9f);
        var choice = PanelAssignment.Choose(new[] { P("A", 50), served }, P("B", 50, gain: 5f), _ => true, random);

        Assert.Equal(PanelOutcome.Kept, choice.Outcome);
        // The served object replaces the player's older copy, so the gain becomes 9 and not 5.
        Assert.Same(served, choice.Panel);
        Assert.Equal(9f, choice.Panel.config.lineGainStart);
        Assert.Equal(0, random.Draws);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void APlayerWhosePanelLeftTakesTheFirstValidWhateverTheOdds(int seed)
    {
        // The current panel differs from Fresh only by its id, yet no weighted draw takes place:
        // with odds of 1 against 99, a draw would nearly always give B.
        var choice = Choose(P("C", 100), seed, null, P("A", 1), P("B", 99));
        Assert.Equal(("A", PanelOutcome.Assigned), (choice.Panel.id, choice.Outcome));
    }

    [Fact]
    public void OnlyPanelsOfTheCachedBalancingFamilyCanBeAssigned()
    {
        // The predicate filters before the draw, leaving B as the only candidate for all fifty
        // seeds.
        for (int seed = 0; seed < 50; seed++)
            Assert.Equal("B", Choose(Fresh, seed, p => !p.NewBalancing, P("A", 50, newBalancing: true), P("B", 50)).Panel.id);
    }

    [Fact]
    public void AllOddsZeroGiveTheFirstValidPanel()
    {
        // With a total weight of zero nothing can be drawn. A comes first but fails the predicate,
        // so the fallback is B.
        var choice = Choose(Fresh, 5, p => !p.NewBalancing, P("A", 0, newBalancing: true), P("B", 0), P("C", 0));
        Assert.Equal("B", choice.Panel.id);
    }

    [Fact]
    public void WithNoValidPanelThePanelInForceStays()
    {
        var current = P("X", 10);
        var choice = Choose(current, 5, _ => false, P("A", 50), P("B", 50));
        Assert.Equal(PanelOutcome.Unchanged, choice.Outcome);
        Assert.Same(current, choice.Panel);
        // An empty list ends the same way as a list without a valid panel.
        Assert.Equal(PanelOutcome.Unchanged, Choose(Fresh, 5, null).Outcome);
    }

    [Fact]
    public void MissingPanelsAndNegativeOddsDoNotUpsetTheDraw()
    {
        // The null entry and the panel without a config must be skipped, and negative odds must
        // count as no weight. Summed as they stand, -50 and 10 would give a total of -40 and spoil
        // the draw.
        var noRecord = new ConfigPanel<GlyphmillPanelConfig> { id = "N", config = null! };
        for (int seed = 0; seed < 50; seed++)
            Assert.Equal("B", Choose(Fresh, seed, null, null, noRecord, P("A", -50), P("B", 10)).Panel.id);
    }

    [Fact]
    public void APanelObjectWithOnlyConfigIsNamedInstallDefaultAndWeighs100()
    {
        var doc = JSONUtils.FromJson<ConfigTestPanels<GlyphmillCommonConfig, GlyphmillPanelConfig>>(
            """{"panels":[{"config":{"lineGainStart":7}}]}""");
        var panel = Assert.Single(doc.panels);
        Assert.Equal(("install_default", 100, 7f), (panel.id, panel.odds, panel.config.lineGainStart));
        // A fresh player matches it by name and keeps it.
        Assert.Equal(PanelOutcome.Kept, PanelAssignment.Choose(doc.panels!, Fresh, _ => true, new SeededRandom(1)).Outcome);
    }

    [Fact]
    public void EveryAddressEndsWithACacheBusterOfEightDigits()
    {
        var random = new SeededRandom(3);
        // The pattern demands exactly eight digits, so a number below 10000000 would need leading
        // zeros.
        var re = new Regex(@"^http://127\.0\.0\.1:5080/config\.json\?cb=[0-9]{8}$");
        for (int i = 0; i < 500; i++)
            Assert.Matches(re, PanelAssignment.WithCacheBuster("http://127.0.0.1:5080/config.json", random));
        // An address that already has a query gets its extra part after "&", not after a second
        // "?".
        Assert.Matches(@"^http://h/c\?v=2&cb=[0-9]{8}$", PanelAssignment.WithCacheBuster("http://h/c?v=2", random));
    }
}
