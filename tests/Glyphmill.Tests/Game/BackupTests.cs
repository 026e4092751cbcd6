/*
 * Checks how game saves are backed up, restored and deleted, using real files in the test's
 * folder. A test usually plays some minutes with PlaySavingEachMinute, damages or removes files,
 * launches the game again and reads the balance, the log and the save notice. Balances are the
 * minute × 1000, so the restored amount tells which save it came from.
 */
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.Game;

/// <summary>
/// The tests read and set the static GameScript.CurrentBalance; xUnit does not run classes of one
/// collection in parallel with each other.
/// </summary>
[Collection("Game")]
public sealed class BackupTests : GameTest
{
    private string SavePath => Path.Combine(Folder, GameScript.SaveFileName);

    private string BackupFolder => Path.Combine(Folder, SaveFile.BackupFolder);

    private DiskDataFolder Store => new(Folder);

    /// <summary>Plays for <paramref name="minutes"/> minutes, saving once a minute with the balance at the minute's number × 1000.</summary>
    private GlyphmillGame PlaySavingEachMinute(int minutes)
    {
        var game = Launch();
        for (int m = 1; m <= minutes; m++)
        {
            // The clock moves before the save, so save m is stamped m minutes after the start and
            // falls in a minute of its own.
            game.Platform.Clock.Advance(TimeSpan.FromMinutes(1));
            GameScript.CurrentBalance = new HugeNumber(m * 1000.0);
            game.Controller.SaveGame();
        }
        return game;
    }

    [Fact]
    public void GoodSavesKeepTheNewestFiveBackupsOnePerMinute()
    {
        var game = PlaySavingEachMinute(7);
        game.Controller.SaveGame();   // a second save in the same minute adds no backup
        var backups = SaveFile.Backups(Store);
        Assert.Equal(SaveFile.BackupsKept, backups.Count);
        // The list is newest first: of seven saves, minutes 7 down to 3 remain.
        Assert.Equal(Start.AddMinutes(7), backups[0].Made);
        Assert.Equal(Start.AddMinutes(3), backups[^1].Made);
    }

    [Fact]
    public void ADamagedSaveIsRestoredFromTheNewestBackupThatLoads()
    {
        PlaySavingEachMinute(3);
        File.WriteAllText(SavePath, "{\"level\":");
        var newest = SaveFile.Backups(Store)[0];
        // Breaks the backup of minute 3 as well, so loading has to go on to minute 2, whose
        // balance is 2000.
        File.WriteAllText(Path.Combine(Folder, newest.Name), "garbage");

        var game = Launch(Start.AddMinutes(4));
        Assert.Equal(2000.0, GameScript.CurrentBalance.Ratio(new HugeNumber(1)), 6);
        Assert.Single(Directory.GetFiles(Folder, GameScript.SaveFileName + ".corrupt-*"));
        Assert.Contains(game.Platform.Log.Lines, l => l.StartsWith("Restored the backup of 2026-03-01 12:02 UTC", StringComparison.Ordinal));
        // The restored save is the save at once, so a crash before the next save loses nothing.
        Assert.Equal(2000.0, SaveFile.ReadFile(Store, SaveFile.FileName, 30, 30).Save!.balance.Ratio(new HugeNumber(1)), 6);
        Assert.True(game.Controller.SaveNoticeShown);
    }

    [Fact]
    public void WithoutABackupThatLoadsANewGameStartsAndSaysSo()
    {
        PlaySavingEachMinute(1);
        File.WriteAllText(SavePath, "[]");
        // An empty object is valid JSON but no usable save, so parsing alone must not make a
        // backup count.
        foreach (var (name, _) in SaveFile.Backups(Store)) File.WriteAllText(Path.Combine(Folder, name), "{}");

        var game = Launch(Start.AddMinutes(2));
        Assert.Equal(HugeNumber.Zero, GameScript.CurrentBalance);
        Assert.Contains(game.Platform.Log.Lines, l => l == "No backup could be used; a new game starts");
        Assert.True(game.Controller.SaveNoticeShown);
    }

    [Fact]
    public void AMissingSaveIsAFreshStartEvenWithBackups()
    {
        // Deleting the save is the player's reset; its backups must not bring the factory back.
        PlaySavingEachMinute(2);
        File.Delete(SavePath);
        var game = Launch(Start.AddMinutes(3));
        Assert.Equal(HugeNumber.Zero, GameScript.CurrentBalance);
        Assert.False(game.Controller.SaveNoticeShown);
    }

    [Fact]
    public void ABackupFolderThatCannotBeWrittenNeverStopsASaveAndIsReportedOnce()
    {
        // A file at the folder's path makes writing backups fail from the first save on. All three
        // saves must still succeed, with one log line between them.
        File.WriteAllText(BackupFolder, "a file where the folder should be");
        var game = PlaySavingEachMinute(3);
        Assert.Equal(3000.0, SaveFile.ReadFile(Store, SaveFile.FileName, 30, 30).Save!.balance.Ratio(new HugeNumber(1)), 6);
        Assert.Single(game.Platform.Log.Lines, l => l.StartsWith("The backup of the save could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void DeletingThePlayersDataRemovesTheBackups()
    {
        var game = PlaySavingEachMinute(2);
        game.Controller.DeleteSaveData();
        Assert.False(File.Exists(SavePath));
        // GetFiles throws if the folder is missing, so this expects the folder to remain, emptied
        // of its backups.
        Assert.Empty(Directory.GetFiles(BackupFolder));
    }
}
