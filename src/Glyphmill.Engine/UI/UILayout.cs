using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>Resolves UI rectangles and their mapping to screen or world space.</summary>
public static class UILayout
{
    /// <summary>A node's rectangle in its own space, its mapping to the canvas target space, and its canvas.</summary>
    public readonly record struct Resolved(Rect Rect, Matrix4x4 ToTarget, Canvas? Canvas);

    public static Resolved Resolve(Node node)
    {
        var canvas = node.GetBehaviour<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
            return new Resolved(canvas.RootRect, canvas.RootToTarget, canvas);

        var parent = node.Parent;
        var rect = node.GetBehaviour<UIRect>();
        if (parent is null || parent.IsWorldRoot)
        {
            // A rectangle outside any canvas lives in world space.
            var r = rect?.Rect ?? default;
            return new Resolved(r, node.WorldMatrix, null);
        }
        return ResolveChild(node, Resolve(parent));
    }

    /// <summary>
    /// Resolves a node from its parent's resolved rectangle; a renderer walking a canvas top-down uses this to
    /// resolve every node once per frame. (A nested root canvas is not expected below a canvas.)
    /// </summary>
    public static Resolved ResolveChild(Node node, Resolved parent)
    {
        var rect = node.GetBehaviour<UIRect>();
        if (rect is null) return new Resolved(parent.Rect, node.LocalMatrix * parent.ToTarget, parent.Canvas);

        var pr = parent.Rect;
        var aMin = pr.Min + pr.Size * rect.AnchorMin;
        var aMax = pr.Min + pr.Size * rect.AnchorMax;
        var size = (aMax - aMin) + rect.SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * rect.Pivot + rect.AnchoredPosition;
        var local =
            Matrix4x4.CreateScale(node.LocalScale) *
            Matrix4x4.CreateRotationZ(node.LocalRotation * (MathF.PI / 180f)) *
            Matrix4x4.CreateTranslation(pivotPos.X, pivotPos.Y, 0);
        var own = new Rect(-size.X * rect.Pivot.X, -size.Y * rect.Pivot.Y, size.X, size.Y);
        return new Resolved(own, local * parent.ToTarget, parent.Canvas);
    }

    /// <summary>The rectangle of the node's parent in the parent's own space.</summary>
    public static Rect ParentRect(Node node) =>
        node.Parent is null || node.Parent.IsWorldRoot ? default : Resolve(node.Parent).Rect;

    /// <summary>Where a point of the node's own space shows on screen, in pixels from the bottom-left.</summary>
    public static Vector2? ScreenPointOf(Node node, Vector2 local)
    {
        var r = Resolve(node);
        var t = Vector3.Transform(new Vector3(local, 0), r.ToTarget);
        if (r.Canvas is null || r.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var cam = r.Canvas?.WorldCamera ?? node.World?.MainCamera;
            if (cam is null) return null;
            var s = cam.WorldToScreenPoint(t);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(t.X, t.Y);
    }

    /// <summary>The point of the node's own space under a screen point, or null when it cannot be mapped.</summary>
    public static Vector2? ScreenToLocal(Node node, Vector2 screen)
    {
        var r = Resolve(node);
        Vector3 target;
        if (r.Canvas is null || r.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var cam = r.Canvas?.WorldCamera ?? node.World?.MainCamera;
            if (cam is null) return null;
            target = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        }
        else target = new Vector3(screen, 0);
        if (!Matrix4x4.Invert(r.ToTarget, out var inv)) return null;
        // Project along z onto the rectangle's plane.
        var local = Vector3.Transform(target, inv);
        return new Vector2(local.X, local.Y);
    }
}
