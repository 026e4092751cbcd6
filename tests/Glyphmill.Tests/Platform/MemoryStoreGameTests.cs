/*
 * Runs the whole game on an in-memory store, across a restart and through a spell of failing
 * writes. Pausing the game is what triggers a save, so the tests pause and then inspect the store,
 * which outlives the game that wrote to it.
 */
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.Platform;

/// <summary>The game keeps its files through the platform's store alone: on a store in memory, nothing reaches the disk.</summary>
public sealed class MemoryStoreGameTests : GameTest
{
    [Fact]
    public void AGameSavedInMemoryComesBackAtTheNextStartAndWritesNothingToDisk()
    {
        var store = new MemoryDataFolder();
        var game = GlyphmillGame.StartHeadless(new TestPlatform(store, Start, 7));
        GameScript.CurrentBalance = new HugeNumber(1234);
        game.Host.SetPaused(true);
        Assert.Contains(GameScript.SaveFileName, store.List());
        // The first game is torn down completely before the second starts, so the balance can only
        // return through the shared store.
        game.World.DestroyAll();
        Services.Uninstall();

        GlyphmillGame.StartHeadless(new TestPlatform(store, Start.AddMinutes(1), 7));

        Assert.Equal(new HugeNumber(1234), GameScript.CurrentBalance);
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void ADiskThatRefusesWritesLeavesTheGameRunningAndTheNextSaveAfterItRecoversLands()
    {
        var store = new MemoryDataFolder();
        var platform = new TestPlatform(store, Start, 7);
        var game = GlyphmillGame.StartHeadless(platform);
        // Starting the game has already written a save, which serves as the content that must
        // survive the failures.
        string before = store.ReadText(GameScript.SaveFileName)!;
        store.FailWritesWith = _ => new IOException("disk full");
        GameScript.CurrentBalance = new HugeNumber(50);

        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        game.RunFrames(30);
        game.Host.SetPaused(true);

        Assert.Equal(new HugeNumber(50), GameScript.CurrentBalance);
        Assert.Equal(before, store.ReadText(GameScript.SaveFileName));
        // Both pauses fail to save, yet the log may mention it only once.
        Assert.Single(platform.Log.Lines, l => l.Contains("could not be saved"));

        store.FailWritesWith = null;
        // The game is still paused, so it has to resume before another pause can save.
        game.Host.SetPaused(false);
        game.Host.SetPaused(true);
        Assert.Contains("\"mantis\":50.0", store.ReadText(GameScript.SaveFileName));
    }
}
