using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Lines;

namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>Scroll speed that one mouse-wheel notch gives the stack, in world units per second.</summary>
    public const float WheelImpulse = 14f;

    private const float ScrollTrack = 2420f;

    /// <summary>The pointer in screen pixels from the bottom-left (the first touch, else the mouse).</summary>
    public Vector2 PointerPosition => World.Input.PointerPosition;

    partial void FrameStep()
    {
        var input = World.Input;
        if (input.BackPressed) AndroidClosePopup.SetActive(!AndroidClosePopup.Active);
        World.ShaderGlobals["UnscaledTime"] = Time.UnscaledTime;
        if (!_initialized) return;
        FollowScreenSize(input.ScreenWidth, input.ScreenHeight);

        float dt = Time.UnscaledDeltaTime;
        if (!InPopup)
        {
            if (input.PointerHeld && !_isPointerDown) PointerDown();
            else if (!input.PointerHeld && _isPointerDown) PointerUp();

            UpdateScrollBar();

            float y0 = MainCamera.Node.WorldPosition.Y;
            float h = _spacing * Levels.Count;
            if (_isPointerDown) DragStep(dt, h);
            else
            {
                if (input.WheelDelta != 0)
                    _prevCamVelocity = Math.Clamp(_prevCamVelocity + input.WheelDelta * WheelImpulse, -60f, 60f);
                InertiaStep(dt, h);
            }
            float y1 = MainCamera.Node.WorldPosition.Y;
            if (y1 != y0) UpdateSeenByCamera(y1);

            float t = h > 0 ? CameraTransform.LocalPosition.Y / h : 0f;
            float p = t < 0 ? -ScrollTrack / 2 : -ScrollTrack / 2 + ScrollTrack * MathF.Min(t, 1f);
            var cursor = ScrollerCursor.Node.GetBehaviour<Engine.UI.UIRect>();
            if (cursor is not null) cursor.AnchoredPosition = new Vector2(0, p);
        }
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
    }

    /// <summary>The pointer went down: the start of a drag.</summary>
    public void PointerDown()
    {
        // The player takes the stack in hand: a scroll to a new line stops where it is.
        Tween.Kill(CameraTransform);
        var pointer = PointerPosition;
        _downY = pointer.Y;
        _downCamY = CameraTransform.LocalPosition.Y;
        _prevX = PointerWorld(pointer).X;
        _isPointerDown = true;
        _isScrolling = false;
    }

    public void PointerUp()
    {
        _isPointerDown = false;
        _isScrolling = false;
    }

    /// <summary>Bound to the press of the game's buttons: the selection tick.</summary>
    public void ButtonDown() => Haptic(Engine.Platform.HapticKind.Selection);

    /// <summary>The damping curve of the rubber band: 0 → 0, 1 → 0.5, towards 1 for large offsets.</summary>
    public static float Amortize(float offset) => offset / (offset + 1f);

    private Vector3 PointerWorld(Vector2 screen) => MainCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));

    private void UpdateScrollBar()
    {
        bool visible = _isScrolling || _prevCamVelocity != 0;
        if (visible == _isBarVisible) return;
        ScrollerBG.KillTweens();
        ScrollerCursor.KillTweens();
        if (visible)
        {
            ScrollerBG.TweenColor(Color.White.WithAlpha(0.1f), 0.1f);
            ScrollerCursor.TweenColor(Color.White.WithAlpha(0.4f), 0.1f);
        }
        else
        {
            ScrollerBG.TweenColor(Color.White.WithAlpha(0f), 1f);
            ScrollerCursor.TweenColor(Color.White.WithAlpha(0f), 1f);
        }
        _isBarVisible = visible;
    }

    private void DragStep(float dt, float h)
    {
        var pointer = PointerPosition;
        var world = PointerWorld(pointer);
        float xw = world.X;

        // Rightward movement pushes the belts of the line under the finger (and its neighbours in a power swipe).
        if (xw >= _prevX && Levels.Count > 0)
        {
            int r = _PowerBoostMode;
            int under = (int)MathF.Floor((world.Y + 1.2f) / _spacing);
            float v = (xw - _prevX) * 50f;
            for (int i = -r; i <= r; i++)
            {
                int idx = under + i;
                if (idx < 0 || idx >= Levels.Count) continue;
                Levels[idx].Boost(v, i == 0 ? -500f : xw);
            }
        }
        _prevX = xw;

        bool wasScrolling = _isScrolling;
        float dpi = World.Input.Dpi;
        float travel = MathF.Abs(pointer.Y - _downY);
        // Without a known density any vertical travel counts as a scroll.
        if (dpi <= 0 ? travel > 0 : travel / dpi > 0.55f) _isScrolling = true;
        if (!_isScrolling) return;

        float screenH = MathF.Max(1, World.Input.ScreenHeight);
        float m = _downCamY + (2f * MainCamera.OrthographicSize / screenH) * (_downY - pointer.Y);
        if (m < 0) m = -Amortize(-m);
        else if (m > h) m = h + Amortize(m - h);
        m = Math.Clamp(m, -2.5f, h + 2.5f);
        if (wasScrolling && dt > 0)
            _prevCamVelocity = Math.Clamp((m - CameraTransform.LocalPosition.Y) / dt, -60f, 60f);
        CameraTransform.LocalPosition = new Vector3(0, m, -10);
    }

    private void InertiaStep(float dt, float h)
    {
        float f = CameraTransform.LocalPosition.Y;
        float v = _prevCamVelocity;
        if (v > 0) v = MathF.Max(0, v - 150f * dt);
        else if (v < 0) v = MathF.Min(0, v + 150f * dt);
        _prevCamVelocity = v;
        f += v * dt;
        if (f < 0)
        {
            f = MathF.Min(0, f - 10f * dt * f);
            _prevCamVelocity = 0;
        }
        else if (f > h)
        {
            f = h;
            _prevCamVelocity = 0;
        }
        f = Math.Clamp(f, -2.5f, h + 2.5f);
        CameraTransform.LocalPosition = new Vector3(0, f, -10);
    }

    partial void LateFrameStep()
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
        if (MainCamera.Node.WorldPosition.Y > 4.5f) _hasScrolled = true;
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

    // Steps of the boosts, bonuses and popups, filled in by their own subsystems.
    partial void BonusTimingStep();
    partial void SpeedBoostStep();
    partial void PowerSwipeStep();
    partial void FrenzyHapticStep();
    partial void BonusPopupRefreshStep(DateTime now);
    partial void DailyFrenzyStep();
    partial void BoostButtonsStep(DateTime now);
    partial void ProgressDisplayStep();
    partial void BoostStatusStep();
}
