namespace Glyphmill.Engine.Scene;

/// <summary>
/// A small animation: <paramref name="Sample"/> poses the node at normalized time 0..1 of a clip that lasts
/// <paramref name="Duration"/> seconds; a looping clip starts over, a one-shot clip hands back to the default clip.
/// </summary>
public sealed record AnimationClip(string Name, float Duration, Action<Node, float> Sample, bool Loop = false);

/// <summary>
/// Runs named clips: a default (idle) clip that loops, and one-shot clips fired by triggers ("Spawn",
/// "Transform"). Time runs at <see cref="Speed"/> times scaled time (or unscaled); speed 0 pauses.
/// A trigger set during a frame starts its clip in the animator's next Update.
/// </summary>
[SingleOnNode]
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private readonly Dictionary<string, string> _triggers = new();
    private readonly HashSet<string> _pendingTriggers = new();
    private AnimationClip? _current;
    private float _clipTime;

    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    /// <summary>The clip that plays when no one-shot clip runs.</summary>
    public AnimationClip? DefaultClip { get; set; }

    public AnimationClip? CurrentClip => _current ?? DefaultClip;
    public float CurrentNormalizedTime => CurrentClip is { Duration: > 0 } c ? Math.Clamp(_clipTime / c.Duration, 0f, 1f) : 0f;

    /// <summary>
    /// The latest triggers fired, oldest first (tests and the console read it). A machine fires one for each
    /// item for as long as the game runs, so only the last <see cref="TriggerLogLength"/> to twice as many are kept.
    /// </summary>
    public List<string> TriggerLog { get; } = new();

    public const int TriggerLogLength = 64;

    public Animator AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    /// <summary>Binds a trigger name to a clip (by default the clip of the same name).</summary>
    public Animator AddTrigger(string trigger, AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        _triggers[trigger] = clip.Name;
        return this;
    }

    public void SetTrigger(string trigger)
    {
        // Room for the whole log from the first trigger: grown step by step it would allocate again as it fills.
        if (TriggerLog.Capacity < 2 * TriggerLogLength) TriggerLog.Capacity = 2 * TriggerLogLength;
        if (TriggerLog.Count >= 2 * TriggerLogLength) TriggerLog.RemoveRange(0, TriggerLog.Count - TriggerLogLength);
        TriggerLog.Add(trigger);
        _pendingTriggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => _pendingTriggers.Remove(trigger);

    /// <summary>Starts a clip by name at once.</summary>
    public void Play(string clipName)
    {
        if (!_clips.TryGetValue(clipName, out var clip)) return;
        _current = clip;
        _clipTime = 0;
        clip.Sample(Node, 0f);
    }

    public override void Update()
    {
        if (_pendingTriggers.Count > 0)
        {
            foreach (var t in _pendingTriggers)
            {
                var name = _triggers.TryGetValue(t, out var n) ? n : t;
                if (_clips.ContainsKey(name)) { Play(name); break; }
            }
            _pendingTriggers.Clear();
        }
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        Advance(dt);
    }

    /// <summary>Advances the current clip by dt seconds of animation time.</summary>
    public void Advance(float dt)
    {
        var clip = CurrentClip;
        if (clip is null || dt == 0) return;
        _clipTime += dt;
        if (clip.Duration <= 0) { clip.Sample(Node, 1f); FinishOneShot(clip); return; }
        if (_clipTime >= clip.Duration)
        {
            if (clip.Loop) _clipTime %= clip.Duration;
            else { clip.Sample(Node, 1f); FinishOneShot(clip); return; }
        }
        clip.Sample(Node, _clipTime / clip.Duration);
    }

    private void FinishOneShot(AnimationClip clip)
    {
        if (clip == DefaultClip) { _clipTime = 0; return; }
        _current = null;
        _clipTime = 0;
    }
}
