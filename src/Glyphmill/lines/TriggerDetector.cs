using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;

namespace Glyphmill.Lines;

/// <summary>The sensor at a line's machine: it swaps an item's look and, when a bonus is due, may turn it into a bonus item.</summary>
public class TriggerDetector : Behaviour
{
    public Animator? TransformerAnimator;
    public Prefab CashBonus = null!;
    public Prefab SpeedBonus = null!;
    public Prefab FrenzyBonus = null!;
    /// <summary>Never offered.</summary>
    public Prefab PowerBonus = null!;

    /// <summary>The bonus-item choice of the factory, set when the scene is built; without it nothing is replaced.</summary>
    public IBonusItemChoice? BonusItemChoice;

    private LevelScript? _line;

    /// <summary>The line this machine belongs to.</summary>
    public LevelScript? Line
    {
        get
        {
            if (_line is null)
                for (Node? n = Node; n is not null && _line is null; n = n.Parent) _line = n.GetBehaviour<LevelScript>();
            return _line;
        }
        set => _line = value;
    }

    public override void OnTriggerEnter2D(Node other)
    {
        // The item is the parent of the entering collider, or the collider's own node when the item's
        // body sits on its root.
        var t = other.Parent?.GetBehaviour<TransformableObject>() ?? other.GetBehaviour<TransformableObject>();
        if (t is null || !t.TransformObject()) return;
        Node item = t.Node;

        if (!GameScript.NextIsBonus || Line is not { } line || line.Factory.InPopup || !ChooseBonusItem(item))
            TransformerAnimator?.SetTrigger("Transform");
    }

    /// <summary>Answers whether the item was replaced by a bonus item.</summary>
    protected virtual bool ChooseBonusItem(Node item) => BonusItemChoice?.ChooseBonusItem(this, item) ?? false;
}
