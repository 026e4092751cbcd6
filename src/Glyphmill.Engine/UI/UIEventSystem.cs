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
    private readonly List<Canvas> _canvases = new();
    private CanvasKey[] _keys = new CanvasKey[16];
    private int[] _sorted = new int[16];
    private int _sortedCount = -1;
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
            else if (button is not null) Run(button, button.OnRefusedPress);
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

    /// <summary>
    /// The live, interactable button that the given key presses and nothing covers: a click at its centre
    /// would press it. A popup's layer covers what lies below it, so this is the button of the topmost popup.
    /// </summary>
    public Button? TopmostButton(ButtonKey key, Func<Button, ButtonKey>? keyOf = null)
    {
        foreach (var b in _world.FindBehaviours<Button>())
        {
            if (((keyOf?.Invoke(b) ?? b.Key) & key) == 0 || !b.Interactable || !b.IsActiveAndEnabled) continue;
            if (!CanvasGroup.FlagsOf(b.Node).Interactable) continue;
            var centre = b.Node.GetBehaviour<UIRect>()?.ScreenCenter;
            if (centre is null) continue;
            if (HitTest(centre.Value)?.GetBehaviourInParent<Button>() == b) return b;
        }
        return null;
    }

    /// <summary>The topmost UI node that catches the pointer at a screen point (pixels from the bottom-left).</summary>
    public Node? HitTest(Vector2 screen)
    {
        // Runs every frame: one walk per canvas from the top of the drawing order down (later siblings and
        // children first). A rectangle is resolved from its parent's only when a node on its path catches
        // the pointer, so each is resolved at most once and most never are.
        CanvasesInDrawOrder(_canvases);
        Node? hit = null;
        for (int c = _canvases.Count - 1; c >= 0 && hit is null; c--)
        {
            var root = _canvases[c].Node;
            if (!root.Active || root.IsDestroyed) continue;
            var resolved = UILayout.Resolve(root);
            Vector3 target;
            if (resolved.Canvas is null || resolved.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                var cam = resolved.Canvas?.WorldCamera ?? root.World?.MainCamera;
                if (cam is null) continue;
                target = cam.ScreenToWorldPoint(new Vector3(screen, 0));
                // A canvas in the world (a line's buttons) is walked only when the pointer is near it: within
                // its own rectangle grown by its size on every side, a reach no part of such a canvas exceeds.
                if (!Near(resolved, target)) continue;
            }
            else target = new Vector3(screen, 0);
            _pathNodes[0] = root;
            _pathResolved[0] = resolved;
            _resolvedDepth = 1;
            hit = HitNode(0, CanvasGroup.FlagsOf(root).Blocks, isRoot: true, target);
        }
        _canvases.Clear();
        Array.Clear(_pathNodes, 0, _deepest + 1);
        Array.Clear(_pathResolved, 0, _deepest + 1);
        _deepest = 0;
        return hit;
    }

    private static bool Near(UILayout.Resolved canvas, Vector3 target)
    {
        if (!Matrix4x4.Invert(canvas.ToTarget, out var inv)) return true;
        var local = Vector3.Transform(target, inv);
        var r = canvas.Rect;
        return local.X >= r.X - r.Width && local.X <= r.X + 2 * r.Width &&
               local.Y >= r.Y - r.Height && local.Y <= r.Y + 2 * r.Height;
    }

    // The walk's path from the canvas down: the node at each depth and, for the first _resolvedDepth of them,
    // its resolved rectangle. A node's rectangle needs its parent's, so the resolved ones are always the top of
    // the path; stepping to another child cuts them back to its parent.
    private Node[] _pathNodes = new Node[32];
    private UILayout.Resolved[] _pathResolved = new UILayout.Resolved[32];
    private int _resolvedDepth;
    private int _deepest;

    /// <param name="blocks">The root's own answer, or the parent's for any other node.</param>
    private Node? HitNode(int depth, bool blocks, bool isRoot, Vector3 target)
    {
        var node = _pathNodes[depth];
        // The first of each kind counts, as GetBehaviour finds it.
        var ui = UIParts.Of(node);
        var group = ui.Group;
        var rect = ui.Rect;
        var image = ui.Image;
        var text = ui.Text;
        var button = ui.Button;
        // As CanvasGroup.FlagsOf works it out, from the parent's answer.
        if (!isRoot && group is not null && group.Enabled)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : group.BlocksRaycasts && blocks;

        var children = node.ChildList;
        if (children.Count > 0)
        {
            int next = depth + 1;
            if (next == _pathNodes.Length)
            {
                Array.Resize(ref _pathNodes, next * 2);
                Array.Resize(ref _pathResolved, next * 2);
            }
            if (next > _deepest) _deepest = next;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                if (!child.Active || child.IsDestroyed) continue;
                _pathNodes[next] = child;
                if (_resolvedDepth > next) _resolvedDepth = next;
                var hit = HitNode(next, blocks, isRoot: false, target);
                if (hit is not null) return hit;
            }
        }

        bool catches = blocks && rect is not null &&
                       ((image is not null && image.RaycastTarget && image.Enabled) ||
                        (text is not null && text.RaycastTarget && text.Enabled) ||
                        (button is not null && button.Enabled));
        if (!catches) return null;
        ref readonly var resolved = ref ResolvePath(depth);
        if (!Matrix4x4.Invert(resolved.ToTarget, out var inv)) return null;
        // Project along z onto the rectangle's plane, as UILayout.ScreenToLocal does.
        var local = Vector3.Transform(target, inv);
        return resolved.Rect.Contains(new Vector2(local.X, local.Y)) ? node : null;
    }

    private ref readonly UILayout.Resolved ResolvePath(int depth)
    {
        while (_resolvedDepth <= depth)
        {
            _pathResolved[_resolvedDepth] = UILayout.ResolveChild(_pathNodes[_resolvedDepth], _pathResolved[_resolvedDepth - 1]);
            _resolvedDepth++;
        }
        return ref _pathResolved[depth];
    }

    /// <summary>The root canvases in the order they are drawn (world-space first, then overlays by sort order).</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        CanvasesInDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the root canvases in the order they are drawn.</summary>
    public void CanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        int n = 0;
        var canvases = _world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRootCanvas || !c.IsActiveAndEnabled) continue;
            int overlay = c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
            float depth = c.RenderMode == CanvasRenderMode.WorldSpace ? -c.Node.WorldPosition.Z : c.SortOrder;
            if (n == _keys.Length)
            {
                Array.Resize(ref _keys, n * 2);
                _sorted = new int[n * 2];
                _sortedCount = -1;
            }
            // The index among the shown canvases breaks ties: equal keys keep the order they were shown in.
            _keys[n] = new CanvasKey(c, overlay, depth, n);
            n++;
        }
        // The keys are a strict order, so last frame's order is the answer whenever it still sorts them.
        if (n != _sortedCount || !StillSorted(n))
        {
            for (int i = 0; i < n; i++)
            {
                int at = i;
                while (at > 0 && _keys[i].CompareTo(_keys[_sorted[at - 1]]) < 0) { _sorted[at] = _sorted[at - 1]; at--; }
                _sorted[at] = i;
            }
            _sortedCount = n;
        }
        for (int i = 0; i < n; i++) into.Add(_keys[_sorted[i]].Canvas);
        Array.Clear(_keys, 0, n);
    }

    private bool StillSorted(int n)
    {
        for (int i = 1; i < n; i++)
            if (_keys[_sorted[i - 1]].CompareTo(_keys[_sorted[i]]) >= 0) return false;
        return true;
    }

    private readonly record struct CanvasKey(Canvas Canvas, int Overlay, float Depth, int Shown)
    {
        public int CompareTo(in CanvasKey other)
        {
            int c = Overlay.CompareTo(other.Overlay);
            if (c != 0) return c;
            c = Depth.CompareTo(other.Depth);
            return c != 0 ? c : Shown.CompareTo(other.Shown);
        }
    }

    /// <summary>Shown nodes of a canvas in drawing order: depth first, parents before children, siblings in order.</summary>
    public static void CollectDrawOrder(Node root, List<Node> into)
    {
        if (!root.Active || root.IsDestroyed) return;
        into.Add(root);
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) CollectDrawOrder(children[i], into);
    }
}
