using System.Collections;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// A routine that waits across frames: an iterator resumed once per frame after Update. It may yield
/// null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitUntil"/> or another IEnumerator (run to its end first).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitEnd;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Yield this from a routine to wait some seconds of scaled (or unscaled) time.</summary>
public sealed record WaitSeconds(float Seconds, bool Unscaled = false);

/// <summary>Yield this from a routine to wait, checking once per frame, until the condition holds.</summary>
public sealed record WaitUntil(Func<bool> Condition);

/// <summary>Runs the world's routines.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count + _added.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _added.Add(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void Tick()
    {
        _routines.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !r.Owner.IsActiveAndEnabled) { r.IsRunning = false; continue; }
            _world.RunHook(r.Owner, (this, r), static s => s.Item1.Advance(s.r), "routine");
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        var time = _world.Time;
        switch (r.Waiting)
        {
            case WaitSeconds ws:
                if ((ws.Unscaled ? time.UnscaledTimeAsDouble : time.TimeAsDouble) < r.WaitEnd) return;
                break;
            case WaitUntil wu:
                if (!wu.Condition()) return;
                break;
        }
        r.Waiting = null;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext()) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    r.Waiting = ws;
                    r.WaitEnd = (ws.Unscaled ? time.UnscaledTimeAsDouble : time.TimeAsDouble) + ws.Seconds;
                    return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    r.Waiting = wu;
                    return;
                default:
                    return;
            }
        }
        if (r.Stack.Count == 0) r.IsRunning = false;
    }
}
