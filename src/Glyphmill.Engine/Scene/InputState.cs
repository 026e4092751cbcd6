using System.Numerics;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// The player's input as the host saw it before the frame. Positions are screen pixels with the origin at
/// the bottom-left corner and y growing upwards. Only the primary pointer counts (first touch or left button).
/// The host writes <see cref="PointerPosition"/>, <see cref="PointerHeld"/>, <see cref="PressBack"/>,
/// <see cref="AddWheel"/> and the screen fields; the world derives the per-frame edges.
/// </summary>
public sealed class InputState
{
    private bool _prevHeld;
    private bool _backQueued;
    private float _wheelQueued;
    private readonly List<string> _actionsQueued = new();
    private readonly List<string> _actions = new();

    /// <summary>Where the primary pointer is (or was last seen).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary pointer is down now.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer was released in this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The back key (Esc on the desktop) went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Mouse-wheel movement in this frame, in notches (positive away from the player).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Whether more than the first touch would count; the game switches it off, and only the first touch is ever reported.</summary>
    public bool MultiTouchEnabled { get; set; }

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Dots per inch of the screen; 0 when the platform does not know.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Named key actions ("confirm", "buy-speed", ...) pressed since the last frame, in order.</summary>
    public IReadOnlyList<string> Actions => _actions;

    /// <summary>The host reports a key action; it shows in the next frame.</summary>
    public void PressAction(string name) => _actionsQueued.Add(name);

    /// <summary>The host reports a press of the back key; it shows in the next frame.</summary>
    public void PressBack() => _backQueued = true;

    /// <summary>The host reports wheel movement; it sums until the next frame.</summary>
    public void AddWheel(float notches) => _wheelQueued += notches;

    /// <summary>Convenience for hosts: sets position and held state together.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerHeld = held;
    }

    internal void BeginFrame()
    {
        PointerDown = PointerHeld && !_prevHeld;
        PointerUp = !PointerHeld && _prevHeld;
        _prevHeld = PointerHeld;
        BackPressed = _backQueued;
        _backQueued = false;
        WheelDelta = _wheelQueued;
        _wheelQueued = 0;
        _actions.Clear();
        _actions.AddRange(_actionsQueued);
        _actionsQueued.Clear();
    }
}
