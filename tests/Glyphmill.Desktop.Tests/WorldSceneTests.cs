/*
 * Feeds a WorldScene one HostInput per frame and checks what reaches the World it built: hover and
 * clicks on a Button, back, wheel and screen size in World.Input, and pause calls on a Behaviour.
 * Each test starts from Make, which builds a one-button world in the scene's factory callback and
 * returns the objects that callback captured. At describes the pointer for one frame. Frames must
 * be sent in order, because a click is a held frame followed by a released one.
 */
using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Desktop.Tests;

[Collection("Game")]
public class WorldSceneTests
{
    private sealed class PauseProbe : Behaviour
    {
        public readonly List<bool> Calls = new();
        public override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    private sealed record Fixture(WorldScene Scene, Button Button, PauseProbe Probe);

    /// <summary>A 540 × 960 screen with one 100 × 100 button whose centre is 100 px from the left and 200 px from the bottom.</summary>
    private static Fixture Make()
    {
        var platform = new TestPlatform(Path.GetTempPath(), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), 1);
        platform.Device.ScreenWidth = 540;
        platform.Device.ScreenHeight = 960;
        // Filled in by the callback below, so the scene must have built its world by the time
        // Start returns; the null-forgiving operators in the return rely on that.
        Button? button = null;
        PauseProbe? probe = null;
        var scene = new WorldScene(_ =>
        {
            var world = new World(new SeededRandom(1));
            var canvas = world.AddRoot(new Node("Canvas"));
            canvas.AddBehaviour<Canvas>();
            canvas.AddBehaviour<UIRect>();
            var node = canvas.AddChild(new Node("Button"));
            var rect = node.AddBehaviour<UIRect>();
            // With both anchors at zero the position counts from the lower left corner, so the
            // button covers 50 to 150 across and 150 to 250 up.
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(100, 200);
            rect.SizeDelta = new Vector2(100, 100);
            node.AddBehaviour<UIImage>();
            button = node.AddBehaviour<Button>();
            probe = canvas.AddBehaviour<PauseProbe>();
            return world;
        }, platform.ToServices());
        scene.Start();
        return new Fixture(scene, button!, probe!);
    }

    private static HostInput At(float x, float y, bool held, bool inside = true) =>
        new(x, y, held, inside, 0, false, false, 540, 960);

    [Fact]
    public void APressAndReleaseOverAButtonClicksIt()
    {
        var f = Make();
        int clicks = 0;
        f.Button.OnClick.AddListener(() => clicks++);
        f.Scene.Update(At(100, 200, held: false), 1 / 60.0);
        Assert.True(f.Button.IsHovered);
        f.Scene.Update(At(100, 200, held: true), 1 / 60.0);
        // The release is 5 px away from the press on both axes but still inside the button, so it
        // completes the click.
        f.Scene.Update(At(105, 195, held: false), 1 / 60.0);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void YCountsFromTheBottomOfTheWindow()
    {
        var f = Make();
        int clicks = 0;
        f.Button.OnClick.AddListener(() => clicks++);
        // 200 px from the top is 760 px from the bottom: not over the button.
        f.Scene.Update(At(100, 760, held: true), 1 / 60.0);
        f.Scene.Update(At(100, 760, held: false), 1 / 60.0);
        Assert.Equal(0, clicks);
        Assert.False(f.Button.IsHovered);
    }

    [Fact]
    public void APointerThatLeftTheWindowHighlightsNothing()
    {
        var f = Make();
        f.Scene.Update(At(100, 200, held: false), 1 / 60.0);
        Assert.True(f.Button.IsHovered);
        // The coordinates still lie over the button; only the inside flag differs, so the flag
        // alone must end the hover.
        f.Scene.Update(At(100, 200, held: false, inside: false), 1 / 60.0);
        Assert.False(f.Button.IsHovered);
    }

    [Fact]
    public void BackWheelAndScreenSizeReachTheWorld()
    {
        var f = Make();
        // 800 × 600 differs from the 540 × 960 device set in Make, so these figures can only have
        // come from the input.
        f.Scene.Update(new HostInput(0, 0, false, true, 2f, true, false, 800, 600), 1 / 60.0);
        var input = f.Scene.World.Input;
        Assert.True(input.BackPressed);
        Assert.Equal(2f, input.WheelDelta);
        Assert.Equal((800, 600), (input.ScreenWidth, input.ScreenHeight));
        // A back press lasts one frame: the next input without it must clear the flag.
        f.Scene.Update(At(0, 0, false), 1 / 60.0);
        Assert.False(input.BackPressed);
    }

    [Fact]
    public void GoingToTheBackgroundReachesEveryBehaviour()
    {
        var f = Make();
        f.Scene.ApplicationPause(true);
        f.Scene.ApplicationPause(false);
        Assert.Equal(new[] { true, false }, f.Probe.Calls);
    }
}
