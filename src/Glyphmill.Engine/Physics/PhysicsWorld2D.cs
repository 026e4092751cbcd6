using System.Diagnostics;
using System.Numerics;
using Glyphmill.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AManifold = nkast.Aether.Physics2D.Collision.Manifold;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using AFixedArray2 = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Glyphmill.Engine.Physics;

/// <summary>
/// The world's 2D physics over Aether.Physics2D: the bodies, the layer collision matrix, the surface drive
/// of belts and the sensor reports. Stepped by the frame loop in fixed steps of scaled time.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly World _world;
    private readonly AWorld _aether;
    private readonly List<Body2D> _bodies = new();
    // The bodies in the simulation: hidden ones leave the physics engine's world altogether, so its loops over
    // bodies and contacts (islands, sweeps, broad phase) only see what is shown.
    private readonly List<Body2D> _simulated = new();
    private readonly int[] _collides = new int[Layers.Count];
    private readonly Dictionary<(Body2D Sensor, Body2D Other), int> _overlaps = new();
    private readonly List<(Body2D Sensor, Body2D Other, bool Enter)> _events = new();
    private readonly List<(Body2D Sensor, Body2D Other, bool Enter)> _dispatching = new();
    private readonly List<(Body2D Sensor, Body2D Other)> _gone = new();
    private int _matrixVersion;

    internal PhysicsWorld2D(World world)
    {
        _world = world;
        _aether = new AWorld(new AVector2(0f, -9.81f));
        Array.Fill(_collides, ~0);
        _aether.ContactManager.PreSolve = PreSolve;
        _aether.ContactManager.BeginContact = BeginContact;
        _aether.ContactManager.EndContact = EndContact;
    }

    /// <summary>Acceleration of gravity, world units per second squared.</summary>
    public Vector2 Gravity
    {
        get => new(_aether.Gravity.X, _aether.Gravity.Y);
        set => _aether.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>Fixed steps run since the world started.</summary>
    public long StepCount { get; private set; }

    /// <summary>The time the fixed steps took since the world started (the engine's step and its sync), for tools.</summary>
    public TimeSpan StepTime => Stopwatch.GetElapsedTime(0, _stepTicks);
    private long _stepTicks;

    /// <summary>Bodies in the simulation or waiting hidden.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies in the simulation now (their nodes are shown).</summary>
    public int SimulatedCount => _simulated.Count;

    /// <summary>Contacts the physics engine keeps (pairs whose bounds overlap, touching or not).</summary>
    public int ContactCount => _aether.ContactCount;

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
        if (b.Body is null)
        {
            b.Body = _aether.CreateBody(ToA(b.Node.WorldPosition), b.Node.WorldRotation * (MathF.PI / 180f), Body2D.ToAether(b.Kind));
            b.Body.Tag = b;
            b.Body.IgnoreCCD = !b.ContinuousCollision;
            b.ApplyStoredState();
            b.CreateFixture();
            _bodies.Add(b);
        }
        else if (b.Body.World is null)
        {
            _aether.Add(b.Body);
            b.RebuildPendingFixture();
            RefreshFilter(b, force: true);
        }
        if (b.SimulatedAt < 0)
        {
            b.SimulatedAt = _simulated.Count;
            _simulated.Add(b);
        }
        b.NeedsTeleport = true;
        SyncToBody(b);
    }

    internal void Disable(Body2D b)
    {
        if (b.Body is null) return;
        Leave(b);
        ForgetOverlaps(b);
    }

    internal void Detach(Body2D b)
    {
        if (b.Body is null) return;
        Leave(b);
        b.Body = null;
        b.Fixture = null;
        _bodies.Remove(b);
        ForgetOverlaps(b);
    }

    /// <summary>Takes the body out of the engine's world (it keeps its fixture, velocity and place for later).</summary>
    private void Leave(Body2D b)
    {
        if (b.Body!.World is not null) _aether.Remove(b.Body);
        int at = b.SimulatedAt;
        if (at < 0) return;
        int last = _simulated.Count - 1;
        var moved = _simulated[last];
        _simulated[at] = moved;
        moved.SimulatedAt = at;
        _simulated.RemoveAt(last);
        b.SimulatedAt = -1;
    }

    private void ForgetOverlaps(Body2D b)
    {
        if (_overlaps.Count == 0) return;
        foreach (var key in _overlaps.Keys)
            if (key.Sensor == b || key.Other == b) _gone.Add(key);
        foreach (var k in _gone) _overlaps.Remove(k);
        _gone.Clear();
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

    internal void FixedStep(float dt)
    {
        long started = Stopwatch.GetTimestamp();
        var g = Gravity;
        for (int i = 0; i < _simulated.Count; i++)
        {
            var b = _simulated[i];
            RefreshFilter(b);
            SyncToBody(b);
            if (b.Kind == BodyKind.Dynamic)
            {
                var body = b.Body!;
                bool normal = b.GravityScale == 1f;
                body.IgnoreGravity = !normal;
                if (!normal && b.GravityScale != 0f)
                    body.ApplyForce(ToA2(g * (b.GravityScale * body.Mass)));
            }
        }

        _aether.Step(dt);
        StepCount++;

        for (int i = 0; i < _simulated.Count; i++)
        {
            var b = _simulated[i];
            if (b.Kind == BodyKind.Static) continue;
            SyncFromBody(b);
        }
        _stepTicks += Stopwatch.GetTimestamp() - started;
        DispatchEvents();
    }

    /// <summary>Moves the body to its node when code moved the node since the last step.</summary>
    private static void SyncToBody(Body2D b)
    {
        if (b.Body is null) return;
        var wp = b.Node.WorldPosition;
        var pos = new Vector2(wp.X, wp.Y);
        float rot = b.Node.WorldRotation;
        if (!b.NeedsTeleport && Vector2.DistanceSquared(pos, b.SyncedPosition) < 1e-10f && MathF.Abs(rot - b.SyncedRotation) < 1e-4f)
            return;
        b.Body.SetTransform(ToA2(pos), rot * (MathF.PI / 180f));
        b.Body.Awake = true;
        b.SyncedPosition = pos;
        b.SyncedRotation = rot;
        b.NeedsTeleport = false;
    }

    private static void SyncFromBody(Body2D b)
    {
        var p = b.Body!.Position;
        var node = b.Node;
        var wp = node.WorldPosition;
        node.WorldPosition = new Vector3(p.X, p.Y, wp.Z);
        float rot = b.Body.Rotation * (180f / MathF.PI);
        node.WorldRotation = rot;
        b.SyncedPosition = new Vector2(p.X, p.Y);
        b.SyncedRotation = rot;
    }

    private void PreSolve(AContact contact, ref AManifold oldManifold)
    {
        var a = contact.FixtureA.Tag as Body2D;
        var b = contact.FixtureB.Tag as Body2D;
        // A sensor touches without pushing (see Body2D.IsSensor); the contact is enabled again at each step.
        if ((a is not null && a.IsSensor) || (b is not null && b.IsSensor))
        {
            contact.Enabled = false;
            return;
        }
        Body2D? belt = a is not null && a.IsBelt ? a : b is not null && b.IsBelt ? b : null;
        if (belt is null || belt.Body is null) return;

        contact.GetWorldManifold(out AVector2 normal, out AFixedArray2 _);
        // Box2D drives the relative tangential velocity (B minus A) along (n.y, -n.x) towards TangentSpeed.
        var tangent = new Vector2(normal.Y, -normal.X);
        float angle = belt.Body.Rotation;
        var surfaceDir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float along = belt.SurfaceSpeed * Vector2.Dot(surfaceDir, tangent);
        contact.TangentSpeed = belt == a ? along : -along;
    }

    private bool BeginContact(AContact contact)
    {
        var a = contact.FixtureA.Tag as Body2D;
        var b = contact.FixtureB.Tag as Body2D;
        if (a is null || b is null) return true;
        if (a.IsSensor) Overlap(a, b, +1);
        if (b.IsSensor) Overlap(b, a, +1);
        return true;
    }

    private void EndContact(AContact contact)
    {
        var a = contact.FixtureA?.Tag as Body2D;
        var b = contact.FixtureB?.Tag as Body2D;
        if (a is null || b is null) return;
        if (a.IsSensor) Overlap(a, b, -1);
        if (b.IsSensor) Overlap(b, a, -1);
    }

    private void Overlap(Body2D sensor, Body2D other, int delta)
    {
        var key = (sensor, other);
        _overlaps.TryGetValue(key, out int n);
        int m = Math.Max(0, n + delta);
        if (m == 0) _overlaps.Remove(key); else _overlaps[key] = m;
        if (n == 0 && m > 0) _events.Add((sensor, other, true));
        else if (n > 0 && m == 0) _events.Add((sensor, other, false));
    }

    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        // Hooks may hide bodies, which reports more contacts: those wait for the next step.
        var events = _dispatching;
        events.AddRange(_events);
        _events.Clear();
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
