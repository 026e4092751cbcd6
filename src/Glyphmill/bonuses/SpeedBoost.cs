using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Bonuses;

/// <summary>The mushroom: the game clock runs two or four times faster until <see cref="Finish"/>.</summary>
public sealed class SpeedBoost
{
    private readonly GameScript _game;

    public SpeedBoost(GameScript game) => _game = game;

    public StatusWidget Status = new();

    /// <summary>End of the speed boost.</summary>
    public DateTime Finish { get; set; } = DateTime.MinValue;

    /// <summary>Developer console: the clock at <paramref name="speed"/> for one boost length.</summary>
    public void SpeedBonus(float speed)
    {
        if (!(speed > 0))
        {
            Log.Warning("SpeedBonus needs a speed above 0");
            return;
        }
        _game.World.Time.TimeScale = speed;
        Finish = SaturatingTime.AddMinutes(Services.Current.Clock.UtcNow, BonusTuning.Current.MushroomDuration);
    }

    /// <summary>
    /// The frame's speed-boost rule: nothing while the clock is not sped up or a frenzy holds it; at the end
    /// time the clock goes back to normal, before it the widget shows the time left.
    /// </summary>
    public void Step(DateTime now)
    {
        var time = _game.World.Time;
        if (time.TimeScale <= 1f)
        {
            Status.Hide();
            return;
        }
        if (_game.Frenzy.InFrenzy) return;
        if (now > Finish)
        {
            time.TimeScale = 1f;
            Status.Hide();
            return;
        }
        float duration = BonusTuning.Current.MushroomDuration;
        var left = Finish - now;
        Status.Show(BonusRules.FractionLeft(left.TotalMinutes, duration), left, false);
    }
}
