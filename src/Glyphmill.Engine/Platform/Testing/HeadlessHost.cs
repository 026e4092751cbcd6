using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Engine.Platform;

/// <summary>
/// The frame loop without a window: each frame steps the world by 1/<see cref="FrameRate"/> s and then moves
/// the test clock by the same amount (so frame k sees the start time plus (k-1) frames). The pointer helpers
/// go through the same input path as a player: the pointer is written to the input state and the world's UI
/// event system hit-tests the canvases. Exceptions thrown by hooks stop the run (set
/// <c>World.ThrowHookExceptions</c> to false to log them instead, as the desktop does).
/// </summary>
public sealed class HeadlessHost
{
    private double _tickRemainder;

    public HeadlessHost(TestPlatform platform, int frameRate = 60, World? world = null)
    {
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate));
        Platform = platform;
        FrameRate = frameRate;
        World = world ?? new World(platform.EffectsRandom);
        World.ThrowHookExceptions = true;
        SyncScreen();
    }

    public TestPlatform Platform { get; }
    public World World { get; }
    public int FrameRate { get; set; }

    /// <summary>Real seconds of one frame.</summary>
    public float FrameSeconds => 1f / FrameRate;

    public void RunFrame()
    {
        SyncScreen();
        World.Step(FrameSeconds);
        double ticks = (double)TimeSpan.TicksPerSecond / FrameRate + _tickRemainder;
        long whole = (long)ticks;
        _tickRemainder = ticks - whole;
        Platform.Clock.Advance(TimeSpan.FromTicks(whole));
        Platform.Ads.AfterFrame(World.Time.FrameCount);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs as many frames as fit in the duration at the frame rate.</summary>
    public void RunFor(TimeSpan duration) => RunFrames((int)Math.Round(duration.TotalSeconds * FrameRate));

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused) => World.SetApplicationPaused(paused);

    // ------------------------------------------------------------ pointer

    /// <summary>The centre of a UI node's rectangle in screen pixels (bottom-left origin).</summary>
    public Vector2 ScreenPointOf(Node uiNode)
    {
        var rect = uiNode.GetBehaviour<UIRect>() ?? throw new InvalidOperationException($"'{uiNode.Path}' has no UIRect.");
        return UILayout.ScreenPointOf(uiNode, rect.Rect.Center)
            ?? throw new InvalidOperationException($"'{uiNode.Path}' is on no canvas or camera.");
    }

    /// <summary>
    /// Presses and releases the pointer over the centre of the node's rectangle, one frame each, as a player
    /// would; returns whether the node's button received the click (a hidden, covered or non-interactable
    /// button does not).
    /// </summary>
    public bool Click(Node buttonNode)
    {
        var point = ScreenPointOf(buttonNode);
        var button = buttonNode.GetBehaviour<Button>();
        bool clicked = false;
        void Mark() => clicked = true;
        button?.OnClick.AddListener(Mark);
        try { ClickAt(point); }
        finally { button?.OnClick.RemoveListener(Mark); }
        return clicked;
    }

    /// <summary>Presses and releases the pointer at a screen point, one frame each.</summary>
    public void ClickAt(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Presses the pointer at a screen point and runs one frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        World.Input.SetPointer(screen, held: true);
        RunFrame();
    }

    /// <summary>Moves the pointer, not pressed, to a screen point (a mouse hovering) and runs one frame.</summary>
    public void Hover(Vector2 screen)
    {
        World.Input.SetPointer(screen, held: false);
        RunFrame();
    }

    /// <summary>Releases the pointer at a screen point and runs one frame.</summary>
    public void PointerUp(Vector2 screen)
    {
        World.Input.SetPointer(screen, held: false);
        RunFrame();
    }

    /// <summary>
    /// Presses at <paramref name="fromScreen"/>, moves in a straight line to <paramref name="toScreen"/> over the
    /// seconds (one position per frame), then releases there.
    /// </summary>
    public void Drag(Vector2 fromScreen, Vector2 toScreen, float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds * FrameRate));
        PointerDown(fromScreen);
        for (int i = 1; i <= frames; i++)
        {
            World.Input.SetPointer(Vector2.Lerp(fromScreen, toScreen, (float)i / frames), held: true);
            RunFrame();
        }
        PointerUp(toScreen);
    }

    /// <summary>Reports a press of the back key; it shows in the next frame.</summary>
    public void PressBack() => World.Input.PressBack();

    private void SyncScreen()
    {
        var input = World.Input;
        input.ScreenWidth = Platform.Device.ScreenWidth;
        input.ScreenHeight = Platform.Device.ScreenHeight;
        input.Dpi = Platform.Device.Dpi;
    }
}
