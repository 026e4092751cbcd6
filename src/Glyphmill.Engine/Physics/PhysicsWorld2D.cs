using System.Diagnostics;
using System.Numerics;
using Glyphmill.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;

namespace Glyphmill.Engine.Physics;

/// <summary>
/// The world's 2D physics over Aether.Physics2D: the bodies, the layer collision matrix, the surface drive
/// of belts and the sensor reports. Stepped by the frame loop in fixed steps of scaled time.
/// The layers in use fall into groups that can touch (connected by the collision matrix); each group has a
/// physics engine world of its own, and the groups are stepped side by side on a few threads. Everything else
/// (syncing nodes and bodies, the sensor reports) runs on the caller's thread, group after group in the order
/// of their lowest layer, so a run is the same whatever the threads do.
/// </summary>
public sealed class PhysicsWorld2D : IStepped
{
    private readonly World _world;
    private readonly List<Body2D> _bodies = new();
    private readonly int[] _collides = new int[Layers.Count];
    // Per layer: the simulated bodies on it, and the lowest layer of its group (itself while unused).
    private readonly int[] _layerUse = new int[Layers.Count];
    private readonly int[] _rootOf = new int[Layers.Count];
    private readonly PhysicsGroup?[] _groups = new PhysicsGroup?[Layers.Count];
    private readonly PhysicsGroup[] _stepping = new PhysicsGroup[Layers.Count];
    private int _lastStepping;
    private readonly List<Body2D> _moving = new();
    private readonly List<(Body2D Sensor, Body2D Other, bool Enter)> _dispatching = new();
    private Vector2 _gravity = new(0f, -9.81f);
    private bool _partitionDirty;
    private int _matrixVersion;

    internal PhysicsWorld2D(World world)
    {
        _world = world;
        Array.Fill(_collides, ~0);
        for (int i = 0; i < Layers.Count; i++) _rootOf[i] = i;
    }

