using System.Numerics;

namespace Glyphmill.Engine.Scene;

/// <summary>One live particle. Position is in world space, or in the node's space for <see cref="ParticleSpace.Local"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Rotation;
    public float AngularSpeed;

    /// <summary>0 at birth, 1 at the end of life.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

public enum ParticleSpace { World, Local }

/// <summary>
/// A particle effect: emits at a rate and in bursts, simulates its particles in Update on scaled time (or
/// unscaled) times <see cref="SimulationSpeed"/>, and exposes them for the renderer. Draws go through the world's IRandom.
/// </summary>
[SingleOnNode]
public sealed class ParticleEmitter : Behaviour
{
    private readonly List<Particle> _particles = new();
    private double _emitDebt;
    private float _playTime;

    /// <summary>Starts playing when it becomes live.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public bool Loop { get; set; } = true;
    /// <summary>Seconds of emission per play when not looping.</summary>
    public float Duration { get; set; } = 5f;

    public float RatePerSecond { get; set; } = 10f;
    /// <summary>Particles emitted at once when play starts.</summary>
    public int BurstCount { get; set; }
    public int MaxParticles { get; set; } = 300;

    public float SimulationSpeed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }
    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 1f;
    public float SizeMin { get; set; } = 0.2f;
    public float SizeMax { get; set; } = 0.2f;
    /// <summary>Each particle starts with a colour picked between these two.</summary>
    public Color ColorMin { get; set; } = Color.White;
    public Color ColorMax { get; set; } = Color.White;
    public float AngularSpeedMin { get; set; }
    public float AngularSpeedMax { get; set; }

    /// <summary>Direction of emission in degrees (90 = up) and the spread around it (360 = every direction).</summary>
    public float EmitAngle { get; set; } = 90f;
    public float SpreadAngle { get; set; } = 360f;
    /// <summary>Particles start within this radius of the node.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Alpha falls to 0 over a particle's life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Asset name of the particle sprite; null draws soft dots.</summary>
    public string? Sprite { get; set; }
    public int SortingOrder { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;
    public int ParticleCount => _particles.Count;

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
        if (BurstCount > 0) Emit(BurstCount);
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var random = Node.World?.Random;
        if (random is null) return;
        var origin = Space == ParticleSpace.World ? Node.WorldPosition : Vector3.Zero;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            float angle = (EmitAngle + random.Range(-0.5f, 0.5f) * SpreadAngle) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float r = ShapeRadius > 0 ? ShapeRadius * MathF.Sqrt(random.Value()) : 0f;
            float ra = random.Range(0f, MathF.Tau);
            float size = random.Range(SizeMin, SizeMax);
            var color = Color.Lerp(ColorMin, ColorMax, random.Value());
            _particles.Add(new Particle
            {
                Position = origin + new Vector3(MathF.Cos(ra) * r, MathF.Sin(ra) * r, 0),
                Velocity = dir * random.Range(SpeedMin, SpeedMax),
                Lifetime = random.Range(LifetimeMin, LifetimeMax),
                StartSize = size,
                Size = size,
                StartColor = color,
                Color = color,
                AngularSpeed = random.Range(AngularSpeedMin, AngularSpeedMax),
            });
        }
    }

    internal override void EnteredWorld(World world)
    {
        if (PlayOnAwake) Play();
    }

    internal override void LeftWorld(World world)
    {
        IsPlaying = false;
        _particles.Clear();
    }

    public override void Update() => Simulate((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * SimulationSpeed);

    /// <summary>Advances the effect by dt seconds of its own time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += new Vector3(p.Velocity * dt, 0);
            p.Rotation += p.AngularSpeed * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
            p.Color = FadeOut ? p.StartColor with { A = p.StartColor.A * (1f - t) } : p.StartColor;
            _particles[i] = p;
        }
        if (!IsPlaying) return;
        _playTime += dt;
        if (!Loop && _playTime > Duration) { IsPlaying = false; return; }
        _emitDebt += RatePerSecond * dt;
        int n = (int)_emitDebt;
        if (n > 0)
        {
            _emitDebt -= n;
            Emit(n);
        }
    }
}
