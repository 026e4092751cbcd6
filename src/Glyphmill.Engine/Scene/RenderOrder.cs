using Glyphmill.Engine.UI;

namespace Glyphmill.Engine.Scene;

/// <summary>
/// The order in which a camera draws the world: sprites, particle effects and world-space canvases of shown
/// nodes on layers the camera sees, the larger world z first (further away), then the lower sorting order,
/// then tree order. Overlay canvases are drawn after all cameras (see <see cref="UIEventSystem.CanvasesInDrawOrder"/>).
/// </summary>
public static class RenderOrder
{
    public readonly record struct Item(Behaviour Drawable, float Z, int SortingOrder, int TreeIndex);

    /// <summary>Fills <paramref name="into"/> with what <paramref name="camera"/> draws, in drawing order.</summary>
    public static void Collect(World world, Camera camera, List<Item> into)
    {
        into.Clear();
        int index = 0;
        Walk(world.Root, camera, into, ref index);
        into.Sort(static (a, b) =>
        {
            int c = b.Z.CompareTo(a.Z);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
        });
    }

    private static void Walk(Node node, Camera camera, List<Item> into, ref int index)
    {
        if (!node.Active || node.IsDestroyed) return;
        if (!node.IsWorldRoot && camera.SeesLayer(node.Layer))
        {
            foreach (var b in node.Behaviours)
            {
                if (!b.Enabled) continue;
                switch (b)
                {
                    case SpriteRenderer s:
                        into.Add(new Item(s, node.WorldPosition.Z, s.SortingOrder, index++));
                        break;
                    case ParticleEmitter p when p.ParticleCount > 0:
                        into.Add(new Item(p, node.WorldPosition.Z, p.SortingOrder, index++));
                        break;
                    case Canvas c when c.RenderMode == CanvasRenderMode.WorldSpace && c.IsRootCanvas:
                        into.Add(new Item(c, node.WorldPosition.Z, c.SortOrder, index++));
                        // A world-space canvas draws its own subtree.
                        return;
                }
            }
        }
        foreach (var child in node.Children) Walk(child, camera, into, ref index);
    }
}
