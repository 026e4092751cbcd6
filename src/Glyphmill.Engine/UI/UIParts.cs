using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>
/// The first of each part the hit test looks at on a node, as <see cref="Node.GetBehaviour{T}"/> finds them. The
/// hit test asks for them at every node it passes in every frame; a node's behaviours are only ever added to, never
/// taken away, so the answer holds for as long as their number is the same.
/// </summary>
internal sealed class UIParts
{
    private int _count = -1;
    public UIRect? Rect;
    public UIImage? Image;
    public UIText? Text;
    public Button? Button;
    public CanvasGroup? Group;

    public static UIParts Of(Node node)
    {
        var parts = node.HitParts ??= new UIParts();
        var list = node.BehaviourList;
        if (parts._count != list.Count) parts.Fill(list);
        return parts;
    }

    private void Fill(List<Behaviour> list)
    {
        Rect = null;
        Image = null;
        Text = null;
        Button = null;
        Group = null;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case UIRect r: Rect ??= r; break;
                case UIImage im: Image ??= im; break;
                case Button b: Button ??= b; break;
                case CanvasGroup g: Group ??= g; break;
                case UIText t: Text ??= t; break;
            }
        }
        _count = list.Count;
    }
}
