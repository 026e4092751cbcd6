namespace Glyphmill.Engine.Physics;

/// <summary>
/// A few background threads shared by every physics world of the process, which step physics groups beside
/// the calling thread. The caller takes groups too and never waits for a worker that has not started: a worker
/// claims a group and the run's group count in one atomic step, so a worker waking late takes nothing of a
/// later run. Allocates nothing per run. Busy (another world stepping on another thread): the caller steps alone.
/// </summary>
internal sealed class StepWorkers
{
    internal static readonly StepWorkers Shared = new();
    internal static readonly int MaxThreads = Math.Max(1, Environment.ProcessorCount - 1);

    private readonly object _busy = new();
    private readonly SemaphoreSlim _go = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private readonly List<Thread> _threads = new();
    private PhysicsGroup[] _work = Array.Empty<PhysicsGroup>();
    private float _dt;
    private int _remaining;
    private Exception? _failure;
    // The run's group count (high half) and the next group to claim (low half), claimed together.
    private long _state;

    /// <summary>Steps groups[0..count) by dt with at most <paramref name="threads"/> threads, the caller's included.</summary>
    internal void Step(PhysicsGroup[] groups, int count, float dt, int threads)
    {
        if (count == 0) return;
        if (threads <= 1 || count == 1 || !Monitor.TryEnter(_busy))
        {
            for (int i = 0; i < count; i++) groups[i].Aether.Step(dt);
            return;
        }
        try
        {
            int helpers = Math.Min(Math.Min(threads, MaxThreads + 1), count) - 1;
            while (_threads.Count < helpers) StartThread();
            _work = groups;
            _dt = dt;
            _failure = null;
            Volatile.Write(ref _remaining, count);
            _done.Reset();
            Interlocked.Exchange(ref _state, (long)count << 32);
            _go.Release(helpers);
            Help();
            _done.Wait();
            if (_failure is { } failure) throw new AggregateException("A physics group failed to step.", failure);
        }
        finally
        {
            Monitor.Exit(_busy);
        }
    }

    private void StartThread()
    {
        var t = new Thread(Loop) { IsBackground = true, Name = "Physics step " + _threads.Count };
        _threads.Add(t);
        t.Start();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            Help();
        }
    }

    private void Help()
    {
        while (true)
        {
            long state = Volatile.Read(ref _state);
            int count = (int)(state >> 32);
            int next = (int)state;
            if (next >= count) return;
            if (Interlocked.CompareExchange(ref _state, state + 1, state) != state) continue;
            try
            {
                _work[next].Aether.Step(_dt);
            }
            catch (Exception e)
            {
                _failure ??= e;
            }
            if (Interlocked.Decrement(ref _remaining) == 0) _done.Set();
        }
    }
}
