using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>
/// The rectangle of a UI node inside its parent's rectangle, in canvas units (y up).
/// Anchors are fractions of the parent rectangle; the pivot is a fraction of the own rectangle; the anchored
/// position moves the pivot from the anchor reference point; <see cref="SizeDelta"/> is the size beyond the
/// anchors' span (the plain size when both anchors coincide). The node's LocalScale and LocalRotation apply
/// about the pivot; its LocalPosition is not used inside a canvas.
/// </summary>
[SingleOnNode]
public sealed class UIRect : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point.</summary>
    public UIRect SetAnchors(Vector2 anchor) { AnchorMin = anchor; AnchorMax = anchor; return this; }

    /// <summary>Stretches over the whole parent with the given margins (left, bottom, right, top).</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The rectangle in the node's own space: the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The size in canvas units; setting it adjusts <see cref="SizeDelta"/> for the current parent.</summary>
    public Vector2 Size
    {
        get
        {
            if (AnchorMin == AnchorMax) return SizeDelta;
            var parent = UILayout.ParentRect(Node);
            return parent.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
        set
        {
            if (AnchorMin == AnchorMax) { SizeDelta = value; return; }
            var parent = UILayout.ParentRect(Node);
            SizeDelta = value - parent.Size * (AnchorMax - AnchorMin);
        }
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The canvas this rectangle is drawn on (the nearest one above).</summary>
    public Canvas? Canvas => Node.GetBehaviourInParent<Canvas>();

    /// <summary>
    /// Maps the own space to the canvas's target space: screen pixels from the bottom-left for an overlay
    /// canvas, world units for a world-space canvas.
    /// </summary>
    public Matrix4x4 LocalToTarget => UILayout.Resolve(Node).ToTarget;

    /// <summary>The four corners in target space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetTargetCorners()
    {
        var m = LocalToTarget;
        var r = Rect;
        return
        [
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
        ];
    }

    /// <summary>The centre of the rectangle in screen pixels (bottom-left origin); null off any canvas.</summary>
    public Vector2? ScreenCenter => UILayout.ScreenPointOf(Node, Rect.Center);
}
