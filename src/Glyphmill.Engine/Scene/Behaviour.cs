using System.Collections;
using Glyphmill.Engine.Tweening;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// The base of every script. The engine calls the hooks in creation order within each phase of a frame.
/// <list type="bullet">
/// <item>Awake: once, the first time the node is in a world and active in hierarchy (so a scene built
/// off-world and then attached sees its fields already wired).</item>
/// <item>OnEnable / OnDisable: each time the behaviour becomes live (node shown in a world, behaviour Enabled) or stops being so.</item>
/// <item>Start: once, at the start of the first frame in which the behaviour is live.</item>
/// <item>Update / LateUpdate: every frame while live and started.</item>
/// <item>OnDestroy: when the node is destroyed, if Awake ran.</item>
/// </list>
/// </summary>
public abstract class Behaviour
{
    private static long s_nextSequence;
    private bool _enabled = true;
    private bool _enableNotified;

    protected Behaviour() => Sequence = Interlocked.Increment(ref s_nextSequence);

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

    /// <summary>The node is in a world and shown, and the behaviour is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Node is not null && Node.World is not null && Node.ActiveInHierarchy;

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
        if (RegisteredWorld is not null && RegisteredWorld != world)
        {
            var old = RegisteredWorld;
            if (_enableNotified)
            {
                _enableNotified = false;
                old.RunHook(this, OnDisable, nameof(OnDisable));
            }
            old.Unregister(this);
        }
        bool live = world is not null && Node.ActiveInHierarchy;
        if (live)
        {
            if (RegisteredWorld is null) world!.Register(this);
            if (!Awakened)
            {
                Awakened = true;
                world!.RunHook(this, Awake, nameof(Awake));
                if (Destroyed || Node.World != world || !Node.ActiveInHierarchy) return;
            }
            if (_enabled && !_enableNotified)
            {
                _enableNotified = true;
                world!.RunHook(this, OnEnable, nameof(OnEnable));
            }
            else if (!_enabled && _enableNotified)
            {
                _enableNotified = false;
                world!.RunHook(this, OnDisable, nameof(OnDisable));
            }
        }
        else if (_enableNotified)
        {
            _enableNotified = false;
            var w = RegisteredWorld ?? world;
            if (w is not null) w.RunHook(this, OnDisable, nameof(OnDisable));
            else OnDisable();
        }
    }

    /// <summary>Called once when the node is destroyed: OnDisable if enabled, OnDestroy if awake, then no more hooks.</summary>
    internal void GoDown(bool destroying)
    {
        if (Destroyed) return;
        var w = RegisteredWorld ?? Node?.World;
        if (_enableNotified)
        {
            _enableNotified = false;
            if (w is not null) w.RunHook(this, OnDisable, nameof(OnDisable)); else OnDisable();
        }
        Destroyed = destroying;
        if (Awakened)
        {
            if (w is not null) w.RunHook(this, OnDestroy, nameof(OnDestroy)); else OnDestroy();
        }
        RegisteredWorld?.Unregister(this);
    }
}
