/*
 * Follows items along one production line: spawning, transforming, selling, pooling and removal of
 * stalled ones, plus the income of lines nobody is watching. Each test builds a LineRig, sets the
 * line's levels, runs frames or seconds and often moves an item by hand instead of waiting for the
 * belt. Balance, XP, the event and multiplier switches and the panel config are shared state, so
 * the class runs in the "Game" collection and tests that change the panel restore it.
 */
using System.Numerics;
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;
using Glyphmill.Lines;
using static Glyphmill.Tests.Lines.LineRig;

namespace Glyphmill.Tests.Lines;

[Collection("Game")]
public class LineFlowTests
{
    [Fact]
    public void AStandingBeltFreezesTheSpawnerAndASwipeMovesItOn()
    {
        using var rig = new LineRig();
        Assert.Equal(0f, rig.Belt.Speed);
        rig.Frames(1);
        Assert.Single(rig.ItemsOnBelt);             // a new line spawns at once

        rig.Seconds(25f);
        Assert.Single(rig.ItemsOnBelt);             // no countdown, and no stall removal at speed level 0

        // A swipe of 180 is worth 180 / 60 = 3 s, the whole spawn interval at this level, so the
        // next frame brings the second item.
        rig.Line.Boost(180f, -500f);                // 3 s of spawner time
        rig.Frames(1);
        Assert.Equal(2, rig.ItemsOnBelt.Count);
        Assert.Equal(20f, rig.Belt.EffectiveSpeed); // the swipe drives the belt, capped at 20
        rig.Frames(1);
        // One frame of braking takes 25 / 60 ≈ 0.42 off, leaving about 19.58.
        Assert.True(rig.Belt.EffectiveSpeed < 20f && rig.Belt.EffectiveSpeed > 19f); // slows at 25 per second

        // Off camera and untouched: no earnings without a speed level.
        rig.Line.SeenByCamera = false;
        rig.Seconds(30f);
        Assert.True(rig.Line._fakeMode);
        Assert.Equal(0, Value(GameScript.CurrentBalance));
    }

    [Fact]
    public void AnItemPastTheSalePointIsSoldOnceThenPooledAndReused()
    {
        using var rig = new LineRig();
        rig.Line.SetLevel(0, 0, 1, 0);
        rig.Frames(1);
        Node item = rig.ItemsOnBelt[0];
        // 4.5 lies past the sale point but short of where items leave the belt. The item therefore
        // stays for all ten frames, and a balance of 5 shows it was paid for once.
        item.LocalPosition = new Vector3(4.5f, 0f, 0f);
        rig.Frames(10);

        Assert.Equal(5, Value(GameScript.CurrentBalance));
        Assert.Equal(5, Value(GameScript.CurrentXP));
        Assert.True(item.GetBehaviour<TransformableObject>()!.Collected);
        Assert.True(rig.Line.popupTexts[1]!.IsPlaying);   // the texts are used from index 1 on
        Assert.Equal("+$5", rig.Line.popupTexts[1]!.LabelText!.Text);
        Assert.True(rig.Line.popupTexts[1]!.LabelText.Bold);   // the copies keep the template's style

        item.LocalPosition = new Vector3(5.6f, 0f, 0f);
        rig.Frames(1);
        Assert.Empty(rig.ItemsOnBelt);
        Assert.Same(item, Assert.Single(rig.Line.ObjetPool));
        Assert.False(item.Active);

        // Spawns come every 3 s at this level, so 3.1 s allows one more.
        rig.Seconds(3.1f);                                 // the next spawn takes the pooled item
        Assert.Same(item, Assert.Single(rig.ItemsOnBelt));
        Assert.Empty(rig.Line.ObjetPool);
        // Still one item built, so the second spawn created nothing.
        Assert.Equal(1, rig.Built);
        var t = item.GetBehaviour<TransformableObject>()!;
        // Pooled items keep their state, so a reused one has to be reset in full: sale mark, look
        // and position. One still marked as collected would count as sold already.
        Assert.False(t.Collected);
        Assert.True(t.Before!.Active);
        Assert.Equal(LevelScript.SpawnPosition, item.LocalPosition);
        Assert.Equal(5, Value(GameScript.CurrentBalance));
    }

