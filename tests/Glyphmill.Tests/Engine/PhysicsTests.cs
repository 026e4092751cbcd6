/*
 * Steps small 2D worlds by hand and checks where bodies end up on belts, in sensors, at walls, on
 * layers and while hidden. A test builds its own World, adds nodes with a Body2D, often through
 * the Belt, Item and Crate helpers, calls Step with 1/60 s, and then reads positions, velocities
 * or the counts of world.Physics. Expected heights follow from half sizes, and the asserted ranges
 * leave some slack: a ball of radius 0.3 on a floor with its top at 0.5 settles near 0.8.
 */
using System.Numerics;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Tests.Engine;

public class PhysicsTests
{
    /// <summary>
    /// Keeps the other node's name for each enter event, so comparing the list with an expected
    /// array checks both who entered and how often.
    /// </summary>
    private sealed class TriggerCounter : Behaviour
    {
        public readonly List<string> Entered = new();
        public override void OnTriggerEnter2D(Node other) => Entered.Add(other.Name);
    }

    /// <summary>
    /// The belt node stays still and carries bodies through SurfaceSpeed, whose sign gives the
    /// direction along X. Its box is 0.5 high, so the top lies 0.25 above the node and a 0.6 crate
    /// rests at 0.25 + 0.3 = 0.55.
    /// </summary>
    private static Node Belt(World world, float speed, int layer = 0, Vector3? at = null)
    {
        var belt = new Node("Belt") { LocalPosition = at ?? Vector3.Zero, Layer = layer };
        belt.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(20f, 0.5f), SurfaceSpeed = speed, Friction = 1f });
        return world.AddRoot(belt);
    }

    private static Node Item(World world, string name, Vector3 at, int layer = 0, Node? parent = null)
    {
        var item = new Node(name) { LocalPosition = at, Layer = layer };
        item.AddBehaviour(new Body2D { Shape = ColliderShape.Circle, Radius = 0.3f, Friction = 1f });
        return parent is null ? world.AddRoot(item) : parent.AddChild(item);
    }

    /// <summary>
    /// A box slides instead of rolling, which makes its travel on a belt predictable as speed ×
    /// time.
    /// </summary>
    private static Node Crate(World world, string name, Vector3 at, Node? parent = null)
    {
        var item = new Node(name) { LocalPosition = at };
        item.AddBehaviour(new Body2D { Shape = ColliderShape.Box, BoxSize = new(0.6f, 0.6f), Friction = 1f });
        return parent is null ? world.AddRoot(item) : parent.AddChild(item);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void ABodyOnADrivenBeltMovesAlongIt(float speed)
    {
        var world = new World();
        Belt(world, speed);
        var crate = Crate(world, "Crate", new Vector3(0, 0.6f, 0));
        var body = crate.GetBehaviour<Body2D>()!;
        var ball = Item(world, "Egg", new Vector3(-6f * MathF.Sign(speed), 0.6f, 0));
        // Two seconds at speed 2 give at most about 4 units; the lower bound of 3.3 allows for the
        // short drop onto the belt and the time friction needs to bring the crate up to speed.
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);

        // A box slides at the belt's speed; a ball rolls, so it travels slower but the same way.
        Assert.InRange(crate.LocalPosition.X * MathF.Sign(speed), 3.3f, 4.1f);
        Assert.Equal(speed, body.LinearVelocity.X, 1);
        Assert.InRange(crate.LocalPosition.Y, 0.5f, 0.6f);
        // Adding 6 × sign turns the position into a displacement, and multiplying by the sign
        // makes forward travel positive for both belt directions.
        Assert.True((ball.LocalPosition.X + 6f * MathF.Sign(speed)) * MathF.Sign(speed) > 0.5f);
    }

    [Fact]
    public void ABeltThatStopsHoldsWhatLiesOnIt()
    {
        var world = new World();
        var belt = Belt(world, 3f).GetBehaviour<Body2D>()!;
        var crate = Crate(world, "Crate", new Vector3(0, 0.6f, 0));
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        belt.SurfaceSpeed = 0f;
        // Half a second lets friction brake the crate before its place is noted; otherwise the
        // braking slide would count as drift.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        float x = crate.LocalPosition.X;
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(x, crate.LocalPosition.X, 2);
    }

    [Fact]
    public void ABeltInsideAMovedParentDrivesItemsInTheParentsFrame()
    {
        var world = new World();
        var line = world.AddRoot(new Node("Line") { LocalPosition = new Vector3(0, 7f, 10f) });
        var belt = line.AddChild(new Node("Belt"));
        belt.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(20f, 0.5f), SurfaceSpeed = 3f, Friction = 1f });
        var item = Crate(world, "Corn", new Vector3(-2f, 0.6f, 0), parent: line);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);

        Assert.InRange(item.LocalPosition.X, -0.5f, 1.5f);
        Assert.InRange(item.LocalPosition.Y, 0.4f, 0.7f);
        // The simulation is flat, so the line's depth of 10 must not leak into the item's local Z.
        Assert.Equal(0f, item.LocalPosition.Z);
        Assert.Equal(7f + item.LocalPosition.Y, item.WorldPosition.Y, 4);
    }

    [Fact]
    public void NodesBelowAMovingBodyEndWhereTheirOwnBodiesAre()
    {
        // A falling, turning tray whose two cups have bodies of their own. The first cup joins the simulation
        // before the tray, so its node is placed before the tray's moves it along; the second cup's node is
        // placed after the tray's, in the tray's new place.
        var world = new World();
        var line = world.AddRoot(new Node("Line") { LocalPosition = new Vector3(0, 7f, 10f) });
        var tray = line.AddChild(new Node("Tray") { LocalPosition = new Vector3(0, 5f, 0) });
        Item(world, "FirstCup", new Vector3(-3f, 0, 0), parent: tray);
        tray.AddBehaviour(new Body2D { Shape = ColliderShape.Box, BoxSize = new(1f, 0.2f), AngularVelocity = 90f });
        var second = Item(world, "SecondCup", new Vector3(3f, 0, 0), parent: tray);
        var nodes = new[] { tray, second };

        void AssertNodesOnTheirBodies()
        {
            foreach (var node in nodes)
            {
                var body = node.GetBehaviour<Body2D>()!.Position;
                Assert.Equal(body.X, node.WorldPosition.X, 3);
                Assert.Equal(body.Y, node.WorldPosition.Y, 3);
            }
        }

        for (int i = 0; i < 40; i++) world.Step(1f / 60f);
        // The tray starts at world Y 7 + 5 = 12, so a height below 11 shows it really moved before
        // nodes and bodies are compared.
        Assert.True(tray.WorldPosition.Y < 11f, "the tray falls");
        AssertNodesOnTheirBodies();

        // Moving the line by code carries every body with it.
        var before = second.WorldPosition;
        line.LocalPosition += new Vector3(4f, 0, 0);
        // The line's new place is taken over in this step; the 0.1 of slack in X covers the cup's
        // own motion meanwhile.
        world.Step(1f / 60f);
        Assert.InRange(second.WorldPosition.X - before.X, 3.9f, 4.1f);
        AssertNodesOnTheirBodies();
    }

    [Fact]
    public void ASensorReportsABodyPassingThroughOnce()
    {
        var world = new World();
        Belt(world, 3f);
        // The sensor spans Y 0.3 to 1.3, which clears the belt's top at 0.25 but meets the crate,
        // so the crate is the one body it can report.
        var sensor = world.AddRoot(new Node("Machine") { LocalPosition = new Vector3(1f, 0.8f, 0) });
        sensor.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(1f, 1f), IsSensor = true });
        var machine = sensor.AddBehaviour<TriggerCounter>();
        var item = Crate(world, "Apple", new Vector3(-2f, 0.6f, 0));
        var itemSide = item.AddBehaviour<TriggerCounter>();

        // In 3 s the crate can travel 9 units, from -2 to 7: right through the sensor at 0.5 to
        // 1.5 and still on the belt, which ends at 10.
        for (int i = 0; i < 180; i++) world.Step(1f / 60f);

        Assert.True(item.LocalPosition.X > 2f, $"the item stopped at {item.LocalPosition.X}");
        Assert.Equal(new[] { "Apple" }, machine.Entered);
        Assert.Equal(new[] { "Machine" }, itemSide.Entered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASensorNeitherStopsNorDeflectsWhatCrossesIt(bool continuous)
    {
        var world = new World();
        world.Physics.Gravity = Vector2.Zero;
        var wall = world.AddRoot(new Node("Gate") { LocalPosition = new Vector3(2f, 0, 0) });
        wall.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(0.2f, 3f), IsSensor = true });
        var gate = wall.AddBehaviour<TriggerCounter>();
        var bullet = Item(world, "Bullet", Vector3.Zero);
        var body = bullet.GetBehaviour<Body2D>()!;
        body.ContinuousCollision = continuous;
        // At 0.5 units a step a ball 0.6 wide cannot skip the 0.2 gate, so the run without
        // continuous collision must report it too. Twenty steps cover 10 units if nothing slows
        // the ball.
        body.LinearVelocity = new Vector2(30f, 0f);

        for (int i = 0; i < 20; i++) world.Step(1f / 60f);

        Assert.Equal(new[] { "Bullet" }, gate.Entered);
        Assert.Equal(30f, body.LinearVelocity.X, 3);
        Assert.Equal(0f, body.LinearVelocity.Y, 3);
        Assert.True(bullet.LocalPosition.X > 8f, $"the body stopped at {bullet.LocalPosition.X}");
    }

    [Fact]
    public void AFastBodyAskingForContinuousCollisionStopsAtAThinWall()
    {
        var world = new World();
        world.Physics.Gravity = Vector2.Zero;
        var wall = world.AddRoot(new Node("Wall") { LocalPosition = new Vector3(3f, 0, 0) });
        wall.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(0.1f, 3f) });
        // Two units a step: from x = 2 the next step would land the ball beyond the wall.
        var swept = Item(world, "Swept", Vector3.Zero);
        var sweptBody = swept.GetBehaviour<Body2D>()!;
        sweptBody.ContinuousCollision = true;
        // At x = 2 the ball's right edge is at 2.3 and at x = 4 its left edge is at 3.7, so
        // neither place overlaps the wall at 2.95 to 3.05.
        sweptBody.LinearVelocity = new Vector2(120f, 0f);

        for (int i = 0; i < 10; i++) world.Step(1f / 60f);

        Assert.True(swept.LocalPosition.X < 3f, $"the swept ball passed the wall to {swept.LocalPosition.X}");
    }

    [Fact]
    public void ABodyRestingInASensorIsReportedOnceAndAgainAfterItLeftAndCameBack()
    {
        var world = new World();
        world.Physics.Gravity = Vector2.Zero;
        var sensor = world.AddRoot(new Node("Zone"));
        sensor.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(2f, 2f), IsSensor = true });
        var zone = sensor.AddBehaviour<TriggerCounter>();
        var item = Item(world, "Pear", Vector3.Zero);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.Single(zone.Entered);

        // Ten units is well outside the zone's reach of 1 + 0.3. The steps before the return let
        // the world see the overlap end; without them, leaving and coming back could pass for
        // staying.
        item.LocalPosition = new Vector3(10f, 0, 0);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        item.LocalPosition = Vector3.Zero;
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        Assert.Equal(2, zone.Entered.Count);
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(12, 28, false)]
    public void BodiesOnDifferentLanesNeverTouchWhileSameLaneBodiesCollide(int lowerLayer, int upperLayer, bool collide)
    {
        var world = new World();
        // Makes the lanes ignore one another, while a lane still collides with itself because a ==
        // b is skipped. This keeps two layers apart only if both lie in the range.
        for (int a = Layers.FirstLane; a < Layers.FirstLane + Layers.LaneCount; a++)
            for (int b = Layers.FirstLane; b < Layers.FirstLane + Layers.LaneCount; b++)
                if (a != b) world.Physics.IgnoreLayerCollision(a, b);
        var floor = world.AddRoot(new Node("Floor") { Layer = lowerLayer });
        floor.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(10f, 1f) });
        var lower = Item(world, "Lower", new Vector3(0, 0.8f, 0), lowerLayer);
        // Both balls stand at X 0, so when they collide the upper one balances on the lower at
        // about 0.8 + 0.6 = 1.4. Otherwise it falls past ball and floor for two seconds.
        var upper = Item(world, "Upper", new Vector3(0, 3f, 0), upperLayer);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);

        Assert.InRange(lower.LocalPosition.Y, 0.7f, 0.85f);
        if (collide)
            Assert.True(upper.LocalPosition.Y > 1.2f, $"upper fell to {upper.LocalPosition.Y}");
        else
            Assert.True(upper.LocalPosition.Y < -5f, $"upper stopped at {upper.LocalPosition.Y}");
    }

    /// <summary>
    /// Follows GroupCount as layers change: bodies on two separated lanes form two groups, which
    /// become one when the bodies share a lane or when a body that touches both lanes arrives.
    /// </summary>
    [Fact]
    public void ABodyChangingLayerMovesToItsLayersGroupAndCollidesThere()
    {
        var world = new World();
        for (int a = Layers.FirstLane; a < Layers.FirstLane + Layers.LaneCount; a++)
            for (int b = Layers.FirstLane; b < Layers.FirstLane + Layers.LaneCount; b++)
                if (a != b) world.Physics.IgnoreLayerCollision(a, b);
        var floor = world.AddRoot(new Node("Floor") { Layer = 5 });
        floor.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(10f, 1f) });
        var item = Item(world, "Kiwi", new Vector3(0, 3f, 0), layer: 6);
        world.Step(1f / 60f);
        Assert.Equal(2, world.Physics.GroupCount);

        item.Layer = 5;
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        Assert.Equal(1, world.Physics.GroupCount);
        Assert.InRange(item.LocalPosition.Y, 0.7f, 0.85f);

        // Back on its own lane it falls through the floor; a default-layer body touches every lane and joins them.
        item.Layer = 6;
        // Half a second takes the item below the floor yet leaves it above the net added next.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.Equal(2, world.Physics.GroupCount);
        Assert.True(item.LocalPosition.Y < 0f, $"the item stopped at {item.LocalPosition.Y}");
        var net = world.AddRoot(new Node("Net") { Layer = Layers.Default, LocalPosition = new Vector3(0, -4f, 0) });
        net.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(10f, 1f) });
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        Assert.Equal(1, world.Physics.GroupCount);
        // The net's top is at -4 + 0.5 = -3.5, so the ball rests near -3.2.
        Assert.InRange(item.LocalPosition.Y, -3.3f, -3.15f);
        Assert.Equal(3, world.Physics.SimulatedCount);
    }

    [Fact]
    public void SevenTimesSpeedMovesItemsSevenTimesAsFarAndKeepsThemOnTheBelt()
    {
        float Run(float scale)
        {
            var world = new World();
            world.Time.TimeScale = scale;
            Belt(world, 2f);
            // Crates 0.6 wide stand 0.7 apart, so they start with gaps of 0.1. The last starts at
            // -4.5 and at seven times the speed reaches about -4.5 + 14 = 9.5, still short of the
            // belt's end at 10.
            var items = Enumerable.Range(0, 6).Select(i => Crate(world, "I" + i, new Vector3(-8f + i * 0.7f, 0.6f, 0))).ToList();
            for (int f = 0; f < 60; f++) world.Step(1f / 60f);
            foreach (var it in items)
            {
                // A loose band round the resting height of 0.55: a small hop under the larger time
                // scale passes, sinking through the belt or being flung up does not.
                Assert.InRange(it.LocalPosition.Y, 0.3f, 1.5f);
                Assert.True(float.IsFinite(it.LocalPosition.X));
            }
            return items[0].LocalPosition.X + 8f;
        }

        float normal = Run(1f), fast = Run(7f);
        // The ideal distances are 2 and 2 × 7 = 14; the lower bounds allow for the slide at the
        // start.
        Assert.InRange(normal, 1.7f, 2.1f);
        Assert.InRange(fast, 12f, 14.2f);
    }

    [Fact]
    public void AHiddenBodyStopsAndResumesWhereCodePutIt()
    {
        var world = new World();
        var root = world.AddRoot(new Node("Root"));
        var item = Item(world, "Fig", new Vector3(0, 5f, 0), parent: root);
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        // Hiding the parent must freeze the item too, and the exact comparison below admits no
        // drift.
        root.SetActive(false);
        float y = item.LocalPosition.Y;
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.Equal(y, item.LocalPosition.Y);

        var body = item.GetBehaviour<Body2D>()!;
        // Clears the speed gained in the first ten steps, so the single step after showing starts
        // from rest and lowers the item by less than 0.1.
        body.LinearVelocity = Vector2.Zero;
        item.LocalPosition = new Vector3(3f, 10f, 0);
        root.SetActive(true);
        world.Step(1f / 60f);
        Assert.Equal(3f, item.LocalPosition.X, 3);
        Assert.InRange(item.LocalPosition.Y, 9.9f, 10f);

        item.Destroy();
        world.Step(1f / 60f);
        Assert.Equal(0, world.Physics.BodyCount);
    }

    [Fact]
    public void AHiddenBodyLeavesTheSimulationAndComesBackWithTheShapeGivenMeanwhile()
    {
        var world = new World();
        var floor = world.AddRoot(new Node("Floor"));
        floor.AddBehaviour(new Body2D { Kind = BodyKind.Static, Shape = ColliderShape.Box, BoxSize = new(10f, 1f) });
        var root = world.AddRoot(new Node("Root"));
        var item = Item(world, "Plum", new Vector3(0, 3f, 0), parent: root);
        var body = item.GetBehaviour<Body2D>()!;
        world.Step(1f / 60f);
        Assert.Equal(2, world.Physics.SimulatedCount);

        root.SetActive(false);
        // Set while the body is out of the simulation, so the shape has to be taken up when it
        // joins again, not kept from before.
        body.Radius = 1f;
        world.Step(1f / 60f);
        Assert.Equal(1, world.Physics.SimulatedCount);
        Assert.False(body.IsSimulated);

        root.SetActive(true);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        Assert.True(body.IsSimulated);
        Assert.Equal(2, world.Physics.BodyCount);
        // It rests on the floor (top at 0.5) with its new radius of 1.
        Assert.InRange(item.LocalPosition.Y, 1.4f, 1.55f);
    }
}
