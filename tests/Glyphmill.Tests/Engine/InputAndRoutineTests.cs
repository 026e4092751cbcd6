/*
 * Checks three things that span several frames: input edges, routines that wait, and trigger
 * handlers that change the tree. Each test sets input or state between calls to Step, and the
 * probes record what a behaviour sees in the next frame. Routine steps are tagged with the frame
 * count, so the expected lists state exactly how long each wait took.
 */
using System.Collections;
using System.Numerics;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Tests.Engine;

public class InputAndRoutineTests
{
    private sealed class InputProbe : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Builds one entry per frame from the flags that are set; Trim drops the last space, so an
        /// idle frame gives an empty string.
        /// </summary>
        public override void Update() =>
            Seen.Add($"{(Input.PointerDown ? "down " : "")}{(Input.PointerHeld ? "held " : "")}{(Input.PointerUp ? "up " : "")}{(Input.BackPressed ? "back " : "")}{(Input.WheelDelta != 0 ? $"wheel{Input.WheelDelta} " : "")}".Trim());
    }

    [Fact]
    public void PointerEdgesBackKeyAndWheelShowForExactlyOneFrame()
    {
        var world = new World();
        var probe = world.AddRoot(new Node("P")).AddBehaviour<InputProbe>();
        world.Step(0.016f);
        world.Input.SetPointer(new Vector2(10, 10), held: true);
        world.Input.PressBack();
        world.Input.AddWheel(1);
        // Wheel movement between two frames adds up, so 1 and 2 are seen as 3.
        world.Input.AddWheel(2);
        world.Step(0.016f);
        world.Step(0.016f);
        world.Input.PointerHeld = false;
        world.Step(0.016f);
        world.Step(0.016f);

        // The five steps are: idle, press with back and wheel, still held, released, idle. Only
        // "held" lasts beyond a single frame.
        Assert.Equal(new[] { "", "down held back wheel3", "held", "up", "" }, probe.Seen);
    }

    private sealed class Waiter : Behaviour
    {
        public bool Ready;
        public readonly List<string> Steps = new();
        public override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            Steps.Add("begin@" + Time.FrameCount);
            yield return null;
            Steps.Add("next@" + Time.FrameCount);
            yield return new WaitUntil(() => Ready);
            Steps.Add("ready@" + Time.FrameCount);
            yield return new WaitSeconds(0.5f, Unscaled: true);
            Steps.Add("waited@" + Time.FrameCount);
        }
    }

    [Fact]
    public void ARoutineWaitsAcrossFramesAndStopsWhenItsNodeIsHidden()
    {
        var world = new World();
        world.Time.TimeScale = 4f;
        var node = world.AddRoot(new Node("W"));
        var w = node.AddBehaviour<Waiter>();
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        w.Ready = true;
        for (int i = 0; i < 10; i++) world.Step(0.1f);
        // Ready is set after frame 5, so the wait ends in frame 6. The unscaled 0.5 s then takes
        // five frames of 0.1 s, up to 11; scaled by 4 it would have ended much sooner.
        Assert.Equal(new[] { "begin@1", "next@2", "ready@6", "waited@11" }, w.Steps);

        var again = world.AddRoot(new Node("W2")).AddBehaviour<Waiter>();
        world.Step(0.1f);
        // Hiding and showing without a step between them is enough to end the routine, and Start
        // doesn't run again, so "begin@16" stays the only entry.
        again.Node.SetActive(false);
        again.Ready = true;
        again.Node.SetActive(true);
        for (int i = 0; i < 10; i++) world.Step(0.1f);
        Assert.Equal(new[] { "begin@16" }, again.Steps);
    }

    private sealed class Machine : Behaviour
    {
        public int Swaps;
        public override void OnTriggerEnter2D(Node other)
        {
            // Without this check the replacement, which appears inside the sensor, could trigger
            // another swap, and so on.
            if (other.Name != "Item") return;
            Swaps++;
            // Replace the item by another at its place, as a bonus drop does.
            var replacement = new Node("Bonus") { LocalPosition = other.LocalPosition };
            replacement.AddBehaviour(new Body2D { Radius = 0.3f });
            other.Parent!.AddChild(replacement);
            other.Destroy();
        }
    }

    [Fact]
    public void ASensorMayDestroyAndReplaceTheEnteringItem()
    {
        var world = new World();
        world.Physics.Gravity = Vector2.Zero;
        var sensor = world.AddRoot(new Node("Sensor"));
        sensor.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(1, 1), IsSensor = true });
        var machine = sensor.AddBehaviour<Machine>();
        var line = world.AddRoot(new Node("Line"));
        var item = line.AddChild(new Node("Item") { LocalPosition = new Vector3(-2, 0, 0) });
        // At speed 3 without gravity the item covers 3 units in the 60 frames, enough to go from x
        // = -2 into the sensor at the origin.
        item.AddBehaviour(new Body2D { Radius = 0.3f }).LinearVelocity = new Vector2(3, 0);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);

        Assert.Equal(1, machine.Swaps);
        Assert.True(item.IsDestroyed);
        Assert.Equal(new[] { "Bonus" }, line.Children.Select(c => c.Name));
        // The sensor and the bonus remain; the destroyed item must have taken its body out of the
        // physics world.
        Assert.Equal(2, world.Physics.BodyCount);
    }
}
