/*
 * Checks the geometry that the interface rests on: camera projection, canvas scaling, rectangle
 * layout, canvas drawing order and pointer hits. Each scene is built by hand in its own World,
 * with the screen size set on its Input where pixels matter. Drawing order and hit testing belong
 * together: what is drawn last lies on top, so a hit search walks the same order backwards. The
 * hit test is compared with a plain reference search over a grid of screen points instead of a
 * list of fixed answers.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Tests.Engine;

public class CameraAndCanvasTests
{
    [Theory]
    [InlineData(1080, 1920, 7f, 0f, 10f)]
    [InlineData(540, 960, 8.4f, 3.5f, 35f)]
    [InlineData(1536, 2048, 5.8f, -2.5f, 0f)]
    public void WorldToScreenAndBackIsTheIdentity(int w, int h, float size, float camX, float camY)
    {
        var world = new World();
        world.Input.ScreenWidth = w;
        world.Input.ScreenHeight = h;
        // OrthographicSize is half the visible height in world units, so one unit covers h / (2 ·
        // size) pixels: 1920 / 14, about 137, in the first row.
        var cam = world.AddRoot(new Node("Camera") { LocalPosition = new Vector3(camX, camY, -10f) }).AddBehaviour(new Camera { OrthographicSize = size });

        // The camera's own position is the screen centre; a point half a height up is the top edge.
        Assert.Equal(new Vector3(w / 2f, h / 2f, 10f), cam.WorldToScreenPoint(new Vector3(camX, camY, 0)));
        Assert.Equal(h, cam.WorldToScreenPoint(new Vector3(camX, camY + size, 0)).Y, 2);
        // Half the visible width is size · w / h, which is 7 · 1080 / 1920 = 3.9375 units in the
        // first row; a point that far to the left of the camera falls on pixel column 0.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(camX - size * w / h, camY, 0)).X, 2);

        // The screen point's Z carries the distance from the camera, which lets the way back
        // restore the world Z. The last point lies in the camera's own plane, at distance 0, and
        // must survive the round trip too.
        foreach (var p in new[] { new Vector3(1.5f, -2f, 5f), new Vector3(-3.4f, 41.3f, 0f), new Vector3(0, 0, -10f) })
        {
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
            Assert.Equal(p.Z, back.Z, 3);
        }
        var screen = new Vector3(17f, 901f, 0f);
        var again = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screen));
        Assert.Equal(screen.X, again.X, 2);
        Assert.Equal(screen.Y, again.Y, 2);
        // A screen Z of 0 means no distance from the camera, so the world point gets the camera's
        // own Z of -10.
        Assert.Equal(-10f, cam.ScreenToWorldPoint(screen).Z);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1536, 2048, 0.5f, 1.2316806f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void CanvasScalerMixesWidthAndHeightLogarithmically(int w, int h, float match, float expected)
    {
        // The factor is (w / 1080)^(1 - match) · (h / 1920)^match. For 2160 × 1920 at match 0.5
        // the ratios are 2 and 1, giving √2 ≈ 1.4142, where a linear mix would give 1.5.
        Assert.Equal(expected, CanvasScaler.ScaleFactor(new Vector2(1080, 1920), match, w, h), 4);
    }

    [Fact]
    public void ARectangleFollowsItsAnchorsPivotAndTheCanvasScale()
    {
        var world = new World();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var canvasNode = world.AddRoot(new Node("UICanvas"));
        canvasNode.AddBehaviour<Canvas>();
        // Match 0 follows the width alone: 540 / 1080 = 0.5, so the 540 × 960 screen measures 1080
        // × 1920 canvas units.
        canvasNode.AddBehaviour(new CanvasScaler { ReferenceResolution = new(1080, 1920), MatchWidthOrHeight = 0 });

        var banner = canvasNode.AddChild(new Node("BottomBanner"));
        // The anchors span the parent's full width, so SizeDelta.X is added to that width, while
        // on the Y axis they coincide and SizeDelta.Y is the height itself: 1080 + 0 by 200.
        var bannerRect = banner.AddBehaviour(new UIRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), SizeDelta = new(0, 200) });
        var icon = banner.AddChild(new Node("Icon"));
        // Anchor and pivot are both the top right corner, so the icon's own top right corner sits
        // at (1080 - 10, 200 - 20) = (1070, 180), and its bottom left at (970, 130) in canvas
        // units.
        var iconRect = icon.AddBehaviour(new UIRect { AnchorMin = new(1, 1), AnchorMax = new(1, 1), Pivot = new(1, 1), AnchoredPosition = new(-10, -20), SizeDelta = new(100, 50) });

        Assert.Equal(new Vector2(1080, 1920), canvasNode.GetBehaviour<Canvas>()!.Size);
        Assert.Equal(new Vector2(1080, 200), bannerRect.Size);
        var corners = iconRect.GetTargetCorners();
        // Canvas units are halved on a 540-pixel-wide screen.
        Assert.Equal(new Vector3((1080 - 110) / 2f, (200 - 70) / 2f, 0), corners[0]);
        Assert.Equal(new Vector3((1080 - 10) / 2f, (200 - 20) / 2f, 0), corners[2]);

        // Scaling works around the pivot: the top right corner stays at (1070, 180) while the
        // doubled size of 200 × 100 moves the bottom left to (870, 80), or (435, 40) in pixels.
        icon.LocalScale = new Vector3(2, 2, 1);
        corners = iconRect.GetTargetCorners();
        Assert.Equal(new Vector3((1080 - 10 - 200) / 2f, (200 - 20 - 100) / 2f, 0), corners[0]);

        iconRect.Size = new Vector2(40, 40);
        Assert.Equal(new Vector2(40, 40), iconRect.SizeDelta);
        // Setting a width on stretched anchors has to subtract the parent's part, so SizeDelta.X
        // becomes 500 - 1080 = -580, and the height is left alone.
        bannerRect.Width = 500;
        Assert.Equal(new Vector2(500 - 1080, 200), bannerRect.SizeDelta);
    }
}

public class CanvasOrderTests
{
    /// <summary>
    /// World-space canvases are ordered by z and overlays by sortOrder, so a test passes only the
    /// key that counts for its mode.
    /// </summary>
    private static Canvas Add(World world, string name, CanvasRenderMode mode, int sortOrder = 0, float z = 0f)
    {
        var node = world.AddRoot(new Node(name) { LocalPosition = new Vector3(0, 0, z) });
        return node.AddBehaviour(new Canvas { RenderMode = mode, SortOrder = sortOrder });
    }

    private static string[] Order(World world) => world.EventSystem.CanvasesInDrawOrder().Select(c => c.Node.Name).ToArray();

    [Fact]
    public void CanvasesAreDrawnWorldSpaceFarToNearThenOverlaysBySortOrderAsTheyChange()
    {
        var world = new World();
        var near = Add(world, "Near", CanvasRenderMode.WorldSpace, z: 0f);
        var far = Add(world, "Far", CanvasRenderMode.WorldSpace, z: 10f);
        var top = Add(world, "Top", CanvasRenderMode.ScreenSpaceOverlay, sortOrder: 5);
        var low = Add(world, "Low", CanvasRenderMode.ScreenSpaceOverlay, sortOrder: 1);
        var tie = Add(world, "Tie", CanvasRenderMode.ScreenSpaceOverlay, sortOrder: 1);
        // Low and Tie share sort order 1 and come out in the order they were added.
        Assert.Equal(new[] { "Far", "Near", "Low", "Tie", "Top" }, Order(world));

        // The order of the last call must never stick: every key change shows at once.
        top.SortOrder = 0;
        Assert.Equal(new[] { "Far", "Near", "Top", "Low", "Tie" }, Order(world));
        // At z 20, Near is now behind Far at z 10, so it is drawn first; moving a node must
        // reorder the canvases even though no canvas property changed.
        near.Node.LocalPosition = new Vector3(0, 0, 20f);
        Assert.Equal(new[] { "Near", "Far", "Top", "Low", "Tie" }, Order(world));
        // A canvas leaves the order when its node is inactive, and below also when the canvas
        // itself is disabled. Low returns to its place by sort order once it is active again.
        low.Node.SetActive(false);
        tie.SortOrder = -1;
        Assert.Equal(new[] { "Near", "Far", "Tie", "Top" }, Order(world));
        low.Node.SetActive(true);
        far.Enabled = false;
        Assert.Equal(new[] { "Near", "Tie", "Top", "Low" }, Order(world));
    }
}

/// <summary>
/// Compares the event system's hit test with a slow but simple search, so a shortcut in the real
/// one that changes an answer shows up at the screen point where it happens.
/// </summary>
public class HitTestTests
{
    // The hit test as the plain rules state it: for each canvas from the top, every shown node in reverse
    // drawing order, the first that catches the pointer and contains it.
    private static Node? Reference(World world, Vector2 screen)
    {
        var canvases = world.EventSystem.CanvasesInDrawOrder();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var order = new List<Node>();
            UIEventSystem.CollectDrawOrder(canvases[c].Node, order);
            for (int i = order.Count - 1; i >= 0; i--)
            {
                var n = order[i];
                // A node needs a rectangle, and its canvas groups must let it block; otherwise the
                // search goes on to whatever is drawn beneath it.
                if (n.GetBehaviour<UIRect>() is null || !CanvasGroup.FlagsOf(n).Blocks) continue;
                // An image or text catches only as an enabled raycast target, while an enabled
                // button catches on its own, without any graphic.
                bool catches = n.GetBehaviour<UIImage>() is { RaycastTarget: true, Enabled: true } ||
                               n.GetBehaviour<UIText>() is { RaycastTarget: true, Enabled: true } ||
                               n.GetBehaviour<Button>() is { Enabled: true };
                if (!catches) continue;
                // The pointer is carried into the node's own space, so rotated and scaled nodes
                // can be tested against a plain unrotated rectangle. A null result means there is
                // no local point, and the node is skipped.
                var local = UILayout.ScreenToLocal(n, screen);
                if (local is not null && UILayout.Resolve(n).Rect.Contains(local.Value)) return n;
            }
        }
        return null;
    }

    private static Node Add(Node parent, string name, UIRect rect, Behaviour? part = null, float scale = 1f, float rotation = 0f)
    {
        var n = parent.AddChild(new Node(name) { LocalScale = new Vector3(scale, scale, 1f), LocalRotation = rotation });
        n.AddBehaviour(rect);
        if (part is not null) n.AddBehaviour(part);
        return n;
    }

    [Fact]
    public void TheTopmostCatchingNodeIsFoundThroughNestedScaledRotatedAndGroupedRectangles()
    {
        var world = new World();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        world.AddRoot(new Node("Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 0, -10) }).AddBehaviour(new Camera { OrthographicSize = 8f });

        // With 960 pixels for 16 world units, one unit is 60 pixels. The 0.01 scale turns 600 ×
        // 300 into 6 × 3 units, or 360 × 180 pixels, centred at (270, 240) in the lower half of
        // the screen.
        var line = world.AddRoot(new Node("LineCanvas") { LocalPosition = new Vector3(0, -4f, 5f), LocalScale = new Vector3(0.01f) });
        line.AddBehaviour(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        line.AddBehaviour(new UIRect { SizeDelta = new(600, 300) });
        var buy = Add(line, "Buy", new UIRect { AnchoredPosition = new(100, 0), SizeDelta = new(200, 100) }, new UIImage(), rotation: 20f);
        buy.AddBehaviour<Button>();
        Add(buy, "Label", new UIRect().Stretch(), new UIText { RaycastTarget = false });

        var hud = world.AddRoot(new Node("UICanvas"));
        hud.AddBehaviour<Canvas>();
        hud.AddBehaviour(new CanvasScaler { ReferenceResolution = new(1080, 1920) });
        // The bottom inset of 960 out of 1920 units keeps this image in the upper half, so the
        // overlay does not cover the world-space button below.
        Add(hud, "Back", new UIRect().Stretch(bottom: 960), new UIImage());
        var panel = Add(hud, "Panel", new UIRect { AnchoredPosition = new(0, 300), SizeDelta = new(700, 700) },
            new UIImage { RaycastTarget = false }, scale: 0.8f, rotation: 15f);
        Add(panel, "A", new UIRect { AnchoredPosition = new(-150, 0), SizeDelta = new(200, 100) }, new Button());
        // B overlaps A and is added later, so it is drawn above A and must win where both contain
        // the pointer.
        Add(panel, "B", new UIRect { AnchoredPosition = new(-60, 30), SizeDelta = new(200, 100) }, new UIImage(), scale: 1.2f);
        var group = Add(panel, "Group", new UIRect().Stretch(), new CanvasGroup { BlocksRaycasts = false });
        Add(group, "C", new UIRect { AnchoredPosition = new(150, 0), SizeDelta = new(200, 200) }, new UIImage());
        // D sits in a group that does not block, but its own group ignores the parents, so it
        // catches the pointer while its sibling C lets it through.
        var d = Add(group, "D", new UIRect { AnchoredPosition = new(150, -220), SizeDelta = new(150, 150) },
            new CanvasGroup { IgnoreParentGroups = true });
        d.AddBehaviour(new UIImage());
        // Stretched over the panel yet inactive, this image would hide the earlier siblings if
        // inactive nodes were counted.
        Add(panel, "Hidden", new UIRect().Stretch(), new UIImage()).SetActive(false);
        Add(panel, "Text", new UIRect { AnchorMin = new(0.5f, 0f), AnchorMax = new(0.5f, 0f), AnchoredPosition = new(0, 60), SizeDelta = new(300, 80) },
            new UIText { RaycastTarget = true });
        world.Step(1f / 60f);

        var found = new HashSet<string>();
        for (int x = 0; x <= 540; x += 6)
            for (int y = 0; y <= 960; y += 6)
            {
                var screen = new Vector2(x, y);
                var expected = Reference(world, screen);
                Assert.Same(expected, world.EventSystem.HitTest(screen));
                // Collecting the names guards against an empty comparison: two searches that both
                // found nothing would agree at every point. The final list proves that each
                // expected node was hit, and that Panel, Label, C and Hidden were not.
                if (expected is not null) found.Add(expected.Name);
            }
        Assert.Equal(new[] { "A", "B", "Back", "Buy", "D", "Text" }, found.Order());
    }
}
