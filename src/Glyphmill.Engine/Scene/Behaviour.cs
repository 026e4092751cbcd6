namespace Glyphmill.Engine.Scene;

/// <summary>
/// The base of every script. The engine calls the hooks in creation order within each phase of a frame.
/// </summary>
public abstract class Behaviour
{
    /// <summary>The node this behaviour is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>A disabled behaviour gets no Start, Update or LateUpdate.</summary>
    public bool Enabled { get; set; } = true;

    internal bool Started;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnTriggerEnter2D(Node other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnDestroy() { }
}
