using Glyphmill.Engine.Scene;

namespace Glyphmill.Lines;

/// <summary>An item on a belt: its look before and after the machine, and its sale state.</summary>
public class TransformableObject : Behaviour
{
    public const string EventSpecial = "Event";

    public Node Before = null!;
    public Node? After;
    internal bool _transformed;
    public bool Collected;
    /// <summary>Empty for a normal item, "Event" for an event item, else the bonus kind.</summary>
    public string Special = "";
    internal float lifeTime;

    public bool Transformed => _transformed;

    /// <summary>A bonus item: neither a normal item nor an event item.</summary>
    public bool IsBonus => !string.IsNullOrEmpty(Special) && Special != EventSpecial;

    public override void Start()
    {
        Before?.SetActive(true);
        After?.SetActive(false);
        _transformed = false;
    }

    /// <summary>The machine's swap of looks; bonus items and transformed items refuse it.</summary>
    public bool TransformObject()
    {
        if (_transformed || IsBonus) return false;
        Before?.SetActive(false);
        After?.SetActive(true);
        _transformed = true;
        return true;
    }

    public void Reset()
    {
        lifeTime = 0f;
        _transformed = false;
        Before?.SetActive(true);
        After?.SetActive(false);
        Collected = false;
    }
}
