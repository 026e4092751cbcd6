using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Progression;

/// <summary>
/// The finger on the stack: a rightward swipe pushes the belts under it, a vertical drag scrolls the stack
/// with a rubber band at both ends, and a released drag or the mouse wheel leaves it gliding to a stop. The
/// scroll bar shows while the stack moves.
/// </summary>
public sealed class StackScroller
{
    /// <summary>
    /// Scroll speed that one mouse-wheel notch (or an arrow key) gives the stack, in world units per second: the
    /// glide then carries it about half a line (v² / 2·150 ≈ 1.9 units against 3.5 a line), as a desktop list scrolls.
    /// </summary>
    public const float WheelImpulse = 24f;

    /// <summary>The fastest the stack scrolls, in world units per second.</summary>
    public const float MaxSpeed = 60f;

    private const float ScrollTrack = 2420f;

    private readonly GameScript _game;
    private float _prevX, _downY, _downCamY;
    private bool _isPointerDown, _isScrolling;
    private float _prevCamVelocity;
    private bool _isBarVisible;

    public StackScroller(GameScript game) => _game = game;

    /// <summary>The finger is down on the stack.</summary>
    public bool IsPointerDown => _isPointerDown;

    /// <summary>The stack glides on after a drag or a wheel notch, in world units per second.</summary>
    public float Velocity => _prevCamVelocity;

    /// <summary>The damping curve of the rubber band: 0 → 0, 1 → 0.5, towards 1 for large offsets.</summary>
    public static float Amortize(float offset) => offset / (offset + 1f);

    /// <summary>The stack stops gliding (a scroll the game makes itself takes over).</summary>
    public void StopGliding() => _prevCamVelocity = 0;

    /// <summary>Adds a glide to the stack (keys, as a wheel notch or a fling would), within the speed limit.</summary>
    public void Fling(float velocity) => _prevCamVelocity = Math.Clamp(_prevCamVelocity + velocity, -MaxSpeed, MaxSpeed);

    /// <summary>One frame of the finger and the glide, while no popup covers the stack.</summary>
    public void Step(InputState input, float dt)
    {
        if (input.PointerHeld && !_isPointerDown) PointerDown(input.PointerPosition);
        else if (!input.PointerHeld && _isPointerDown) PointerUp();

        UpdateScrollBar();

        var camera = _game.MainCamera;
        float y0 = camera.Node.WorldPosition.Y;
        float h = StackLayout.Spacing * _game.Levels.Count;
        if (_isPointerDown) DragStep(input, dt, h);
        else
        {
            if (input.WheelDelta != 0)
                _prevCamVelocity = Math.Clamp(_prevCamVelocity + input.WheelDelta * WheelImpulse, -MaxSpeed, MaxSpeed);
            GlideStep(dt, h);
        }
        float y1 = camera.Node.WorldPosition.Y;
        if (y1 != y0) _game.UpdateSeenByCamera(y1);

        float t = h > 0 ? _game.CameraTransform.LocalPosition.Y / h : 0f;
        float p = t < 0 ? -ScrollTrack / 2 : -ScrollTrack / 2 + ScrollTrack * MathF.Min(t, 1f);
        var cursor = _game.ScrollerCursor.Node.GetBehaviour<UIRect>();
        if (cursor is not null) cursor.AnchoredPosition = new Vector2(0, p);
    }

    /// <summary>The pointer went down at <paramref name="pointer"/> (screen pixels): the start of a drag.</summary>
    public void PointerDown(Vector2 pointer)
    {
        var cameraTransform = _game.CameraTransform;
        // The player takes the stack in hand: a scroll to a new line stops where it is.
        Tween.Kill(cameraTransform);
        _downY = pointer.Y;
        _downCamY = cameraTransform.LocalPosition.Y;
        _prevX = PointerWorld(pointer).X;
        _isPointerDown = true;
        _isScrolling = false;
    }

    public void PointerUp()
    {
        _isPointerDown = false;
        _isScrolling = false;
    }

    private Vector3 PointerWorld(Vector2 screen) => _game.MainCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));

    private void UpdateScrollBar()
    {
        bool visible = _isScrolling || _prevCamVelocity != 0;
        if (visible == _isBarVisible) return;
        var background = _game.ScrollerBG;
        var cursor = _game.ScrollerCursor;
        background.KillTweens();
        cursor.KillTweens();
        if (visible)
        {
            background.TweenColor(Color.White.WithAlpha(0.1f), 0.1f);
            cursor.TweenColor(Color.White.WithAlpha(0.4f), 0.1f);
        }
        else
        {
            background.TweenColor(Color.White.WithAlpha(0f), 1f);
            cursor.TweenColor(Color.White.WithAlpha(0f), 1f);
        }
        _isBarVisible = visible;
    }

    private void DragStep(InputState input, float dt, float h)
    {
        var pointer = input.PointerPosition;
        var world = PointerWorld(pointer);
        float xw = world.X;
        var levels = _game.Levels;

        // Rightward movement pushes the belts of the line under the finger (and its neighbours in a power swipe).
        if (xw >= _prevX && levels.Count > 0)
        {
            int r = _game.PowerSwipe.Mode;
            int under = (int)MathF.Floor((world.Y + 1.2f) / StackLayout.Spacing);
            float v = (xw - _prevX) * 50f;
            for (int i = -r; i <= r; i++)
            {
                int idx = under + i;
                if (idx < 0 || idx >= levels.Count) continue;
                levels[idx].Boost(v, i == 0 ? -500f : xw);
            }
        }
        _prevX = xw;

        bool wasScrolling = _isScrolling;
        float dpi = input.Dpi;
        float travel = MathF.Abs(pointer.Y - _downY);
        // Without a known density any vertical travel counts as a scroll.
        if (dpi <= 0 ? travel > 0 : travel / dpi > 0.55f) _isScrolling = true;
        if (!_isScrolling) return;

        var cameraTransform = _game.CameraTransform;
        float screenH = MathF.Max(1, input.ScreenHeight);
        float m = _downCamY + (2f * _game.MainCamera.OrthographicSize / screenH) * (_downY - pointer.Y);
        if (m < 0) m = -Amortize(-m);
        else if (m > h) m = h + Amortize(m - h);
        m = Math.Clamp(m, -2.5f, h + 2.5f);
        if (wasScrolling && dt > 0)
            _prevCamVelocity = Math.Clamp((m - cameraTransform.LocalPosition.Y) / dt, -MaxSpeed, MaxSpeed);
        cameraTransform.LocalPosition = new Vector3(0, m, -10);
    }

    private void GlideStep(float dt, float h)
    {
        var cameraTransform = _game.CameraTransform;
        float f = cameraTransform.LocalPosition.Y;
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
        cameraTransform.LocalPosition = new Vector3(0, f, -10);
    }
}
