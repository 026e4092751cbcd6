using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>
/// Group settings of a UI subtree: an alpha multiplied into everything below (the renderer applies
/// <see cref="AlphaOf"/>), and switches that make the subtree let the pointer through or make its buttons inert.
/// </summary>
[SingleOnNode]
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one do not apply to its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups at and above the node.</summary>
    public static float AlphaOf(Node node)
    {
        float a = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = n.GetBehaviour<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    internal static (bool Blocks, bool Interactable) FlagsOf(Node node)
    {
        bool blocks = true, interactable = true;
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = n.GetBehaviour<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            blocks &= g.BlocksRaycasts;
            interactable &= g.Interactable;
            if (g.IgnoreParentGroups) break;
        }
        return (blocks, interactable);
    }
}
