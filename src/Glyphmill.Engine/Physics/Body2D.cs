using System.Numerics;
using Glyphmill.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;

namespace Glyphmill.Engine.Physics;

public enum BodyKind { Dynamic, Static, Kinematic }

public enum ColliderShape { Circle, Box }

/// <summary>
/// A 2D physics body on a node, with one collider (circle or box, offset from the node). Dynamic bodies move
/// the node; moving the node by code teleports the body. Static bodies with a <see cref="SurfaceSpeed"/> are
/// belts: what lies on them is driven along the body's +x at that speed. A sensor reports each body entering it
/// once (OnTriggerEnter2D on the sensor's and the entering node's behaviours) until that body has left.
/// Contacts follow the node's <see cref="Node.Layer"/> and the world's collision matrix. The body exists while
/// the node is shown; hiding the node takes the body out of the simulation, destroying it removes the body.
/// </summary>
[SingleOnNode]
public sealed class Body2D : Behaviour
{
    private BodyKind _kind = BodyKind.Dynamic;
    private ColliderShape _shape = ColliderShape.Circle;
    private float _radius = 0.5f;
    private Vector2 _boxSize = Vector2.One;
    private Vector2 _offset;
    private float _mass = 1f;
    private float _friction = 0.4f;
    private float _restitution;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _fixedRotation;
    private bool _isSensor;
    private bool _allowSleep;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2? _centerOfMass;

    internal ABody? Body;
    internal AFixture? Fixture;
    internal PhysicsWorld2D? Physics;
    internal int AppliedLayer = -1;
    internal int AppliedMatrixVersion = -1;
    /// <summary>What the engine's body was last told about gravity (a new body feels it).</summary>
    internal bool GravityIgnored;
    internal bool NeedsTeleport = true;
    /// <summary>Place in its group's list of simulated bodies, −1 while out of the simulation.</summary>
    internal int SimulatedAt = -1;
    /// <summary>The group whose engine world holds the body, null while out of the simulation.</summary>
    internal PhysicsGroup? Group;
    /// <summary>The layer the body counts for in the groups, −1 while out of the simulation.</summary>
    internal int UsedLayer = -1;
    private bool _fixturePending;

    public BodyKind Kind { get => _kind; set { _kind = value; if (Body is not null) Body.BodyType = ToAether(value); } }

    public ColliderShape Shape { get => _shape; set { _shape = value; RebuildFixture(); } }
    public float Radius { get => _radius; set { _radius = value; RebuildFixture(); } }
    public Vector2 BoxSize { get => _boxSize; set { _boxSize = value; RebuildFixture(); } }
    /// <summary>The collider's centre relative to the node, in world units.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; RebuildFixture(); } }

    /// <summary>Mass of a dynamic body (the collider's density follows from it).</summary>
    public float Mass { get => _mass; set { _mass = MathF.Max(1e-4f, value); RebuildFixture(); } }
    public float Friction { get => _friction; set { _friction = value; if (Fixture is not null) Fixture.Friction = value; } }
    /// <summary>Bounciness, 0..1.</summary>
    public float Restitution { get => _restitution; set { _restitution = value; if (Fixture is not null) Fixture.Restitution = value; } }
    /// <summary>1 = normal gravity, 0 = floats; any factor works.</summary>
    public float GravityScale { get; set; } = 1f;
    public float LinearDamping { get => _linearDamping; set { _linearDamping = value; if (Body is not null) Body.LinearDamping = value; } }
    public float AngularDamping { get => _angularDamping; set { _angularDamping = value; if (Body is not null) Body.AngularDamping = value; } }
    public bool FixedRotation { get => _fixedRotation; set { _fixedRotation = value; if (Body is not null) Body.FixedRotation = value; } }
    /// <summary>Bodies never sleep unless allowed: a resting item must feel a belt that starts again.</summary>
    public bool AllowSleep { get => _allowSleep; set { _allowSleep = value; if (Body is not null) Body.SleepingAllowed = value; } }

