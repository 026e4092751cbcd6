using Glyphmill.Bonuses;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Game;

// The timed bonuses and the boosts, each owned by its collaborator in bonuses/; the controller forwards
// to them under the names the rest of the game uses, and runs their steps in the frame's order.
public partial class GameScript : IWheelHost
{
    private BonusSchedule? _bonuses;
    private BonusCollector? _bonusCollector;
    private SpeedBoost? _speedBoost;
    private Frenzy? _frenzy;
    private PowerSwipe? _powerSwipe;
    private ProfitMultiplier? _multiplier;
    private EventBoost? _eventBoost;
    private FreeFill? _freeFill;

    public BonusSchedule Bonuses => _bonuses ??= new BonusSchedule(this);
    public BonusCollector BonusCollector => _bonusCollector ??= new BonusCollector(this);
    public SpeedBoost SpeedBoost => _speedBoost ??= new SpeedBoost(this);
    public Frenzy Frenzy => _frenzy ??= new Frenzy(this);
    public PowerSwipe PowerSwipe => _powerSwipe ??= new PowerSwipe();
    public ProfitMultiplier Multiplier => _multiplier ??= new ProfitMultiplier(this);
    public EventBoost EventBoost => _eventBoost ??= new EventBoost(this);
    public FreeFill XpFill => _freeFill ??= new FreeFill(this);

    /// <summary>The prize wheel popup.</summary>
    public WheelPopupScript WheelPopup = null!;

    // ---- The timers under their save names ----
    private DateTime _TimeBoostFinish { get => SpeedBoost.Finish; set => SpeedBoost.Finish = value; }
    private DateTime _MultiplyerStart { get => Multiplier.Start; set => Multiplier.Start = value; }
    private float _DoubleDuration { get => Multiplier.Duration; set => Multiplier.Duration = value; }
    private DateTime _EventStart { get => EventBoost.Start; set => EventBoost.Start = value; }
    private float _EventDuration { get => EventBoost.Duration; set => EventBoost.Duration = value; }
    private DateTime _PowerBoostFinish { get => PowerSwipe.Finish; set => PowerSwipe.Finish = value; }
    private int _PowerBoostMode { get => PowerSwipe.Mode; set => PowerSwipe.Mode = value; }
    private DateTime _LastFrenzy { get => Frenzy.LastFrenzy; set => Frenzy.LastFrenzy = value; }
    private DateTime _LastDailyFrenzy { get => Frenzy.LastDailyFrenzy; set => Frenzy.LastDailyFrenzy = value; }
    private DateTime _nextBonus { get => Bonuses.NextBonus; set => Bonuses.NextBonus = value; }
    private bool _inFreeFill => XpFill.InFreeFill;
    private bool _inFrenzy => Frenzy.InFrenzy;

    /// <summary>Strength of the frenzy, 0…1; the lines read it.</summary>
    public float FrienzyRatio { get => Frenzy.FrienzyRatio; set => Frenzy.FrienzyRatio = value; }
    public float NextFrenzyTick => Frenzy.NextFrenzyTick;
    public DateTime LastMushroomFinish => SpeedBoost.Finish;
    public DateTime LastPowerswipeFinish => PowerSwipe.Finish;
    public DateTime LastFrenzy => Frenzy.LastFrenzy;
    internal DateTime TimeBoostFinish => SpeedBoost.Finish;
    internal DateTime LastDailyFrenzy => Frenzy.LastDailyFrenzy;
    internal DateTime NextBonus => Bonuses.NextBonus;
    internal int CurrentXPLevel => _currentXPLevel;

    // ---- The multiplier button variant chosen at start-up ----
    internal Node? MultiplyerButton => _multiplyerButton;
    internal UIText? MultiplyerText => _multiplyerButtonText;
    internal UIImage? MultiplyerIcon => _multiplyerButtonIcon;
    internal UIImage? MultiplyerVideo => _multiplyerButtonVideo;
    internal Node? MultiplyerInternetNeeded => _multiplyerInternetNeeded;

