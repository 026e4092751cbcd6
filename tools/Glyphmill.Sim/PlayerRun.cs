using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;

namespace Glyphmill.Sim;

/// <summary>
/// The state of one player's factory at one moment of the run. <see cref="XpProgress"/> is the XP level with the
/// filled share of its bar (a continuous measure of the same progress); <see cref="Earned"/> is all the money
/// the factory made so far: the balance and everything the player spent.
/// </summary>
public readonly record struct Sample(double Seconds, int XpLevel, int Lines, double Balance, double IncomePerSecond,
    double XpProgress = 0, double Earned = 0);

/// <summary>Everything one simulated player leaves behind.</summary>
public sealed record PlayerResult
{
    public required string Panel { get; init; }
    public required int Player { get; init; }
    public required int Seed { get; init; }
    public required Sample[] Samples { get; init; }
    /// <summary>Simulated seconds until each line opened (index = line; line 0 opens at start); NaN if it never did.</summary>
    public required double[] LineSeconds { get; init; }
    public required int BreaksWatched { get; init; }
    public required int Prestiges { get; init; }
    public required int BonusesTapped { get; init; }
    /// <summary>The breaks played, by the game's name of what each was for ("AddTime", "Fill", "Unlock", "Upgrade", "Reset"...).</summary>
    public SortedDictionary<string, int> BreaksFor { get; init; } = new(StringComparer.Ordinal);
    /// <summary>Reward popups answered with their doubled (sponsor-marked) option.</summary>
    public int DoubledRewards { get; init; }
    public required long Frames { get; init; }
}

/// <summary>One run's fixed inputs, shared by every worker.</summary>
public sealed record RunPlan
{
    public required IReadOnlyList<PanelEntry> Panels { get; init; }
    public required PlayerModel Model { get; init; }
    public required double Hours { get; init; }
    public required int Players { get; init; }
    public required int Seed { get; init; }
    /// <summary>Frames a second while the player is in a session (60 is frame by frame).</summary>
    public int FrameRate { get; init; } = 60;
    /// <summary>
    /// Between two looks the camera rests over the top of the stack, so the open lines are off screen and earn by
    /// the game's own estimate in place of running their items through the physics.
    /// </summary>
    public bool LinesOffScreen { get; init; }
    public double SampleMinutes { get; init; } = 10;

    /// <summary>The seed of one player: the same for a panel and a player index whatever the workers.</summary>
    public int PlayerSeed(int panel, int player) => unchecked(Seed * 1_000_003 + panel * 10_007 + player * 101 + 1);
}

