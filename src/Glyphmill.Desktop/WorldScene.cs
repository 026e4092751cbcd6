using System.Numerics;
using Glyphmill.Desktop.Rendering;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Desktop;

/// <summary>Runs an engine world in the window: the window's input goes in, a frame is stepped, the renderer draws it.</summary>
public sealed class WorldScene : IHostedScene
{
    private static readonly Vector2 Away = new(-100000f, -100000f);

    private readonly Func<PlatformServices, World> _entry;
    private readonly PlatformServices _services;
    private SceneRenderer? _renderer;
    private World? _world;
    private Glyphmill.Game.GameScript? _game;

    public WorldScene(Func<PlatformServices, World> entry, PlatformServices services)
    {
        _entry = entry;
        _services = services;
    }

    public World World => _world ?? throw new InvalidOperationException("The world is made when the window has loaded.");

    public int TargetFrameRate => _world?.Time.TargetFrameRate ?? 60;

    public bool QuitRequested => _world?.QuitRequested ?? false;

    private Task<World>? _building;

    /// <summary>
    /// Starts making the world on a worker, while the window and its graphics device start on the main
    /// thread; <see cref="Load"/> takes it from there. The world needs nothing of the window.
    /// </summary>
    public void StartBuilding() => _building ??= Task.Run(() => _entry(_services));

    public void Load(RenderContext context)
    {
        _renderer = new SceneRenderer(context);
        Start();
    }

    public void UseContext(RenderContext context)
    {
        _renderer = new SceneRenderer(context);
        // Laid-out text holds glyphs of the old tools' font system.
        if (_world is { } world)
            foreach (var label in world.FindBehaviours<UIText>()) label.RenderCache = null;
    }

    public bool ShowsLoadingScreen =>
        _world is { } world && SceneRenderer.FindCover(world.EventSystem.CanvasesInDrawOrder(), world.Input.ScreenWidth, world.Input.ScreenHeight).Canvas >= 0;

    /// <summary>Makes the world (without drawing tools: tests drive the input path alone).</summary>
    internal void Start()
    {
        var building = _building;
        _building = null;
        _world = building is null ? _entry(_services) : building.GetAwaiter().GetResult();
        // The static facades (tweens, physics) follow the world of the thread that steps it.
        _world.MakeCurrent();
        _game = null;
        // A failing script is logged and play goes on, as a player would want.
        _world.ThrowHookExceptions = false;
        var d = _services.Device;
        SyncScreen(d.ScreenWidth, d.ScreenHeight, d.Dpi);
    }

    public void Update(HostInput input, double elapsedSeconds)
    {
        var world = World;
        SyncScreen(input.ScreenWidth, input.ScreenHeight, _services.Device.Dpi);
        var state = world.Input;
        // Off the window and not dragging, the pointer is nowhere: no button stays highlighted.
        var position = input.PointerInside || input.PointerHeld ? new Vector2(input.PointerX, input.PointerY) : Away;
        state.SetPointer(position, input.PointerHeld);
        if (input.WheelDelta != 0) state.AddWheel(input.WheelDelta);
        if (input.BackPressed) state.PressBack();
        if (input.Actions is not null)
            foreach (var action in input.Actions) state.PressAction(action);
        world.Step((float)elapsedSeconds);
    }

    /// <summary>Items the renderer drew in the last frame.</summary>
    public int ItemsDrawn => _renderer?.ItemsDrawn ?? 0;

    /// <summary>Production lines open in the game (0 before start-up).</summary>
    public int LinesOpen => Started && Game is { } game ? game.FactoryLevel + 1 : 0;

    /// <summary>Saves the game has written so far (the bench tells frames that saved from the rest).</summary>
    public int SavesWritten => Started && Game is { } game ? game.SaveSchedule.Writes : 0;

    public void Draw() => _renderer!.Draw(World, World.Time.UnscaledTime);

    public void Resize(int width, int height) => SyncScreen(width, height, _services.Device.Dpi);

    public void ApplicationPause(bool paused) => _world?.SetApplicationPaused(paused);

    public bool Started => Glyphmill.Game.GameScript.IsSaveLoaded;

    public void SaveNow()
    {
        if (!Started || Game is not { } game) return;
        game.SaveGame();
        game.FlushSaves();
    }

    public Glyphmill.Game.SettingsData? Settings => Started ? Game?.settings : null;

    /// <summary>
    /// Where the belt of line <paramref name="index"/> runs on the screen, in window pixels (x right, y
    /// down): its left and right ends; null when there is no such line. Tools and tests aim drags with it.
    /// </summary>
    public (Vector2 Left, Vector2 Right)? BeltOnScreen(int index)
    {
        var game = Game;
        var camera = _world?.MainCamera;
        if (game is null || camera is null || index < 0 || index >= game.Levels.Count) return null;
        var belt = game.Levels[index].Conveyer.Node;
        var centre = belt.WorldPosition;
        float half = (belt.GetBehaviour<SpriteRenderer>()?.Size.X ?? 0f) * 0.5f * belt.LocalScale.X;
        Vector2 Screen(float dx)
        {
            var p = camera.WorldToScreenPoint(centre + new Vector3(dx, 0, 0));
            return new Vector2(p.X, camera.PixelHeight - 1 - p.Y);
        }
        return (Screen(-half), Screen(half));
    }

    private Glyphmill.Game.GameScript? Game
    {
        get
        {
            // A scene reload makes a new controller.
            if (_game is null || _game.Node is null || _game.Node.IsDestroyed) _game = _world?.FindBehaviours<Glyphmill.Game.GameScript>().FirstOrDefault();
            return _game;
        }
    }

    private void SyncScreen(int width, int height, float dpi)
    {
        if (_world is null) return;
        _world.Input.ScreenWidth = width;
        _world.Input.ScreenHeight = height;
        _world.Input.Dpi = dpi;
    }
}
