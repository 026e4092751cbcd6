/*
 * Pins down the contract of the frame loop and the node tree: which hooks run, in which order, and
 * what hiding, destroying, failing, time scaling and reparenting do to them. Each test builds its
 * own World, attaches small behaviours that log or count their hooks, calls Step by hand and
 * compares the result. Many tests take one step first, so that Awake, OnEnable and Start are over,
 * and then clear the log before the part they measure. The matrix tests need no step, because
 * world positions are computed when they are read.
 */
using System.Numerics;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;

namespace Glyphmill.Tests.Engine;

public class FrameLoopTests
{
    /// <summary>
    /// Logs each hook as "Id.Hook" into a list that several recorders can share, so the order
    /// between behaviours is visible as well as the order within one.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public required string Id;
        public required List<string> Log;
        public override void Awake() => Log.Add(Id + ".Awake");
        public override void OnEnable() => Log.Add(Id + ".OnEnable");
        public override void OnDisable() => Log.Add(Id + ".OnDisable");
        public override void Start() => Log.Add(Id + ".Start");
        public override void Update() => Log.Add(Id + ".Update");
        public override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        public override void OnTriggerEnter2D(Node other) => Log.Add(Id + ".Trigger:" + other.Name);
        public override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private class Counting : Behaviour
    {
        /// <summary>
        /// LateUpdates is declared here but raised only in CountingLate, so for a plain Counting it
        /// must stay 0.
        /// </summary>
        public int Updates, LateUpdates;
        public override void Update() => Updates++;
    }

    private class CountingLate : Counting
    {
        public override void LateUpdate() => LateUpdates++;
    }

    /// <summary>
    /// Overrides nothing itself, so its hooks are found only if the loop looks at inherited
    /// overrides and not just at the concrete type's own methods.
    /// </summary>
    private sealed class Inheriting : CountingLate { }

    [Fact]
    public void HooksOverriddenAnywhereUpTheClassChainRunEveryFrame()
    {
        var world = new World();
        var node = world.AddRoot(new Node("N"));
        var own = node.AddBehaviour(new Counting());
        var late = node.AddBehaviour(new CountingLate());
        var inherited = node.AddBehaviour(new Inheriting());

        for (int i = 0; i < 3; i++) world.Step(1f / 60f);

        Assert.Equal((3, 0), (own.Updates, own.LateUpdates));
        Assert.Equal((3, 3), (late.Updates, late.LateUpdates));
        Assert.Equal((3, 3), (inherited.Updates, inherited.LateUpdates));
    }

    [Fact]
    public void UpdatesKeepCreationOrderThroughHidingShowingAndMassDestruction()
    {
        var world = new World();
        var log = new List<string>();
        var first = world.AddRoot(new Node("First"));
        first.AddBehaviour(new Recorder { Id = "a", Log = log });
        var doomed = new List<Node>();
        // A hundred nodes between the two recorders make the mass removal large enough to disturb
        // the update order if the lists were compacted carelessly.
        for (int i = 0; i < 100; i++)
        {
            var n = world.AddRoot(new Node("D" + i));
            n.AddBehaviour(new Counting());
            doomed.Add(n);
        }
        var last = world.AddRoot(new Node("Last"));
        last.AddBehaviour(new Recorder { Id = "b", Log = log });
        world.Step(1f / 60f);

        // Hiding and showing again must not move "a" behind "b": its place comes from creation,
        // not from the latest enabling.
        first.SetActive(false);
        foreach (var n in doomed) n.Destroy();
        world.Step(1f / 60f);
        first.SetActive(true);
        // Drops the start-up entries and the OnDisable and OnEnable calls, leaving just the next
        // frame to compare.
        log.Clear();
        world.Step(1f / 60f);

        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
    }

