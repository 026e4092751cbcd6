using System.Collections;
using Glyphmill.Engine.Tweening;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// The base of every script. The engine calls the hooks in creation order within each phase of a frame.
/// <list type="bullet">
/// <item>Awake: once, as soon as the node is active in hierarchy (at AddBehaviour for a shown node; a scene
/// builder that wants its references wired first builds below an inactive node and shows it at the end).</item>
/// <item>OnEnable / OnDisable: each time the node becomes shown with the behaviour Enabled, or stops being so.</item>
/// <item>Start: once, at the start of the first frame in which the behaviour is in a world, shown and enabled.</item>
/// <item>Update / LateUpdate: every frame while in a world, shown, enabled and started.</item>
/// <item>OnDestroy: when the node is destroyed, if Awake ran.</item>
/// </list>
/// </summary>
public abstract class Behaviour
{
    private static long s_nextSequence;
    private bool _enabled = true;
    private bool _enableNotified;
    private World? _liveWorld;

    protected Behaviour()
    {
        Sequence = Interlocked.Increment(ref s_nextSequence);
        Overrides = FrameHooks.Of(GetType());
    }

    /// <summary>The per-frame hooks this behaviour's type overrides; the frame loop calls no others.</summary>
    internal FrameHooks.Kind Overrides { get; }

