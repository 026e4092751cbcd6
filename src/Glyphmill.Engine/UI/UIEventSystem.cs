using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>
/// Turns the pointer into button presses: each frame it finds the topmost UI node under the pointer that
/// catches it (an image or text with RaycastTarget, or a button's own rectangle), on the topmost canvas, and
/// routes down, up and click to the nearest <see cref="Button"/> at or above that node.
/// Overlay canvases are above world-space canvases; within a canvas later siblings are on top.
/// </summary>
public sealed class UIEventSystem
{
    private readonly World _world;
    private readonly List<Node> _order = new();
    private Button? _pressed;
    private Button? _hovered;

    internal UIEventSystem(World world) => _world = world;

    /// <summary>The button the pointer went down on, while it is held.</summary>
    public Button? PressedButton => _pressed;

    public Button? HoveredButton => _hovered;

    /// <summary>The pointer went down on a UI node that caught it in this frame (the game may ignore such presses).</summary>
    public bool PointerOverUI { get; private set; }

    internal void Process()
    {
        var input = _world.Input;
        var hit = HitTest(input.PointerPosition);
        PointerOverUI = hit is not null;
        var button = hit?.GetBehaviourInParent<Button>();
        if (button is not null && !button.IsActiveAndEnabled) button = null;
        if (button is not null && !CanvasGroup.FlagsOf(button.Node).Interactable) button = null;

        if (_hovered != button)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = button;
        }
        if (_hovered is not null) _hovered.IsHovered = true;

        if (input.PointerDown)
        {
            if (_pressed is not null) _pressed.IsPressed = false;
            _pressed = button is not null && button.Interactable ? button : null;
            if (_pressed is not null)
            {
                _pressed.IsPressed = true;
                Run(_pressed, _pressed.OnPointerDown);
            }
        }
        else if (input.PointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed.Node is { IsDestroyed: false })
            {
                pressed.IsPressed = false;
                Run(pressed, pressed.OnPointerUp);
                if (pressed == button && pressed.Interactable && pressed.IsActiveAndEnabled)
                    Run(pressed, pressed.OnClick);
            }
        }
        else if (_pressed is not null)
        {
            if (!_pressed.IsActiveAndEnabled) _pressed = null;
            else _pressed.IsPressed = _pressed == button && input.PointerHeld;
        }
    }

    private void Run(Button b, UIEvent e) => _world.RunHook(b, e.Invoke, "button handler");

    /// <summary>The topmost UI node that catches the pointer at a screen point (pixels from the bottom-left).</summary>
    public Node? HitTest(Vector2 screen)
    {
        foreach (var canvas in CanvasesTopFirst())
        {
            _order.Clear();
            CollectDrawOrder(canvas.Node, _order);
            for (int i = _order.Count - 1; i >= 0; i--)
            {
                var n = _order[i];
                if (!CatchesPointer(n)) continue;
                var local = UILayout.ScreenToLocal(n, screen);
                if (local is null) continue;
                var rect = UILayout.Resolve(n).Rect;
                if (rect.Contains(local.Value)) return n;
            }
        }
        return null;
    }

    /// <summary>The root canvases in the order they are drawn (world-space first, then overlays by sort order).</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        foreach (var c in _world.Canvases)
            if (c.IsRootCanvas && c.IsActiveAndEnabled) list.Add(c);
        // Stable: equal keys keep the order the canvases were shown in.
        return list
            .Select((c, i) => (c, i))
            .OrderBy(p => p.c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0)
            .ThenBy(p => p.c.RenderMode == CanvasRenderMode.WorldSpace ? -p.c.Node.WorldPosition.Z : p.c.SortOrder)
            .ThenBy(p => p.i)
            .Select(p => p.c)
            .ToList();
    }

    private IEnumerable<Canvas> CanvasesTopFirst()
    {
        var list = CanvasesInDrawOrder();
        for (int i = list.Count - 1; i >= 0; i--) yield return list[i];
    }

    /// <summary>Shown nodes of a canvas in drawing order: depth first, parents before children, siblings in order.</summary>
    public static void CollectDrawOrder(Node root, List<Node> into)
    {
        if (!root.Active || root.IsDestroyed) return;
        into.Add(root);
        foreach (var c in root.Children) CollectDrawOrder(c, into);
    }

    private static bool CatchesPointer(Node n)
    {
        if (n.GetBehaviour<UIRect>() is null) return false;
        if (!CanvasGroup.FlagsOf(n).Blocks) return false;
        var img = n.GetBehaviour<UIImage>();
        if (img is not null && img.RaycastTarget && img.Enabled) return true;
        var text = n.GetBehaviour<UIText>();
        if (text is not null && text.RaycastTarget && text.Enabled) return true;
        var button = n.GetBehaviour<Button>();
        return button is not null && button.Enabled;
    }
}
