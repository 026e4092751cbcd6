using Glyphmill.Sim;

namespace Glyphmill.Sim.Tests;

/// <summary>The player's choices on small factories: popups first, then the spending behaviour.</summary>
public sealed class PlayerDecisionsTests
{
    private static readonly UpgradeOffer[] Three =
    {
        new(0, Track.Speed, 40), new(0, Track.Gain, 25), new(1, Track.Frequency, 300),
    };

    private static FactoryView Factory(double balance, double? linePrice = null, bool unlockable = false) => new()
    {
        Balance = balance, Upgrades = Three, NextLinePrice = linePrice, NextLineUnlockable = unlockable,
    };

    [Theory]
    [InlineData(Spending.Cheapest, 100, ActionKind.Upgrade, 0, Track.Gain)]      // the cheapest track, not the first
    [InlineData(Spending.Cheapest, 10, ActionKind.None, -1, Track.Speed)]       // nothing within the balance
    [InlineData(Spending.SaveForLine, 100, ActionKind.None, -1, Track.Speed)]   // 25 is more than 5 % of the line's 400
    [InlineData(Spending.SaveForLine, 450, ActionKind.UnlockLine, -1, Track.Speed)]
    [InlineData(Spending.Cheapest, 450, ActionKind.UnlockLine, -1, Track.Speed)] // the line before any upgrade
    public void TheSpendingBehaviourChoosesWhatToBuy(Spending spending, double balance, ActionKind kind, int line, Track track)
    {
        var action = PlayerDecisions.Next(new PlayerModel { Spending = spending }, Factory(balance, 400, unlockable: true));
        Assert.Equal(kind, action.Kind);
        if (kind == ActionKind.Upgrade) Assert.Equal((line, track), (action.Line, action.Track));
    }

    [Fact]
    public void ASaverStillBuysUpgradesSmallAgainstTheLineAndSpendsFreelyWhileTheLineIsLocked()
    {
        var saver = new PlayerModel { Spending = Spending.SaveForLine };
        Assert.Equal(ActionKind.Upgrade, PlayerDecisions.Next(saver, Factory(100, 1000, unlockable: true)).Kind); // 25 ≤ 5 % of 1000
        Assert.Equal(ActionKind.Upgrade, PlayerDecisions.Next(saver, Factory(100, 400, unlockable: false)).Kind);
    }

    [Fact]
    public void TheLargeIncrementIsPressedWhenTheGameOffersOneAndTheBalancePaysIt()
    {
        var large = new PlayerModel { Spending = Spending.Large };
        var offer = Factory(500) with { Large = new UpgradeOffer(1, Track.Frequency, 480) };
        Assert.Equal(new PlayerAction(ActionKind.UpgradeLarge, Line: 1, Track: Track.Frequency), PlayerDecisions.Next(large, offer));
        Assert.Equal(ActionKind.Upgrade, PlayerDecisions.Next(new PlayerModel(), offer).Kind);
        Assert.Equal(ActionKind.Upgrade, PlayerDecisions.Next(large, offer with { Balance = 100 }).Kind);
    }

    [Theory]
    [InlineData(true, false, false, true, true)]    // a reward with its doubled option: doubled for a break
    [InlineData(false, false, false, true, false)]  // a player who skips breaks takes the basic amount
    [InlineData(true, false, false, false, false)]  // no break ready: the basic amount
    [InlineData(true, true, false, false, false)]   // a prompt: no
    [InlineData(true, true, true, false, true)]     // a question that only a break answers: yes
    public void APopupIsAnsweredBeforeAnythingElse(bool breaks, bool question, bool yesNeedsBreak, bool doubleOffered, bool yes)
    {
        var view = Factory(1000, 400, unlockable: true) with
        {
            PopupOpen = true, PopupIsQuestion = question, PopupYesNeedsBreak = yesNeedsBreak, DoubleOffered = doubleOffered,
            LevelUpReady = true, BonusShown = true,
        };
        Assert.Equal(new PlayerAction(ActionKind.AnswerPopup, yes), PlayerDecisions.Next(new PlayerModel { WatchBreaks = breaks }, view));
    }