/// <summary>
/// Plays one simulated player on the real game, headless: sessions stepped frame by frame at the run's frame
/// rate, looks at the factory every few seconds and acts by <see cref="PlayerDecisions"/>; between sessions the
/// game goes to the background and the test clock jumps, so the away earnings and their cap apply as for a
/// player who closed the window.
/// </summary>
public sealed class PlayerRun
{
    public static readonly DateTime Start = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);
    private const int MaxActionsPerLook = 40;
    /// <summary>The frame rate of the real game; coarser steps are the run's choice.</summary>
    public const int RealFrameRate = 60;

    private readonly RunPlan _plan;
    private readonly PanelEntry _panel;
    private readonly int _player;
    private readonly int _seed;
    private readonly SeededRandom _habits;
    private readonly List<Sample> _samples = new();
    private readonly double[] _lineSeconds;
    private GlyphmillGame _game = null!;
    private double _nextSample;
    private int _breaks, _bonuses, _doubled, _lastLines;
    private readonly SortedDictionary<string, int> _placements = new(StringComparer.Ordinal);
    private double _spent, _lastBreak = double.NegativeInfinity;
    private long _frames;

    public PlayerRun(RunPlan plan, int panelIndex, int player)
    {
        _plan = plan;
        _panel = plan.Panels[panelIndex];
        _player = player;
        _seed = plan.PlayerSeed(panelIndex, player);
        // The player's habits draw from their own sequence, so they never shift the game's draws.
        _habits = new SeededRandom(unchecked(_seed * 7 + 3));
        _lineSeconds = new double[0];
    }

    private TestPlatform Platform => _game.Platform;
    private GameScript Controller => _game.Controller;
    private double Now => (Platform.Clock.GetUtcNow().UtcDateTime - Start).TotalSeconds;

    public PlayerResult Run()
    {
        var platform = new TestPlatform(new MemoryDataFolder(), Start, _seed);
        string? document = _panel.Document;
        platform.Web.Handler = _ => document is null
            ? new WebResponse(false, 404, "", "HTTP 404")
            : new WebResponse(true, 200, document, null);
        // The game starts at the real frame rate, so its first session begins at the same moment at any step.
        _game = GlyphmillGame.StartHeadless(platform, frameRate: RealFrameRate);
        try
        {
            if (document is not null && ConfigManager.CurrentPanel != _panel.Id)
                throw new InvalidOperationException($"panel \"{_panel.Id}\" was not put in force (the game runs \"{ConfigManager.CurrentPanel}\")");
            var lineSeconds = Enumerable.Repeat(double.NaN, Controller.Levels.Count).ToArray();
            lineSeconds[0] = 0;
            _lastLines = Controller.FactoryLevel + 1;
            Play(lineSeconds);
            ForgetTestRecords();
            return new PlayerResult
            {
                Panel = _panel.Id,
                Player = _player,
                Seed = _seed,
                Samples = _samples.ToArray(),
                LineSeconds = lineSeconds,
                BreaksWatched = _breaks,
                BreaksFor = _placements,
                Prestiges = Controller.TotalPrestige(),
                BonusesTapped = _bonuses,
                DoubledRewards = _doubled,
                Frames = _frames,
            };
        }
        finally
        {
            Services.Uninstall();
        }
    }

    private void Play(double[] lineSeconds)
    {
        double end = _plan.Hours * 3600;
        double nextNight = 16 * 3600; // the first evening: 16 h after the 8 o'clock start
        while (Now < end)
        {
            double session = Draw(_plan.Model.SessionMinutes) * 60;
            RunSession(Math.Min(session, end - Now), lineSeconds);
            if (Now >= end) break;
            double away = Draw(_plan.Model.AwayMinutes) * 60;
            if (_plan.Model.NightHours > 0 && Now + away >= nextNight)
            {
                away = Math.Max(away, nextNight - Now + _plan.Model.NightHours * 3600);
                nextNight += 24 * 3600;
            }
            Away(Math.Min(away, end - Now));
        }
        SampleUpTo(end);
    }

    /// <summary>Between half and one and a half times the mean.</summary>
    private double Draw(double mean) => mean * (0.5 + _habits.Value());

    private void RunSession(double seconds, double[] lineSeconds)
    {
        double stop = Now + seconds;
        double nextLook = Now;
        while (Now < stop)
        {
            if (Now >= nextLook - 1e-9)
            {
                Look();
                // Looks keep their own clock, whatever the frame length or the frames an action took: the same
                // moments of play at any frame rate.
                while (nextLook <= Now + 1e-9) nextLook += _plan.Model.LookSeconds;
            }
            // While the time runs faster (a boost, a frenzy) a coarse frame would hold more than one spawn or sale
            // of a line, where the game makes one a frame: such stretches play at the real frame rate.
            _game.Host.FrameRate = _game.World.Time.TimeScale > 1f ? Math.Max(_plan.FrameRate, RealFrameRate) : _plan.FrameRate;
            _game.Host.RunFrame();
            _frames++;
            int lines = Controller.FactoryLevel + 1;
            if (lines != _lastLines)
            {
                for (int i = _lastLines; i < lines && i < lineSeconds.Length; i++) lineSeconds[i] = Now;
                _lastLines = lines;
            }
            SampleUpTo(Now);
        }
        ForgetTestRecords();
    }

    private void Away(double seconds)
    {
        _game.Host.SetPaused(true);
        double stop = Now + seconds;
        while (Now < stop)
        {
            // Whole ticks, at least one, so a remainder below a tick cannot hold the loop.
            long ticks = Math.Max(1, (long)Math.Ceiling((Math.Min(stop, _nextSample) - Now) * TimeSpan.TicksPerSecond));
            Platform.Clock.Advance(TimeSpan.FromTicks(ticks));
            SampleUpTo(Now);
        }
        _game.Host.SetPaused(false);
    }

    private void SampleUpTo(double seconds)
    {
        while (_nextSample <= seconds + 1e-9)
        {
            double balance = ToDouble(GameScript.CurrentBalance);
            double needed = ToDouble(GameScript.NextLevelXpNeeded);
            double bar = needed > 0 ? Math.Min(1, ToDouble(GameScript.CurrentXP) / needed) : 0;
            _samples.Add(new Sample(_nextSample, GameScript.XPLevel + 1, Controller.FactoryLevel + 1,
                balance, ToDouble(Controller.IncomePerSecond()), GameScript.XPLevel + 1 + bar, balance + _spent));
            _nextSample += _plan.SampleMinutes * 60;
        }
    }

    /// <summary>The test doubles keep what they were told for a test to read; a long run counts and drops it.</summary>
    private void ForgetTestRecords()
    {
        _breaks += Platform.Ads.ShownPlacements.Count;
        foreach (var placement in Platform.Ads.ShownPlacements) _placements[placement] = _placements.GetValueOrDefault(placement) + 1;
        Platform.Ads.ShownPlacements.Clear();
        Platform.Log.Clear();
        Platform.Analytics.ProgressionEvents.Clear();
        Platform.Analytics.ErrorEvents.Clear();
        Platform.Analytics.Events.Clear();
        Platform.Haptics.Played.Clear();
        Platform.Web.Requests.Clear();
    }

    // ------------------------------------------------------------ looking and acting

    private void Look()
    {
        for (int i = 0; i < MaxActionsPerLook; i++)
        {
            var view = View();
            var action = PlayerDecisions.Next(_plan.Model, view);
            double before = view.Balance;
            bool acted = action.Kind != ActionKind.None && Act(action);
            _spent += Math.Max(0, before - ToDouble(GameScript.CurrentBalance));
            if (!acted)
            {
                // A line that was never sped up is swiped on screen; after that the player may look away.
                if (_plan.LinesOffScreen && view.StandingLine is null) LookAway();
                return;
            }
        }
    }

    private void LookAway()
    {
        var g = Controller;
        float top = StackLayout.Spacing * g.Levels.Count;
        if (g.CameraTransform.LocalPosition.Y == top) return;
        g.Scroller.StopGliding();
        g.CameraTransform.LocalPosition = new System.Numerics.Vector3(0, top, -10);
        g.UpdateSeenByCamera(g.MainCamera.Node.WorldPosition.Y);
    }

    public FactoryView View()
    {
        var g = Controller;
        var levels = g.Levels;
        int open = g.FactoryLevel;
        bool popup = g.PopupLayer.ActiveInHierarchy && !g.popupClosing;
        var upgrades = new List<UpgradeOffer>(3 * (open + 1));
        int max = LevelScript.LvlMax;
        for (int i = 0; i <= open && i < levels.Count; i++)
        {
            var line = levels[i];
            if (!line.Ready) continue;
            if (line.UpgradeSpeedCosts.level < max) upgrades.Add(new UpgradeOffer(i, Track.Speed, ToDouble(line.UpgradeSpeedCosts.CurrentValue)));
            if (line.UpgradeFrequencyCosts.level < max) upgrades.Add(new UpgradeOffer(i, Track.Frequency, ToDouble(line.UpgradeFrequencyCosts.CurrentValue)));
            if (line.UpgradeGainCosts.level < max) upgrades.Add(new UpgradeOffer(i, Track.Gain, ToDouble(line.UpgradeGainCosts.CurrentValue)));
        }
        int? standing = null;
        for (int i = 0; i <= open && i < levels.Count && standing is null; i++)
            if (levels[i].Ready && levels[i].SeenByCamera && levels[i].UpgradeSpeedCosts.level == 0) standing = i;
        bool hasNext = open + 1 < levels.Count;
        bool adReady = g.IsRewardedAdAvailable();
        var freeUpgrades = new List<int>();
        for (int i = 0; i <= open && i < levels.Count; i++)
            if (levels[i].AdUpgradeButton.Node.ActiveInHierarchy && Clickable(levels[i].AdUpgradeButton.Node)) freeUpgrades.Add(i);
        var addTime = g.Multiplier.MultiplyerAddTime?.Node;
        int? prestige = null;
        for (int i = 0; i <= open && i < levels.Count && prestige is null; i++)
            if (levels[i].PrestigeEligible) prestige = i;
        return new FactoryView
        {
            Balance = ToDouble(GameScript.CurrentBalance),
            PopupOpen = popup,
            PopupIsQuestion = g.QuestionPopup.IsQuestion,
            PopupYesNeedsBreak = popup && g.QuestionPopup.IsQuestion && !g.SimpleBonusButton.Node.Active,
            DoubleOffered = popup && Clickable(g.DoubleBonusButton.Node) && g.DoubleBonusButton.Node.ActiveInHierarchy,
            WheelWaiting = g.PopupWheel.ActiveInHierarchy && !g.WheelPopup.Spinning,
            PrestigeCardOpen = g.PopupReset.ActiveInHierarchy,
            LevelUpReady = g.LevelUpButton.ActiveInHierarchy && GameScript.CurrentXP >= GameScript.NextLevelXpNeeded,
            BonusShown = g.BonusCollector.Shown is not null,
            NextLineUnlockable = hasNext && GameScript.XPLevel >= levels[open + 1].UnlockLevel,
            NextLinePrice = hasNext ? ToDouble(GameScript.NextLevelUnlockCost) : null,
            Upgrades = upgrades,
            Large = LargeOffer(levels, open),
            PrestigeLine = prestige,
            StandingLine = standing,
            // The button hides on the frame after a press; a second press before it would buy added time.
            MultiplierOffered = !GameScript.MultiplyerOn && g.MultiplyerButton is { ActiveInHierarchy: true } button && Clickable(button),
            AddTimeOffered = addTime is { ActiveInHierarchy: true } && Clickable(addTime),
            FreeFillOffered = g.FreeFillButton.ActiveInHierarchy,
            UnlockWithBreaksOffered = hasNext && adReady && levels[open + 1].ButtonUnlockWithAds.Node.ActiveInHierarchy,
            FreeUpgradeLines = freeUpgrades,
            SecondsSinceBreak = Now - _lastBreak,
        };
    }

    private static UpgradeOffer? LargeOffer(List<LevelScript> levels, int open)
    {
        if (UpgradeButton.BigIncrementHolder is not { } holder || UpgradeButton.BigIncrementLevelsCount <= 1) return null;
        for (int i = 0; i <= open && i < levels.Count; i++)
        {
            var line = levels[i];
            Track? track = holder == line.ButtonSpeed ? Track.Speed
                : holder == line.ButtonFrequency ? Track.Frequency
                : holder == line.ButtonGain ? Track.Gain : null;
            if (track is null) continue;
            var costs = track switch
            {
                Track.Speed => line.UpgradeSpeedCosts,
                Track.Frequency => line.UpgradeFrequencyCosts,
                _ => line.UpgradeGainCosts,
            };
            UpgradeButton.CountAffordable(costs, GameScript.CurrentBalance, out var total);
            return new UpgradeOffer(i, track.Value, ToDouble(total));
        }
        return null;
    }

    private static bool Clickable(Engine.Scene.Node node) => node.GetBehaviour<Button>() is not { Interactable: false };

    /// <summary>Does what the player chose through the handler of the button they would press; false when nothing changed.</summary>
    private bool Act(PlayerAction action)
    {
        var g = Controller;
        switch (action.Kind)
        {
            case ActionKind.Swipe:
            {
                // Left to right along the line's belt, as a finger would, over a third of a second.
                var line = g.Levels[action.Line];
                var screen = g.MainCamera.WorldToScreenPoint(line.Node.WorldPosition + new System.Numerics.Vector3(0, 0.5f, 0));
                int width = Platform.Device.ScreenWidth;
                // A finger moves at the real frame rate: the swipe's pace (and so the belt's push) is the same at any step.
                _game.Host.FrameRate = RealFrameRate;
                _game.Drag(new System.Numerics.Vector2(width * 0.1f, screen.Y), new System.Numerics.Vector2(width * 0.9f, screen.Y), 0.3f);
                _frames += (long)Math.Round(0.3 * RealFrameRate) + 2;
                return false;
            }
            case ActionKind.AnswerPopup:
                if (action.Yes && !g.QuestionPopup.IsQuestion) _doubled++;
                if (action.Yes) g.DoubleBonusClick(); else g.SimpleBonusClick();
                return false; // the popup closes over the next frames
            case ActionKind.CloseWheel:
                g.WheelPopup.ClosePopup();
                return true;
            case ActionKind.PressPrestige:
            {
                int before = g.TotalPrestige();
                int watched = Platform.Ads.ShownPlacements.Count;
                g.ResetPopup.ResetClicked();
                if (Platform.Ads.ShownPlacements.Count != watched) _lastBreak = Now;
                if (g.TotalPrestige() == before && Platform.Ads.ShownPlacements.Count == watched) g.ResetPopup.ClosePopup();
                return true;
            }
            case ActionKind.LevelUp:
                g.LevelUpClicked();
                return true;
            case ActionKind.StartMultiplier:
                g.StartMultiplyer();
                return GameScript.MultiplyerOn || g.PopupWheel.ActiveInHierarchy;
            case ActionKind.UnlockWithBreaks:
                return Break(g.UnlockWithAds);
            case ActionKind.FreeFill:
                return Break(g.FreeFillClicked);
            case ActionKind.AddTime:
                // The add-time offer is bound to the multiplier's own handler, which plays a break while one runs.
                return Break(g.StartMultiplyer);
            case ActionKind.FreeUpgrade:
                return Break(g.Levels[action.Line].UpgradeWithAd);
            case ActionKind.TapBonus:
                _bonuses++;
                g.CollectBonusButton();
                return true;
            case ActionKind.OpenPrestige:
                g.Levels[action.Line].ResetClicked();
                return g.PopupReset.ActiveInHierarchy;
            case ActionKind.UnlockLine:
            {
                int before = g.FactoryLevel;
                g.UnlockNextLevel();
                return g.FactoryLevel != before;
            }
            case ActionKind.Upgrade:
            case ActionKind.UpgradeLarge:
            {
                var line = g.Levels[action.Line];
                var balance = GameScript.CurrentBalance;
                bool big = action.Kind == ActionKind.UpgradeLarge;
                switch (action.Track)
                {
                    case Track.Speed: line.NexSpeedLevel(big, false); break;
                    case Track.Frequency: line.NexFrequencyLevel(big, false); break;
                    default: line.NexGainLevel(big, false); break;
                }
                return GameScript.CurrentBalance != balance;
            }
            default:
                return false;
        }
    }

    /// <summary>Takes an offer through its button's handler; true when a break was played for it.</summary>
    private bool Break(Action handler)
    {
        int before = Platform.Ads.ShownPlacements.Count;
        handler();
        if (Platform.Ads.ShownPlacements.Count == before) return false;
        _lastBreak = Now;
        return true;
    }

    public static double ToDouble(HugeNumber n)
    {
        double m = n.Mantis;
        for (ulong k = 0; k < n.exponent; k++)
        {
            m *= 1000;
            if (double.IsInfinity(m)) return double.MaxValue;
        }
        return m;
    }
}
