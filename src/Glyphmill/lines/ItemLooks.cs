using System.Numerics;
using System.Runtime.CompilerServices;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Lines;

/// <summary>A look of an item: its sprite, and whether it is drawn mirrored (its horizontal scale is not positive).</summary>
public readonly record struct ItemLook(string? Sprite, bool Mirrored)
{
    /// <summary>Shows this look on an interface image, mirrored the same way.</summary>
    public void ShowOn(UIImage? image)
    {
        if (image is null) return;
        image.Sprite = Sprite;
        var scale = image.Node.LocalScale;
        image.Node.LocalScale = new Vector3(Mirrored ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y, scale.Z);
    }
}

/// <summary>The looks of an item template before and after the machine, read once per template.</summary>
public static class ItemLooks
{
    private sealed class Pair(ItemLook before, ItemLook after)
    {
        public readonly ItemLook Before = before, After = after;
    }

    private static readonly ConditionalWeakTable<Prefab, Pair> Cache = new();

    public static (ItemLook before, ItemLook after) Of(Prefab? template)
    {
        if (template is null) return default;
        var pair = Cache.GetValue(template, Read);
        return (pair.Before, pair.After);
    }

    // A copy that never joins a world: its behaviours never wake, it is only looked at.
    private static Pair Read(Prefab template)
    {
        var item = template.Instantiate().GetBehaviour<TransformableObject>();
        return new Pair(LookOf(item?.Before), LookOf(item?.After));
    }

    private static ItemLook LookOf(Node? look)
    {
        if (look is null) return default;
        var renderer = look.GetBehaviour<SpriteRenderer>();
        bool mirrored = look.LocalScale.X <= 0f || (renderer?.FlipX ?? false);
        return new ItemLook(renderer?.Sprite, mirrored);
    }
}
