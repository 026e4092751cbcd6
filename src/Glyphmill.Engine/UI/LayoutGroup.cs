using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

public enum LayoutAlignment { Start, Center, End }

/// <summary>
/// Lines up the shown children that have a <see cref="UIRect"/> along one axis, after LateUpdate of every frame
/// (parents before nested groups). A child's size on an axis is its <see cref="LayoutElement"/> preferred size
/// when set (never below its minimum), else its current size; the group writes sizes only on the axes it
/// controls and always writes positions (anchoring the children at its bottom-left corner).
/// "Start" is left on the horizontal axis and top on the vertical one.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>Inner margins: left, right, top, bottom.</summary>
    public Vector4 Padding { get; set; }
    public float Spacing { get; set; }
    public LayoutAlignment MainAlignment { get; set; } = LayoutAlignment.Start;
    public LayoutAlignment CrossAlignment { get; set; } = LayoutAlignment.Center;
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    /// <summary>Share the spare room along the main axis among the children (with size control on that axis).</summary>
    public bool ChildForceExpandMain { get; set; }
    /// <summary>Stretch the children over the inner room across the axis (with size control on that axis).</summary>
    public bool ChildForceExpandCross { get; set; }

    protected abstract bool Horizontal { get; }

    private readonly List<(UIRect Rect, Vector2 Size)> _items = new();

    internal override void EnteredWorld(World world) => world.AddLayoutGroup(this);
    internal override void LeftWorld(World world) => world.RemoveLayoutGroup(this);

    /// <summary>Lays out the children now.</summary>
    public void Apply()
    {
        var rect = Node.GetBehaviour<UIRect>();
        Rect own = rect?.Rect ?? UILayout.Resolve(Node).Rect;
        // Runs every frame: the list is the group's own, and the children are walked by index (no enumerator).
        var items = _items;
        items.Clear();
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Active || child.IsDestroyed) continue;
            var r = child.GetBehaviour<UIRect>();
            if (r is null) continue;
            var le = child.GetBehaviour<LayoutElement>();
            if (le is { IgnoreLayout: true }) continue;
            var cur = r.Size;
            float w = le is not null && le.PreferredWidth >= 0 ? le.PreferredWidth : cur.X;
            float h = le is not null && le.PreferredHeight >= 0 ? le.PreferredHeight : cur.Y;
            if (le is not null) { w = MathF.Max(w, le.MinWidth); h = MathF.Max(h, le.MinHeight); }
            items.Add((r, new Vector2(w, h)));
        }
        if (items.Count == 0) return;

        float left = Padding.X, right = Padding.Y, top = Padding.Z, bottom = Padding.W;
        float innerW = own.Width - left - right, innerH = own.Height - top - bottom;
        float mainRoom = Horizontal ? innerW : innerH, crossRoom = Horizontal ? innerH : innerW;
        bool controlMain = Horizontal ? ControlChildWidth : ControlChildHeight;
        bool controlCross = Horizontal ? ControlChildHeight : ControlChildWidth;

        float Main(Vector2 v) => Horizontal ? v.X : v.Y;
        float Cross(Vector2 v) => Horizontal ? v.Y : v.X;

        float total = Spacing * (items.Count - 1);
        foreach (var it in items) total += Main(it.Size);
        float extra = controlMain && ChildForceExpandMain ? MathF.Max(0, (mainRoom - total) / items.Count) : 0f;
        if (extra > 0) total = mainRoom;

        float cursor = MainAlignment switch
        {
            LayoutAlignment.Center => (mainRoom - total) * 0.5f,
            LayoutAlignment.End => mainRoom - total,
            _ => 0f,
        };
        foreach (var (r, size) in items)
        {
            float m = Main(size) + extra;
            float c = controlCross && ChildForceExpandCross ? crossRoom : Cross(size);
            var newSize = Horizontal ? new Vector2(m, c) : new Vector2(c, m);
            if (!controlMain) newSize = Horizontal ? newSize with { X = r.Size.X } : newSize with { Y = r.Size.Y };
            if (!controlCross) newSize = Horizontal ? newSize with { Y = r.Size.Y } : newSize with { X = r.Size.X };
            float crossOffset = CrossAlignment switch
            {
                LayoutAlignment.Center => (crossRoom - Cross(newSize)) * 0.5f,
                LayoutAlignment.End => crossRoom - Cross(newSize),
                _ => 0f,
            };
            // Bottom-left corner of the child inside the own rectangle, measured from its bottom-left.
            Vector2 corner = Horizontal
                ? new Vector2(left + cursor, bottom + (innerH - crossOffset - newSize.Y))
                : new Vector2(left + crossOffset, bottom + innerH - cursor - newSize.Y);
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.SizeDelta = newSize;
            r.AnchoredPosition = corner + newSize * r.Pivot;
            cursor += Main(newSize) + Spacing;
        }
    }
}

/// <summary>Lines up its children from left to right.</summary>
[SingleOnNode]
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}

/// <summary>Lines up its children from top to bottom.</summary>
[SingleOnNode]
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
