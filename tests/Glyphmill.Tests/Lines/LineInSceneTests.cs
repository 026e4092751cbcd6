/*
 * Runs the whole game headless on a test platform with a fixed UTC clock and checks its first line
 * in the real scene. Each test calls Start, lets game time pass with RunFor, RunFrames or Drag,
 * and then reads the line, the physics world and the static amounts on GameScript. Because those
 * amounts and the installed services are shared by the process, the class sits in the "Game"
 * collection, which xUnit runs without overlap, and Dispose uninstalls the services after every
 * test.
 */
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.Lines;
using static Glyphmill.Tests.Lines.LineRig;

namespace Glyphmill.Tests.Lines;

/// <summary>Line 0 of the real scene, headless: items ride the belt through the machine and are sold.</summary>
[Collection("Game")]
public sealed class LineInSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so no two tests share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("glyphmill-lines-").FullName;

    public void Dispose()
    {
        Services.Uninstall();
        // A file that is still held open leaves the folder behind instead of failing a test that
        // has already passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private GlyphmillGame Start() =>
        GlyphmillGame.StartHeadless(new TestPlatform(_folder, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), 7));

    [Fact]
    public void ItemsOfASpedUpLinePassTheMachineAndSellAtTheEndOfTheBelt()
    {
        var game = Start();
        LevelScript line = game.Controller.Levels[0];
        // 5 is exactly the price of the first speed level, so the purchase leaves a balance of
        // zero. That is why XP and balance can be compared further down: from then on both grow
        // only by sales.
        GameScript.CurrentBalance = 5;
        line.NexSpeedLevel();
        Assert.Equal(1, line.UpgradeSpeedCosts.level);

        game.RunFor(TimeSpan.FromSeconds(20));

        Assert.True(Value(GameScript.CurrentXP) >= 5 * 3, $"XP {Value(GameScript.CurrentXP)}");
        Assert.Equal(Value(GameScript.CurrentXP), Value(GameScript.CurrentBalance));
        // Sold items come back from the pool: a 3 s spawn over 20 s made only as many items as ride the belt at once.
        Assert.InRange(line.RootObject.Children.Count, 1, line._objects.Count + line.ObjetPool.Count);
        Assert.True(line.RootObject.Children.Count <= 6, $"{line.RootObject.Children.Count} items were made");
        Assert.Contains("Transform", line.triggerDetector.TransformerAnimator!.TriggerLog);
        Assert.False(line.SpeedWarning.Active);
    }

    [Fact]
    public void ALineAwayFromTheScreenKeepsNoBodiesAndItsItemsRideAgainOnceSeen()
    {
        var game = Start();
        var c = game.Controller;
        LevelScript line = c.Levels[0];
        line.SetLevel(3, 3, 3, 0);
        game.RunFor(TimeSpan.FromSeconds(5));
        var belt = line.Conveyer.SurfaceEffector;
        Assert.True(belt.IsSimulated);
        // Taken while the line is seen, as the baseline for the count once it is out of view.
        int shown = game.World.Physics.SimulatedCount;

        // The camera far up the stack: after 10 s untouched the line sells by its timer, without bodies.
        var home = c.CameraTransform.LocalPosition;
        float away = home.Y + 20 * Glyphmill.Game.StackLayout.Spacing;
        c.CameraTransform.LocalPosition = home with { Y = away };
        c.UpdateSeenByCamera(away);
        game.RunFor(TimeSpan.FromSeconds(11));
        Assert.True(line._fakeMode);
        Assert.False(belt.IsSimulated);
        Assert.False(line.ConveyerChute.SurfaceEffector.IsSimulated);
        Assert.False(line.triggerDetector.Node.GetBehaviour<Glyphmill.Engine.Physics.Body2D>()!.IsSimulated);
        // At least the belt, the chute and the machine's sensor must have left the simulation;
        // items without bodies may lower the count further.
        Assert.True(game.World.Physics.SimulatedCount <= shown - 3,
            $"{game.World.Physics.SimulatedCount} bodies simulated, {shown} while the line was seen");

        c.CameraTransform.LocalPosition = home;
        c.UpdateSeenByCamera(home.Y);
        // The trigger log and ItemsSold keep growing over the whole run, so both are read here to
        // measure only what happens after the camera returns.
        int transformed = line.triggerDetector.TransformerAnimator!.TriggerLog.Count;
        long sold = line.ItemsSold;
        game.RunFor(TimeSpan.FromSeconds(10));
        Assert.False(line._fakeMode);
        Assert.True(belt.IsSimulated);
        Assert.True(line.triggerDetector.TransformerAnimator.TriggerLog.Count > transformed, "no item passed the machine");
        Assert.True(line.ItemsSold > sold + 2, $"sold {line.ItemsSold - sold} after the camera came back");
    }

    [Fact]
    public void ALineThatWasNeverSpedUpEarnsNothingUntilSwiped()
    {
        var game = Start();
        LevelScript line = game.Controller.Levels[0];
        game.RunFor(TimeSpan.FromSeconds(15));
        Assert.Equal(0, Value(GameScript.CurrentBalance));
        // At frequency level 0 an item is due every 3 s, yet after 15 s the standing belt still
        // holds just one.
        Assert.Single(line._objects);
    }

    [Fact]
    public void SwipingRightOverAStandingLineCarriesItsItemToTheSalePoint()
    {
        var game = Start();
        LevelScript line = game.Controller.Levels[0];
        game.RunFor(TimeSpan.FromSeconds(3));
        var camera = game.Controller.MainCamera;
        var lineOnScreen = camera.WorldToScreenPoint(line.Node.WorldPosition + new System.Numerics.Vector3(0, 0.5f, 0));
        // One swipe may not carry the item all the way, so up to eight are tried, stopping at the
        // first income.
        for (int i = 0; i < 8 && Value(GameScript.CurrentBalance) == 0; i++)
        {
            game.Drag(new System.Numerics.Vector2(100, lineOnScreen.Y), new System.Numerics.Vector2(1000, lineOnScreen.Y), 0.3f);
            game.RunFrames(10);
        }
        double earned = Value(GameScript.CurrentBalance);
        Assert.True(earned >= 5 && earned % 5 == 0, $"earned {earned}");   // whole items of 5 each
        // Still level 0, so the swipe moved the item and no purchase did.
        Assert.Equal(0, line.UpgradeSpeedCosts.level);
    }
}
