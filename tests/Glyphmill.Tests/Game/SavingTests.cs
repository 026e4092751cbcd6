/*
 * Checks when a save is written, first on SaveSchedule alone with made-up clock values, then in a
 * headless game. The game tests launch through GameTest, step frames themselves, and compare the
 * wallet with the save file read back from the test folder, or count writes through the
 * controller's schedule.
 */
using Glyphmill.Core;
using Glyphmill.Game;
using Newtonsoft.Json;

namespace Glyphmill.Tests.Game;

public class SaveScheduleTests
{
    [Theory]
    [InlineData(false, false, 100, false)]   // nothing changed
    [InlineData(true, false, 0.1, true)]     // a purchase: at the end of its frame
    [InlineData(false, true, 29.9, false)]   // a sale: not yet
    [InlineData(false, true, 30, true)]      // a sale: after 30 s of play
    public void ASaveIsDueForARequestAtOnceAndForAChangeAfterThirtySeconds(bool requested, bool dirty, double seconds, bool due)
    {
        var schedule = new SaveSchedule();
        // Sets the start of the interval to 10, so a sale marked now is not due at 39.9 but is at
        // 40.
        schedule.Written(10);
        if (requested) schedule.Request();
        if (dirty) schedule.MarkDirty();
        Assert.Equal(due, schedule.IsDue(10 + seconds));
        // A write must settle both the request and the dirty mark; a leftover mark would be far
        // past its 30 s at 1000.
        schedule.Written(10 + seconds);
        Assert.False(schedule.IsDue(1000));
    }
}

/// <summary>When the running game writes its save.</summary>
[Collection("Game")]
public sealed class SavingTests : GameTest
{
    private GameSaveData? OnDisk()
    {
        string path = Path.Combine(Folder, GameScript.SaveFileName);
        return File.Exists(path) ? JsonConvert.DeserializeObject<GameSaveData>(File.ReadAllText(path)) : null;
    }

    [Fact]
    public void APurchaseIsOnDiskAtTheEndOfItsFrameAndSalesWithinThirtySecondsOfPlay()
    {
        var game = Launch();
        game.Grant(new HugeNumber(100.0));
        Assert.True(game.PressUpgrade(0, Glyphmill.Lines.UpgradeTrack.Speed));
        Assert.Equal(1, OnDisk()!.factories[0].speed);

        // The belt sells from now on; a sale is not written with it, but within 30 s of play.
        var bought = OnDisk()!.balance;
        // Stepping one frame at a time stops at the first sale, before the 30 s save could bring
        // the file level with the wallet. The 3600 frames only bound the wait.
        for (int i = 0; i < 60 * 60 && GameScript.CurrentBalance <= bought; i++) game.RunFrames(1);
        Assert.True(GameScript.CurrentBalance > bought, "nothing was sold");
        Assert.Equal(bought, OnDisk()!.balance);
        game.RunFor(TimeSpan.FromSeconds(SaveSchedule.DirtyInterval));
        Assert.True(OnDisk()!.balance > bought, "the sales were not saved");
    }

    [Fact]
    public void AutomaticPlayWritesAtMostOneSaveAFrame()
    {
        var game = Launch();
        var c = game.Controller;
        c.AutoPlay = true;
        int busiest = 0, total = 0;
        for (int round = 1; round <= 4; round++)
        {
            game.Grant(new HugeNumber(1, (ulong)round));
            game.FillXpBar();
            for (int frame = 0; frame < 120; frame++)
            {
                int before = c.SaveSchedule.Writes;
                game.RunFrames(1);
                busiest = Math.Max(busiest, c.SaveSchedule.Writes - before);
                total += c.SaveSchedule.Writes - before;
            }
            if (c.PopupLayer.ActiveInHierarchy) game.Click(c.SimpleBonusButton.Node);
        }
        Assert.True(total > 0, "automatic play bought nothing");
        // Exactly 1 says both that some frame saved and that none saved twice.
        Assert.Equal(1, busiest);
    }
}
