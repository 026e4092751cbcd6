using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Lines;
using Glyphmill.Progression;

namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>Scroll speed that one mouse-wheel notch gives the stack, in world units per second.</summary>
    public const float WheelImpulse = StackScroller.WheelImpulse;

    /// <summary>The drag, the swipe and the glide of the stack; built by the scene builder.</summary>
    public StackScroller Scroller = null!;

    /// <summary>The pointer in screen pixels from the bottom-left (the first touch, else the mouse).</summary>
    public Vector2 PointerPosition => World.Input.PointerPosition;

    private void FrameStep()
    {
        var input = World.Input;
        KeyboardStep(input);
        World.ShaderGlobals["UnscaledTime"] = Time.UnscaledTime;
        if (!_initialized) return;
        FollowScreenSize(input.ScreenWidth, input.ScreenHeight);

        if (!InPopup) Scroller.Step(input, Time.UnscaledDeltaTime);
        BonusTimingStep();
        SpeedBoostStep();
        PowerSwipeStep();
    }

    private int _fittedWidth, _fittedHeight;

    /// <summary>A window can be resized at any time; the cameras fit the screen again when it is.</summary>
    private void FollowScreenSize(int width, int height)
    {
        if (width == _fittedWidth && height == _fittedHeight) return;
        _fittedWidth = width;
        _fittedHeight = height;
        float? size = CameraFit.OrthographicSize(width, height, out bool matchWidth);
        var scaler = Node.GetBehaviour<Engine.UI.CanvasScaler>();
        if (scaler is not null) scaler.MatchWidthOrHeight = matchWidth ? 0f : 1f;
        float s = size ?? Scene.SceneBuilder.StoredCameraSize;
        MainCamera.OrthographicSize = s;
        FXCamera.OrthographicSize = s;
        UpdateSeenByCamera(MainCamera.Node.WorldPosition.Y);
        PlaceLevelUpHint(width, height, matchWidth);
    }

    /// <summary>The pointer went down: the start of a drag.</summary>
    public void PointerDown() => Scroller.PointerDown(PointerPosition);

    public void PointerUp() => Scroller.PointerUp();

    /// <summary>Bound to the press of the game's buttons: the selection tick.</summary>
    public void ButtonDown() => Haptic(Engine.Platform.HapticKind.Selection);

    /// <summary>The damping curve of the rubber band: 0 → 0, 1 → 0.5, towards 1 for large offsets.</summary>
    public static float Amortize(float offset) => StackScroller.Amortize(offset);

    private void LateFrameStep()
    {
        if (!_initialized) return;
        FrenzyHapticStep();
        var now = Engine.Platform.Services.Current.Clock.UtcNow;
        if ((now - _lastAdCheck2).TotalSeconds > 1)
        {
            RefreshUnlockWithAds();
            _lastAdCheck2 = now;
        }
        BonusPopupRefreshStep(now);
        DailyFrenzyStep();
        BoostButtonsStep(now);
        UpdateIncomeLabel();
        ProgressDisplayStep();
        BoostStatusStep();
        if (AutoPlay) AutoPlayStep();
        if (!_hasScrolled && MainCamera.Node.WorldPosition.Y > 4.5f)
        {
            _hasScrolled = true;
            Log.Info(ScrolledLogLine);
        }
        UpdateTutorials();
    }

    private void AutoPlayStep()
    {
        LevelUpClicked();
        UnlockNextLevel(false);
        foreach (var line in Levels)
        {
            line.NexSpeedLevel();
            line.NexFrequencyLevel();
            line.NexGainLevel();
        }
    }

    private void UpdateTutorials()
    {
        if (_currentXPLevel < 6 || _currentFactoryLevel <= 1)
        {
            var line0 = Levels.Count > 0 ? Levels[0] : null;
            bool upgraded = line0?.HasBeenUpgraded ?? false;
            bool canUpgrade = line0?.CanUpgrade ?? false;
            bool newBalancing = NewBalancing;

            Show(TutorialSwipe, _currentFactoryLevel == 0 && !upgraded && !canUpgrade);
            Show(TutorialUnlock, _currentFactoryLevel == 0 && Levels.Count > 1 && _currentXPLevel >= Levels[1].UnlockLevel &&
                CurrentBalance >= NextLevelUnlockCost);
            Show(TutorialLevelUp, !InPopup && upgraded && !IsShown(TutorialUnlock) && _currentXPLevel == 0 && CurrentXP >= NextLevelXpNeeded);
            Show(TutorialUpgrade, !newBalancing && !IsShown(TutorialUnlock) && !IsShown(TutorialLevelUp) && _currentFactoryLevel == 0 &&
                CurrentBalance > HugeNumber.Zero && !upgraded && canUpgrade);
            Show(TutorialUpgradeNew, newBalancing && !IsShown(TutorialUnlock) && !IsShown(TutorialLevelUp) && _currentFactoryLevel == 0 &&
                line0 is not null && CurrentBalance > line0.UpgradeOneButtonCosts.CurrentValue && !upgraded && canUpgrade);
            Show(TutorialGrabBonus, _currentXPLevel < 5);
        }
        Show(TutorialScroll, !_hasScrolled && _currentXPLevel >= 2 && _currentFactoryLevel > 0);
    }

    private static void Show(Node? node, bool shown)
    {
        if (node is not null && node.Active != shown) node.SetActive(shown);
    }

    // Steps that the boosts, bonuses and popups give the frame (bonuses/GameScript.Boosts.cs, GameScript.Popup.cs).
    partial void BonusTimingStep();
    partial void SpeedBoostStep();
    partial void PowerSwipeStep();
    partial void FrenzyHapticStep();
    partial void BonusPopupRefreshStep(DateTime now);
    partial void DailyFrenzyStep();
    partial void BoostButtonsStep(DateTime now);
    partial void BoostStatusStep();
}