    // ---- Operations ----
    public void ScheduleNextBonus() => Bonuses.ScheduleNextBonus();
    public void SpawnBonus() => Bonuses.SpawnBonus();
    public Node BonusButton => BonusCollector.BonusButton;
    public void ShowBonusButton(string bonus) => BonusCollector.ShowBonusButton(bonus);
    public void CollectBonusButton() => BonusCollector.CollectBonusButton();
    public void SpeedBonus(float speed) => SpeedBoost.SpeedBonus(speed);
    public void StartFrenzy(float duration, bool dailyFrenzy) => Frenzy.StartFrenzy(duration, dailyFrenzy);
    public void StartSuperFrenzy() => Frenzy.StartSuperFrenzy();
    public void StartMultiplyer() => Multiplier.StartMultiplyer();
    public void StartMultiplierWheel() => Multiplier.StartMultiplierWheel();
    public void StartMultiplier() => Multiplier.StartMultiplier();
    public void OnStartEvent() => EventBoost.OnStartEvent();
    public void StartEvent() => EventBoost.StartEvent();
    public void FreeFillClicked() => XpFill.FreeFillClicked();
    public void FreeFill() => XpFill.Run();

    /// <summary>Whether a sponsor break can be shown now.</summary>
    public bool IsRewardedAdAvailable() => RewardedAdAvailable;

    /// <summary>Shows a sponsor break for a placement; without the ads service the answer is a failure.</summary>
    public void ShowRewarded(string placement, Action<bool> onDone)
    {
        var ads = PlayerServices.AdsManager.Instance;
        if (ads is null) onDone(false);
        else ads.ShowRewarded(placement, onDone);
    }

    // ---- Steps of the frame, in the frame's order ----
    partial void BonusTimingStep() => Bonuses.Step(Services.Current.Clock.UtcNow);
    partial void SpeedBoostStep() => SpeedBoost.Step(Services.Current.Clock.UtcNow);
    partial void PowerSwipeStep() => PowerSwipe.Step();
    partial void FrenzyHapticStep() => Frenzy.HapticStep(Time.UnscaledDeltaTime);
    partial void DailyFrenzyStep() => Frenzy.DailyButtonStep(Services.Current.Clock.UtcNow);
    partial void StartEventParticles() => EventBoost.StartParticles();

    /// <summary>The two-second refresh of the boost buttons; it waits while both boosts run, and while a popup keeps the shared stamp moving.</summary>
    partial void BoostButtonsStep(DateTime now)
    {
        if (MultiplyerOn && EventOn) return;
        if ((now - _lastAdCheck).TotalSeconds <= 2) return;
        RefreshUnlockWithAds();
        _lastAdCheck = now;
        bool adReady = RewardedAdAvailable;
        EventBoost.RefreshButton(_currentXPLevel, adReady);
        Multiplier.RefreshButton(_currentXPLevel);
    }

    partial void BoostStatusStep()
    {
        var now = Services.Current.Clock.UtcNow;
        Multiplier.StatusStep(now);
        EventBoost.StatusStep(now);
    }

    partial void AddTimeOfferStep() => Multiplier.AddTimeOfferStep(Services.Current.Clock.UtcNow, _currentXPLevel, RewardedAdAvailable);

    // ---- What the wheel asks (IWheelHost) ----
    string IWheelHost.EmojiName(int emojiIdx) => emojiIdx >= 0 && emojiIdx < LevelObjects.Count ? LevelObjects[emojiIdx].Name : "";

    int IWheelHost.CurrentMultiplier
    {
        get => _settings.currentMultiplier;
        set => _settings.currentMultiplier = value;
    }

    void IWheelHost.ReadyHighestLine()
    {
        if (_currentFactoryLevel >= 0 && _currentFactoryLevel < Levels.Count) Levels[_currentFactoryLevel].Ready = true;
    }

    /// <summary>
    /// The closing step of the emoji wheel (also run when a line opens without it): the place where the
    /// reminder prompts are offered after a new line. Until the prompts exist it offers nothing.
    /// </summary>
    public void OfferPromptsAfterNewLine() => AskPromptsAfterNewLine();

    /// <summary>Filled in by the reminders: the notification prompt, or when it is not shown the rating prompt.</summary>
    partial void AskPromptsAfterNewLine();
}