    [Fact]
    public void LevelUpBonusAndPrestigeComeBeforeSpendingAndFollowTheBehaviours()
    {
        var view = Factory(1000) with { LevelUpReady = true, BonusShown = true, PrestigeLine = 2 };
        var player = new PlayerModel();
        Assert.Equal(ActionKind.LevelUp, PlayerDecisions.Next(player, view).Kind);
        view = view with { LevelUpReady = false };
        Assert.Equal(ActionKind.TapBonus, PlayerDecisions.Next(player, view).Kind);
        Assert.Equal(new PlayerAction(ActionKind.OpenPrestige, Line: 2), PlayerDecisions.Next(player with { TapBonuses = false }, view));
        // Its breaks come at the player's pace: a minute after the last one they play on.
        Assert.Equal(ActionKind.Upgrade, PlayerDecisions.Next(player with { TapBonuses = false }, view with { SecondsSinceBreak = 60 }).Kind);
        // Prestige takes sponsor breaks: a player who skips them never prestiges.
        Assert.Equal(ActionKind.Upgrade, PlayerDecisions.Next(player with { TapBonuses = false, WatchBreaks = false }, view).Kind);
    }

    [Fact]
    public void AStandingLineIsSwipedOnlyWhenNothingCanBeBought()
    {
        var view = Factory(10) with { StandingLine = 0 };
        Assert.Equal(new PlayerAction(ActionKind.Swipe, Line: 0), PlayerDecisions.Next(new PlayerModel(), view));
        Assert.Equal(ActionKind.Upgrade, PlayerDecisions.Next(new PlayerModel(), view with { Balance = 30 }).Kind);
    }

    /// <summary>Every sponsor-break offer on screen at once; the cases take them away one by one.</summary>
    private static FactoryView Offers(double balance = 10) => Factory(balance, 400, unlockable: false) with
    {
        AddTimeOffered = true, FreeFillOffered = true, UnlockWithBreaksOffered = true, FreeUpgradeLines = new[] { 0, 2, 1 },
    };

    [Fact]
    public void AWatcherTakesTheOffersForABreakMostValuableFirst()
    {
        var watcher = new PlayerModel();
        var view = Offers();
        Assert.Equal(ActionKind.AddTime, PlayerDecisions.Next(watcher, view).Kind);
        view = view with { AddTimeOffered = false };
        Assert.Equal(ActionKind.FreeFill, PlayerDecisions.Next(watcher, view).Kind);
        view = view with { FreeFillOffered = false };
        Assert.Equal(ActionKind.UnlockWithBreaks, PlayerDecisions.Next(watcher, view).Kind);
        // The highest line's free upgrade: its levels are worth the most.
        Assert.Equal(new PlayerAction(ActionKind.FreeUpgrade, Line: 2), PlayerDecisions.Next(watcher, view with { UnlockWithBreaksOffered = false }));
        // A line the money buys now is bought, not watched for; the free upgrade still is.
        var buys = view with { Balance = 500, NextLineUnlockable = true };
        Assert.Equal(new PlayerAction(ActionKind.FreeUpgrade, Line: 2), PlayerDecisions.Next(watcher, buys));
        // A maxed line is prestiged before any offer is taken; without prestige the offers come first.
        Assert.Equal(new PlayerAction(ActionKind.OpenPrestige, Line: 1), PlayerDecisions.Next(watcher, Offers() with { PrestigeLine = 1 }));
        Assert.Equal(ActionKind.AddTime, PlayerDecisions.Next(watcher with { Prestige = false }, Offers() with { PrestigeLine = 1 }).Kind);
    }

    [Theory]
    [InlineData(true, 3, 200, ActionKind.AddTime)]     // three minutes since the last one: the next
    [InlineData(true, 3, 120, ActionKind.None)]        // too soon: the player plays on (10 buys nothing)
    [InlineData(true, 0, 0, ActionKind.AddTime)]       // no pace: every offer
    [InlineData(false, 3, 1e9, ActionKind.None)]       // a player who skips breaks takes none
    public void TheOffersForABreakFollowThePlayersPace(bool breaks, double breakMinutes, double sinceLast, ActionKind kind)
    {
        var player = new PlayerModel { WatchBreaks = breaks, BreakMinutes = breakMinutes };
        Assert.Equal(kind, PlayerDecisions.Next(player, Offers() with { SecondsSinceBreak = sinceLast }).Kind);
    }

    [Fact]
    public void TheMultiplierIsStartedByABonusTapperAfterTheLevelUpAndTheBonus()
    {
        var view = Factory(10) with { MultiplierOffered = true, BonusShown = true };
        Assert.Equal(ActionKind.TapBonus, PlayerDecisions.Next(new PlayerModel(), view).Kind);
        Assert.Equal(ActionKind.StartMultiplier, PlayerDecisions.Next(new PlayerModel(), view with { BonusShown = false }).Kind);
        Assert.Equal(ActionKind.None, PlayerDecisions.Next(new PlayerModel { TapBonuses = false }, view).Kind);
    }
}
