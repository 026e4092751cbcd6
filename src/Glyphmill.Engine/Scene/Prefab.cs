namespace Glyphmill.Engine.Scene;

/// <summary>A template: a builder that makes a fresh node tree each time. Never cloned by reflection.</summary>
public sealed class Prefab
{
    private readonly Func<Node> _build;

    public Prefab(string name, Func<Node> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a fresh copy; under <paramref name="parent"/> when given.</summary>
    public Node Instantiate(Node? parent = null)
    {
        var node = _build();
        parent?.AddChild(node);
        return node;
    }

    public static implicit operator Func<Node>(Prefab prefab) => () => prefab._build();
}