    [Fact]
    public void ItemsThatWait20SecondsBeforeTheMachineAreRemovedWithAWarning()
    {
        using var rig = new LineRig();
        // Speed level 1 is needed here, because stalled items are not removed at level 0.
        rig.Line.SetLevel(0, 0, 1, 0);
        rig.Frames(1);
        Node first = rig.ItemsOnBelt[0];
        rig.Seconds(19.9f);
        Assert.Contains(first, rig.ItemsOnBelt);
        Assert.False(rig.SpeedWarning.Active);

        rig.Seconds(0.2f);
        Assert.DoesNotContain(first, rig.ItemsOnBelt);
        Assert.Contains(first, rig.Line.ObjetPool);
        Assert.True(rig.SpeedWarning.Active);

        // The warning goes 5 s after the last stall; a stall every 3 s keeps it up.
        rig.Line.SetLevel(0, 0, 99, 0);
        // With the belt emptied, new items need 20 s to stall, so no stall falls within the next
        // 5.1 s to renew the warning.
        rig.Line.ClearObjects();
        rig.Seconds(5.1f);
        Assert.False(rig.SpeedWarning.Active);
        rig.Seconds(25f);                                  // at the top speed level stalls warn no more
        Assert.False(rig.SpeedWarning.Active);
        Assert.NotEmpty(rig.Line.ObjetPool);
    }

    [Fact]
    public void TheSpawnerWaitsWhile21ItemsAreOnTheLine()
    {
        using var rig = new LineRig();
        rig.Line.SetLevel(0, 99, 1, 0);
        Assert.Equal(60f / 614f, (float)rig.Line.Delay, 5);
        // At 60 / 614 ≈ 0.098 s each, 5 s would be enough for about 51 items, so stopping at 21 is
        // the cap's doing. It is also too short for the 20 s stall removal to take any away.
        rig.Seconds(5f);
        Assert.Equal(21, rig.ItemsOnBelt.Count);
    }

    [Fact]
    public void OffCameraAnUntouchedLineHidesItsItemsAndEarnsOneSalePerInterval()
    {
        using var rig = new LineRig();
        rig.Line.SetLevel(0, 0, 1, 0);
        rig.Line.SeenByCamera = false;
        // 9.9 s and then 10.1 s bracket the 10 s a line must be both unseen and untouched before
        // it goes into fake mode.
        rig.Seconds(9.9f);
        Assert.False(rig.Line._fakeMode);
        rig.Seconds(0.2f);
        Assert.True(rig.Line._fakeMode);
        Assert.False(rig.Items.Active);
        int items = rig.ItemsOnBelt.Count;
        double before = Value(GameScript.CurrentBalance);

        // 9.5 s holds three full intervals of 3 s, so 3 × 5 = 15 is added.
        rig.Seconds(9.5f);                                 // one sale every 3 s
        Assert.Equal(before + 15, Value(GameScript.CurrentBalance));
        // The income is worked out without the belt: no item is spawned or removed meanwhile.
        Assert.Equal(items, rig.ItemsOnBelt.Count);

        rig.Line.SeenByCamera = true;
        rig.Frames(1);
        Assert.False(rig.Line._fakeMode);
        Assert.True(rig.Items.Active);
    }

    [Fact]
    public void ASalePaysTheMultiplierTheEventFactorAndThePrestigeFrenzyBonus()
    {
        using var rig = new LineRig();
        var panel = ConfigManager.Panel;
        // The panel is shared by other tests, so the old value is kept and put back in the finally
        // block even when an assertion fails.
        bool prestigeWas = panel.PrestigeEnabled;
        try
        {
            Assert.Equal(5, Value(rig.Line.CollectGain(false)));
            GameScript.MultiplyerOn = true;
            rig.Game.settings.currentMultiplier = 3;
            Assert.Equal(15, Value(rig.Line.CollectGain(false)));
            // The factors multiply: 5 × 3 for the multiplier, then × 5 for an event item, gives
            // 75.
            Assert.Equal(75, Value(rig.Line.CollectGain(true)));
            // Switched off so that the tripling does not mix into the prestige amounts below.
            GameScript.MultiplyerOn = false;

            panel.PrestigeEnabled = true;
            rig.Line.PrestigeLevel = 4;                    // items still worth 5: the tracks were built at prestige 0
            Assert.Equal(5, Value(rig.Line.CollectGain(false)));
            rig.Game.FrienzyRatio = 0.5f;
            // The prestige level alone left the pay at 5; only together with a frenzy ratio above
            // zero does it add anything.
            Assert.Equal(6, Value(rig.Line.CollectGain(false)));
            // CollectGain also credits the wallet with what it returns, so the five calls add up
            // to 106.
            Assert.Equal(5 + 15 + 75 + 5 + 6, Value(GameScript.CurrentBalance));
            Assert.Equal(Value(GameScript.CurrentBalance), Value(GameScript.CurrentXP));
        }
        finally
        {
            panel.PrestigeEnabled = prestigeWas;
        }
    }

