using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>Size wishes of a UI node for a layout group: minimum and preferred width and height (-1 = no wish).</summary>
[SingleOnNode]
public sealed class LayoutElement : Behaviour
{
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }
}
