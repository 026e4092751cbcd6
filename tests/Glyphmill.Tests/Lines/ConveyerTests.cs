/*
 * Drives a ConveyerScript by calling Advance with chosen time steps, with no world or physics
 * running. Belt() wires a wheel, a scrolling surface and a drive body to it, and the tests read
 * the results off those parts.
 */
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;
using Glyphmill.Lines;

namespace Glyphmill.Tests.Lines;

public class ConveyerTests
{
    private static (ConveyerScript belt, Node wheel, SpriteRenderer surface, Body2D drive) Belt()
    {
        var node = new Node("Belt");
        var belt = node.AddBehaviour<ConveyerScript>();
        var wheel = node.AddChild(new Node("Wheel"));
        var surface = node.AddChild(new Node("Surface")).AddBehaviour<SpriteRenderer>();
        var drive = node.AddBehaviour<Body2D>();
        belt.Wheels = [wheel];
        belt.Surfaces = [surface];
        belt.SurfaceEffector = drive;
        return (belt, wheel, surface, drive);
    }

    [Fact]
    public void TheBeltRunsAtMost20AndSlowsDown25PerSecondAfterASwipe()
    {
        var (belt, _, _, drive) = Belt();
        belt.Speed = 25f;
        belt.Advance(0.1f);
        Assert.Equal(20f, belt.EffectiveSpeed);
        Assert.Equal(20f * 0.48f, drive.SurfaceSpeed, 5);

        belt.Speed = 2f;
        belt.Boost(30f);
        belt.Advance(0.1f);
        Assert.Equal(30.0, belt.InstantSpeed);
        Assert.Equal(20f, belt.EffectiveSpeed);
        belt.Advance(0.1f);
        // Braking starts from the capped 20, not from the 30 of the swipe: 20 − 25 × 0.1 = 17.5.
        Assert.Equal(17.5f, belt.EffectiveSpeed, 4);   // 25 per second less, not straight back to 2
        // 17.5 needs a little over six steps of 2.5 to reach 2; the remaining steps show that it
        // stops there.
        for (int i = 0; i < 10; i++) belt.Advance(0.1f);
        Assert.Equal(2f, belt.EffectiveSpeed, 4);
    }

    [Fact]
    public void WheelsTurnAndSurfacesScrollWithTheDistanceTravelled()
    {
        var (belt, wheel, surface, _) = Belt();
        belt.Speed = 1.25f;                            // 0.25 of a turn per second
        belt.Advance(1f);
        Assert.Equal(-90f, wheel.LocalRotation, 3);
        Assert.Equal(0f, surface.GetFloat("_Scroll"), 3);
        belt.Advance(0.2f);                            // 0.3 turn: 108 degrees
        Assert.Equal(-108f, wheel.LocalRotation, 3);
        // The expected scrolls fit a picture that repeats four times a turn: 0.25 × 4 wraps to 0,
        // and 0.3 × 4 = 1.2 leaves 0.2.
        Assert.Equal(0.2f, surface.GetFloat("_Scroll"), 3);
    }
}
