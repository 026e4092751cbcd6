using Glyphmill.Engine.Scene;

namespace Glyphmill.Game;

/// <summary>Switches the UI canvas on at the first frame, so the canvas is laid out before it shows.</summary>
public class UIStarter : Behaviour
{
    public Node CanvasObject = null!;

    public override void Start() => CanvasObject.SetActive(true);
}
