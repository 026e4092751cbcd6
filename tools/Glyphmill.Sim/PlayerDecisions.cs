namespace Glyphmill.Sim;

/// <summary>The three upgrade tracks of a line.</summary>
public enum Track { Speed, Frequency, Gain }

/// <summary>An upgrade the player could buy now: its line, its track and its price.</summary>
public readonly record struct UpgradeOffer(int Line, Track Track, double Price);

/// <summary>What the player sees when they look at the factory.</summary>
public sealed record FactoryView
{
    public double Balance { get; init; }
    /// <summary>The reward or question popup is open; <see cref="PopupIsQuestion"/> says which.</summary>
    public bool PopupOpen { get; init; }
    public bool PopupIsQuestion { get; init; }
    /// <summary>The question can only be answered yes by a sponsor break (a forced offer).</summary>
    public bool PopupYesNeedsBreak { get; init; }
    /// <summary>The popup's doubled option can be taken now (a sponsor break is ready).</summary>
    public bool DoubleOffered { get; init; }
    /// <summary>The wheel is open and has stopped.</summary>
    public bool WheelWaiting { get; init; }
    /// <summary>The prestige card is open and its button can be pressed.</summary>
    public bool PrestigeCardOpen { get; init; }
    public bool LevelUpReady { get; init; }
    public bool BonusShown { get; init; }
    /// <summary>The next line may be bought (its XP level is reached); null price when there is none.</summary>
    public bool NextLineUnlockable { get; init; }
    public double? NextLinePrice { get; init; }
    /// <summary>The open tracks below their top level, with their prices.</summary>
    public IReadOnlyList<UpgradeOffer> Upgrades { get; init; } = Array.Empty<UpgradeOffer>();
    /// <summary>The large increment the game shows (more than one level), if any.</summary>
    public UpgradeOffer? Large { get; init; }
    /// <summary>A maxed line that may prestige, if any (the lowest).</summary>
    public int? PrestigeLine { get; init; }
    /// <summary>An open line on screen whose belt stands (never sped up), if any: a swipe carries its item to the sale.</summary>
    public int? StandingLine { get; init; }

    /// <summary>The profit multiplier's button is there (no multiplier runs); pressing it costs nothing.</summary>
    public bool MultiplierOffered { get; init; }
    /// <summary>The offers that play a sponsor break, each ready to be taken now.</summary>
    public bool AddTimeOffered { get; init; }
    public bool FreeFillOffered { get; init; }
    public bool UnlockWithBreaksOffered { get; init; }
    /// <summary>The lines whose free upgrade for a break can be taken now.</summary>
    public IReadOnlyList<int> FreeUpgradeLines { get; init; } = Array.Empty<int>();
    /// <summary>Seconds of play since the player last took one of those offers (their own pace for breaks).</summary>
    public double SecondsSinceBreak { get; init; } = double.PositiveInfinity;
}

public enum ActionKind
{
    None, Swipe, AnswerPopup, CloseWheel, PressPrestige, LevelUp, TapBonus, StartMultiplier, OpenPrestige, UnlockLine, Upgrade, UpgradeLarge,
    // The offers that play a sponsor break.
    UnlockWithBreaks, FreeFill, AddTime, FreeUpgrade,
}

/// <summary>One thing the player does; <see cref="Yes"/> is the answer to a popup (the doubled or yes option).</summary>
public readonly record struct PlayerAction(ActionKind Kind, bool Yes = false, int Line = -1, Track Track = Track.Speed)
{
    public static readonly PlayerAction None = new(ActionKind.None);
}

/// <summary>
/// The player's choice at one look, a plain function of the model and of what is on screen: popups are
/// answered first (a popup takes every press), then the level-up, the bonus, the multiplier, an offer for a
/// sponsor break (at the player's own pace), a prestige, the next line and the upgrades in the order the
/// spending behaviour gives.
/// </summary>
public static class PlayerDecisions
{
    public static PlayerAction Next(PlayerModel model, FactoryView view)
    {
        if (view.PopupOpen)
        {
            bool yes = view.PopupIsQuestion
                ? view.PopupYesNeedsBreak && model.WatchBreaks
                : model.WatchBreaks && view.DoubleOffered;
            return new PlayerAction(ActionKind.AnswerPopup, yes);
        }
        if (view.WheelWaiting) return new PlayerAction(ActionKind.CloseWheel);
        if (view.PrestigeCardOpen) return new PlayerAction(ActionKind.PressPrestige);
        if (view.LevelUpReady) return new PlayerAction(ActionKind.LevelUp);
        if (view.BonusShown && model.TapBonuses) return new PlayerAction(ActionKind.TapBonus);
        if (view.MultiplierOffered && model.TapBonuses) return new PlayerAction(ActionKind.StartMultiplier);
        if (model.WatchBreaks && view.SecondsSinceBreak >= model.BreakMinutes * 60)
        {
            // The prestige card asks for breaks too, at the same pace; a player who prestiges does so first.
            if (view.PrestigeLine is { } p && model.Prestige) return new PlayerAction(ActionKind.OpenPrestige, Line: p);
            if (BreakOffer(view) is { } offer) return offer;
        }

        if (view.NextLineUnlockable && view.NextLinePrice is { } linePrice)
        {
            if (linePrice <= view.Balance) return new PlayerAction(ActionKind.UnlockLine);
            if (model.Spending == Spending.SaveForLine)
                return Cheapest(view, view.Balance, linePrice * model.SmallShare);
        }

        if (model.Spending == Spending.Large && view.Large is { } large && large.Price <= view.Balance)
            return new PlayerAction(ActionKind.UpgradeLarge, Line: large.Line, Track: large.Track);
        var buy = Cheapest(view, view.Balance, double.PositiveInfinity);
        if (buy.Kind == ActionKind.None && view.StandingLine is { } standing) return new PlayerAction(ActionKind.Swipe, Line: standing);
        return buy;
    }

    /// <summary>
    /// The offer worth a break, most for one break first: more time for the running multiplier (every sale
    /// multiplied for many minutes), a full XP bar, a break towards the next line (unless the money buys it now),
    /// the free upgrade of the highest line that has one.
    /// </summary>
    private static PlayerAction? BreakOffer(FactoryView view)
    {
        if (view.AddTimeOffered) return new PlayerAction(ActionKind.AddTime);
        if (view.FreeFillOffered) return new PlayerAction(ActionKind.FreeFill);
        bool buysLine = view.NextLineUnlockable && view.NextLinePrice is { } price && price <= view.Balance;
        if (view.UnlockWithBreaksOffered && !buysLine) return new PlayerAction(ActionKind.UnlockWithBreaks);
        if (view.FreeUpgradeLines.Count > 0) return new PlayerAction(ActionKind.FreeUpgrade, Line: view.FreeUpgradeLines.Max());
        return null;
    }

    /// <summary>The cheapest upgrade within the balance and the limit (ties go to the lower line, then the track order).</summary>
    private static PlayerAction Cheapest(FactoryView view, double balance, double limit)
    {
        UpgradeOffer? best = null;
        foreach (var u in view.Upgrades)
        {
            if (u.Price > balance || u.Price > limit) continue;
            if (best is null || u.Price < best.Value.Price) best = u;
        }
        return best is { } b ? new PlayerAction(ActionKind.Upgrade, Line: b.Line, Track: b.Track) : PlayerAction.None;
    }
}
