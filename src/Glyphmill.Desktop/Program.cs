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
        return Run(options);
    }

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display.</summary>
    internal static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static int Run(HostOptions options)
    {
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
                game = new DesktopGame(options, platform, scene);
            }
            catch (Exception e) when (IsNoDisplay(e))
            {
                platform.Log.EchoToConsole = false;
                Log.Error("Window could not be created: " + e.Message);
                Console.Error.WriteLine(NoDisplayMessage);
                return 1;
            }
            using (game)
            {
                try
                {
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
