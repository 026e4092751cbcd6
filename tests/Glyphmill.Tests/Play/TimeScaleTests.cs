using Glyphmill.Core;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Play;

/// <summary>
/// A sped-up clock is the same factory, faster: N seconds at 7× leave the world that 7 N seconds at 1×
/// leave, up to what the frames' granularity allows (a sale seen one frame later, an item still riding).
/// </summary>
[Collection("Game")]
public class TimeScaleTests : GameTest
{
    private sealed record World(HugeNumber Balance, HugeNumber XP, long[] Sold);

    private World Play(float scale, double seconds)
    {
        // Each run in a folder of its own, so the second does not load the first one's save.
        string folder = Directory.CreateTempSubdirectory("glyphmill-test-").FullName;
        var game = GlyphmillGame.StartHeadless(new TestPlatform(folder, Start, 7));
        var controller = game.Controller;
        controller.UnlockNextLevelUI();
        controller.SetLastLine(controller.GetAvailableEmojis(1)[0]);
        controller.Levels[1].Ready = true;
        foreach (var line in controller.Levels.Take(2)) line.SetLevel(12, 8, 5, 0);
        game.RunFor(TimeSpan.FromSeconds(2));
        var before = controller.Levels.Take(2).Select(l => l.ItemsSold).ToArray();
        var balance0 = controller.Wallet.Balance;
        var xp0 = controller.Wallet.XP;
        if (scale != 1) controller.SpeedBoost.SpeedBonus(scale);
        game.RunFor(TimeSpan.FromSeconds(seconds));
        Assert.Equal(scale, game.World.Time.TimeScale);
        var sold = controller.Levels.Take(2).Select((l, i) => l.ItemsSold - before[i]).ToArray();
        var world = new World(controller.Wallet.Balance - balance0, controller.Wallet.XP - xp0, sold);
        Services.Uninstall();
        Directory.Delete(folder, true);
        return world;
    }

    [Fact]
    public void TenSecondsAtSevenTimesAreSeventySecondsAtNormalSpeed()
    {
        var fast = Play(7, 10);
        var normal = Play(1, 70);
        for (int line = 0; line < fast.Sold.Length; line++)
        {
            Assert.True(normal.Sold[line] > 20, "the line sells");
            // Each spawn waits for a whole frame: at 7× a frame is 7/60 s of play.
            Assert.InRange(fast.Sold[line], normal.Sold[line] - 2, normal.Sold[line] + 2);
        }
        Assert.InRange(fast.Balance.Ratio(normal.Balance), 1 - 3 / (double)normal.Sold.Sum() - 1e-9, 1 + 3 / (double)normal.Sold.Sum() + 1e-9);
        Assert.InRange(fast.XP.Ratio(normal.XP), 1 - 3 / (double)normal.Sold.Sum() - 1e-9, 1 + 3 / (double)normal.Sold.Sum() + 1e-9);
    }
}
