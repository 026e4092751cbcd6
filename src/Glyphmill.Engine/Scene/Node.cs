using System.Numerics;

namespace Glyphmill.Engine.Scene;

/// <summary>A scene object: a transform in a tree, shown or hidden, carrying behaviours.</summary>
public class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Behaviour> _behaviours = new();

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>The node's own shown flag.</summary>
    public bool Active { get; private set; } = true;

    public bool ActiveInHierarchy => Active && (Parent?.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; private set; }

    /// <summary>z orders drawing: larger z is drawn first (further away).</summary>
    public Vector3 LocalPosition { get; set; }
    /// <summary>Degrees about z.</summary>
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public int Layer { get; set; }

    public Node AddChild(Node child)
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    public void SetActive(bool active)
    {
        if (Active == active) return;
        bool wasActive = ActiveInHierarchy;
        Active = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) NotifyActiveChanged(isActive);
    }

    private void NotifyActiveChanged(bool nowActive)
    {
        foreach (var b in _behaviours)
        {
            if (nowActive) b.OnEnable();
            else b.OnDisable();
        }
        foreach (var c in _children)
            if (c.Active) c.NotifyActiveChanged(nowActive);
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.Node = this;
        _behaviours.Add(behaviour);
        behaviour.Awake();
        if (ActiveInHierarchy) behaviour.OnEnable();
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t) return t;
        return null;
    }

    /// <summary>This node's behaviour of type T, else the first found depth first among its children.</summary>
    public T? GetBehaviourInChildren<T>() where T : class
    {
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetBehaviourInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of child names, "Child/Grandchild".</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in current!._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Removes the node and its subtree; OnDestroy runs on every behaviour.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var c in _children.ToArray()) c.Destroy();
        foreach (var b in _behaviours) b.OnDestroy();
        IsDestroyed = true;
        Parent?._children.Remove(this);
        Parent = null;
    }
}
