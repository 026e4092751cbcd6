using Glyphmill.Core;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Play;

/// <summary>The lines' physics is stepped on several threads; what the factory earns does not depend on how many.</summary>
[Collection("Game")]
public class PhysicsThreadsTests : GameTest
{
    private (HugeNumber Balance, HugeNumber XP, long[] Sold, int Groups) Play(int lines, int threads)
    {
        string folder = Directory.CreateTempSubdirectory("glyphmill-test-").FullName;
        var game = GlyphmillGame.StartHeadless(new TestPlatform(folder, Start, 7));
        game.World.Physics.StepThreads = threads;
        var controller = game.Controller;
        for (int i = 1; i < lines; i++)
        {
            controller.UnlockNextLevelUI();
            controller.SetLastLine(controller.GetAvailableEmojis(1)[0]);
            controller.Levels[i].Ready = true;
        }
        foreach (var line in controller.Levels.Take(lines)) line.SetLevel(12, 8, 5, 0);
        controller.SpeedBoost.SpeedBonus(7);
        game.RunFor(TimeSpan.FromSeconds(12));
        var result = (controller.Wallet.Balance, controller.Wallet.XP, controller.Levels.Select(l => l.ItemsSold).ToArray(), game.World.Physics.GroupCount);
        Services.Uninstall();
        Directory.Delete(folder, true);
        return result;
    }

    // Two lines on more threads than groups; six lines (as many as are seen at once) on fewer threads than groups,
    // where each thread steps its share and then takes what another has left.
    [Theory]
    [InlineData(2, 8)]
    [InlineData(6, 4)]
    public void ARunIsTheSameOnOneThreadAndOnMany(int lines, int threads)
    {
        var alone = Play(lines, 1);
        var many = Play(lines, threads);
        Assert.True(many.Groups >= 2, $"{many.Groups} physics groups");
        Assert.True(alone.Sold[1] > 20, "the second line sells");
        Assert.Equal(alone.Sold, many.Sold);
        Assert.Equal(alone.Balance, many.Balance);
        Assert.Equal(alone.XP, many.XP);
    }
}
