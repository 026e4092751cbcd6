using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AManifold = nkast.Aether.Physics2D.Collision.Manifold;
using AFixedArray2 = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Glyphmill.Engine.Physics;

/// <summary>
/// The bodies of layers that can touch each other (one connected part of the collision matrix), in a physics
/// engine world of their own. Groups never share a contact, so they can be stepped at the same time: the contact
/// callbacks run on the stepping thread and write only to this group's overlap counts and sensor events.
/// </summary>
internal sealed class PhysicsGroup
{
    internal readonly AWorld Aether;
    /// <summary>The lowest layer of the group: groups are stepped, synced and report in this order.</summary>
    internal readonly int Root;
    internal readonly List<Body2D> Simulated = new();
    internal readonly Dictionary<(Body2D Sensor, Body2D Other), int> Overlaps = new();
    internal readonly List<(Body2D Sensor, Body2D Other, bool Enter)> Events = new();
    private readonly List<(Body2D Sensor, Body2D Other)> _gone = new();
    // The engine's bodies of Simulated, in the same places, and where each ended the last step: the thread that
    // steps the group reads and writes only these (not the Body2D objects the main thread writes), and the main
    // thread reads the poses from a few cache lines.
    private ABody[] _engineBodies = new ABody[16];
    private Pose[] _poses = new Pose[16];
    // Where the caller last put each engine body or found its node (world units and degrees), written on the
    // caller's thread at every step: kept here rather than on the Body2D objects, which the stepping thread's
    // contact callbacks read, so those stay in that thread's cache from step to step.
    private Synced[] _synced = new Synced[16];

    internal struct Synced
    {
        public Vector2 Position;
        public float Rotation;
    }

    internal readonly struct Pose(float x, float y, float angle)
    {
        public readonly float X = x, Y = y, Angle = angle;
    }

    internal PhysicsGroup(int root, Vector2 gravity)
    {
        Root = root;
        Aether = new AWorld(new AVector2(gravity.X, gravity.Y));
        Aether.ContactManager.PreSolve = PreSolve;
        Aether.ContactManager.BeginContact = BeginContact;
        Aether.ContactManager.EndContact = EndContact;
        SweptBodies.Apply();
    }

    /// <summary>Steps the engine's world by dt and notes where its bodies ended (any thread).</summary>
    internal void Step(float dt)
    {
        Aether.Step(dt);
        var bodies = _engineBodies;
        var poses = _poses;
        int n = Simulated.Count;
        for (int i = 0; i < n; i++)
        {
            var body = bodies[i];
            var p = body.Position;
            poses[i] = new Pose(p.X, p.Y, body.Rotation);
        }
    }

    /// <summary>Where the simulated body at <paramref name="index"/> ended the last <see cref="Step"/>.</summary>
    internal ref readonly Pose PoseAt(int index) => ref _poses[index];

    /// <summary>Where the caller last synced the simulated body at <paramref name="index"/> (its node or its engine body).</summary>
    internal ref Synced SyncedAt(int index) => ref _synced[index];

    internal void Add(Body2D b)
    {
        if (b.Body!.World is null) Aether.Add(b.Body);
        b.Group = this;
        int at = Simulated.Count;
        if (_engineBodies.Length == at)
        {
            Array.Resize(ref _engineBodies, at * 2);
            Array.Resize(ref _poses, at * 2);
            Array.Resize(ref _synced, at * 2);
        }
        _engineBodies[at] = b.Body;
        b.SimulatedAt = at;
        Simulated.Add(b);
        if (b.ContinuousCollision) SweptBodies.Change(+1);
    }

    /// <summary>Takes the body out of the engine's world (it keeps its fixture, velocity and place for later).</summary>
    internal void Remove(Body2D b)
    {
        if (b.Body!.World == Aether) Aether.Remove(b.Body);
        int at = b.SimulatedAt;
        int last = Simulated.Count - 1;
        var moved = Simulated[last];
        Simulated[at] = moved;
        _engineBodies[at] = _engineBodies[last];
        _engineBodies[last] = null!;
        _synced[at] = _synced[last];
        moved.SimulatedAt = at;
        Simulated.RemoveAt(last);
        b.SimulatedAt = -1;
        b.Group = null;
        if (b.ContinuousCollision) SweptBodies.Change(-1);
        ForgetOverlaps(b);
    }

    private void ForgetOverlaps(Body2D b)
    {
        if (Overlaps.Count == 0) return;
        foreach (var key in Overlaps.Keys)
            if (key.Sensor == b || key.Other == b) _gone.Add(key);
        foreach (var k in _gone) Overlaps.Remove(k);
        _gone.Clear();
    }

    private static void PreSolve(AContact contact, ref AManifold oldManifold)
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
        float along = belt.SurfaceSpeed * Vector2.Dot(belt.SurfaceDirection(), tangent);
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
        Overlaps.TryGetValue(key, out int n);
        int m = Math.Max(0, n + delta);
        if (m == 0) Overlaps.Remove(key); else Overlaps[key] = m;
        if (n == 0 && m > 0) Events.Add((sensor, other, true));
        else if (n > 0 && m == 0) Events.Add((sensor, other, false));
    }
}