    /// <summary>The node this behaviour is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>A disabled behaviour gets no Start, Update or LateUpdate.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
        }
    }

    /// <summary>Creation order; the frame loop runs behaviours in this order within each phase.</summary>
    internal long Sequence { get; }

    internal bool Started;
    internal bool Awakened { get; private set; }
    internal bool Destroyed { get; private set; }
    internal World? RegisteredWorld;
    internal World? ListedIn;

    /// <summary>The world of the node (null while the node is not attached to one).</summary>
    public World World => Node?.World ?? RegisteredWorld ?? throw new InvalidOperationException($"{GetType().Name} is not in a world.");

    /// <summary>The world's time.</summary>
    public GameTime Time => World.Time;

    /// <summary>The world's input state.</summary>
    public InputState Input => World.Input;

    /// <summary>The node is shown and the behaviour is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Node is not null && Node.ActiveInHierarchy;

    /// <summary>
    /// <see cref="IsActiveAndEnabled"/> inside <paramref name="world"/>, read from the state <see cref="RefreshLive"/>
    /// keeps, without the walk up to the root: every change of the node's or an ancestor's shown flag, of the tree
    /// and of <see cref="Enabled"/> refreshes it, and so does going down.
    /// </summary>
    internal bool IsLiveIn(World world) => _liveWorld == world;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnTriggerEnter2D(Node other) { }
    public virtual void OnTriggerExit2D(Node other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnDestroy() { }

    /// <summary>Runs a routine that resumes once per frame after Update (see <see cref="Routine"/>); it stops when this behaviour stops being live.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopAllRoutines() => RegisteredWorld?.Routines.StopAll(this);

    /// <summary>Brings the hook state in line with the node: wakes, enables or disables the behaviour.</summary>
    internal void RefreshLive()
    {
        if (Node is null || Destroyed) return;
        var world = Node.World;
        if (RegisteredWorld is not null && RegisteredWorld != world) RegisteredWorld.Unregister(this);
        // Showing and hiding a node refreshes every behaviour below it; most have no OnEnable or OnDisable of their
        // own, and where no hook ran the node is still as shown as it was a moment ago.
        bool shown = Node.ActiveInHierarchy;
        bool hookRan = false;
        if (shown)
        {
            if (world is not null && RegisteredWorld is null) world.Register(this);
            if (!Awakened)
            {
                Awakened = true;
                hookRan = true;
                Run(world, static b => b.Awake(), nameof(Awake));
                if (Destroyed || Node is null || !Node.ActiveInHierarchy) return;
            }
            if (_enabled && !_enableNotified)
            {
                _enableNotified = true;
                hookRan |= RunOwn(FrameHooks.Kind.OnEnable, Node.World, static b => b.OnEnable(), nameof(OnEnable));
            }
            else if (!_enabled && _enableNotified)
            {
                _enableNotified = false;
                hookRan |= RunOwn(FrameHooks.Kind.OnDisable, Node.World, static b => b.OnDisable(), nameof(OnDisable));
            }
        }
        else if (_enableNotified)
        {
            _enableNotified = false;
            hookRan |= RunOwn(FrameHooks.Kind.OnDisable, world, static b => b.OnDisable(), nameof(OnDisable));
        }
        if (Destroyed || Node is null) return;
        var w = Node.World;
        var liveWorld = w is not null && _enabled && (hookRan ? Node.ActiveInHierarchy : shown) ? w : null;
        if (liveWorld != _liveWorld)
        {
            if (_liveWorld is not null)
            {
                _liveWorld.Routines.StopAll(this);
                LeftWorld(_liveWorld);
            }
            _liveWorld = liveWorld;
            if (liveWorld is not null) EnteredWorld(liveWorld);
        }
    }

    /// <summary>The behaviour became shown and enabled inside a world (engine parts register here).</summary>
    internal virtual void EnteredWorld(World world) { }

    /// <summary>The behaviour stopped being shown and enabled inside that world.</summary>
    internal virtual void LeftWorld(World world) { }

    /// <summary>The node was destroyed (after OnDestroy).</summary>
    internal virtual void DestroyedInternally() { }

    // The hooks are static lambdas: showing and hiding nodes makes no delegates.
    private void Run(World? world, Action<Behaviour> hook, string name)
    {
        if (world is not null) world.RunHook(this, this, hook, name);
        else hook(this);
    }

    // Runs a hook only where the type has its own (the base's are empty); true when it ran.
    private bool RunOwn(FrameHooks.Kind kind, World? world, Action<Behaviour> hook, string name)
    {
        if ((Overrides & kind) == 0) return false;
        Run(world, hook, name);
        return true;
    }

    /// <summary>Called once when the node is destroyed: OnDisable if enabled, OnDestroy if awake, then no more hooks.</summary>
    internal void GoDown(bool destroying)
    {
        if (Destroyed) return;
        var w = RegisteredWorld ?? Node?.World;
        if (_enableNotified)
        {
            _enableNotified = false;
            Run(w, static b => b.OnDisable(), nameof(OnDisable));
        }
        if (_liveWorld is not null)
        {
            var lw = _liveWorld;
            _liveWorld = null;
            lw.Routines.StopAll(this);
            LeftWorld(lw);
        }
        Destroyed = destroying;
        if (Awakened) Run(w, static b => b.OnDestroy(), nameof(OnDestroy));
        DestroyedInternally();
        RegisteredWorld?.Unregister(this);
    }
}

/// <summary>Which per-frame hooks (and OnEnable, OnDisable) a behaviour type overrides, worked out once per type.</summary>
internal static class FrameHooks
{
    [Flags]
    internal enum Kind { None = 0, Update = 1, LateUpdate = 2, Start = 4, Any = Update | LateUpdate | Start, OnEnable = 8, OnDisable = 16 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Kind> s_byType = new();

    internal static Kind Of(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.Update)) ? Kind.Update : Kind.None) |
        (Overrides(t, nameof(Behaviour.LateUpdate)) ? Kind.LateUpdate : Kind.None) |
        (Overrides(t, nameof(Behaviour.Start)) ? Kind.Start : Kind.None) |
        (Overrides(t, nameof(Behaviour.OnEnable)) ? Kind.OnEnable : Kind.None) |
        (Overrides(t, nameof(Behaviour.OnDisable)) ? Kind.OnDisable : Kind.None));

    // Anything but the base class's own empty hook counts, so a hook can never be skipped by mistake.
    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return method is null || method.DeclaringType != typeof(Behaviour);
    }
}
