using System.Runtime.InteropServices;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop;

/// <summary>
/// When the X display goes away under the window (the session was logged out, the X server stopped),
/// Xlib ends the process from its connection-error handler. The handler installed here saves the game
/// first, on the window's own thread (Xlib calls it from inside the event pump), then hands over to the
/// handler that was there before, which ends the process as before.
/// </summary>
internal static class DisplayLoss
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IOErrorHandler(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetIOErrorHandlerFn(IntPtr handler);

    private static IOErrorHandler? s_handler;
    private static IOErrorHandler? s_previous;
    private static Action? s_beforeExit;

    /// <summary>Installs the handler when the window runs on X11; <paramref name="beforeExit"/> saves.</summary>
    public static void Watch(string? videoDriver, Action beforeExit)
    {
        if (videoDriver != "x11" || s_handler is not null) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) || !NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var set)) return;
        s_beforeExit = beforeExit;
        s_handler = OnConnectionLost;
        var previous = Marshal.GetDelegateForFunctionPointer<SetIOErrorHandlerFn>(set)(Marshal.GetFunctionPointerForDelegate(s_handler));
        if (previous != IntPtr.Zero) s_previous = Marshal.GetDelegateForFunctionPointer<IOErrorHandler>(previous);
    }

    private static int OnConnectionLost(IntPtr display)
    {
        try
        {
            Log.Info("Host> the display went away (the session ended): saving before the process ends");
            s_beforeExit?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("Saving when the display went away failed: " + e);
        }
        return s_previous?.Invoke(display) ?? 0;
    }
}
