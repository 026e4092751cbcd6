using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;
using Glyphmill.Lines;

namespace Glyphmill.Bonuses;

/// <summary>
/// When the next bonus falls due, and the machine's choice of the bonus item once it has: the first item a
/// machine transforms while a bonus is due (and no popup is open) becomes a star, a mushroom or a frenzy.
/// </summary>
public sealed class BonusSchedule : IBonusItemChoice
{
    private readonly GameScript _game;
    private readonly List<BonusKind> _candidates = new(8);

    public BonusSchedule(GameScript game)
    {
        _game = game;
        NextBonus = Now.AddMinutes(0.1);
    }

    /// <summary>When the next bonus becomes due.</summary>
    public DateTime NextBonus { get; set; }

    private static DateTime Now => Services.IsInstalled ? Services.Current.Clock.UtcNow : DateTime.MinValue;

    /// <summary>Draws the time of the next bonus.</summary>
    public void ScheduleNextBonus() =>
        NextBonus = BonusRules.NextBonus(Now, _game.CurrentXPLevel, BonusTuning.Current, Services.Current.Random);

    /// <summary>Makes a bonus due at once (developer console).</summary>
    public void SpawnBonus() => NextBonus = Now;

    /// <summary>
    /// The frame's bonus rule: once the time has come (from XP level 1 on, outside a frenzy) the next bonus is
    /// drawn at once and a bonus is due; it waits for a machine, and for any open popup to close.
    /// </summary>
    public void Step(DateTime now)
    {
        if (!BonusRules.IsDue(now, NextBonus, _game.CurrentXPLevel, _game.Frenzy.InFrenzy)) return;
        ScheduleNextBonus();
        GameScript.NextIsBonus = true;
    }

    /// <summary>Replaces the transformed item by a bonus item of the draw; false when nothing was drawn.</summary>
    public bool ChooseBonusItem(TriggerDetector machine, Node item)
    {
        var line = machine.Line;
        if (line is null || item.Parent is null) return false;
        var state = new BonusDrawState(_game.CurrentXPLevel, _game.FactoryLevel, _game.World.Time.TimeScale, Now,
            _game.LastMushroomFinish, _game.LastFrenzy, _game.IsRewardedAdAvailable());
        BonusRules.Candidates(state, BonusTuning.Current, _candidates);
        if (_candidates.Count == 0) return false;

        GameScript.NextIsBonus = false;
        var template = BonusRules.Pick(_candidates, Services.Current.Random) switch
        {
            BonusKind.Speed => machine.SpeedBonus,
            BonusKind.Frenzy => machine.FrenzyBonus,
            _ => machine.CashBonus,
        };
        var bonus = template.Instantiate(item.Parent);
        line.AddItem(bonus);
        bonus.LocalPosition = item.LocalPosition;
        bonus.LocalRotation = item.LocalRotation;
        bonus.SetActive(true);
        item.Destroy();
        return true;
    }
}
