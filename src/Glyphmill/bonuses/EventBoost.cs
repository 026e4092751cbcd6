using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Bonuses;

/// <summary>The event: for a while some spawned items are event items that pay <c>eventMultiplierFactor</c> times as much.</summary>
public sealed class EventBoost
{
    /// <summary>Particles a second of the event effect while an event runs.</summary>
    public const float ParticleRate = 5f;

    /// <summary>Grey of the event button while no sponsor break is ready.</summary>
    public static readonly Color DisabledTint = new(0.23529412f, 0.23529412f, 0.23529412f);

    private readonly GameScript _game;

    public EventBoost(GameScript game) => _game = game;

    // ---- Scene references, set by the scene builder ----
    public StatusWidget Status = new();
    public UIImage _eventBonusButton = null!;
    public UIImage _eventIconImage = null!;
    public UIImage _eventVideoImage = null!;
    public UIText _eventBonusText = null!;
    public ParticleEmitter EventParticules = null!;
    public Color ButtonColor = Color.White;

    public DateTime Start { get; set; } = DateTime.MinValue;

    /// <summary>Length of the event in minutes.</summary>
    public float Duration { get; set; }

    /// <summary>Bound to the event button: a sponsor break, then the event.</summary>
    public void OnStartEvent()
    {
        _game.Haptic(HapticKind.ImpactLight);
        _game.ShowRewarded("Event", success =>
        {
            if (success) StartEvent();
        });
    }

    /// <summary>Starts an event; one that already runs is left as it is.</summary>
    public void StartEvent()
    {
        if (GameScript.EventOn) return;
        GameScript.EventOn = true;
        EventParticules.RatePerSecond = ParticleRate;
        Start = Services.Current.Clock.UtcNow;
        Duration = BonusTuning.Current.EventPowerDuration;
        _game.RefreshUnlockWithAds();
        _game.RequestSave();
    }

    /// <summary>The particles of a running event, after a load.</summary>
    public void StartParticles() => EventParticules.RatePerSecond = ParticleRate;

    /// <summary>Late in the frame: the widget counts down while the event runs, the button comes back when it ends.</summary>
    public void StatusStep(DateTime now)
    {
        if (!GameScript.EventOn) return;
        double e = (now - Start).TotalMinutes;
        if (e > Duration)
        {
            GameScript.EventOn = false;
            EventParticules.RatePerSecond = 0f;
            ProfitMultiplier.SetShown(_eventBonusButton.Node, true);
            Status.Hide();
            return;
        }
        ProfitMultiplier.SetShown(_eventBonusButton.Node, false);
        Status.Show(BonusRules.FractionLeft(Duration - e, Duration), SaturatingTime.AddMinutes(Start, Duration) - now, true);
    }

    /// <summary>The two-second refresh: the button shows from XP level 2 while events are on and none runs; grey without a sponsor break.</summary>
    public void RefreshButton(int xpLevel, bool adReady)
    {
        ProfitMultiplier.SetShown(_eventBonusButton.Node, !GameScript.EventOn && xpLevel >= 2 && Config.ConfigManager.Panel.eventIsActive);
        var tint = adReady ? Color.White : DisabledTint;
        _eventBonusButton.Color = ButtonColor * tint;
        _eventBonusButton.Material = adReady ? _game.ShineUIMaterial : UIMaterial.None;
        _eventIconImage.Color = tint;
        _eventVideoImage.Color = tint;
        _eventBonusText.Color = tint;
        var click = _eventBonusButton.Node.GetBehaviour<Button>();
        if (click is not null) click.Interactable = adReady;
    }
}
