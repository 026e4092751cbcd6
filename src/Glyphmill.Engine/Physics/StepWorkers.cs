using System.Diagnostics;

namespace Glyphmill.Engine.Physics;

/// <summary>
/// A few background threads shared by every physics world of the process, which step physics groups beside
/// the calling thread. Each thread of a run (the caller takes the last share) steps its own share of the groups, every
/// n-th in order, so a group keeps being stepped on the same core while the set of groups stays the same (its
/// bodies and contacts stay in that core's cache); then it takes any group still unclaimed, from the far end,
/// so the threads finish together. A group is claimed once per run, so the caller never waits for a worker
/// that has not started, and a worker waking late finds nothing left to claim.
/// A worker that ran out of work spins a short while before it sleeps: the fixed steps of one frame follow
/// each other closely (seven of them at time scale 7), and only the first pays for waking the workers; the
/// frame loop wakes them ahead of that one (<see cref="Rouse"/>).
/// Allocates nothing per run. Busy (another world stepping on another thread): the caller steps alone.
/// </summary>
internal sealed class StepWorkers
{
    internal static readonly StepWorkers Shared = new();
    internal static readonly int MaxThreads = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>How long a worker looks for the next run before it sleeps (50 µs).</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 20_000;

    private readonly object _busy = new();
    private readonly SemaphoreSlim _go = new(0);
    private readonly List<Thread> _threads = new();
    private PhysicsGroup[] _work = Array.Empty<PhysicsGroup>();
    private readonly int[] _claimed = new int[Scene.Layers.Count];
    private readonly int[] _stepped = new int[Scene.Layers.Count];
    private float _dt;
    private int _count;
    private int _shares;
    private int _sleepers;
    private int _version;
    private Exception? _failure;

    /// <summary>
    /// Wakes up to <paramref name="threads"/> − 1 sleeping workers ahead of a step, so they are looking for work
    /// by the time the caller has the step's groups ready.
    /// </summary>
    internal void Rouse(int threads)
    {
        if (threads <= 1) return;
        int helpers = Math.Min(threads - 1, MaxThreads);
        if (_threads.Count < helpers)
        {
            if (!Monitor.TryEnter(_busy)) return;
            try
            {
                while (_threads.Count < helpers) StartThread();
            }
            finally
            {
                Monitor.Exit(_busy);
            }
        }
        Wake(helpers);
    }

    // Releases up to n sleeping workers. A worker counted as sleeping that saw a run before it slept takes a
    // spare release later: it looks, finds nothing and sleeps again.
    private void Wake(int n)
    {
        while (true)
        {
            int sleeping = Volatile.Read(ref _sleepers);
            if (sleeping <= 0) return;
            int k = Math.Min(sleeping, n);
            if (Interlocked.CompareExchange(ref _sleepers, sleeping - k, sleeping) != sleeping) continue;
            _go.Release(k);
            return;
        }
    }

    /// <summary>
    /// Steps groups[0..count) by dt with at most <paramref name="threads"/> threads, the caller's included, and
    /// hands each group to <paramref name="stepped"/> on the caller's thread, in the order given, as soon as it and
    /// the groups before it are stepped (while later groups may still be stepping).
    /// </summary>
    internal void Step(PhysicsGroup[] groups, int count, float dt, int threads, IStepped stepped)
    {
        if (count == 0) return;
        if (threads <= 1 || count == 1 || !Monitor.TryEnter(_busy))
        {
            for (int i = 0; i < count; i++) groups[i].Step(dt);
            for (int i = 0; i < count; i++) stepped.Stepped(groups[i]);
            return;
        }
        try
        {
            int helpers = Math.Min(Math.Min(threads, MaxThreads + 1), count) - 1;
            while (_threads.Count < helpers) StartThread();
            // The run is posted like a sequence lock: odd while its fields are written, even (the run's id) once
            // they hold. A worker reads them between two equal even versions.
            Interlocked.Increment(ref _version);
            _work = groups;
            _dt = dt;
            _count = count;
            _shares = helpers + 1;
            _failure = null;
            int run = Interlocked.Increment(ref _version);
            Wake(helpers);
            int shares = helpers + 1;
            // The caller's share is the last (workers take the first groups): it also moves every group's nodes.
            for (int i = helpers; i < count; i += shares) TryStep(i, run, groups, dt);
            // Then, in order, each group once it is stepped; while the next is not, a group no one has taken
            // (from the far end), or a wait without giving up the core.
            int far = count - 1;
            var spin = new SpinWait();
            for (int next = 0; next < count;)
            {
                if (Volatile.Read(ref _stepped[next]) == run)
                {
                    if (_failure is null) stepped.Stepped(groups[next]);
                    next++;
                    continue;
                }
                while (far >= next && Volatile.Read(ref _claimed[far]) == run) far--;
                if (far >= next) TryStep(far, run, groups, dt);
                else spin.SpinOnce(sleep1Threshold: -1);
            }
            if (_failure is { } failure) throw new AggregateException("A physics group failed to step.", failure);
        }
        finally
        {
            Monitor.Exit(_busy);
        }
    }

    private void StartThread()
    {
        int share = _threads.Count + 1;
        var t = new Thread(() => Loop(share)) { IsBackground = true, Name = "Physics step " + share };
        _threads.Add(t);
        t.Start();
    }

    private void Loop(int share)
    {
        int seen = Volatile.Read(ref _version);
        while (true)
        {
            long until = Stopwatch.GetTimestamp() + SpinTicks;
            var spin = new SpinWait();
            while (Volatile.Read(ref _version) == seen && Stopwatch.GetTimestamp() < until)
                spin.SpinOnce(sleep1Threshold: -1);
            int run = Volatile.Read(ref _version);
            if (run == seen)
            {
                // Counted as a sleeper before the last look: a run posted meanwhile is either seen here or wakes
                // this worker. Woken ahead of a run, the worker spins again while the caller gets it ready.
                Interlocked.Increment(ref _sleepers);
                if (Volatile.Read(ref _version) == seen) _go.Wait();
                continue;
            }
            if ((run & 1) != 0) continue;
            var work = _work;
            float dt = _dt;
            int count = _count, shares = _shares;
            if (Volatile.Read(ref _version) != run) continue;
            seen = run;
            // A run with fewer threads than there are workers leaves the later workers out.
            if (share < shares) Help(share - 1, run, work, dt, count, shares);
        }
    }

    // Its own share first (every shares-th group from its first), then whatever is left, from the far end.
    private void Help(int first, int run, PhysicsGroup[] work, float dt, int count, int shares)
    {
        for (int i = first; i < count; i += shares) TryStep(i, run, work, dt);
        for (int i = count - 1; i >= 0; i--) TryStep(i, run, work, dt);
    }

    // A group holds the id of the last run that claimed it; ids only grow, so a worker still holding an
    // earlier run's view claims nothing. Once stepped, it holds the run's id in _stepped too.
    private void TryStep(int i, int run, PhysicsGroup[] work, float dt)
    {
        int claimed = Volatile.Read(ref _claimed[i]);
        if (claimed - run >= 0 || Interlocked.CompareExchange(ref _claimed[i], run, claimed) != claimed) return;
        try
        {
            work[i].Step(dt);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, e, null);
        }
        Volatile.Write(ref _stepped[i], run);
    }
}

/// <summary>What is done with a physics group on the stepping world's thread once the group is stepped.</summary>
internal interface IStepped
{
    void Stepped(PhysicsGroup group);
}
