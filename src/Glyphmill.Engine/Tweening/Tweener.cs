using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.Tweening;

/// <summary>
/// One running tween or delayed call. Settings chain: <c>.SetEase(..).SetDelay(..).SetUnscaled().OnComplete(..)</c>.
/// The start value is read when the tween starts, that is after its delay.
/// </summary>
public abstract class Tweener
{
    internal TweenManager? Manager;
    private float _elapsed;
    private bool _begun;

    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Delay { get; private set; }
    public float Duration { get; protected init; }
    public bool Unscaled { get; private set; }
    /// <summary>Loops to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;
    public bool Yoyo { get; private set; }
    public object? Target { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsCompleted { get; private set; }
    internal Action? CompleteAction;

    public Tweener SetEase(Ease ease) { Ease = ease; return this; }
    public Tweener SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tweener SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tweener SetLoops(int loops, bool yoyo = false) { Loops = loops == 0 ? 1 : loops; Yoyo = yoyo; return this; }
    /// <summary>Links the tween to an object for <see cref="Tween.Kill"/>; a tween whose target node is destroyed is dropped.</summary>
    public Tweener SetTarget(object? target) { Target = target; return this; }
    public Tweener OnComplete(Action action) { CompleteAction += action; return this; }

    /// <summary>Stops the tween; with complete, jumps to the end value and runs the completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsActive = false;
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(complete: true);

    internal bool TargetGone => Target switch
    {
        Node n => n.IsDestroyed,
        Behaviour b => b.Destroyed || (b.Node?.IsDestroyed ?? false),
        _ => false,
    };

    /// <summary>Advances by dt; returns false once finished.</summary>
    internal bool Advance(float scaledDt, float unscaledDt)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }
        _elapsed += Unscaled ? unscaledDt : scaledDt;
        if (_elapsed < Delay) return true;
        if (!_begun) { _begun = true; Begin(); }
        float played = _elapsed - Delay;
        if (Duration <= 0f || (Loops > 0 && played >= Duration * Loops))
        {
            Finish();
            IsActive = false;
            return false;
        }
        int loop = (int)(played / Duration);
        float t = (played - loop * Duration) / Duration;
        if (Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(Easing.Evaluate(Ease, t));
        return true;
    }

    private void Finish()
    {
        if (IsCompleted) return;
        IsCompleted = true;
        if (!_begun) { _begun = true; Begin(); }
        bool endsBackward = Yoyo && Loops > 0 && (Loops & 1) == 0;
        Apply(endsBackward ? 0f : 1f);
        CompleteAction?.Invoke();
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress p (p may leave 0..1 for the back eases).</summary>
    protected abstract void Apply(float p);
}

/// <summary>A tween of a value of type T between a start read at the start and a target.</summary>
public sealed class Tweener<T> : Tweener
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T target, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        EndValue = target;
        Duration = duration;
        _lerp = lerp;
    }

    public T EndValue { get; }

    protected override void Begin() => _from = _getter();
    protected override void Apply(float p) => _setter(p == 1f ? EndValue : _lerp(_from, EndValue, p));
}

/// <summary>A call after a delay; kill it to cancel.</summary>
public sealed class DelayedCall : Tweener
{
    internal DelayedCall(float seconds, Action action)
    {
        Duration = 0;
        SetDelay(seconds);
        OnComplete(action);
    }

    protected override void Begin() { }
    protected override void Apply(float p) { }
}
