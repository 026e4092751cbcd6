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
}
