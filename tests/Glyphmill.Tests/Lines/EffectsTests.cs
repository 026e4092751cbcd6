/*
 * Plays two timed effects, the floating sale text and the frenzy speed lines, in a bare World.
 * Nodes are built by hand and added as roots, after which Run steps the world at 60 frames a
 * second and the tests look at the nodes between stretches.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Lines;

namespace Glyphmill.Tests.Lines;

public class EffectsTests
{
    private const float Frame = 1f / 60f;

    private static void Run(World world, float seconds)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame: 0.05 s is
        // 3 steps.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) world.Step(Frame);
    }

    [Fact]
    public void AFloatingTextWaitsItsDelayJumpsUpTurnsYellowForASpecialItemAndHides()
    {
        var world = new World();
        var node = new Node("Text");
        var labelNode = node.AddChild(new Node("Label"));
        labelNode.AddBehaviour<UIRect>();
        var label = labelNode.AddBehaviour<UIText>();
        var text = new PopupTextScript { LabelText = label, AutoDestroy = false, Delay = 0.1f };
        node.AddBehaviour(text);
        world.AddRoot(node);
        world.TimeScaleFor(4f);                            // real time drives the text, not game time

        text.Popup("+$5", special: true);
        Run(world, 0.05f);
        // On game time, scaled by 4, these 0.05 s would count as 0.2 s and the label would already
        // be showing.
        Assert.False(label.Node.Active);
        Run(world, 0.3f);
        Assert.True(label.Node.Active);
        Assert.Equal(100f, labelNode.GetBehaviour<UIRect>()!.AnchoredPosition.Y, 2);
        Run(world, 0.1f);
        Assert.Equal(PopupTextScript.SpecialColor, label.Color);
        Run(world, 0.5f);                                  // 0.1 + 0.8 s after the start
        Assert.False(node.Active);
    }

    [Fact]
    public void FrenzySpeedLinesFadeInAndOutOnRealTime()
    {
        var world = new World();
        var fx = new Node("SpeedLines");
        var sprite = fx.AddBehaviour<SpriteRenderer>();
        var host = new Node("FX");
        var script = host.AddBehaviour<SpeedFXScript>();
        script.speedFXObject = fx;
        world.AddRoot(fx);
        world.AddRoot(host);
        // The script hides the lines in its first step, so the starting state can only be read
        // after it.
        world.Step(Frame);
        Assert.False(fx.Active);
        Assert.Equal(SpeedFXScript.HiddenFade, sprite.GetFloat("_Fade"));

        script.Activate(1f);
        Run(world, 1.05f);
        Assert.True(fx.Active);
        Assert.Equal(SpeedFXScript.FullFade, sprite.GetFloat("_Fade"), 4);

        script.DeActivate(2f);
        Run(world, 1f);
        // Halfway through the fade the object must still be active; it is switched off only when
        // the fade has ended.
        Assert.True(fx.Active);
        Run(world, 1.05f);
        Assert.False(fx.Active);
        Assert.Equal(SpeedFXScript.HiddenFade, sprite.GetFloat("_Fade"), 4);
    }
}

internal static class WorldExtensions
{
    /// <summary>
    /// Sets the scale on the world's clock for good; nothing restores it afterwards.
    /// </summary>
    public static void TimeScaleFor(this World world, float scale) => world.Time.TimeScale = scale;
}
