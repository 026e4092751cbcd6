using System.Numerics;
using Glyphmill.Engine;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;
using Glyphmill.Localization;
using Glyphmill.Scene;

namespace Glyphmill;

/// <summary>
/// The game as tests and tools drive it: the real scene in a world without a window, stepped frame by frame
/// on the test clock.
/// </summary>
public sealed class GlyphmillGame
{
    private GlyphmillGame(World world, HeadlessHost host, GameScene scene, TestPlatform platform)
    {
        World = world;
        Host = host;
        Scene = scene;
        Platform = platform;
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public TestPlatform Platform { get; }
    public GameScript Controller => Scene.Game;

    /// <summary>Prepares a fresh process-wide state for a new game: services, the current world, class-wide amounts.</summary>
    public static World NewWorld(PlatformServices services, IRandom? effectsRandom = null)
    {
        Services.Install(services);
        // The texts are in the device's language from the first label on; start-up applies the player's choice.
        LocalizationManager.Instance.SwitchLanguage("");
        GameScript.ResetClassState();
        // Effects draw from their own sequence, so a particle burst never shifts the game's draws.
        var world = new World(effectsRandom ?? new SeededRandom(Environment.TickCount));
        world.MakeCurrent();
        return world;
    }

    /// <summary>The entry of a windowed host: a new world on the installed services with the whole scene in it.</summary>
    public static World CreateWorld(PlatformServices services)
    {
        var world = NewWorld(services);
        world.Input.ScreenWidth = services.Device.ScreenWidth;
        world.Input.ScreenHeight = services.Device.ScreenHeight;
        world.Input.Dpi = services.Device.Dpi;
        SceneBuilder.Build(world);
        return world;
    }

    /// <summary>Builds the scene and runs frames until start-up has finished.</summary>
    public static GlyphmillGame StartHeadless(TestPlatform platform, int screenWidth = 1080, int screenHeight = 1920, int frameRate = 60)
    {
        platform.Device.ScreenWidth = screenWidth;
        platform.Device.ScreenHeight = screenHeight;
        var world = NewWorld(platform.ToServices(), platform.EffectsRandom);
        var host = new HeadlessHost(platform, frameRate, world);
        var scene = SceneBuilder.Build(world);
        var game = new GlyphmillGame(world, host, scene, platform);
        if (!host.RunUntil(() => GameScript.IsSaveLoaded, 600))
            throw new InvalidOperationException("The game did not finish starting within 600 frames.");
        return game;
    }

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public void RunFor(TimeSpan duration) => Host.RunFor(duration);

    /// <summary>Presses a button as a player would: down and up over it, through the input path.</summary>
    public void Click(Node buttonNode) => Host.Click(buttonNode);

    /// <summary>Drags the pointer between two screen points (pixels from the bottom-left) over the given time.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds) => Host.Drag(from, to, seconds);
}