    [Fact]
    public void TheMachineTransformsNormalAndEventItemsButLetsBonusItemsPass()
    {
        using var rig = new LineRig();
        var machine = new Node("Machine");
        var animator = machine.AddBehaviour<Animator>();
        var detector = machine.AddBehaviour<TriggerDetector>();
        detector.TransformerAnimator = animator;
        rig.World.AddRoot(machine);

        foreach (var (special, transforms) in new[] { ("", true), ("Event", true), ("cashBonus", false) })
        {
            var item = new Node("Item");
            var t = item.AddBehaviour<TransformableObject>();
            t.Special = special;
            t.Before = item.AddChild(new Node("Before"));
            t.After = item.AddChild(new Node("After"));
            var collider = item.AddChild(new Node("Collider"));
            rig.World.AddRoot(item);
            rig.Frames(1);                                 // the first frame shows the "before" look
            Assert.False(t.After.Active);
            // The log keeps growing over the three items, so each round compares with its own
            // starting count.
            int triggers = animator.TriggerLog.Count;

            // The detector is called directly with the item's collider child, as a physics contact
            // would do, and has to find the item from there.
            detector.OnTriggerEnter2D(collider);
            detector.OnTriggerEnter2D(collider);           // a second contact changes nothing

            Assert.Equal(transforms, t.Transformed);
            Assert.Equal(transforms, t.After.Active);
            Assert.Equal(transforms ? triggers + 1 : triggers, animator.TriggerLog.Count);
        }
    }

    [Fact]
    public void LayersAndBackgroundsFollowTheLineIndex()
    {
        using var rig = new LineRig(lineIdx: 25);
        Assert.Equal(Layers.NameToLayer("Lane1"), rig.Line._collisionLayer);
        Assert.Equal(rig.Line._collisionLayer, rig.Items.Layer);
        Assert.Equal(25, rig.Line.Index);
        Assert.False(rig.Line.BG.Active);                  // odd lines show no background
        rig.Line.SetLayer(24);
        Assert.Equal(Layers.NameToLayer("Lane0"), rig.Items.Layer);
        Assert.True(rig.Line.BG.Active);
        rig.Frames(1);
        // The item is spawned after SetLayer, so it must take the line's new lane, not the one it
        // was built with.
        Assert.Equal(rig.Line._collisionLayer, rig.ItemsOnBelt[0].Layer);
    }

    [Fact]
    public void DuringAnEventItemsComeFromTheEventTemplatePayTheEventFactorAndAreNeverPooled()
    {
        var platform = new TestPlatform(Path.GetTempPath(), new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), 3);
        Services.Install(platform.ToServices());
        var panel = ConfigManager.Panel;
        float ratio = panel.eventItemsRatio;
        try
        {
            // Declared inside the try so that the rig is disposed before the finally block
            // uninstalls the services.
            using var rig = new LineRig();
            rig.Game.EventTransformable = new Prefab("EventItem", () =>
            {
                var n = new Node("EventItem");
                n.AddBehaviour<TransformableObject>().Special = TransformableObject.EventSpecial;
                return n;
            });
            // A ratio of 1 makes the spawn an event item whatever the random numbers are.
            panel.eventItemsRatio = 1f;
            GameScript.EventOn = true;
            rig.Line.SetLevel(0, 0, 1, 0);
            rig.Frames(1);
            Node item = Assert.Single(rig.ItemsOnBelt);
            Assert.Equal("EventItem", item.Name);

            item.LocalPosition = new Vector3(4.5f, 0f, 0f);
            rig.Frames(1);
            Assert.Equal(25, Value(GameScript.CurrentBalance));   // 5 × eventMultiplierFactor
            // 6 is past the end of the belt, where an ordinary item would go into the pool; an
            // event item is destroyed instead.
            item.LocalPosition = new Vector3(6f, 0f, 0f);
            rig.Frames(1);
            Assert.True(item.IsDestroyed);
            Assert.Empty(rig.Line.ObjetPool);
        }
        finally
        {
            panel.eventItemsRatio = ratio;
            Services.Uninstall();
        }
    }

    /// <summary>
    /// The share rises evenly with the speed level, from 35 % at 0 to 50 % at 99. Level 33 is a
    /// third of the way, so 35 + 15 × 33 / 99 = 40 % of the 20 × 5 = 100 a minute.
    /// </summary>
    [Theory]
    [InlineData(0, 35)]     // 20 items a minute worth 5, at 35 % while never sped up
    [InlineData(99, 50)]    // 50 % at the top speed level
    [InlineData(33, 40)]
    public void OfflineIncomeOfALineFollowsItsSpeedLevel(int speed, double perMinute)
    {
        using var rig = new LineRig();
        rig.Line.SetLevel(0, 0, speed, 0);
        Assert.Equal(perMinute, Value(rig.Line.CurrentOfflineThroughput()), 4);
    }
}
