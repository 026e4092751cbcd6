using System.Runtime.InteropServices;

namespace Glyphmill.Desktop.Input;

/// <summary>
/// The few calls into SDL (the library MonoGame itself loaded) that MonoGame does not pass on: the
/// pointer as SDL's own events left it, an event watch, the displays' usable areas, the window's
/// minimum size. Each call is looked up once; a missing one leaves its function null.
/// </summary>
internal static class Sdl
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate uint GetMouseStateFn(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void EventWatchFn(IntPtr filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate uint WindowUintFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int WindowIntFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int IntFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int DisplayRectFn(int displayIndex, out Rect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int DisplayDpiFn(int displayIndex, out float ddpi, out float hdpi, out float vdpi);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr StringFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void WindowSizeFn(IntPtr window, int w, int h);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int BordersFn(IntPtr window, out int top, out int left, out int bottom, out int right);

    // Event types and window event ids of SDL 2.
    public const uint QuitEvent = 0x100;
    public const uint WindowEvent = 0x200;
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint MouseWheel = 0x403;
    public const byte ButtonLeft = 1;
    public const uint LeftMask = 1;
    public const uint WindowFlagMinimized = 0x40;
    public const uint WindowFlagHidden = 0x08;
    public const uint WindowFlagMouseFocus = 0x400;

    public static GetMouseStateFn? GetMouseState { get; private set; }
    public static EventWatchFn? AddEventWatch { get; private set; }
    public static EventWatchFn? DelEventWatch { get; private set; }
    public static WindowUintFn? GetWindowID { get; private set; }
    public static WindowUintFn? GetWindowFlags { get; private set; }
    public static WindowIntFn? GetWindowDisplayIndex { get; private set; }
    public static IntFn? GetNumVideoDisplays { get; private set; }
    public static DisplayRectFn? GetDisplayUsableBounds { get; private set; }
    public static DisplayRectFn? GetDisplayBounds { get; private set; }
    public static DisplayDpiFn? GetDisplayDPI { get; private set; }
    public static StringFn? GetCurrentVideoDriver { get; private set; }
    public static WindowSizeFn? SetWindowMinimumSize { get; private set; }
    public static BordersFn? GetWindowBordersSize { get; private set; }

    private static bool s_bound;

    /// <summary>Looks the functions up in the SDL library of the process (MonoGame loads it before the window opens).</summary>
    public static void Bind()
    {
        if (s_bound) return;
        s_bound = true;
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" })
        {
            try
            {
                // By its bare name first: the loader then hands back the SDL that MonoGame already
                // loaded. A Release output holds a second copy beside the game, and a path search
                // would load that one, whose events and pointer nobody feeds.
                if (!NativeLibrary.TryLoad(name, out var lib) && !NativeLibrary.TryLoad(name, typeof(Sdl).Assembly, null, out lib)) continue;
                GetMouseState = Get<GetMouseStateFn>(lib, "SDL_GetMouseState");
                AddEventWatch = Get<EventWatchFn>(lib, "SDL_AddEventWatch");
                DelEventWatch = Get<EventWatchFn>(lib, "SDL_DelEventWatch");
                GetWindowID = Get<WindowUintFn>(lib, "SDL_GetWindowID");
                GetWindowFlags = Get<WindowUintFn>(lib, "SDL_GetWindowFlags");
                GetWindowDisplayIndex = Get<WindowIntFn>(lib, "SDL_GetWindowDisplayIndex");
                GetNumVideoDisplays = Get<IntFn>(lib, "SDL_GetNumVideoDisplays");
                GetDisplayUsableBounds = Get<DisplayRectFn>(lib, "SDL_GetDisplayUsableBounds");
                GetDisplayBounds = Get<DisplayRectFn>(lib, "SDL_GetDisplayBounds");
                GetDisplayDPI = Get<DisplayDpiFn>(lib, "SDL_GetDisplayDPI");
                GetCurrentVideoDriver = Get<StringFn>(lib, "SDL_GetCurrentVideoDriver");
                SetWindowMinimumSize = Get<WindowSizeFn>(lib, "SDL_SetWindowMinimumSize");
                GetWindowBordersSize = Get<BordersFn>(lib, "SDL_GetWindowBordersSize");
                if (GetMouseState is not null) return;
            }
            catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or MarshalDirectiveException) { }
        }
    }

    private static T? Get<T>(IntPtr lib, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(lib, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    /// <summary>The usable area (without panels and docks) of every display, in desktop pixels.</summary>
    public static List<ScreenRect> UsableDisplays()
    {
        Bind();
        var list = new List<ScreenRect>();
        int n = GetNumVideoDisplays?.Invoke() ?? 0;
        for (int i = 0; i < n; i++)
        {
            if (GetDisplayUsableBounds is not null && GetDisplayUsableBounds(i, out var r) == 0 && r.W > 0 && r.H > 0) list.Add(new ScreenRect(r.X, r.Y, r.W, r.H));
            else if (GetDisplayBounds is not null && GetDisplayBounds(i, out r) == 0 && r.W > 0 && r.H > 0) list.Add(new ScreenRect(r.X, r.Y, r.W, r.H));
        }
        return list;
    }
}
