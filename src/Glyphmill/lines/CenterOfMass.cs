using System.Numerics;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Lines;

/// <summary>Moves the centre of mass of an item's body, so that emoji tumble the way they look.</summary>
public class CenterOfMass : Behaviour
{
    public float X;
    public float Y;

    public override void OnEnable()
    {
        Body2D? body = Node.GetBehaviourInChildren<Body2D>();
        for (Node? n = Node.Parent; body is null && n is not null; n = n.Parent) body = n.GetBehaviour<Body2D>();
        if (body is not null) body.CenterOfMass = new Vector2(X, Y);
    }
}
