using System.Runtime.InteropServices;
using Glyphmill.Desktop.Input;
using Microsoft.Xna.Framework;

namespace Glyphmill.Desktop;

/// <summary>What SDL (which MonoGame has loaded) knows of the display: its video driver and dots per inch (else the usual 96).</summary>
internal static class DisplayDensity
{
    public const float Default = 96f;

    /// <summary>SDL's video driver once the window exists ("x11", "wayland", "windows", "cocoa", ... ); null when unknown.</summary>
    public static string? VideoDriver()
    {
        try
        {
            Sdl.Bind();
            if (Sdl.GetCurrentVideoDriver is null) return null;
            var p = Sdl.GetCurrentVideoDriver();
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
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
            Sdl.Bind();
            if (Sdl.GetDisplayDPI is null) return Default;
            int index = Sdl.GetWindowDisplayIndex is not null && window.Handle != IntPtr.Zero ? Math.Max(0, Sdl.GetWindowDisplayIndex(window.Handle)) : 0;
            if (Sdl.GetDisplayDPI(index, out _, out float h, out float v) != 0) return Default;
            float dpi = (h + v) / 2f;
            // A driver that reports nonsense (0, or a projector's 20) is ignored.
            return dpi is >= 50f and <= 600f ? dpi : Default;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
        {
            return Default;
        }
    }
}
