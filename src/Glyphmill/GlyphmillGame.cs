using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;
using Glyphmill.Lines;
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

    // ---- A player's actions, for tests and tools ----

    /// <summary>
    /// Money from outside the game's rules (a test's or a tool's gift), then one frame, so the screen and the
    /// buttons show it as they would after a sale.
    /// </summary>
    public void Grant(HugeNumber money)
    {
        Controller.Wallet.Earn(money, HugeNumber.Zero);
        RunFrames(1);
    }

    /// <summary>Fills the XP bar to the next level, then one frame, so the level-up button lights up.</summary>
    public void FillXpBar()
    {
        Controller.Wallet.XP = GameScript.NextLevelXpNeeded;
        RunFrames(1);
    }

    /// <summary>Presses the upgrade button of <paramref name="track"/> on line <paramref name="line"/>, or its large increment; true when the button took the press.</summary>
    public bool PressUpgrade(int line, UpgradeTrack track, bool largeIncrement = false)
    {
        var levelScript = Controller.Levels[line];
        var button = track switch
        {
            UpgradeTrack.Speed => levelScript.ButtonSpeed,
            UpgradeTrack.Frequency => levelScript.ButtonFrequency,
            _ => levelScript.ButtonGain,
        };
        var target = largeIncrement ? button.BigIncrement?.Find("Button") : button.Node.Find("Button");
        return target is not null && Host.Click(target);
    }

    /// <summary>Swipes right along line <paramref name="line"/>'s belt, as a finger would, for the given seconds.</summary>
    public void SwipeLine(int line, float seconds = 0.4f)
    {
        var cam = Controller.MainCamera;
        var belt = Controller.Levels[line].Node.WorldPosition;
        var from = cam.WorldToScreenPoint(new Vector3(belt.X - 3f, belt.Y + 0.3f, 0));
        var to = cam.WorldToScreenPoint(new Vector3(belt.X + 3f, belt.Y + 0.3f, 0));
        Drag(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), seconds);
    }

    /// <summary>Presses the level-up button of the top bar; true when it took the press.</summary>
    public bool PressLevelUp() => Host.Click(Controller.LevelUpButton);

    /// <summary>Answers the open bonus popup (the basic amount, or the double) and waits until it has gone.</summary>
    public void TakeReward(bool doubled = false)
    {
        Host.Click(doubled ? Controller.DoubleBonusButton.Node : Controller.SimpleBonusButton.Node);
        RunFor(TimeSpan.FromSeconds(0.5));
    }

    /// <summary>The next XP level: the bar filled, the level-up button pressed, the basic reward taken.</summary>
    public void LevelUp()
    {
        FillXpBar();
        PressLevelUp();
        TakeReward();
    }

    /// <summary>Presses the next line's unlock button; true when a line opened.</summary>
    public bool UnlockNextLine()
    {
        int before = Controller.FactoryLevel;
        if (before + 1 >= Controller.Levels.Count) return false;
        Host.Click(Controller.Levels[before + 1].ButtonUnlock.Node);
        return Controller.FactoryLevel > before;
    }
}
