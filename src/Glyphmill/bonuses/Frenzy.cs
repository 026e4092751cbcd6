using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Game;
using Glyphmill.Lines;

namespace Glyphmill.Bonuses;

/// <summary>
/// The frenzy: for a few seconds the clock runs at 7, belts speed up, lines spawn almost continuously and
/// the pad ticks. A 6-second one comes from the frenzy bonus, a 20-second daily one from its own button.
/// All of it runs on real time, so the raised time scale does not shorten it.
/// </summary>
public sealed class Frenzy
{
    public const float FrenzyTimeScale = 7f;
    public const float DailyFrenzySeconds = 20f;

    private readonly GameScript _game;

    public Frenzy(GameScript game) => _game = game;

    // ---- Scene references, set by the scene builder ----
    public Node DailyFrenzyButton = null!;
    public SpeedFXScript? speedFX;

    public bool InFrenzy { get; private set; }

    /// <summary>Strength of the frenzy, 0…1, animated; the lines read it.</summary>
    public float FrienzyRatio;

    /// <summary>Countdown to the next haptic tick.</summary>
    public float NextFrenzyTick = 1f;

    /// <summary>End of the last bonus frenzy.</summary>
    public DateTime LastFrenzy { get; set; } = DateTime.MinValue;

    /// <summary>End of the last daily frenzy.</summary>
    public DateTime LastDailyFrenzy { get; set; } = DateTime.MinValue;

    /// <summary>
    /// Starts a frenzy of <paramref name="duration"/> seconds: the strength rises for 1 s and falls for 2.5 s
    /// from <paramref name="duration"/>; the clock goes to 7 over 1 s and back to where it was over 2 s from
    /// <paramref name="duration"/> + 2 s; the frenzy itself ends at <paramref name="duration"/> + 1 s.
    /// A frenzy started during another runs beside it on the same values.
    /// </summary>
    public void StartFrenzy(float duration, bool dailyFrenzy)
    {
        InFrenzy = true;
        speedFX?.Activate(1f);

        Tween.To(() => FrienzyRatio, v => FrienzyRatio = v, 1f, 1f).SetUnscaled().SetTarget(this);
        Tween.To(() => FrienzyRatio, v => FrienzyRatio = v, 0f, 2.5f).SetDelay(duration).SetUnscaled().SetTarget(this);

        var time = _game.World.Time;
        float ts0 = time.TimeScale;
        Tween.To(() => time.TimeScale, v => time.TimeScale = v, FrenzyTimeScale, 1f).SetUnscaled().SetTarget(this);
        Tween.To(() => time.TimeScale, v => time.TimeScale = v, ts0, 2f).SetDelay(duration + 2f).SetUnscaled().SetTarget(this);

        Tween.DelayedCall(duration + 1f, () => End(dailyFrenzy), unscaled: true).SetTarget(this);
    }

    private void End(bool dailyFrenzy)
    {
        var now = Services.Current.Clock.UtcNow;
        if (dailyFrenzy) LastDailyFrenzy = now;
        else LastFrenzy = now;
        _game.RequestSave();
        InFrenzy = false;
        speedFX?.DeActivate(2f);
    }

    /// <summary>Bound to the daily frenzy button.</summary>
    public void StartSuperFrenzy()
    {
        _game.Haptic(HapticKind.Success);
        StartFrenzy(DailyFrenzySeconds, true);
    }

    /// <summary>The ticks of the pad: four a second at full strength, counted on real time.</summary>
    public void HapticStep(float unscaledDeltaTime)
    {
        if (FrienzyRatio <= 0f) return;
        NextFrenzyTick -= FrienzyRatio * 4f * unscaledDeltaTime;
        if (NextFrenzyTick > 0f) return;
        NextFrenzyTick = 1f;
        _game.Haptic(HapticKind.Selection);
    }

    /// <summary>The daily frenzy button shows while no frenzy runs, one interval after the last daily frenzy ended.</summary>
    public void DailyButtonStep(DateTime now)
    {
        bool available = !InFrenzy && now > SaturatingTime.AddMinutes(LastDailyFrenzy, Math.Max(0, BonusTuning.Current.DailyFrenzyIntervalHours) * 60.0);
        if (DailyFrenzyButton.Active != available) DailyFrenzyButton.SetActive(available);
    }
}
