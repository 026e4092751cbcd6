using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels scaled by the <see cref="CanvasScaler"/>.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the world by the node's transform and drawn by the cameras with the world sprites.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Children draw in hierarchy order, depth first: later siblings on top.
/// An overlay canvas spans the screen; its rectangle is the screen size divided by the scale factor, with the
/// origin at the bottom-left. A world-space canvas takes its rectangle from its <see cref="UIRect"/> size and
/// pivot and is placed by its node's world matrix (canvas units are then world units times the node's scale).
/// </summary>
[SingleOnNode]
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Overlay canvases draw in increasing order (larger on top) and are hit-tested top first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The camera that sees a world-space canvas (default: the world's main camera).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>A canvas inside another canvas acts as a plain rectangle of it.</summary>
    public bool IsRootCanvas => Node.Parent?.GetBehaviourInParent<Canvas>() is null;

    /// <summary>Canvas units to screen pixels for an overlay canvas (from the scaler on the same node, else 1).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            var scaler = Node.GetBehaviour<CanvasScaler>();
            var input = Node.World?.Input;
            if (scaler is null || input is null) return 1f;
            return scaler.ScaleFactorFor(input.ScreenWidth, input.ScreenHeight);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => RootRect.Size;

    internal Rect RootRect
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace)
                return Node.GetBehaviour<UIRect>()?.Rect ?? new Rect(-50, -50, 100, 100);
            var input = Node.World?.Input;
            float w = input?.ScreenWidth ?? 1080, h = input?.ScreenHeight ?? 1920;
            float s = ScaleFactor;
            return new Rect(0, 0, w / s, h / s);
        }
    }

    internal Matrix4x4 RootToTarget =>
        RenderMode == CanvasRenderMode.WorldSpace ? Node.WorldMatrix : Matrix4x4.CreateScale(ScaleFactor, ScaleFactor, 1f);

    internal override void EnteredWorld(World world) => world.AddCanvas(this);
    internal override void LeftWorld(World world) => world.RemoveCanvas(this);
}