    /// <summary>Acceleration of gravity, world units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            foreach (var g in _groups)
                if (g is not null) g.Aether.Gravity = new AVector2(value.X, value.Y);
        }
    }

    /// <summary>
    /// The most threads a fixed step uses to step the groups, the caller's included (1 = the caller alone).
    /// The result of a step does not depend on it. Up to four by default: a handful of lines carry bodies at a
    /// time, each a group of tens of microseconds a step.
    /// </summary>
    public int StepThreads
    {
        get => _stepThreads;
        set => _stepThreads = Math.Max(1, value);
    }
    private int _stepThreads = Math.Min(4, StepWorkers.MaxThreads + 1);

    /// <summary>Fixed steps run since the world started.</summary>
    public long StepCount { get; private set; }

    /// <summary>The time the fixed steps took since the world started (the engine's step and its sync), for tools.</summary>
    public TimeSpan StepTime => Stopwatch.GetElapsedTime(0, _stepTicks);
    private long _stepTicks;

    /// <summary>Bodies in the simulation or waiting hidden.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies in the simulation now (their nodes are shown).</summary>
    public int SimulatedCount
    {
        get
        {
            int n = 0;
            foreach (var g in _groups) n += g?.Simulated.Count ?? 0;
            return n;
        }
    }

    /// <summary>Contacts the physics engine keeps (pairs whose bounds overlap, touching or not).</summary>
    public int ContactCount
    {
        get
        {
            int n = 0;
            foreach (var g in _groups) n += g?.Aether.ContactCount ?? 0;
            return n;
        }
    }

    /// <summary>Groups of layers with bodies in the simulation (each one is stepped on its own).</summary>
    public int GroupCount
    {
        get
        {
            int n = 0;
            foreach (var g in _groups) if (g is not null && g.Simulated.Count > 0) n++;
            return n;
        }
    }

    /// <summary>Switches contacts between two layers off (ignore) or on again.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _collides[layerA] &= ~(1 << layerB);
            _collides[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collides[layerA] |= 1 << layerB;
            _collides[layerB] |= 1 << layerA;
        }
        _matrixVersion++;
        _partitionDirty = true;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_collides[layerA] & (1 << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    internal void Attach(Body2D b)
    {
        if (b.Group is null)
        {
            int layer = b.Node.Layer & 31;
            Use(layer, +1);
            b.UsedLayer = layer;
            var group = GroupOf(layer);
            if (b.Body is null)
            {
                b.Body = group.Aether.CreateBody(ToA(b.Node.WorldPosition), b.Node.WorldRotation * (MathF.PI / 180f), Body2D.ToAether(b.Kind));
                b.Body.Tag = b;
                b.GravityIgnored = false;
                b.ApplyStoredState();
                b.CreateFixture();
                _bodies.Add(b);
                group.Add(b);
            }
            else
            {
                group.Add(b);
                b.RebuildPendingFixture();
            }
            RefreshFilter(b, force: true);
        }
        b.NeedsTeleport = true;
        SyncToBody(b, b.Node.WorldPosition);
    }

    internal void Disable(Body2D b)
    {
        if (b.Body is null) return;
        Leave(b);
    }

    internal void Detach(Body2D b)
    {
        if (b.Body is null) return;
        Leave(b);
        b.Body = null;
        b.Fixture = null;
        _bodies.Remove(b);
    }

    private void Leave(Body2D b)
    {
        if (b.Group is not { } group) return;
        group.Remove(b);
        Use(b.UsedLayer, -1);
        b.UsedLayer = -1;
    }

    private void Use(int layer, int delta)
    {
        int before = _layerUse[layer];
        _layerUse[layer] = before + delta;
        if (before == 0 || before + delta == 0) _partitionDirty = true;
    }

    private PhysicsGroup GroupOf(int layer)
    {
        int root = _rootOf[layer];
        return _groups[root] ??= new PhysicsGroup(root, _gravity);
    }

    internal void RefreshFilter(Body2D b, bool force = false)
    {
        if (b.Fixture is null) return;
        int layer = b.Node.Layer & 31;
        if (!force && layer == b.AppliedLayer && b.AppliedMatrixVersion == _matrixVersion) return;
        b.Fixture.CollisionCategories = Body2D.Category(layer);
        b.Fixture.CollidesWith = (ACategory)_collides[layer];
        b.AppliedLayer = layer;
        b.AppliedMatrixVersion = _matrixVersion;
    }

    /// <summary>
    /// Counts the layers the simulated bodies are on now and, when that or the matrix changed the groups, moves
    /// each body whose group changed into its new group's world (like hiding and showing it: its contacts start again).
    /// </summary>
    private void Regroup()
    {
        foreach (var g in _groups)
        {
            if (g is null) continue;
            var list = g.Simulated;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                int layer = b.Node.Layer & 31;
                if (layer == b.UsedLayer) continue;
                Use(b.UsedLayer, -1);
                Use(layer, +1);
                b.UsedLayer = layer;
                _partitionDirty = true;
            }
        }
        if (!_partitionDirty) return;
        _partitionDirty = false;

        // Connected parts of the matrix over the layers in use, each named by its lowest layer.
        for (int i = 0; i < Layers.Count; i++) _rootOf[i] = i;
        int used = 0;
        for (int l = 0; l < Layers.Count; l++)
            if (_layerUse[l] > 0) used |= 1 << l;
        for (int a = 0; a < Layers.Count; a++)
        {
            if ((used & (1 << a)) == 0 || _rootOf[a] != a) continue;
            // The matrix is symmetric: what a reached layer collides with is reached too.
            int reached = 1 << a, frontier = reached;
            while (frontier != 0)
            {
                int next = 0;
                for (int l = 0; l < Layers.Count; l++)
                    if ((frontier & (1 << l)) != 0) next |= _collides[l];
                frontier = next & used & ~reached;
                reached |= frontier;
            }
            for (int l = a + 1; l < Layers.Count; l++)
                if ((reached & (1 << l)) != 0) _rootOf[l] = a;
        }

        foreach (var g in _groups)
        {
            if (g is null) continue;
            foreach (var b in g.Simulated)
                if (_rootOf[b.UsedLayer] != g.Root) _moving.Add(b);
        }
        foreach (var b in _moving)
        {
            b.Group!.Remove(b);
            GroupOf(b.UsedLayer).Add(b);
            b.NeedsTeleport = true;
        }
        _moving.Clear();
    }

    /// <summary>
    /// Wakes the step's helper threads when the last step had groups for them, so that waking them overlaps the
    /// work before the next step (the frame loop calls it at the top of a frame that will step).
    /// </summary>
    internal void PrepareStep()
    {
        if (_lastStepping > 1) StepWorkers.Shared.Rouse(Math.Min(_stepThreads, _lastStepping));
    }

    internal void FixedStep(float dt)
    {
        long started = Stopwatch.GetTimestamp();
        PrepareStep();
        Regroup();
        var g = Gravity;
        int stepping = 0;
        // Nothing moves a node until the bodies are stepped: each parent's frame is taken once for all its children.
        ForgetFrames();
        foreach (var group in _groups)
        {
            if (group is null || group.Simulated.Count == 0) continue;
            var list = group.Simulated;
            bool moves = false;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                RefreshFilter(b);
                if (b.Body is not null)
                {
                    var node = b.Node;
                    SyncToBody(b, node.Parent is { } parent ? node.WorldPositionIn(FrameOf(parent)) : node.LocalPosition);
                }
                if (b.Kind != BodyKind.Static) moves = true;
                if (b.Kind == BodyKind.Dynamic)
                {
                    bool normal = b.GravityScale == 1f;
                    // Told only on a change: the engine's body may sit in another core's cache since its last step.
                    if (b.GravityIgnored == normal)
                    {
                        b.Body!.IgnoreGravity = !normal;
                        b.GravityIgnored = !normal;
                    }
                    if (!normal && b.GravityScale != 0f)
                        b.Body!.ApplyForce(ToA2(g * (b.GravityScale * b.Body.Mass)));
                }
            }
            // Static bodies alone neither move nor touch each other (a locked line's belts, say): nothing to step.
            if (moves) _stepping[stepping++] = group;
        }

        _lastStepping = stepping;
        StepWorkers.Shared.Step(_stepping, stepping, dt, _stepThreads, this);
        StepCount++;
        Array.Clear(_stepping, 0, stepping);
        _stepTicks += Stopwatch.GetTimestamp() - started;
        DispatchEvents();
    }

    /// <summary>
    /// Moves the nodes of a stepped group's moving bodies to where the bodies ended: on this world's thread, group
    /// after group in root order as before, while later groups may still be stepping.
    /// </summary>
    void IStepped.Stepped(PhysicsGroup group)
    {
        var list = group.Simulated;
        // Moving a node leaves its parent where it is, so one frame of the parent serves all its children; only
        // a moved node that is (or holds) a parent met so far makes that frame stale.
        ForgetFrames();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Kind == BodyKind.Static) continue;
            var node = b.Node;
            ref readonly var pose = ref group.PoseAt(i);
            float rot = pose.Angle * (180f / MathF.PI);
            if (node.Parent is { } parent) node.SetWorldPose2D(pose.X, pose.Y, rot, FrameOf(parent));
            else node.SetWorldPose2D(pose.X, pose.Y, rot);
            ref var synced = ref group.SyncedAt(i);
            synced.Position = new Vector2(pose.X, pose.Y);
            synced.Rotation = rot;
            if (node.Children.Count > 0 && (Holds(node, _frameA.Node) || Holds(node, _frameB.Node))) ForgetFrames();
        }
    }

    // The frames of the last two parents met: a line's items hang below one node, its belts below another.
    private ParentFrame _frameA, _frameB;
    private bool _replaceB;

    private ref readonly ParentFrame FrameOf(Node parent)
    {
        if (_frameA.Node == parent) return ref _frameA;
        if (_frameB.Node == parent) return ref _frameB;
        _replaceB = !_replaceB;
        if (_replaceB)
        {
            _frameB = new ParentFrame(parent);
            return ref _frameB;
        }
        _frameA = new ParentFrame(parent);
        return ref _frameA;
    }

    private void ForgetFrames()
    {
        _frameA = default;
        _frameB = default;
    }

    // The node is the other node or one of its ancestors.
    private static bool Holds(Node node, Node? other)
    {
        for (var n = other; n is not null; n = n.Parent)
            if (n == node) return true;
        return false;
    }

    /// <summary>Moves the body to its node (at world position <paramref name="wp"/>) when code moved the node since the last step.</summary>
    private static void SyncToBody(Body2D b, Vector3 wp)
    {
        if (b.Body is null) return;
        var pos = new Vector2(wp.X, wp.Y);
        float rot = b.Node.WorldRotation;
        ref var synced = ref b.Group!.SyncedAt(b.SimulatedAt);
        if (!b.NeedsTeleport && Vector2.DistanceSquared(pos, synced.Position) < 1e-10f && MathF.Abs(rot - synced.Rotation) < 1e-4f)
            return;
        b.Body.SetTransform(ToA2(pos), rot * (MathF.PI / 180f));
        b.Body.Awake = true;
        synced.Position = pos;
        synced.Rotation = rot;
        b.NeedsTeleport = false;
    }

    private void DispatchEvents()
    {
        // Hooks may hide bodies, which reports more contacts: those wait for the next step.
        var events = _dispatching;
        foreach (var group in _groups)
        {
            if (group is null || group.Events.Count == 0) continue;
            events.AddRange(group.Events);
            group.Events.Clear();
        }
        if (events.Count == 0) return;
        for (int i = 0; i < events.Count; i++)
        {
            var (sensor, other, enter) = events[i];
            if (sensor.Node is null || other.Node is null || sensor.Node.IsDestroyed || other.Node.IsDestroyed) continue;
            Send(sensor.Node, other.Node, enter);
            Send(other.Node, sensor.Node, enter);
        }
        events.Clear();
    }

    private void Send(Node to, Node other, bool enter)
    {
        var list = to.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var beh = list[i];
            if (!beh.IsActiveAndEnabled) continue;
            if (enter) _world.RunHook(beh, (beh, other), static s => s.beh.OnTriggerEnter2D(s.other), nameof(Behaviour.OnTriggerEnter2D));
            else _world.RunHook(beh, (beh, other), static s => s.beh.OnTriggerExit2D(s.other), nameof(Behaviour.OnTriggerExit2D));
        }
    }

    private static AVector2 ToA(Vector3 v) => new(v.X, v.Y);
    private static AVector2 ToA2(Vector2 v) => new(v.X, v.Y);
}
