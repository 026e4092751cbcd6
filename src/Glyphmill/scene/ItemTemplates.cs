using System.Numerics;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;
using Glyphmill.Lines;

namespace Glyphmill.Scene;

/// <summary>The item templates: one per line emoji, the bonus items and the event item.</summary>
internal sealed class ItemTemplates
{
    public const float ItemRadius = 0.3f;
    public const float ItemSize = 0.68f;

    public List<Prefab> Lines { get; } = new();
    public Prefab CashBonus { get; }
    public Prefab SpeedBonus { get; }
    public Prefab FrenzyBonus { get; }
    public Prefab Event { get; }

    public ItemTemplates(EmojiCatalogue art)
    {
        foreach (var pair in art.lines)
        {
            string before = EmojiCatalogue.Sprite(pair.before), after = EmojiCatalogue.Sprite(pair.after);
            Lines.Add(new Prefab(pair.name, () => Item(pair.name, before, after, "")));
        }
        CashBonus = Bonus("CashBonus", art.Bonus("star"), "cashBonus");
        SpeedBonus = Bonus("SpeedBonus", art.Bonus("mushroom"), "speedBonus");
        FrenzyBonus = Bonus("FrenzyBonus", art.Bonus("frenzy"), "frenzyBonus");

        var eventLooks = art.@event.Select(EmojiCatalogue.Sprite).ToArray();
        string eventAfter = art.Bonus("event");
        Event = new Prefab("EventItem", () => EventItem(eventLooks, eventAfter));
    }

    private static Prefab Bonus(string name, string sprite, string special) =>
        new(name, () => Item(name, sprite, null, special, glow: true));

    /// <summary>An item: a round body that rides the belt, with its look before and after the machine.</summary>
    private static Node Item(string name, string before, string? after, string special, bool glow = false)
    {
        var root = new Node(name);
        var body = root.AddBehaviour<Body2D>();
        body.Kind = BodyKind.Dynamic;
        body.Shape = ColliderShape.Circle;
        body.Radius = ItemRadius;
        body.Friction = 0.8f;
        body.Restitution = 0.05f;
        body.Mass = 1f;
        // Items slide along the belt rather than roll away from it.
        body.FixedRotation = true;

        if (glow)
        {
            var halo = Look(root, "Glow", null);
            halo.Shape = Engine.UI.ProceduralShape.Circle;
            halo.Color = Palette.Gold.WithAlpha(0.45f);
            halo.Size = new Vector2(ItemSize * 1.35f, ItemSize * 1.35f);
            halo.Node.LocalPosition = new Vector3(0, 0, 0.01f);
        }
        var beforeLook = Look(root, "Before", before);
        Node? afterNode = null;
        if (after is not null)
        {
            afterNode = Look(root, "After", after).Node;
            afterNode.SetActive(false);
        }
        root.AddBehaviour(new TransformableObject { Before = beforeLook.Node, After = afterNode, Special = special });
        return root;
    }

    private static Node EventItem(string[] looks, string after)
    {
        var root = Item("EventItem", looks.Length > 0 ? looks[0] : after, after, "Event");
        var before = root.Find("Before")!;
        if (looks.Length > 1)
        {
            // The event look is drawn anew at each spawn from the event set.
            // The holder of the looks draws nothing itself (a renderer without a picture would draw a white square).
            before.GetBehaviour<SpriteRenderer>()!.Enabled = false;
            var all = new List<Node>();
            foreach (var look in looks) all.Add(Look(before, "Look", look).Node);
            before.AddBehaviour(new RandomItem { allItems = all.ToArray() });
        }
        return root;
    }

    private static SpriteRenderer Look(Node parent, string name, string? sprite)
    {
        var node = new Node(name);
        parent.AddChild(node);
        var r = node.AddBehaviour<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = new Vector2(ItemSize, ItemSize);
        return r;
    }
}
