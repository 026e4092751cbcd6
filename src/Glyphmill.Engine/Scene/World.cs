using System.Diagnostics;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// One running scene: the root of the node tree, the time, the tweens, the physics world, the input state,
/// the cameras and canvases. The host calls <see cref="Step"/> once per frame with the real frame time.
/// Frame order: input (pointer edges, UI presses and clicks) → Start of new behaviours → fixed physics steps
/// (1/60 s of scaled time each; trigger contacts) → Update → routines → tweens → LateUpdate → <see cref="FrameEnding"/> →
/// layout groups. Behaviours run
/// in creation order within each phase; a behaviour whose type does not override a hook is passed over in its
/// phase. The host renders after Step returns.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? t_current;

    private readonly List<Behaviour> _behaviours = new();
    // The behaviours each phase calls, in the same order: most have no hook of their own and stay out.
    // Listed behaviours that have not started yet (most wait in a hidden pool or a locked line).
    private readonly List<Behaviour> _starting = new();
    private static readonly Predicate<Behaviour> s_hasStarted = b => b.Started;
    private readonly List<Behaviour> _updating = new();
    private readonly List<Behaviour> _lateUpdating = new();
    private Behaviour[] _snapshot = new Behaviour[64];
    private readonly List<Node> _deferredDetach = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layoutGroups = new();
    private int _unregisteredCount;
    private double _fixedAccumulator;

    public World(IRandom? random = null)
    {
        Random = random ?? new SeededRandom(12345);
        Root = new Node("Root");
        Root.AttachAsWorldRoot(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld2D(this);
        Routines = new RoutineRunner(this);
        EventSystem = new UIEventSystem(this);
        t_current = this;
    }

    /// <summary>
    /// The world the static facades (<see cref="Tween"/>, <see cref="Physics2D"/>) use on this thread:
    /// the one created or stepped last on it.
    /// </summary>
    public static World? Current => t_current;

    /// <summary>Makes this world the one the static facades use on this thread.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>The invisible top of the tree; every node of the scene hangs below it.</summary>
    public Node Root { get; }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public TweenManager Tweens { get; }
    public PhysicsWorld2D Physics { get; }
    public RoutineRunner Routines { get; }
    public UIEventSystem EventSystem { get; }

    /// <summary>Draws of the engine's own effects (particles).</summary>
    public IRandom Random { get; set; }

    /// <summary>Named values every material can read ("UnscaledTime", ...).</summary>
    public Dictionary<string, float> ShaderGlobals { get; } = new();

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>The game asked to quit; the host closes when it sees this.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    /// <summary>When set, an exception thrown by a hook stops the frame; otherwise it is logged and play goes on.</summary>
    public bool ThrowHookExceptions { get; set; }

    /// <summary>When set, the frame adds up where it allocates (a measuring tool's probe); null while playing.</summary>
    public FrameAllocations? Allocations { get; set; }

    /// <summary>When set, the frame adds up how long each of its parts takes (a measuring tool's probe); null while playing.</summary>
    public FrameTimes? Times { get; set; }

    /// <summary>Raised for every exception a hook throws (after logging).</summary>
    public event Action<Behaviour, string, Exception>? HookFailed;

    /// <summary>Live cameras, in the order they were shown.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The camera tagged "MainCamera", else the first live camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.Node.Tag == "MainCamera") return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Live canvases, in the order they were shown.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Counts transform changes in the tree; cached world matrices are valid for one value.</summary>
    internal long TransformEpoch { get; private set; }

    internal void BumpTransformEpoch() => TransformEpoch++;

    /// <summary>
    /// Raised once a frame after every LateUpdate and before the layouts: the place for work that gathers
    /// the changes of a whole frame and acts on them once (a label that follows a value, a save written at
    /// most once a frame). A failing handler is logged and the others still run.
    /// </summary>
    public event Action? FrameEnding
    {
        add { if (value is not null) _frameEnding.Add(value); }
        remove { if (value is not null) _frameEnding.Remove(value); }
    }

    // A list rather than a multicast delegate: walking it each frame allocates nothing.
    private readonly List<Action> _frameEnding = new();

    private void RaiseFrameEnding()
    {
        var probe = Allocations;
        for (int i = 0; i < _frameEnding.Count; i++)
        {
            var handler = _frameEnding[i];
            long before = probe is null ? 0 : FrameAllocations.Now();
            if (ThrowHookExceptions) handler();
            else
            {
                try { handler(); }
                catch (Exception e) { Log.Error("A frame-end handler failed: " + e); }
            }
            probe?.Hook(handler, FrameAllocations.Part.FrameEnding, before);
        }
    }

    /// <summary>Puts a node (and its subtree) into the scene at the top level.</summary>
    public Node AddRoot(Node node) => Root.AddChild(node);

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> real seconds.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        if (IsStepping) throw new InvalidOperationException("World.Step is not reentrant.");
        t_current = this;
        IsStepping = true;
        var probe = Allocations;
        var clock = Times;
        probe?.Begin();
        clock?.Begin();
        try
        {
            Time.BeginFrame(unscaledDeltaSeconds);
            if (_fixedAccumulator + Time.DeltaTime >= Time.FixedDeltaTime - 1e-7) Physics.PrepareStep();
            Input.BeginFrame();
            EventSystem.Process();
            EndPart(probe, clock, FrameAllocations.Part.Input);

            // A behaviour with none of the three hooks has nothing to start; one that started leaves the list.
            int count = TakeSnapshot(_starting);
            bool anyStarted = false;
            for (int i = 0; i < count; i++)
            {
                var b = _snapshot[i];
                if (b.Started) { anyStarted = true; continue; }
                if (!IsRunnable(b)) continue;
                b.Started = true;
                anyStarted = true;
                RunPhase(b, Phase.Start);
            }
            if (anyStarted) _starting.RemoveAll(s_hasStarted);
            EndPart(probe, clock, FrameAllocations.Part.Start);

            _fixedAccumulator += Time.DeltaTime;
            double fixedDt = Time.FixedDeltaTime;
            while (_fixedAccumulator >= fixedDt - 1e-7)
            {
                _fixedAccumulator -= fixedDt;
                if (_fixedAccumulator < 0) _fixedAccumulator = 0;
                Physics.FixedStep((float)fixedDt);
                Time.FixedStepsThisFrame++;
            }
            EndPart(probe, clock, FrameAllocations.Part.Physics);

            Array.Clear(_snapshot, 0, count);
            count = TakeSnapshot(_updating);
            for (int i = 0; i < count; i++)
            {
                var b = _snapshot[i];
                if (b.Started && IsRunnable(b)) RunPhase(b, Phase.Update);
            }
            EndPart(probe, clock, FrameAllocations.Part.Update);

            Routines.Tick();
            Tweens.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
            EndPart(probe, clock, FrameAllocations.Part.RoutinesAndTweens);

            Array.Clear(_snapshot, 0, count);
            count = TakeSnapshot(_lateUpdating);
            for (int i = 0; i < count; i++)
            {
                var b = _snapshot[i];
                if (b.Started && IsRunnable(b)) RunPhase(b, Phase.LateUpdate);
            }
            Array.Clear(_snapshot, 0, count);
            EndPart(probe, clock, FrameAllocations.Part.LateUpdate);
            RaiseFrameEnding();
            EndPart(probe, clock, FrameAllocations.Part.FrameEnding);
            ApplyLayouts();
            EndPart(probe, clock, FrameAllocations.Part.Layouts);
        }
        finally
        {
            IsStepping = false;
            FlushDestroyed();
            EndPart(probe, clock, FrameAllocations.Part.Destroyed);
        }
    }

    // Closes a part of the frame for whichever probes are set.
    private static void EndPart(FrameAllocations? probe, FrameTimes? clock, FrameAllocations.Part part)
    {
        probe?.End(part);
        clock?.End(part);
    }

    /// <summary>Tells every live behaviour that the app went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        int count = TakeSnapshot(_behaviours);
        for (int i = 0; i < count; i++)
        {
            var b = _snapshot[i];
            if (b.RegisteredWorld == this && !b.Destroyed)
                RunHook(b, () => b.OnApplicationPause(paused), nameof(Behaviour.OnApplicationPause));
        }
        Array.Clear(_snapshot, 0, count);
    }

    /// <summary>Destroys every node of the scene (a scene reload starts from an empty world).</summary>
    public void DestroyAll()
    {
        foreach (var c in Root.Children.ToArray()) c.Destroy();
        Tweens.KillAll();
    }

    /// <summary>Every live behaviour of type T, in creation order.</summary>
    public List<T> FindBehaviours<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b.RegisteredWorld == this && !b.Destroyed && b is T t) list.Add(t);
        return list;
    }

    // Asked of every listed behaviour in every phase of every frame: the kept live state, not a walk to the root.
    private bool IsRunnable(Behaviour b)
    {
        bool runnable = b.RegisteredWorld == this && b.IsLiveIn(this);
        Debug.Assert(runnable == (b.RegisteredWorld == this && b.IsActiveAndEnabled),
            $"{b.GetType().Name} on '{b.Node?.Path}': its kept live state differs from its node's");
        return runnable;
    }

    private int TakeSnapshot(List<Behaviour> list)
    {
        int n = list.Count;
        if (_snapshot.Length < n) _snapshot = new Behaviour[Math.Max(n, _snapshot.Length * 2)];
        list.CopyTo(_snapshot);
        return n;
    }

    private enum Phase { Start, Update, LateUpdate }

    private void RunPhase(Behaviour b, Phase phase)
    {
        var probe = Allocations;
        var clock = Times is { ByHook: true } times ? times : null;
        long before = probe is null ? 0 : FrameAllocations.Now();
        long started = clock is null ? 0 : FrameTimes.Now();
        try
        {
            switch (phase)
            {
                case Phase.Start: b.Start(); break;
                case Phase.Update: b.Update(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception e) when (!ThrowHookExceptions)
        {
            ReportHookFailure(b, phase.ToString(), e);
        }
        clock?.Hook(b, phase == Phase.LateUpdate, started);
        probe?.Hook(b, phase switch
        {
            Phase.Start => FrameAllocations.Part.Start,
            Phase.Update => FrameAllocations.Part.Update,
            _ => FrameAllocations.Part.LateUpdate,
        }, before);
    }

    private void ReportHookFailure(Behaviour b, string name, Exception e)
    {
        Log.Error($"{b.GetType().Name} on '{b.Node?.Path}' failed in {name}: {e}");
        HookFailed?.Invoke(b, name, e);
    }

    internal void RunHook(Behaviour b, Action hook, string name)
    {
        if (ThrowHookExceptions) { hook(); return; }
        try { hook(); }
        catch (Exception e) { ReportHookFailure(b, name, e); }
    }

    /// <summary>
    /// <see cref="RunHook(Behaviour, Action, string)"/> for hooks run every frame: with a static hook and its
    /// state, no delegate is made per call.
    /// </summary>
    internal void RunHook<TState>(Behaviour b, TState state, Action<TState> hook, string name)
    {
        if (ThrowHookExceptions) { hook(state); return; }
        try { hook(state); }
        catch (Exception e) { ReportHookFailure(b, name, e); }
    }

    internal void Register(Behaviour b)
    {
        b.RegisteredWorld = this;
        if (b.ListedIn == this) return;
        b.ListedIn = this;
        InsertInOrder(_behaviours, b);
        if ((b.Overrides & FrameHooks.Kind.Any) != 0) InsertInOrder(_starting, b);
        if ((b.Overrides & FrameHooks.Kind.Update) != 0) InsertInOrder(_updating, b);
        if ((b.Overrides & FrameHooks.Kind.LateUpdate) != 0) InsertInOrder(_lateUpdating, b);
    }

    private static void InsertInOrder(List<Behaviour> list, Behaviour b)
    {
        if (list.Count == 0 || list[^1].Sequence < b.Sequence) { list.Add(b); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Sequence < b.Sequence) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, b);
    }

    internal void Unregister(Behaviour b)
    {
        if (b.RegisteredWorld != this) return;
        b.RegisteredWorld = null;
        Routines.StopAll(b);
        if (++_unregisteredCount > 64 && !IsStepping) Compact();
    }

    private void Compact()
    {
        _isElsewhere ??= b => b.RegisteredWorld != this;
        _starting.RemoveAll(_isElsewhere);
        _updating.RemoveAll(_isElsewhere);
        _lateUpdating.RemoveAll(_isElsewhere);
        _behaviours.RemoveAll(_isUnlisted ??= b =>
        {
            if (b.RegisteredWorld == this) return false;
            if (b.ListedIn == this) b.ListedIn = null;
            return true;
        });
        _unregisteredCount = 0;
    }

    private Predicate<Behaviour>? _isUnlisted, _isElsewhere;

    internal void DeferDetach(Node node) => _deferredDetach.Add(node);

    private void FlushDestroyed()
    {
        foreach (var n in _deferredDetach) n.DetachDestroyed();
        _deferredDetach.Clear();
        if (_unregisteredCount > 0) Compact();
    }

    /// <summary>Runs the layout groups, parents before the groups nested in them (also done at the end of each frame).</summary>
    public void ApplyLayouts()
    {
        if (_layoutGroups.Count == 0) return;
        static int Depth(Node n) { int d = 0; for (var p = n.Parent; p is not null; p = p.Parent) d++; return d; }
        // Stable insertion sort into a kept buffer: groups at one depth run in the order they were added.
        int count = _layoutGroups.Count;
        if (_layoutOrder.Length < count) _layoutOrder = new (LayoutGroup, int)[Math.Max(count, _layoutOrder.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            var g = _layoutGroups[i];
            int depth = Depth(g.Node);
            int at = i;
            while (at > 0 && _layoutOrder[at - 1].Depth > depth) { _layoutOrder[at] = _layoutOrder[at - 1]; at--; }
            _layoutOrder[at] = (g, depth);
        }
        for (int i = 0; i < count; i++)
        {
            var g = _layoutOrder[i].Group;
            if (!g.IsActiveAndEnabled) continue;
            RunHook(g, g, static group => group.Apply(), "layout");
        }
        Array.Clear(_layoutOrder, 0, count);
    }

    private (LayoutGroup Group, int Depth)[] _layoutOrder = new (LayoutGroup, int)[8];

    internal void AddLayoutGroup(LayoutGroup g) { if (!_layoutGroups.Contains(g)) _layoutGroups.Add(g); }
    internal void RemoveLayoutGroup(LayoutGroup g) => _layoutGroups.Remove(g);

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
}
