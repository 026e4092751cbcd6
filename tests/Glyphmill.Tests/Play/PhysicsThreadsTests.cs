using Glyphmill.Core;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Play;

/// <summary>The lines' physics is stepped on several threads; what the factory earns does not depend on how many.</summary>
[Collection("Game")]
public class PhysicsThreadsTests : GameTest
{
    private (HugeNumber Balance, HugeNumber XP, long[] Sold, int Groups) Play(int threads)
    {
        string folder = Directory.CreateTempSubdirectory("glyphmill-test-").FullName;
        var game = GlyphmillGame.StartHeadless(new TestPlatform(folder, Start, 7));
        game.World.Physics.StepThreads = threads;
        var controller = game.Controller;
        controller.UnlockNextLevelUI();
        controller.SetLastLine(controller.GetAvailableEmojis(1)[0]);
        controller.Levels[1].Ready = true;
        foreach (var line in controller.Levels.Take(2)) line.SetLevel(12, 8, 5, 0);
        controller.SpeedBoost.SpeedBonus(7);
        game.RunFor(TimeSpan.FromSeconds(12));
        var result = (controller.Wallet.Balance, controller.Wallet.XP, controller.Levels.Select(l => l.ItemsSold).ToArray(), game.World.Physics.GroupCount);
        Services.Uninstall();
        Directory.Delete(folder, true);
        return result;
    }

    [Fact]
    public void ARunIsTheSameOnOneThreadAndOnMany()
    {
        var alone = Play(1);
        var many = Play(8);
        Assert.True(many.Groups >= 2, $"{many.Groups} physics groups");
        Assert.True(alone.Sold[1] > 20, "the second line sells");
        Assert.Equal(alone.Sold, many.Sold);
        Assert.Equal(alone.Balance, many.Balance);
        Assert.Equal(alone.XP, many.XP);
    }
}
