namespace Glyphmill.Engine.Scene;

/// <summary>
/// The world's clock, advanced only by the host through <see cref="World.Step"/>; there is no static clock.
/// Scaled values follow <see cref="TimeScale"/>; unscaled values follow the host's frames.
/// </summary>
public sealed class GameTime
{
    /// <summary>The largest time scale the game uses (a frenzy runs at 7).</summary>
    public const float MaxTimeScale = 7f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Speed of game time, clamped to 0..7.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxTimeScale);
    }

    /// <summary>Frames per second the host should aim for (60, or 30 with battery saving).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames run so far; the first frame has number 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>A frame longer than this (a hitch, a debugger stop) counts as this long for scaled time and physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Physics steps run in the current frame.</summary>
    public int FixedStepsThisFrame { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        float capped = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = capped * _timeScale;
        UnscaledTimeAsDouble += unscaledDelta;
        TimeAsDouble += (double)capped * _timeScale;
        FixedStepsThisFrame = 0;
    }
}
