using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Glyphmill.Desktop;

/// <summary>What SDL (which MonoGame has loaded) knows of the display: its video driver and dots per inch (else the usual 96).</summary>
internal static class DisplayDensity
{
    public const float Default = 96f;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayDpi(int displayIndex, out float ddpi, out float hdpi, out float vdpi);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplayIndex(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriver();

    private static bool s_looked;
    private static GetDisplayDpi? s_dpi;
    private static GetWindowDisplayIndex? s_index;
    private static GetCurrentVideoDriver? s_driver;

    /// <summary>SDL's video driver once the window exists ("x11", "wayland", "windows", "cocoa", ... ); null when unknown.</summary>
    public static string? VideoDriver()
    {
        try
        {
            Bind();
            if (s_driver is null) return null;
            var p = s_driver();
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>SDL falls back to drawing off screen when it finds no display; nobody would see that window.</summary>
    public static bool IsOffScreen(string? driver) => driver is "offscreen" or "dummy" or "evdev";

    public static float Of(GameWindow window)
    {
        try
        {
            Bind();
            if (s_dpi is null) return Default;
            int index = s_index is not null && window.Handle != IntPtr.Zero ? Math.Max(0, s_index(window.Handle)) : 0;
            if (s_dpi(index, out _, out float h, out float v) != 0) return Default;
            float dpi = (h + v) / 2f;
            // A driver that reports nonsense (0, or a projector's 20) is ignored.
            return dpi is >= 50f and <= 600f ? dpi : Default;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            return Default;
        }
    }

    private static void Bind()
    {
        if (s_looked) return;
        s_looked = true;
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(DisplayDensity).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetDisplayDPI", out var dpi))
                s_dpi = Marshal.GetDelegateForFunctionPointer<GetDisplayDpi>(dpi);
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayIndex", out var index))
                s_index = Marshal.GetDelegateForFunctionPointer<GetWindowDisplayIndex>(index);
            if (NativeLibrary.TryGetExport(lib, "SDL_GetCurrentVideoDriver", out var driver))
                s_driver = Marshal.GetDelegateForFunctionPointer<GetCurrentVideoDriver>(driver);
            if (s_dpi is not null) return;
        }
    }
}
