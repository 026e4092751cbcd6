using Glyphmill.Engine.Scene;

namespace Glyphmill.Lines;

/// <summary>What a machine asks when it transforms an item while a bonus is due.</summary>
public interface IBonusItemChoice
{
    /// <summary>May replace the transformed item by a bonus item; answers whether it did.</summary>
    bool ChooseBonusItem(TriggerDetector machine, Node item);
}
