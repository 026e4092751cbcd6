using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Lines;

/// <summary>A belt: turns its wheels, scrolls its surfaces and drives the bodies lying on it.</summary>
public class ConveyerScript : Behaviour
{
    public const float MaxSpeed = 20f;
    public const float SlowDownPerSecond = 25f;
    public const float SurfaceDriveFactor = 0.48f;

    public Node[] Wheels = [];
    public SpriteRenderer[] Surfaces = [];
    /// <summary>The belt body whose contacts get the surface speed.</summary>
    public Body2D SurfaceEffector = null!;
    public float Speed;
    internal double _curPosition;
    public double InstantSpeed;
    internal float _boost;
    internal float _prevInstantSpeed;

    /// <summary>The speed the belt actually ran at in the last frame.</summary>
    public float EffectiveSpeed => _prevInstantSpeed;

    public void Boost(float v) => _boost += v;

    public override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        InstantSpeed = _boost;
        float target = Speed + _boost;
        // After a swipe the belt slows down by at most 25 units per second.
        if (_prevInstantSpeed > target) target = MathF.Max(target, _prevInstantSpeed - SlowDownPerSecond * dt);
        float speed = MathF.Min(target, MaxSpeed);
        _prevInstantSpeed = speed;
        _boost = 0f;

        _curPosition += speed * dt * 0.2;
        float a = (float)(_curPosition - Math.Floor(_curPosition)) * 360f;
        for (int i = 0; i < Wheels.Length; i++)
            if (Wheels[i] is { } wheel) wheel.LocalRotation = -a;
        float scroll = (a / 90f) % 1f;
        for (int i = 0; i < Surfaces.Length; i++)
            if (Surfaces[i] is { } surface) surface.SetFloat("_Scroll", scroll);
        if (SurfaceEffector is not null) SurfaceEffector.SurfaceSpeed = speed * SurfaceDriveFactor;
    }
}
