using System.Diagnostics;
using Glyphmill.Desktop.Input;
using Glyphmill.Desktop.Rendering;
using Glyphmill.Desktop.Text;
using Glyphmill.Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Glyphmill.Desktop;

/// <summary>
/// The game's window: a portrait, resizable MonoGame window that feeds the pointer, wheel and keys to
/// the scene, draws it, and turns focus changes and closing into going to the background.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly DesktopPlatform _platform;
    private readonly IHostedScene _scene;
    private readonly long _started;
    private QuadBatch? _batch;
    private ShapePainter? _shapes;
    private TextRenderer? _text;
    private TextureStore? _textures;
    private Atlas? _atlas;
    private RenderContext? _context;
    private HostOverlay _overlay = null!;
    private readonly SdlPointer _pointer = new();
    private readonly ShutdownSignals _signals = new();
    private readonly List<KeyTap> _keyTaps = new();
    private readonly HashSet<Keys> _keysDown = new();
    private readonly List<string> _actions = new();
    // The keys file is read on a worker while the graphics device starts; Initialize takes it.
    private readonly Task<KeyBindings> _keysRead;
    // The fonts are read on a worker too; each set of drawing tools is made on them.
    private readonly Task<TextRenderer.FontFiles> _fontsRead;
    private KeyBindings _keys = null!;
    private int _prevWheel;
    private int _framesDrawn;
    private bool _paused;
    private bool _pauseSent;
    private bool _quitting;
    private bool _startupLogged;
    private bool _pausedForFocus;
    private bool _hidden;
    private bool _slept;
    private bool _commandsRun;
    private bool _updatedOnce;

    private DateTimeOffset? _lastFrameUtc;
    private static readonly TimeSpan SleepGap = TimeSpan.FromSeconds(60);
    private Point _windowedSize;
    private Point _windowedPosition;
    private Point? _intendedPosition;
    private Point _placementOffset;
    // Read from the save on a worker while the graphics device starts; placing the window waits for it.
    private readonly Task<SavedWindow> _savedWindowRead;
    private SavedWindow SavedWindow => _savedWindowRead.GetAwaiter().GetResult();
    private bool? _fullScreenSetting;
    private Point _lastSize;
    private double _lastNotificationCheck;
    private long _drawTicks;
    private int _drawCalls;

    private readonly (Task<Atlas.Pixels> Boot, Task<Atlas.Pixels> Full)? _atlasPixels;
    // The whole atlas, still to go to the graphics device: the first frame of a loading screen is drawn from
    // the small one, and the whole one is sent before the next frame.
    private Task<Atlas.Pixels>? _fullAtlas;
    private readonly DrawingReport? _drawingReport;

    /// <summary>Starts packing the sprite atlases in the background, to overlap the window's start.</summary>
    public static (Task<Atlas.Pixels> Boot, Task<Atlas.Pixels> Full) StartAtlas(string assetRoot) =>
        Atlas.PrepareBootAndFullAsync(ShapePainter.Pictures(), Atlas.AssetFiles(assetRoot, "emoji", "ui"));

    public static string DefaultAssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public DesktopGame(HostOptions options, DesktopPlatform platform, IHostedScene scene, (Task<Atlas.Pixels> Boot, Task<Atlas.Pixels> Full)? atlasPixels = null)
    {
        _atlasPixels = atlasPixels;
        _options = options;
        if (options.MeasureDrawingSeconds > 0) _drawingReport = new DrawingReport(options.MeasureDrawingSeconds);
        _platform = platform;
        _started = platform.Clock.GetTimestamp();
        _scene = scene;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        _windowedSize = new Point(options.Width, options.Height);
        _lastSize = _windowedSize;
        IsMouseVisible = true;
        // The loop's first tick does not wait for a whole fixed step to have passed, so the first frame (the
        // loading screen) comes as soon as the window is ready; the first update after it fixes the step.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Glyphmill";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => OnResized();
        _keysRead = Task.Run(() => LoadKeys(platform));
        _fontsRead = Task.Run(() => TextRenderer.FontFiles.Read(Path.Combine(DefaultAssetRoot, "fonts")));
        _savedWindowRead = Task.Run(() => Desktop.SavedWindow.Read(platform.DataFolder));
        Window.TextInput += (_, e) => _overlay.OnTextInput(e.Character);
        // Keys come from the window's key events, so a tap shorter than a frame still counts.
        Window.KeyDown += (_, e) => _keyTaps.Add(new KeyTap(e.Key, Repeat: !_keysDown.Add(e.Key)));
        Window.KeyUp += (_, e) => _keysDown.Remove(e.Key);
        Activated += (_, _) => OnFocusChanged(true);
        Deactivated += (_, _) => OnFocusChanged(false);
    }

    /// <summary>Raised after the window's drawable size changed (resize, full screen).</summary>
    public event Action<int, int>? Resized;

    public string AssetRoot => DefaultAssetRoot;

    protected override void Initialize()
    {
        _keys = _keysRead.GetAwaiter().GetResult();
        _overlay = new HostOverlay(_platform.Console, _keys);
        base.Initialize();
        _pointer.Attach(Window.Handle);
        // Logging out ends the X session under the window: the game goes to the background (and saves) first.
        DisplayLoss.Watch(DisplayDensity.VideoDriver(), () => SendPause(true));
        if (!_pointer.Available) Log.Warning("Host> SDL's pointer state is not reachable; using MonoGame's mouse state");
        Log.Info("Host> screen density " + DisplayDensity.Of(Window).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " dpi");
        if (_options.Show == "console") _overlay.OpenConsole();
        PlaceWindow();
        if (_options.FullScreen || SavedWindow.FullScreen) ToggleFullScreen();
        UpdateDeviceInfo();
        FitDrawableToWindow();
    }

    /// <summary>
    /// The window opens at MonoGame's default size and gets its own when the graphics device starts. A
    /// software GL driver resizes its drawing surface only after a frame was shown, so the first frame
    /// would be drawn into a surface of the old size (the picture cut, the rest of the window black). One
    /// frame shown while the window is still hidden lets the driver take the window's size first.
    /// </summary>
    private void FitDrawableToWindow() => GraphicsDevice.Present();

    /// <summary>Opens the window where the last run left it, or as a first window that fits the display; never below the minimum size.</summary>
    private void PlaceWindow()
    {
        IntPtr handle = Window.Handle;
        Sdl.Bind();
        Sdl.SetWindowMinimumSize?.Invoke(handle, WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (_options.SizeGiven) return;
        var displays = Sdl.UsableDisplays();
        int openedOn = Math.Max(0, Sdl.GetWindowDisplayIndex?.Invoke(handle) ?? 0);
        var borders = default(WindowPlacement.Borders);
        if (Sdl.GetWindowBordersSize is not null && Sdl.GetWindowBordersSize(handle, out int top, out int left, out int bottom, out int right) == 0)
            borders = new WindowPlacement.Borders(top, left, bottom, right);
        var kept = SavedWindow.Bounds;
        var placed = WindowPlacement.Place(displays, openedOn, kept, borders);
        _graphics.PreferredBackBufferWidth = placed.Width;
        _graphics.PreferredBackBufferHeight = placed.Height;
        _graphics.ApplyChanges();
        Window.Position = new Point(placed.X, placed.Y);
        _intendedPosition = Window.Position;
        _windowedSize = new Point(placed.Width, placed.Height);
        _windowedPosition = Window.Position;
        Log.Info(FormattableString.Invariant($"Host> window at {placed.X},{placed.Y} size {placed.Width}x{placed.Height}") +
                 (kept.Width > 0 ? FormattableString.Invariant($" (kept {kept.X},{kept.Y} {kept.Width}x{kept.Height})") : " (first window)") +
                 " on " + displays.Count + " display(s)");
    }

    /// <summary>
    /// A window manager may put the window somewhat off the place it asked for (the frame where the
    /// client was meant to be, the title bar's height lower). That offset is measured once the window is
    /// up and taken off what the settings keep, so the next run asks for the same place again and the
    /// window does not creep across the screen from run to run.
    /// </summary>
    private void MeasurePlacement()
    {
        if (_intendedPosition is not { } intended || _framesDrawn < 3) return;
        _intendedPosition = null;
        if (_graphics.IsFullScreen) return;
        var actual = Window.Position;
        if (Math.Abs(actual.X - intended.X) <= 200 && Math.Abs(actual.Y - intended.Y) <= 200)
            _placementOffset = new Point(actual.X - intended.X, actual.Y - intended.Y);
    }

    /// <summary>Writes the window's mode, place and size into the settings, so the next save keeps them.</summary>
    private void RememberWindow()
    {
        if (_scene.Settings is not { } s) return;
        s.fullScreen = _graphics.IsFullScreen;
        _fullScreenSetting = s.fullScreen;
        var (position, size) = _graphics.IsFullScreen ? (_windowedPosition, _windowedSize) : (Window.Position, new Point(Window.ClientBounds.Width, Window.ClientBounds.Height));
        position -= _placementOffset;
        if (size.X <= 0 || size.Y <= 0) return;
        (s.windowX, s.windowY, s.windowWidth, s.windowHeight) = (position.X, position.Y, size.X, size.Y);
    }

    /// <summary>
    /// The settings panel can switch full screen too: once the game has its settings, a change there is
    /// followed here (the host's own state goes into them first, so a --fullscreen start stays full screen).
    /// </summary>
    private void FollowFullScreenSetting()
    {
        if (_scene.Settings is not { } s) return;
        if (_fullScreenSetting is null) RememberWindow();
        else if (s.fullScreen != _fullScreenSetting)
        {
            _fullScreenSetting = s.fullScreen;
            if (s.fullScreen != _graphics.IsFullScreen) ToggleFullScreen();
        }
    }

    protected override void LoadContent()
    {
        _batch = new QuadBatch(GraphicsDevice);
        var (boot, full) = _atlasPixels ?? StartAtlas(AssetRoot);
        _fullAtlas = full;
        UseAtlas(boot, "loading screen's");
        long t1 = Stopwatch.GetTimestamp();
        _scene.Load(_context!);
        if (_scene is WorldScene world)
            _platform.Console.RegisterCommand("where", "where line N: where line N's belt runs in the window (pixels, y down)", args =>
            {
                int n = args.Length > 1 && int.TryParse(args[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : 0;
                var belt = world.BeltOnScreen(n);
                Log.Info(belt is { } b
                    ? FormattableString.Invariant($"Host> line {n} belt: {b.Left.X:0},{b.Left.Y:0} to {b.Right.X:0},{b.Right.Y:0}")
                    : "Host> no line " + n);
            });
        Log.Info("Host> scene loaded in " + (long)Stopwatch.GetElapsedTime(t1).TotalMilliseconds + " ms");
    }

    /// <summary>Sends an atlas's pixels to the graphics device and makes the drawing tools on it, in place of any before.</summary>
    private void UseAtlas(Task<Atlas.Pixels> pixels, string which)
    {
        long t0 = Stopwatch.GetTimestamp();
        var atlas = Atlas.Upload(GraphicsDevice, pixels.GetAwaiter().GetResult());
        Log.Info("Host> " + which + " sprite atlas: " + atlas.Regions.Count + " pictures in " + atlas.UsedHeight + " rows, ready after " +
                 (long)Stopwatch.GetElapsedTime(t0).TotalMilliseconds + " ms of waiting and upload");
        _text?.Dispose();
        _textures?.Dispose();
        _atlas?.Dispose();
        _atlas = atlas;
        _shapes = new ShapePainter(atlas);
        _textures = new TextureStore(GraphicsDevice, AssetRoot, atlas);
        _text = new TextRenderer(_fontsRead.GetAwaiter().GetResult(), atlas);
        _context = new RenderContext(GraphicsDevice, _batch!, _shapes, _text, _textures, atlas);
    }

    /// <summary>
    /// The loading screen's atlas holds the generated shapes only. A first frame that is a loading screen
    /// (a fill of the whole window hides the rest) is drawn from it; any other frame needs the whole atlas,
    /// which goes to the graphics device then, once.
    /// </summary>
    private void UseFullAtlasUnlessLoading()
    {
        if (_fullAtlas is not { } full || (_framesDrawn == 0 && _scene.ShowsLoadingScreen)) return;
        _fullAtlas = null;
        UseAtlas(full, "whole");
        _scene.UseContext(_context!);
    }

    protected override void Update(GameTime gameTime)
    {
        double now = _platform.Clock.GetElapsedTime(_started).TotalSeconds;
        if (_signals.Received is { } signal && !_quitting)
        {
            Log.Info("Host> " + signal + ": saving and quitting");
            _quitting = true;
            Exit();
        }
        if (_options.SleepAtFrame > 0 && _framesDrawn == _options.SleepAtFrame && !_slept)
        {
            _slept = true;
            _platform.Clock.Jump(TimeSpan.FromSeconds(_options.SleepSeconds));
        }
        CheckForSleep();
        // MonoGame runs one update before it shows the window: the window is still hidden then, and a
        // draw suppressed for that would hold back the first frame by one more update. The loop's first
        // tick has not waited for a whole fixed step either; from there on every tick does.
        if (_updatedOnce)
        {
            FollowVisibility();
            if (!IsFixedTimeStep) IsFixedTimeStep = true;
        }
        _updatedOnce = true;
        FollowFullScreenSetting();
        MeasurePlacement();
        _actions.Clear();
        bool back = false, consoleToggled = false;
        foreach (var tap in _keyTaps)
        {
            switch (_keys.ActionOf(tap.Key, tap.Repeat))
            {
                case null: break;
                case KeyBindings.FullScreen: ToggleFullScreen(); break;
                case KeyBindings.Console: consoleToggled = true; break;
                case KeyBindings.Help when !_overlay.ConsoleOpen: _overlay.ToggleHelp(); break;
                case KeyBindings.Help: break;
                case KeyBindings.Back: back = true; break;
                case var action: _actions.Add(action); break;
            }
        }

        var mouse = Mouse.GetState(Window);
        int wheel = mouse.ScrollWheelValue - _prevWheel;
        _prevWheel = mouse.ScrollWheelValue;
        var bounds = GraphicsDevice.PresentationParameters.Bounds;
        var (px, py, held, inside) = ReadPointer(mouse, bounds);
        // The first touch, when there is one, is the pointer.
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var t = touches[0];
            px = t.Position.X;
            py = t.Position.Y;
            held = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
        }
        // A scripted click holds the pointer for one frame and lets go on the next (tools and tests).
        foreach (var click in _options.Clicks)
        {
            if (_framesDrawn != click.Frame && _framesDrawn != click.Frame + 1) continue;
            px = click.X;
            py = click.Y;
            held = _framesDrawn == click.Frame;
            inside = true;
        }
        var input = new HostInput(
            PointerX: px,
            PointerY: bounds.Height - 1 - py,
            PointerHeld: held,
            PointerInside: inside,
            WheelDelta: wheel / 120f,
            BackPressed: back,
            ConsoleToggled: consoleToggled,
            ScreenWidth: bounds.Width,
            ScreenHeight: bounds.Height,
            Actions: _actions);
        foreach (var t in _keyTaps)
        {
            if (t.Key == Keys.Up) _overlay.ConsoleHistory(-1);
            else if (t.Key == Keys.Down) _overlay.ConsoleHistory(+1);
        }
        _keyTaps.Clear();

        _platform.Haptics.Tick(now);
        if (now - _lastNotificationCheck >= 1)
        {
            _lastNotificationCheck = now;
            _platform.Notifications.Tick();
        }

        // In the background the world (a sponsor break's countdown with it) stands still, as a phone's app
        // would: the away earnings pay for that time when the player comes back, so running on as well
        // would pay it twice.
        if (!_paused)
        {
            bool captured = _overlay.CapturesInput;
            _overlay.Update(input, gameTime.ElapsedGameTime.TotalSeconds);
            // An open overlay keeps the pointer and the back key from the game underneath.
            if (captured || _overlay.CapturesInput || input.ConsoleToggled)
                input = input with { PointerHeld = false, PointerInside = false, WheelDelta = 0, BackPressed = false, Actions = null };
            else if (input.BackPressed && _overlay.CloseHelp())
                input = input with { BackPressed = false };
            _scene.Update(input, gameTime.ElapsedGameTime.TotalSeconds);
            if (!_startupLogged && _scene.Started)
            {
                _startupLogged = true;
                Log.Info("Host> start-up finished after " + (long)(_platform.Clock.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds + " ms");
            }
        }
        int fps = _scene.TargetFrameRate;
        if (fps is >= 10 and <= 240)
        {
            var target = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps);
            if (target != TargetElapsedTime) TargetElapsedTime = target;
        }
        if (_scene.QuitRequested && !_quitting)
        {
            _quitting = true;
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        UseFullAtlasUnlessLoading();
        _drawingReport?.DrawStarting();
        long start = Stopwatch.GetTimestamp();
        _batch!.ResetStats();
        _scene.Draw();
        _overlay.Draw(_context!);
        base.Draw(gameTime);
        _drawTicks += Stopwatch.GetTimestamp() - start;
        _drawingReport?.DrawEnded();
        _drawCalls = _batch.DrawCalls;
    }

    protected override void EndDraw()
    {
        if (_options.ScreenshotPath is not null && _framesDrawn + 1 == _options.Frames)
            SaveScreenshot(_options.ScreenshotPath);
        _drawingReport?.PresentStarting();
        base.EndDraw();
        _framesDrawn++;
        if (_drawingReport is { } report) FollowDrawingReport(report);
        if (_framesDrawn == 1)
        {
            long ms = (long)(_platform.Clock.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
            Log.Info("First frame drawn after " + ms + " ms");
        }
        if (_options.Commands.Count > 0 && !_commandsRun && _framesDrawn >= _options.CommandFrame && _scene.Started)
        {
            _commandsRun = true;
            foreach (var line in _options.Commands)
                Log.Info("Host> console: " + line + " -> " + _platform.Console.Execute(line).Replace('\n', ' '));
        }
        if (_options.ResizeAtFrame > 0 && _framesDrawn == _options.ResizeAtFrame && !_graphics.IsFullScreen)
        {
            _graphics.PreferredBackBufferWidth = _options.ResizeTo.Width;
            _graphics.PreferredBackBufferHeight = _options.ResizeTo.Height;
            _graphics.ApplyChanges();
            OnResized();
        }
        if (_options.Frames > 0 && _framesDrawn >= _options.Frames && !_quitting)
        {
            _quitting = true;
            Exit();
        }
    }

    private void FollowDrawingReport(DrawingReport report)
    {
        if (_scene.Started && (_commandsRun || _options.Commands.Count == 0)) report.Arm();
        var world = _scene as WorldScene;
        if (world is { Started: true }) world.World.Allocations ??= report.Allocations;
        string? summary = report.FrameEnded(world?.LinesOpen ?? 0, world?.SavesWritten ?? 0, _batch!.DrawCalls, world?.ItemsDrawn ?? 0);
        if (summary is null) return;
        Log.Info(summary);
        if (!_quitting)
        {
            _quitting = true;
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_framesDrawn > 0)
            Log.Info("Host> " + _framesDrawn + " frames drawn, " +
                     (_drawTicks * 1000.0 / Stopwatch.Frequency / _framesDrawn).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) +
                     " ms of drawing each on average, " + _drawCalls + " draw calls in the last");
        // Closing the window is going to the background: the game saves there, then the app quits.
        SendPause(true);
        _pointer.Dispose();
        _signals.Dispose();
        base.OnExiting(sender, args);
    }

    /// <summary>The player's keys file beside the save; the defaults are written there when it is missing.</summary>
    private static KeyBindings LoadKeys(DesktopPlatform platform)
    {
        var folder = platform.DataFolder;
        try
        {
            string? text = folder.ReadText(KeyBindings.FileName);
            if (text is null)
            {
                folder.Write(KeyBindings.FileName, w => w.Write(KeyBindings.DefaultFileText()));
                return KeyBindings.Default;
            }
            var problems = new List<string>();
            var keys = KeyBindings.Parse(text, problems);
            foreach (var p in problems) Log.Warning("Keys> " + KeyBindings.FileName + " " + p);
            return keys;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Keys> " + KeyBindings.FileName + " could not be read (" + e.Message + "); the default keys hold");
            return KeyBindings.Default;
        }
    }

    /// <summary>The pointer in back-buffer pixels (x right, y down), whether the left button is held and whether it is over the window.</summary>
    private (float X, float Y, bool Held, bool Inside) ReadPointer(MouseState mouse, Rectangle bounds)
    {
        float x = mouse.X, y = mouse.Y;
        bool held = IsActive && mouse.LeftButton == ButtonState.Pressed, over = IsActive;
        if (_pointer.Available)
        {
            var s = _pointer.Read(Window.Handle);
            // SDL reports window points; a high-density back buffer has more pixels than that.
            var client = Window.ClientBounds;
            x = client.Width > 0 ? s.X * (bounds.Width / (float)client.Width) : s.X;
            y = client.Height > 0 ? s.Y * (bounds.Height / (float)client.Height) : s.Y;
            held = s.Held;
            over = s.Inside;
        }
        return (x, y, held, over && x >= 0 && y >= 0 && x < bounds.Width && y < bounds.Height);
    }

    private readonly record struct KeyTap(Keys Key, bool Repeat);

    /// <summary>
    /// Losing the focus is not going to the background: the factory runs on beside other windows, and the
    /// game is saved. A player who switched that off gets the old way: the game pauses until it is back.
    /// </summary>
    private void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            Log.Info("Host> focus back");
            if (_pausedForFocus)
            {
                _pausedForFocus = false;
                SetPaused(false);
            }
            return;
        }
        if (_quitting) return;
        if (_scene.Settings?.keepRunningUnfocused ?? true)
        {
            Log.Info("Host> focus lost: saved, the factory runs on");
            SaveNow();
        }
        else
        {
            _pausedForFocus = true;
            SetPaused(true);
        }
    }

    private void SaveNow()
    {
        RememberWindow();
        try
        {
            _scene.SaveNow();
        }
        catch (Exception e)
        {
            Log.Error("Saving failed: " + e);
        }
    }

    /// <summary>
    /// A frame that comes more than a minute of calendar time after the last one means the machine slept
    /// (or the process was stopped) in between: that is handled as going to the background at the last
    /// frame and coming back now, so the away earnings pay the gap and the world does not jump.
    /// </summary>
    private void CheckForSleep()
    {
        var now = _platform.Clock.GetUtcNow();
        var last = _lastFrameUtc;
        _lastFrameUtc = now;
        if (last is null || _paused || !_scene.Started || now - last.Value <= SleepGap) return;
        Log.Info("Host> " + (long)(now - last.Value).TotalSeconds + " s since the last frame: paused at the last frame, resumed now");
        _platform.Clock.RunAt(last.Value, () => SendPause(true));
        SendPause(false);
    }

    /// <summary>Minimised or hidden, the window simulates on without drawing.</summary>
    private void FollowVisibility()
    {
        uint flags = Window.Handle != IntPtr.Zero ? Sdl.GetWindowFlags?.Invoke(Window.Handle) ?? 0 : 0;
        bool hidden = (flags & (Sdl.WindowFlagMinimized | Sdl.WindowFlagHidden)) != 0;
        if (hidden != _hidden && _scene.Started)
        {
            _hidden = hidden;
            Log.Info(hidden ? "Host> minimised: simulating without drawing" : "Host> shown again: drawing");
        }
        if (hidden) SuppressDraw();
    }

    private void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        SendPause(paused);
    }

    private void SendPause(bool paused)
    {
        if (paused && _pauseSent) return;
        _pauseSent = paused;
        if (paused) RememberWindow();
        Log.Info(paused ? "Host> going to the background" : "Host> back in the foreground");
        try
        {
            _scene.ApplicationPause(paused);
        }
        catch (Exception e)
        {
            Log.Error("Going to the " + (paused ? "background" : "foreground") + " failed: " + e);
        }
    }

    private void ToggleFullScreen()
    {
        if (!_graphics.IsFullScreen)
        {
            _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            _windowedPosition = Window.Position;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.HardwareModeSwitch = false;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        _graphics.ApplyChanges();
        if (!_graphics.IsFullScreen) Window.Position = _windowedPosition;
        if (_scene.Settings is { } settings) _fullScreenSetting = settings.fullScreen = _graphics.IsFullScreen;
        Log.Info("Host> full screen " + (_graphics.IsFullScreen ? "on" : "off") + ", " +
                 GraphicsDevice.PresentationParameters.BackBufferWidth + "x" + GraphicsDevice.PresentationParameters.BackBufferHeight +
                 " mode " + GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Width + "x" + GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
        OnResized();
    }

    private void OnResized()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (!_graphics.IsFullScreen &&
            (_graphics.PreferredBackBufferWidth != b.Width || _graphics.PreferredBackBufferHeight != b.Height))
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        UpdateDeviceInfo();
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == _lastSize.X && pp.BackBufferHeight == _lastSize.Y) return;
        _lastSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        Log.Info("Host> window resized to " + pp.BackBufferWidth + "x" + pp.BackBufferHeight);
        _scene.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
        Resized?.Invoke(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void UpdateDeviceInfo()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _platform.Device.SetScreen(pp.BackBufferWidth, pp.BackBufferHeight, DisplayDensity.Of(Window));
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new Color[w * h];
            GraphicsDevice.GetBackBufferData(data);
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            using var texture = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
            texture.SetData(data);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = File.Create(path)) texture.SaveAsPng(file, w, h);
            Log.Info("Screenshot saved to " + path + " (" + w + "x" + h + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("Screenshot failed: " + e.Message);
        }
    }

    protected override void UnloadContent()
    {
        _text?.Dispose();
        _textures?.Dispose();
        _atlas?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
