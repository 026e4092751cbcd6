/*
 * Keeps the tweens of one world and advances them in the order they were added. To and DelayedCall
 * build a tween and pass it to Add, which puts it in one of two lists depending on whether a tick
 * is running. Killing only clears IsActive; Tick removes the dead entries at its end, so queries
 * have to filter on that flag. World.Step calls Tick once per frame, after the routines.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Color = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Engine.Tweening;

/// <summary>The tweens of one world; advanced once per frame after Update.</summary>
public sealed class TweenManager
{
    private readonly List<Tweener> _active = new();
    /// <summary>
    /// Tweens created by setters or completions during a tick; they join _active when it ends and
    /// first advance in the next one.
    /// </summary>
    private readonly List<Tweener> _added = new();
    private bool _ticking;

    internal TweenManager(World world) => World = world;

    public World World { get; }

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            // Killed tweens stay listed until the end of a tick, so list lengths alone would count
            // too many.
            int n = 0;
            foreach (var t in _active) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>
    /// The lerp must not clamp, because back eases leave 0..1: from 0 to 10, a progress of 1.1
    /// gives 11.
    /// </summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float target, float duration) =>
        Add(new Tweener<float>(getter, setter, target, duration, static (a, b, t) => a + (b - a) * t));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 target, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, target, duration, static (a, b, t) => a + (b - a) * t));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, target, duration, static (a, b, t) => a + (b - a) * t));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color target, float duration) =>
        Add(new Tweener<Color>(getter, setter, target, duration, static (a, b, t) => Color.LerpUnclamped(a, b, t)));

    public Tweener<double> To(Func<double> getter, Action<double> setter, double target, float duration) =>
        Add(new Tweener<double>(getter, setter, target, duration, static (a, b, t) => a + (b - a) * t));

    /// <summary>Calls <paramref name="action"/> after the seconds; kill the handle to cancel.</summary>
    public DelayedCall DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        // Has no target unless the caller sets one, so Kill by object passes it over. Even with 0
        // seconds the action waits for a tick.
        var d = new DelayedCall(seconds, action);
        d.SetUnscaled(unscaled);
        return Add(d);
    }

    /// <summary>Stops every tween linked to <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Completion handlers may start new tweens on the same target; those survive.
        var victims = new List<Tweener>();
        // Gathers first and kills afterwards, since a completion run by Kill may add to _active,
        // which would break this enumeration.
        foreach (var t in _active) if (t.IsActive && Equals(t.Target, target)) victims.Add(t);
        foreach (var t in _added) if (t.IsActive && Equals(t.Target, target)) victims.Add(t);
        foreach (var t in victims) { t.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _active) if (t.IsActive && Equals(t.Target, target)) return true;
        foreach (var t in _added) if (t.IsActive && Equals(t.Target, target)) return true;
        return false;
    }

    public void KillAll()
    {
        // Runs no completions and leaves the lists intact, so it may be called from inside a tick.
        foreach (var t in _active) t.IsActive = false;
        foreach (var t in _added) t.IsActive = false;
    }

    private T Add<T>(T tween) where T : Tweener
    {
        tween.Manager = this;
        if (_ticking) _added.Add(tween);
        else _active.Add(tween);
        return tween;
    }

    internal void Tick(float scaledDt, float unscaledDt)
    {
        _ticking = true;
        try
        {
            // The list doesn't grow or shrink inside this loop, and Advance returns at once for a
            // tween killed earlier in the same tick.
            for (int i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (World.ThrowHookExceptions) { t.Advance(scaledDt, unscaledDt); continue; }
                try { t.Advance(scaledDt, unscaledDt); }
                catch (Exception e)
                {
                    // A failing tween (its setter or completion) is dropped; the others play on.
                    t.IsActive = false;
                    Glyphmill.Engine.Platform.Log.Error($"A tween on {t.Target ?? "no target"} failed: {e}");
                }
            }
        }
        finally
        {
            // Runs even when an exception leaves the loop; otherwise later tweens would keep
            // piling up in _added.
            _ticking = false;
            _active.RemoveAll(static t => !t.IsActive);
            _active.AddRange(_added);
            _added.Clear();
        }
    }
}
