using System.Numerics;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// A scene object: a transform in a tree, shown or hidden, carrying behaviours.
/// Its behaviours are woken (Awake, then OnEnable) the first time the node is active in hierarchy; they take
/// part in the frame loop (Start, Update, LateUpdate, contacts) once the node hangs below a <see cref="World"/>'s root.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    /// <summary>A free label for lookups by the game ("MainCamera", ...).</summary>
    public string Tag { get; set; } = "";

    public Node? Parent { get; private set; }

    /// <summary>Children in drawing order; destroyed children stay listed until the end of the frame.</summary>
    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    // The lists themselves, for the engine's walks that run every frame (no interface call per element).
    internal List<Node> ChildList => _children;
    internal List<Behaviour> BehaviourList => _behaviours;

    /// <summary>The hit test's note of this node's UI parts (made the first time it passes the node).</summary>
    internal UI.UIParts? HitParts;

    /// <summary>The world this node belongs to, or null while it is not attached below a world's root.</summary>
    public World? World { get; private set; }

    /// <summary>The node's own shown flag.</summary>
    public bool Active { get; private set; } = true;

    /// <summary>Shown: own flag and every ancestor's flag set, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.Active || n.IsDestroyed) return false;
            return true;
        }
    }

    public bool IsDestroyed { get; private set; }

    // World matrices are cached. Any transform change or move in the tree bumps the world's epoch, which makes
    // every cache check again; the check recomputes only a node whose own transform (its local stamp) or whose
    // parent's world matrix (the parent's world stamp) changed since, so moving one item leaves the rest be.
    private static long s_nextStamp;
    private long _cachedEpoch = -1;
    private Matrix4x4 _cachedWorld;
    private long _localStamp;
    private long _worldStamp = -1;
    private long _computedFromLocal = -1, _computedFromParent = -1;

    private void TransformChanged()
    {
        _localStamp = Interlocked.Increment(ref s_nextStamp);
        World?.BumpTransformEpoch();
    }

    /// <summary>z orders drawing: larger z is drawn first (further from the camera, which looks towards +z).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; TransformChanged(); }
    }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; TransformChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; TransformChanged(); }
    }

    /// <summary>Layer number 0..31 (see <see cref="Layers"/>); picks cameras and physics contacts.</summary>
    public int Layer { get; set; }

    // ---------------------------------------------------------------- tree

    /// <summary>Appends <paramref name="child"/> as the last child, keeping its local transform.</summary>
    public Node AddChild(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this) throw new InvalidOperationException("A node cannot be its own child.");
        for (var n = this; n is not null; n = n.Parent)
            if (n == child) throw new InvalidOperationException($"'{child.Name}' is an ancestor of '{Name}'.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (child.IsDestroyed) throw new InvalidOperationException($"'{child.Name}' is destroyed.");
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        child.SetWorldRecursive(World);
        child.TransformChanged();
        child.RefreshLiveRecursive();
        return child;
    }

    /// <summary>Moves this node under <paramref name="parent"/> (or detaches it for null).</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        Vector3 worldPos = WorldPosition;
        if (parent is null)
        {
            if (Parent is null) return;
            Parent._children.Remove(this);
            Parent = null;
            TransformChanged();
            SetWorldRecursive(null);
            RefreshLiveRecursive();
        }
        else parent.AddChild(this);
        if (keepWorldPosition) WorldPosition = worldPos;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The slash-separated names from the topmost ancestor below the world root down to this node.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n is not null && !n.IsWorldRoot; n = n.Parent) parts.Add(n.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    internal bool IsWorldRoot { get; set; }

    /// <summary>Finds a descendant by a path of child names, "Child/Grandchild". Destroyed nodes are skipped.</summary>
    public Node? Find(string path)
    {
        Node current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in current._children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public Node? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>This node and all its descendants, depth first in child order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < _children.Count; i++)
            foreach (var d in _children[i].SelfAndDescendants())
                yield return d;
    }

    /// <summary>Gives this node and every descendant the layer.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in _children) c.SetLayerRecursively(layer);
    }

    // ---------------------------------------------------------------- transform

    /// <summary>Maps local coordinates to the parent's: scale, then rotation about z, then translation.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) *
        Matrix4x4.CreateRotationZ(_localRotation * (MathF.PI / 180f)) *
        Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Maps local coordinates to world coordinates (row vectors, as System.Numerics uses).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var world = World;
            if (world is null)
            {
                var m = LocalMatrix;
                for (var p = Parent; p is not null; p = p.Parent) m *= p.LocalMatrix;
                return m;
            }
            long epoch = world.TransformEpoch;
            if (_cachedEpoch == epoch) return _cachedWorld;
            var parent = Parent;
            if (parent is null)
            {
                if (_worldStamp < 0 || _computedFromLocal != _localStamp) Recompute(LocalMatrix, -1);
            }
            else
            {
                var parentWorld = parent.WorldMatrix;
                if (_worldStamp < 0 || _computedFromLocal != _localStamp || _computedFromParent != parent._worldStamp)
                    Recompute(LocalMatrix * parentWorld, parent._worldStamp);
            }
            _cachedEpoch = epoch;
            return _cachedWorld;

            void Recompute(Matrix4x4 m, long parentStamp)
            {
                _cachedWorld = m;
                _computedFromLocal = _localStamp;
                _computedFromParent = parentStamp;
                _worldStamp = Interlocked.Increment(ref s_nextStamp);
            }
        }
    }

    public Vector3 WorldPosition
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            // A parent scaled to zero has no inverse; the node then keeps its place.
            if (Matrix4x4.Invert(Parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>
    /// Puts the node at (x, y) in world space, keeping its world z, and turns it to <paramref name="rotation"/>
    /// degrees in world space: the same as setting <see cref="WorldPosition"/> and then <see cref="WorldRotation"/>,
    /// as one transform change (the physics sync does this for every moving body at every step).
    /// </summary>
    internal void SetWorldPose2D(float x, float y, float rotation)
    {
        if (Parent is { } parent)
        {
            SetWorldPose2D(x, y, rotation, new ParentFrame(parent));
            return;
        }
        _localPosition = new Vector3(x, y, _localPosition.Z);
        _localRotation = rotation;
        TransformChanged();
    }

    /// <summary>
    /// <see cref="SetWorldPose2D(float, float, float)"/> with the parent's frame taken beforehand (the same for
    /// all its children moved in a row, which leave it where it is).
    /// </summary>
    internal void SetWorldPose2D(float x, float y, float rotation, in ParentFrame parent)
    {
        float z = Vector3.Transform(_localPosition, parent.World).Z;
        // A parent scaled to zero has no inverse; the node then keeps its place.
        if (parent.Invertible) _localPosition = Vector3.Transform(new Vector3(x, y, z), parent.Inverse);
        _localRotation = rotation - parent.Rotation;
        TransformChanged();
    }

    /// <summary>The world position under a parent whose frame was taken beforehand: the same as <see cref="WorldPosition"/>.</summary>
    internal Vector3 WorldPositionIn(in ParentFrame parent) => Vector3.Transform(_localPosition, parent.World);

    /// <summary>Degrees about z in world space (the sum of the chain's rotations).</summary>
    public float WorldRotation
    {
        get
        {
            float r = 0;
            for (var n = this; n is not null; n = n.Parent) r += n._localRotation;
            return r;
        }
        set => LocalRotation = value - (Parent?.WorldRotation ?? 0f);
    }

    /// <summary>The product of the chain's scales (exact without rotated non-uniform scaling).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = Vector3.One;
            for (var n = this; n is not null; n = n.Parent) s *= n._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    // ---------------------------------------------------------------- show / hide

    public void SetActive(bool active)
    {
        if (Active == active || IsDestroyed) return;
        Active = active;
        RefreshLiveRecursive();
    }

    // ---------------------------------------------------------------- behaviours

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    /// <summary>
    /// Attaches a behaviour. Visual parts (those marked <see cref="SingleOnNodeAttribute"/>) may appear once per node.
    /// </summary>
    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.Node is not null) throw new InvalidOperationException("The behaviour is already attached to a node.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        var type = behaviour.GetType();
        if (Attribute.IsDefined(type, typeof(SingleOnNodeAttribute), inherit: true))
            foreach (var b in _behaviours)
                if (b.GetType() == type)
                    throw new InvalidOperationException($"'{Name}' already has a {type.Name}.");
        behaviour.Node = this;
        _behaviours.Add(behaviour);
        behaviour.RefreshLive();
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>All behaviours of type T on this node.</summary>
    public IEnumerable<T> GetBehaviours<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t) yield return t;
    }

    /// <summary>This node's behaviour of type T, else the first found depth first among its children.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = true) where T : class
    {
        if (IsDestroyed || (!includeInactive && !Active)) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every behaviour of type T on this node and its descendants, depth first.</summary>
    public List<T> GetBehavioursInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(Node n, List<T> list, bool includeInactive)
        {
            if (n.IsDestroyed || (!includeInactive && !n.Active)) return;
            foreach (var b in n._behaviours)
                if (b is T t) list.Add(t);
            foreach (var c in n._children) Collect(c, list, includeInactive);
        }
    }

    /// <summary>This node's behaviour of type T, else the nearest ancestor's.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var b = n.GetBehaviour<T>();
            if (b is not null) return b;
        }
        return null;
    }

    // ---------------------------------------------------------------- destroy

    /// <summary>
    /// Removes the node and its subtree: behaviours get OnDisable and OnDestroy at once and no further hooks.
    /// While the world runs a frame, the node leaves its parent's child list at the end of that frame.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var world = World;
        MarkDestroyed();
        if (world is not null && world.IsStepping)
            world.DeferDetach(this);
        else
            DetachDestroyed();
    }

    /// <summary>Destroys the node after the given seconds of scaled (or unscaled) time.</summary>
    public void Destroy(float delaySeconds, bool unscaled = false)
    {
        if (IsDestroyed) return;
        if (delaySeconds <= 0 || World is null) { Destroy(); return; }
        World.Tweens.DelayedCall(delaySeconds, Destroy, unscaled).SetTarget(this);
    }

    private void MarkDestroyed()
    {
        // Hooks first, while the tree is intact, then the flag.
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].GoDown(destroying: true);
        IsDestroyed = true;
        for (int i = 0; i < _children.Count; i++)
            if (!_children[i].IsDestroyed) _children[i].MarkDestroyed();
    }

    internal void DetachDestroyed()
    {
        Parent?._children.Remove(this);
        Parent = null;
        SetWorldRecursive(null);
    }

    // ---------------------------------------------------------------- world membership

    internal void SetWorldRecursive(World? world)
    {
        if (World == world) return;
        World = world;
        _cachedEpoch = -1;
        _worldStamp = -1;
        foreach (var c in _children) c.SetWorldRecursive(world);
    }

    internal void RefreshLiveRecursive()
    {
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].RefreshLive();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshLiveRecursive();
    }

    internal void AttachAsWorldRoot(World world)
    {
        IsWorldRoot = true;
        World = world;
    }

    public override string ToString() => $"Node({Path})";
}

/// <summary>
/// A node's world matrix, its inverse and its world rotation, taken once for work on many of its children
/// (valid while neither the node nor an ancestor of it moves).
/// </summary>
internal readonly struct ParentFrame
{
    public readonly Node Node;
    public readonly Matrix4x4 World;
    public readonly Matrix4x4 Inverse;
    public readonly bool Invertible;
    public readonly float Rotation;

    public ParentFrame(Node node)
    {
        Node = node;
        World = node.WorldMatrix;
        Invertible = Matrix4x4.Invert(World, out Inverse);
        Rotation = node.WorldRotation;
    }
}
