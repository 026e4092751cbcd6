/*
 * Drives tweens through World.Step with chosen time steps and checks the values they write, their
 * callbacks and how many remain. Tweens read and write through getter and setter lambdas over
 * local variables, or act on nodes and images. Steps of 0.25 and 0.125 s are exact in binary,
 * which lets several tests land precisely on a tween's end.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;

namespace Glyphmill.Tests.Engine;

public class TweenTests
{
    /// <summary>
    /// The expected values are eased fractions of the way from 0 to 10. OutQuad at 0.25 gives 1 -
    /// 0.75² = 0.4375, so the tween must read 4.375. The Back eases leave the range 0 to 1 on
    /// purpose: InBack at 0.5 is about -0.088, so values must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.75f, 1.0641365f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void ATweenFollowsItsEase(Ease ease, float t, float expected)
    {
        var world = new World();
        float value = 0;
        world.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(ease);
        // 0.25 s steps are exact in binary, so t lands exactly.
        int frames = (int)(t / 0.25f);
        for (int i = 0; i < frames; i++) world.Step(0.25f);
        Assert.Equal(expected * 10f, value, 3);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuadAndTheStartIsReadAfterTheDelay()
    {
        var world = new World();
        float value = 0;
        bool done = false;
        world.Tweens.To(() => value, v => value = v, 10f, 1f).SetDelay(0.5f).OnComplete(() => done = true);
        world.Step(0.25f);
        value = 2f; // changed during the delay: the tween starts from here
        // This step uses up the 0.5 s delay and the next is 0.25 s into the tween, where OutQuad
        // gives 0.4375: 2 + 8 × 0.4375 = 5.5. Three more steps complete the 1 s duration.
        world.Step(0.25f);
        world.Step(0.25f);
        Assert.Equal(2f + 8f * 0.4375f, value, 3);
        Assert.False(done);
        world.Step(0.25f); world.Step(0.25f); world.Step(0.25f);
        Assert.True(done);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void UnscaledTweensKeepRealTimeUnderTimeScaleSeven()
    {
        var world = new World();
        world.Time.TimeScale = 7f;
        float scaled = 0, unscaled = 0;
        world.Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        world.Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        int unscaledCalls = 0, scaledCalls = 0;
        world.Tweens.DelayedCall(0.5f, () => unscaledCalls++, unscaled: true);
        world.Tweens.DelayedCall(0.5f, () => scaledCalls++);

        // Six frames are 0.1 s of real time but 0.7 s of game time, so the scaled call at 0.5 s is
        // already due and the unscaled one is not.
        for (int i = 0; i < 6; i++) world.Step(1f / 60f); // 0.1 real seconds
        Assert.Equal(0.1f, unscaled, 3);
        Assert.Equal(0.7f, scaled, 3);
        Assert.Equal(1, scaledCalls);
        Assert.Equal(0, unscaledCalls);

        for (int i = 0; i < 24; i++) world.Step(1f / 60f);
        Assert.Equal(1, unscaledCalls);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweensAndCompleteJumpsToTheEnd()
    {
        var world = new World();
        var node = world.AddRoot(new Node("N"));
        var img = node.AddBehaviour<UIImage>();
        var other = world.AddRoot(new Node("Other"));
        img.TweenFade(0f, 1f);
        node.TweenScale(2f, 1f);
        other.TweenScale(3f, 1f);
        world.Step(0.5f);

        // The fade belongs to the image and the scale tween to its node, so killing by the image
        // counts 1 and leaves the node's tween running.
        Assert.Equal(1, world.Tweens.Kill(img));
        float alpha = img.Color.A;
        world.Step(0.25f);
        Assert.Equal(alpha, img.Color.A);
        Assert.True(node.LocalScale.X > 1.5f);

        bool completed = false;
        Tween.DelayedCall(5f, () => completed = true).SetTarget(other);
        // Counts the scale tween and the delayed call. Completing takes effect without a further
        // step: the scale jumps to 3 and the callback runs well before its 5 s are up.
        Assert.Equal(2, Tween.Kill(other, complete: true));
        Assert.Equal(new Vector3(3f), other.LocalScale);
        Assert.True(completed);
    }

    [Fact]
    public void ACancelledDelayedCallNeverRunsAndADestroyedTargetsTweensAreDropped()
    {
        var world = new World();
        int calls = 0;
        var handle = world.Tweens.DelayedCall(0.1f, () => calls++);
        handle.Kill();
        var node = world.AddRoot(new Node("N"));
        int nodeCalls = 0;
        world.Tweens.DelayedCall(0.1f, () => nodeCalls++).SetTarget(node);
        node.TweenScale(5f, 1f);
        node.Destroy();
        // A third of a second is well past the 0.1 s delays, so a call that was still pending
        // would have run by now.
        for (int i = 0; i < 20; i++) world.Step(1f / 60f);

        Assert.Equal(0, calls);
        Assert.Equal(0, nodeCalls);
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Fact]
    public void ACompletionCanChainANewTweenAndYoyoLoopsEndWhereTheyStarted()
    {
        var world = new World();
        var color = Color.Black;
        // The second tween is added from inside a completion callback, while tweens are being
        // stepped, and needs its own 0.5 s from later steps.
        world.Tweens.To(() => color, c => color = c, Color.White, 0.5f)
            .OnComplete(() => world.Tweens.To(() => color, c => color = c, Color.Red, 0.5f));
        float bounce = 0;
        world.Tweens.To(() => bounce, v => bounce = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, yoyo: true);
        world.Step(0.125f);
        Assert.Equal(0.5f, bounce, 3);
        // At 0.375 s the second loop is halfway back down, so the value is 0.5 again; at 0.5 s it
        // is back at 0.
        world.Step(0.25f);
        Assert.Equal(0.5f, bounce, 3);
        world.Step(0.125f);
        Assert.Equal(0f, bounce);
        Assert.Equal(Color.White, color);
        world.Step(0.25f);
        world.Step(0.25f);
        Assert.Equal(Color.Red, color);
    }
}
