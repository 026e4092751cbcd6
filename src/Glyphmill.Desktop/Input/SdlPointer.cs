using System.Runtime.InteropServices;

namespace Glyphmill.Desktop.Input;

/// <summary>The pointer as the window reads it before a frame, in window pixels (x right, y down).</summary>
public readonly record struct PointerSample(int X, int Y, bool Held, bool Inside);

/// <summary>
/// Reads the left button and the pointer from SDL's own event stream. MonoGame's polled mouse state
/// takes the position from SDL's global pointer query, which on X11 keeps answering with the place of
/// the press while the button is held (SDL captures the mouse then and refreshes that answer only on
/// raw device input); SDL's per-window state follows every motion event. Presses and releases are
/// queued as they come, so a click shorter than a frame still shows as one frame held.
/// </summary>
internal sealed class SdlPointer : IDisposable
{
    private readonly object _lock = new();
    private readonly Queue<(bool Down, int X, int Y)> _edges = new();
    private Sdl.EventFilter? _watch;
    private IntPtr _watchPointer;
    private uint _windowId;
    private bool _held;

    /// <summary>False when SDL's calls could not be found; the window then falls back to MonoGame's mouse state.</summary>
    public bool Available { get; private set; }

    /// <summary>Starts watching SDL's events of the given window.</summary>
    public void Attach(IntPtr window)
    {
        Sdl.Bind();
        if (Sdl.GetMouseState is null || Sdl.AddEventWatch is null || Sdl.GetWindowID is null || window == IntPtr.Zero) return;
        _windowId = Sdl.GetWindowID(window);
        _watch = OnEvent;
        _watchPointer = Marshal.GetFunctionPointerForDelegate(_watch);
        Sdl.AddEventWatch(_watchPointer, IntPtr.Zero);
        Available = true;
    }

    // SDL calls this for every event as it is queued, on the thread that pumps events (the window's).
    private int OnEvent(IntPtr userdata, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type is not (Sdl.MouseButtonDown or Sdl.MouseButtonUp)) return 1;
        // SDL_MouseButtonEvent: type, timestamp, windowID, which, button (byte at 16), state, clicks, pad, x (20), y (24).
        if ((uint)Marshal.ReadInt32(e, 8) != _windowId || Marshal.ReadByte(e, 16) != Sdl.ButtonLeft) return 1;
        lock (_lock) _edges.Enqueue((type == Sdl.MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
        return 1;
    }

    /// <summary>
    /// The pointer for the next frame: a queued press or release first (one per frame, at the place it
    /// happened), else the button and place SDL knows now.
    /// </summary>
    public PointerSample Read(IntPtr window)
    {
        uint flags = Sdl.GetWindowFlags?.Invoke(window) ?? Sdl.WindowFlagMouseFocus;
        bool focus = (flags & Sdl.WindowFlagMouseFocus) != 0;
        lock (_lock)
        {
            if (_edges.Count > 0)
            {
                var (down, ex, ey) = _edges.Dequeue();
                _held = down;
                return new PointerSample(ex, ey, down, true);
            }
        }
        uint buttons = Sdl.GetMouseState!(out int x, out int y);
        _held = (buttons & Sdl.LeftMask) != 0;
        return new PointerSample(x, y, _held, focus || _held);
    }

    public void Dispose()
    {
        if (_watchPointer != IntPtr.Zero) Sdl.DelEventWatch?.Invoke(_watchPointer, IntPtr.Zero);
        _watchPointer = IntPtr.Zero;
        Available = false;
    }
}
