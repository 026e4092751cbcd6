using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Bonuses;

/// <summary>
/// The row of boost widgets over the bottom banner: the shown ones sit side by side in the middle, in a
/// fixed order, each in a slot of its own, so four fit at once without touching.
/// </summary>
public sealed class StatusStrip : Behaviour
{
    public Node[] Widgets = [];
    public float SlotWidth = 280f;
    public float Spacing = 12f;

    private int _shownMask = -1;

    public override void LateUpdate()
    {
        int mask = 0;
        for (int i = 0; i < Widgets.Length; i++)
            if (Widgets[i].Active) mask |= 1 << i;
        if (mask == _shownMask) return;
        _shownMask = mask;
        int count = System.Numerics.BitOperations.PopCount((uint)mask);
        float x = -(count * SlotWidth + (count - 1) * Spacing) / 2f + SlotWidth / 2f;
        foreach (var widget in Widgets)
        {
            if (!widget.Active) continue;
            var rect = widget.GetBehaviour<UIRect>()!;
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            x += SlotWidth + Spacing;
        }
    }
}
