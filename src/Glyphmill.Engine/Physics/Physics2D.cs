using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.Physics;

/// <summary>The physics of the current world (<see cref="World.Current"/>).</summary>
public static class Physics2D
{
    private static PhysicsWorld2D Current =>
        (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Physics;

    /// <summary>Switches contacts between two layers off (ignore) or on again.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Current.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);

    public static Vector2 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }
}