    /// <summary>
    /// Sweep the body between steps so it cannot pass through thin colliders when very fast. Off by default:
    /// items ride belts slowly, and the physics engine's sweep pass runs only while some body asks for it.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            ApplySweep();
            if (Group is not null) SweptBodies.Change(value ? +1 : -1);
        }
    }
    private bool _continuous;

    /// <summary>
    /// Reports what enters instead of pushing it. The collider stays a solid one for the physics engine,
    /// whose contacts with it are switched off before each solve: its own sensor test allocates on every
    /// step of every overlap, the contact manifold does not.
    /// </summary>
    public bool IsSensor { get => _isSensor; set => _isSensor = value; }

    /// <summary>
    /// The surface drive of a belt, in world units per second along the body's +x. Setting it (even to 0, a
    /// belt standing still) makes the body a belt for good.
    /// </summary>
    public float SurfaceSpeed
    {
        get => _surfaceSpeed;
        set
        {
            // A belt is told its speed every frame: an unchanged one is not written again, so the stepping thread's
            // contact callbacks keep reading the body from their own cache.
            if (IsBelt && BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(_surfaceSpeed)) return;
            _surfaceSpeed = value;
            IsBelt = true;
        }
    }
    private float _surfaceSpeed;

    private float _directionAngle = float.NaN;
    private Vector2 _direction;

    /// <summary>The belt's +x in the world: worked out again only when the body has turned.</summary>
    internal Vector2 SurfaceDirection()
    {
        float angle = Body!.Rotation;
        if (angle != _directionAngle)
        {
            _direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _directionAngle = angle;
        }
        return _direction;
    }

    /// <summary>The body has a surface drive.</summary>
    public bool IsBelt { get; private set; }

    /// <summary>Makes the body a belt even before a speed is set (a belt at speed 0 holds what lies on it).</summary>
    public bool DriveAlways
    {
        get => IsBelt;
        set { if (value) IsBelt = true; }
    }

    public Vector2 LinearVelocity
    {
        get => Body is null ? _velocity : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set { _velocity = value; if (Body is not null) Body.LinearVelocity = new AVector2(value.X, value.Y); }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * (180f / MathF.PI);
        set { _angularVelocity = value; if (Body is not null) Body.AngularVelocity = value * (MathF.PI / 180f); }
    }

    /// <summary>The centre of mass in the node's space (null = the collider's centre).</summary>
    public Vector2? CenterOfMass
    {
        get => _centerOfMass;
        set { _centerOfMass = value; ApplyCenterOfMass(); }
    }

    /// <summary>The body is in the simulation (its node is shown).</summary>
    public bool IsSimulated => Body?.World is not null;

    /// <summary>The body's position in world units (the node's world x, y after the last step).</summary>
    public Vector2 Position => Body is null ? new Vector2(Node.WorldPosition.X, Node.WorldPosition.Y) : new Vector2(Body.Position.X, Body.Position.Y);

    public void AddImpulse(Vector2 impulse)
    {
        if (Body is not null) Body.ApplyLinearImpulse(new AVector2(impulse.X, impulse.Y));
    }

    internal override void EnteredWorld(World world)
    {
        if (Physics is not null && Physics != world.Physics) Physics.Detach(this);
        Physics = world.Physics;
        Physics.Attach(this);
    }

    internal override void LeftWorld(World world) => Physics?.Disable(this);

    internal override void DestroyedInternally() => Physics?.Detach(this);

    internal static ABodyType ToAether(BodyKind k) => k switch
    {
        BodyKind.Static => ABodyType.Static,
        BodyKind.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    internal void CreateFixture()
    {
        if (Body is null) return;
        var offset = new AVector2(_offset.X, _offset.Y);
        float area = _shape == ColliderShape.Circle ? MathF.PI * _radius * _radius : _boxSize.X * _boxSize.Y;
        float density = _kind == BodyKind.Dynamic ? _mass / MathF.Max(area, 1e-6f) : 1f;
        Fixture = _shape == ColliderShape.Circle
            ? Body.CreateCircle(_radius, density, offset)
            : Body.CreateRectangle(_boxSize.X, _boxSize.Y, density, offset);
        Fixture.Friction = _friction;
        Fixture.Restitution = _restitution;
        Fixture.Tag = this;
        AppliedLayer = -1;
        ApplyCenterOfMass();
    }

    private void RebuildFixture()
    {
        if (Body is null || Fixture is null) return;
        // A body out of the simulation cannot change its fixtures: the change waits until it is back.
        if (Body.World is null) { _fixturePending = true; return; }
        Body.Remove(Fixture);
        Fixture = null;
        CreateFixture();
        Physics?.RefreshFilter(this, force: true);
    }

    internal void RebuildPendingFixture()
    {
        if (!_fixturePending) return;
        _fixturePending = false;
        RebuildFixture();
    }

    private void ApplyCenterOfMass()
    {
        if (Body is null || _centerOfMass is null || _kind != BodyKind.Dynamic) return;
        Body.LocalCenter = new AVector2(_centerOfMass.Value.X, _centerOfMass.Value.Y);
    }

    internal void ApplyStoredState()
    {
        if (Body is null) return;
        Body.BodyType = ToAether(_kind);
        Body.LinearDamping = _linearDamping;
        Body.AngularDamping = _angularDamping;
        Body.FixedRotation = _fixedRotation;
        Body.SleepingAllowed = _allowSleep;
        Body.LinearVelocity = new AVector2(_velocity.X, _velocity.Y);
        Body.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        ApplySweep();
    }

    // The engine sweeps a pair only for a body of it that is a "bullet" or not dynamic and does not ignore the
    // sweep: a dynamic body asking for it is made a bullet, so it is swept against whatever it meets.
    private void ApplySweep()
    {
        if (Body is null) return;
        Body.IgnoreCCD = !_continuous;
        Body.IsBullet = _continuous;
    }

    internal static ACategory Category(int layer) => (ACategory)(1 << (layer & 31));
}
