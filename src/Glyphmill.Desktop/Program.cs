/*
 * Starts the game from the command line and turns a failed start or a crash into a short message
 * and an exit code: 2 for bad arguments, 1 for a missing display, an unusable data folder or a
 * crash. Main checks the arguments and the display and prepares the environment, then Run creates
 * the platform, the scene and the window. The services are installed before the scene starts
 * building on them, and the window is disposed before the platform.
 */
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop;

public static class Program
{
    /// <summary>
    /// The game's entry: builds the whole scene in a new world on the installed services and returns it;
    /// the window then steps and draws that world every frame.
    /// </summary>
    internal static Func<PlatformServices, Glyphmill.Engine.Scene.World> GameEntry = Glyphmill.GlyphmillGame.CreateWorld;

    public const string NoDisplayMessage = "Glyphmill needs a display (set DISPLAY or run under xvfb-run).";

    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("Glyphmill: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        // Has to come before Run, since SDL reads the variable when its video starts.
        PreferX11();
        Glyphmill.Config.RemoteConfigAddress.CommandLine = options.ConfigUrl;
        return Run(options);
    }

    /// <summary>
    /// Calls the C library because on Unix Environment.SetEnvironmentVariable changes only .NET's
    /// own copy, which native code such as SDL does not see.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// With an X display and no Wayland one, SDL is told to use X11 only: otherwise, when the X display
    /// cannot be opened, it tries Wayland (printing its complaint) and then falls back to drawing off screen.
    /// </summary>
    private static void PreferX11()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        // A driver the user already chose wins; the overwrite argument of 0 keeps to the same
        // rule.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        // If setenv cannot be found, the variable stays unset and SDL picks its driver itself.
        try { SetEnv("SDL_VIDEODRIVER", "x11", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display.</summary>
    internal static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        // An empty variable counts as unset. No connection is tried, so a DISPLAY naming a dead
        // server passes here and is left to the checks in Run.
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static int Run(HostOptions options)
    {
        // The atlas is packed on other cores while the data folder, the services and the window are made.
        var atlas = DesktopGame.StartAtlas(DesktopGame.DefaultAssetRoot);
        DesktopPlatform platform;
        try
        {
            platform = new DesktopPlatform(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Glyphmill cannot use its data folder: " + e.Message);
            return 1;
        }
        using (platform)
        {
            Glyphmill.Engine.Platform.Services.Install(platform.Services);
            DesktopGame game;
            try
            {
                IHostedScene scene = options.Demo ? new PrimitiveDemo() : new WorldScene(GameEntry, platform.Services);
                (scene as WorldScene)?.StartBuilding();
                game = new DesktopGame(options, platform, scene, atlas);
            }
            catch (Exception e) when (IsNoDisplay(e))
            {
                // The echo goes off before logging, so the console shows only the short message.
                platform.Log.EchoToConsole = false;
                Log.Error("Window could not be created: " + e.Message);
                Console.Error.WriteLine(NoDisplayMessage);
                return 1;
            }
            using (game)
            {
                // An off-screen driver raises no exception, so it is looked for here, once the
                // window exists and before the game loop starts.
                if (DisplayDensity.IsOffScreen(DisplayDensity.VideoDriver()))
                {
                    platform.Log.EchoToConsole = false;
                    Log.Error("SDL found no display and would draw off screen (video driver " + DisplayDensity.VideoDriver() + ")");
                    Console.Error.WriteLine(NoDisplayMessage);
                    return 1;
                }
                try
                {
                    // Blocks until the game ends. MonoGame creates the graphics device in here, so
                    // a display failure can still surface after the constructor succeeded.
                    game.Run();
                }
                catch (Exception e) when (IsNoDisplay(e))
                {
                    platform.Log.EchoToConsole = false;
                    Log.Error("No graphics device: " + e.Message);
                    Console.Error.WriteLine(NoDisplayMessage);
                    return 1;
                }
                catch (Exception e)
                {
                    // The log gets the whole exception with its stack, the console only the
                    // message and the log's path.
                    platform.Log.EchoToConsole = false;
                    Log.Error("Glyphmill stopped: " + e);
                    Console.Error.WriteLine("Glyphmill stopped: " + e.Message + " (details in " +
                        Path.Combine(platform.DataFolder.Root, Glyphmill.Desktop.Services.DesktopLog.FileName) + ")");
                    return 1;
                }
            }
        }
        return 0;
    }

    /// <summary>
    /// Walks the inner exceptions too, as a native load failure often arrives wrapped: a type
    /// initializer error whose inner message mentions SDL counts. Only "GLX" is matched by case.
    /// </summary>
    private static bool IsNoDisplay(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException) return true;
            string m = x.Message;
            if (m.Contains("SDL", StringComparison.OrdinalIgnoreCase) || m.Contains("display", StringComparison.OrdinalIgnoreCase) ||
                m.Contains("OpenGL", StringComparison.OrdinalIgnoreCase) || m.Contains("GLX", StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