    [Fact]
    public void AFrameRunsStartPhysicsUpdateTweensLateUpdateInCreationOrder()
    {
        var world = new World();
        var log = new List<string>();
        world.Physics.Gravity = Vector2.Zero;

        var sensorNode = new Node("Sensor");
        // The sensor and the item both sit at the origin, so they overlap from the first physics
        // step and the triggers fire in the very frame under test.
        sensorNode.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(2, 2), IsSensor = true });
        var second = new Recorder { Id = "B", Log = log };
        var first = new Recorder { Id = "A", Log = log };
        // B is created before A, so B runs first even though A is added first.
        sensorNode.AddBehaviour(first);
        var other = new Node("Item");
        other.AddBehaviour(second);
        other.AddBehaviour(new Body2D { Radius = 0.3f });
        world.AddRoot(sensorNode);
        world.AddRoot(other);
        // A delay of zero still waits for the tween phase of the next step; it doesn't run here.
        world.Tweens.DelayedCall(0f, () => log.Add("tween"));
        // Awake and OnEnable have been logged by now, as the nodes joined the active world; the
        // expected list starts at Start.
        log.Clear();

        world.Step(1f / 60f);

        Assert.Equal(new[]
        {
            "B.Start", "A.Start",
            "A.Trigger:Item", "B.Trigger:Sensor",
            "B.Update", "A.Update",
            "tween",
            "B.LateUpdate", "A.LateUpdate",
        }, log);
    }

    [Fact]
    public void HidingAndShowingCallsDisableAndEnableAndPausesUpdates()
    {
        var world = new World();
        var log = new List<string>();
        var parent = world.AddRoot(new Node("Parent"));
        var child = parent.AddChild(new Node("Child"));
        child.AddBehaviour(new Recorder { Id = "C", Log = log });
        world.Step(0.016f);
        log.Clear();

        parent.SetActive(false);
        world.Step(0.016f);
        Assert.Equal(new[] { "C.OnDisable" }, log);
        // Hiding the parent changes whether the child is active in the hierarchy, but not the
        // child's own flag.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.Active);

        log.Clear();
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(log); // still hidden by its own flag

        child.SetActive(true);
        world.Step(0.016f);
        // There is no second Start: showing a node again resumes its updates only.
        Assert.Equal(new[] { "C.OnEnable", "C.Update", "C.LateUpdate" }, log);
    }

    [Fact]
    public void ABehaviourOnAHiddenNodeWakesWhenFirstShownAndStartsInTheNextFrame()
    {
        var world = new World();
        var log = new List<string>();
        var root = new Node("Root");
        root.SetActive(false);
        root.AddBehaviour(new Recorder { Id = "R", Log = log });
        world.AddRoot(root);
        world.Step(0.016f);
        Assert.Empty(log);

        root.SetActive(true);
        // Awake and OnEnable run inside SetActive itself, before any step; Start waits for the
        // next frame.
        Assert.Equal(new[] { "R.Awake", "R.OnEnable" }, log);
        world.Step(0.016f);
        Assert.Equal(new[] { "R.Awake", "R.OnEnable", "R.Start", "R.Update", "R.LateUpdate" }, log);
    }

    /// <summary>
    /// Destroys its victim, its children and, on request, its own node from within Update, while
    /// the loop is still walking the behaviours.
    /// </summary>
    private sealed class Destroyer : Behaviour
    {
        public Node? Victim;
        public bool DestroySelf;
        public int Updates;
        public override void Update()
        {
            Updates++;
            Victim?.Destroy();
            if (DestroySelf) Node.Destroy();
            // Walking the children while destroying them must not fail.
            foreach (var c in Node.Children) c.Destroy();
        }
    }

    [Fact]
    public void DestroyingDuringUpdateIsSafeAndStopsTheVictimsHooksAtOnce()
    {
        var world = new World();
        var log = new List<string>();
        var killerNode = world.AddRoot(new Node("Killer"));
        var killer = killerNode.AddBehaviour(new Destroyer());
        for (int i = 0; i < 3; i++) killerNode.AddChild(new Node("Child" + i)).AddBehaviour(new Recorder { Id = "K" + i, Log = log });
        var victim = world.AddRoot(new Node("Victim"));
        killer.Victim = victim;
        victim.AddBehaviour(new Recorder { Id = "V", Log = log });
        // The killer was created before the victim, so its Update runs first and the victim's
        // Update, due later in the same frame, must be skipped. The victim's OnDestroy is logged
        // before this step returns.
        world.Step(0.016f);

        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain("V.Update", log);
        Assert.Contains("V.OnDestroy", log);
        // "LateUpdate" ends with "Update" too, so this rules out both hooks for the three
        // children.
        Assert.DoesNotContain(log, l => l.StartsWith("K") && l.EndsWith("Update"));
        Assert.Empty(killerNode.Children);
        Assert.DoesNotContain(victim, world.Root.Children);

        killer.DestroySelf = true;
        world.Step(0.016f);
        world.Step(0.016f);
        // One update in the first step and one in the second, where the node destroys itself; the
        // third step adds none.
        Assert.Equal(2, killer.Updates);
        Assert.Empty(world.Root.Children);
    }

    private sealed class Faulty : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingHookIsReportedAndTheFrameGoesOnUnlessFailuresShouldThrow()
    {
        var world = new World();
        var log = new List<string>();
        var node = world.AddRoot(new Node("N"));
        node.AddBehaviour<Faulty>();
        node.AddBehaviour(new Recorder { Id = "R", Log = log });
        var failures = new List<string>();
        world.HookFailed += (b, hook, e) => failures.Add($"{b.GetType().Name}.{hook}:{e.Message}");
        int tweenRuns = 0;
        // The failing call is queued before the counting one, so tweenRuns reaches 1 only if the
        // tween phase carries on after an exception. The failure isn't among those HookFailed
        // reports, which hold just the Update error.
        world.Tweens.DelayedCall(0f, () => throw new InvalidOperationException("tween boom"));
        world.Tweens.DelayedCall(0f, () => tweenRuns++);

        world.Step(0.016f);
        Assert.Equal(new[] { "Faulty.Update:boom" }, failures);
        Assert.Contains("R.Update", log);
        Assert.Contains("R.LateUpdate", log);
        Assert.Equal(1, tweenRuns);

        world.ThrowHookExceptions = true;
        Assert.Throws<InvalidOperationException>(() => world.Step(0.016f));
        // The exception leaves Step halfway through a frame, yet the stepping flag must be cleared
        // so the world isn't left marked as busy.
        Assert.False(world.IsStepping);
    }

    [Fact]
    public void SevenTimesTimeScaleRunsSevenFixedStepsPerFrame()
    {
        var world = new World();
        world.Time.TimeScale = 7f;
        // At scale 7 each 1/60 s frame covers 7/60 s of game time. Checking every frame, and not
        // just the total of 120 * 7 = 840, catches rounding that would give 6 steps in one frame
        // and 8 in another.
        for (int f = 0; f < 120; f++)
        {
            world.Step(1f / 60f);
            Assert.Equal(7, world.Time.FixedStepsThisFrame);
        }
        Assert.Equal(840, world.Physics.StepCount);

        // Out-of-range scales are clamped when set: 100 drops to the maximum and -1 rises to 0,
        // where a frame runs no physics step at all.
        world.Time.TimeScale = 100f;
        Assert.Equal(GameTime.MaxTimeScale, world.Time.TimeScale);
        world.Time.TimeScale = -1f;
        Assert.Equal(0f, world.Time.TimeScale);
        world.Step(1f / 60f);
        Assert.Equal(0, world.Time.FixedStepsThisFrame);
    }

    [Fact]
    public void WorldPositionsFollowEveryChangeUpTheChain()
    {
        var world = new World();
        var line = world.AddRoot(new Node("Line") { LocalPosition = new Vector3(0, 3.5f, 5f) });
        var root = line.AddChild(new Node("Items") { LocalScale = new Vector3(2, 2, 1) });
        var item = root.AddChild(new Node("Item") { LocalPosition = new Vector3(1, 0, 0) });
        // The parent's scale doubles the local x from 1 to 2, then the line's offset adds 3.5 and
        // 5.
        Assert.Equal(new Vector3(2, 3.5f, 5f), item.WorldPosition);

        // Rotation is in degrees: a quarter turn takes the offset (2, 0) to (0, 2), so y becomes
        // 3.5 + 2 = 5.5.
        line.LocalRotation = 90f;
        Assert.Equal(0f, item.WorldPosition.X, 4);
        Assert.Equal(5.5f, item.WorldPosition.Y, 4);

        var other = world.AddRoot(new Node("Other") { LocalPosition = new Vector3(10, 0, 0) });
        // AddChild also moves a node that already has a parent. The local position (1, 0, 0) is
        // kept, not the world one, so x becomes 10 + 1 = 11 and the old scale no longer applies.
        other.AddChild(item);
        Assert.Equal(new Vector3(11, 0, 0), item.WorldPosition);

        // Setting the world position solves for the local one under the present parent: 0 - 10 =
        // -10.
        item.WorldPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(-10, 0, 0), item.LocalPosition);
        // The path leaves out the world's root, and Find on that root accepts the same form.
        Assert.Equal("Other/Item", item.Path);
        Assert.Same(item, world.Root.Find("Other/Item"));
    }

    [Fact]
    public void CachedWorldMatricesSeeAMovedAncestorSiblingNewParentOrNewWorld()
    {
        var world = new World();
        var line = world.AddRoot(new Node("Line") { LocalPosition = new Vector3(0, 3.5f, 0) });
        var items = line.AddChild(new Node("Items"));
        var a = items.AddChild(new Node("A") { LocalPosition = new Vector3(1, 0, 0) });
        var b = items.AddChild(new Node("B") { LocalPosition = new Vector3(2, 0, 0) });
        // These first reads matter: they give any cached matrix a chance to be filled before an
        // ancestor changes.
        Assert.Equal(new Vector3(1, 3.5f, 0), a.WorldPosition);
        Assert.Equal(new Vector3(2, 3.5f, 0), b.WorldPosition);

        b.LocalPosition = new Vector3(3, 0, 0);                 // a sibling moves: A keeps its place
        Assert.Equal(new Vector3(1, 3.5f, 0), a.WorldPosition);
        Assert.Equal(new Vector3(3, 3.5f, 0), b.WorldPosition);

        line.LocalPosition = new Vector3(0, 7f, 0);             // two levels up
        Assert.Equal(new Vector3(1, 7f, 0), a.WorldMatrix.Translation);
        items.LocalScale = new Vector3(2, 2, 1);
        // The new scale reaches B's local x of 3, giving 6, while y stays at the line's 7.
        Assert.Equal(new Vector3(6, 7f, 0), b.WorldPosition);

        var other = world.AddRoot(new Node("Other") { LocalPosition = new Vector3(0, -1, 0) });
        // Twin has the same local position as Other, so after the move a stale matrix would still
        // look right. Moving Twin to x = 5 afterwards exposes it: 5 + 1 = 6.
        var twin = world.AddRoot(new Node("Twin") { LocalPosition = new Vector3(0, -1, 0) });
        other.AddChild(a);
        Assert.Equal(new Vector3(1, -1, 0), a.WorldPosition);
        twin.AddChild(a);                                      // same local place, same-looking parent
        twin.LocalPosition = new Vector3(5, -1, 0);
        Assert.Equal(new Vector3(6, -1, 0), a.WorldPosition);

        var second = new World();
        var far = second.AddRoot(new Node("Far") { LocalPosition = new Vector3(100, 0, 0) });
        // Moving to another world must also drop what was cached in the first, both at once (100 +
        // 1) and after a later move there (200 + 1).
        far.AddChild(a);
        Assert.Equal(new Vector3(101, 0, 0), a.WorldPosition);
        far.LocalPosition = new Vector3(200, 0, 0);
        Assert.Equal(new Vector3(201, 0, 0), a.WorldPosition);
    }

    [Fact]
    public void TimeFollowsTheHostFramesAndTheScale()
    {
        var world = new World();
        world.Time.TimeScale = 2f;
        for (int i = 0; i < 30; i++) world.Step(1f / 30f);
        // Thirty frames of 1/30 s make 1 s of host time and 2 s of scaled time; DeltaTime is the
        // scaled value, 2/30 = 1/15.
        Assert.Equal(1f, world.Time.UnscaledTime, 4);
        Assert.Equal(2f, world.Time.Time, 4);
        Assert.Equal(30, world.Time.FrameCount);
        Assert.Equal(1f / 15f, world.Time.DeltaTime, 5);
    }
}
