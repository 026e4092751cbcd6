/*
 * Drives SaveWriter directly on folders held in memory, with no game launched. Submit hands over a
 * save and Flush waits for those handed over, so the tests flush before they read, except where
 * they check that a save arrives without it. GatedFolder wraps another folder and holds back
 * writes of the save file, which lets a test pile up saves behind one that is being written.
 */
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.Game;

/// <summary>The background save writer: in order, the newest wins, nothing lost when the game waits for it.</summary>
public class SaveWriterTests
{
    // A store whose save writes wait at a gate, so saves can pile up behind one being written.
    private sealed class GatedFolder(IDataFolder inner) : IDataFolder
    {
        /// <summary>
        /// Starts closed. Once set it stays open, so later saves pass without waiting.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);
        /// <summary>
        /// Filled on the writer's thread under a lock; the test reads it after Flush, when no write
        /// is under way.
        /// </summary>
        public readonly List<string> SavesWritten = new();
        public string Location => inner.Location;
        public bool Exists(string name) => inner.Exists(name);
        public string? ReadText(string name) => inner.ReadText(name);
        public void Write(string name, Action<TextWriter> write)
        {
            if (name == SaveFile.FileName)
            {
                // The limit of ten seconds keeps a test that never opens the gate from hanging;
                // the write then goes ahead.
                Gate.Wait(TimeSpan.FromSeconds(10));
                var text = new StringWriter();
                // The callback runs here for the record and again in the inner folder, so it must
                // give the same text each time.
                write(text);
                lock (SavesWritten) SavesWritten.Add(text.ToString());
            }
            inner.Write(name, write);
        }
        public void AppendText(string name, string text) => inner.AppendText(name, text);
        public bool Delete(string name) => inner.Delete(name);
        public void SetAside(string name, string newName) => inner.SetAside(name, newName);
        public IReadOnlyList<string> List(string folder = "") => inner.List(folder);
        public int RemoveInterruptedWrites() => inner.RemoveInterruptedWrites();
    }

    private static readonly DateTime Stamp = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void SavesReachTheDiskInOrderAndAWaitingOneGivesWayToANewer()
    {
        var folder = new GatedFolder(new MemoryDataFolder());
        var writer = new SaveWriter(folder, inBackground: true);
        writer.Submit("{\"n\":1}", Stamp);
        // The first is held at the gate (taken by the writer or still waiting); the next three pile up behind it.
        writer.Submit("{\"n\":2}", Stamp);
        writer.Submit("{\"n\":3}", Stamp);
        writer.Submit("{\"n\":4}", Stamp);
        folder.Gate.Set();
        writer.Flush();

        Assert.Equal("{\"n\":4}", folder.ReadText(SaveFile.FileName));
        Assert.Equal("{\"n\":4}", folder.SavesWritten[^1]);
        // In {"n":4} the digit is the character at index 5, and taking '0' from it gives the
        // number.
        var numbers = folder.SavesWritten.Select(t => t[5] - '0').ToList();
        Assert.Equal(numbers.Order(), numbers);
        // At most the first save is being written when the others arrive. Then 3 replaces 2 and 4
        // replaces 3, which makes two; if the first was still waiting as well, it is three.
        Assert.True(writer.Superseded >= 2, "saves waiting behind a newer one are dropped");
        Assert.Single(SaveFile.Backups(folder));
    }

    [Fact]
    public void WithoutTheBackgroundASaveIsOnDiskWhenTheCallReturns()
    {
        var folder = new MemoryDataFolder();
        var writer = new SaveWriter(folder, inBackground: false);
        writer.Submit("{}", Stamp);
        Assert.Equal("{}", folder.ReadText(SaveFile.FileName));
    }

    [Fact]
    public void AFailingDiskKeepsTheOldSaveAndTheNextSaveSucceeds()
    {
        var folder = new MemoryDataFolder();
        var writer = new SaveWriter(folder, inBackground: true);
        writer.Submit("{\"n\":1}", Stamp);
        // The first save must be on disk before writes begin to fail, or there would be no old
        // save to keep.
        writer.Flush();
        folder.FailWritesWith = _ => new IOException("disk full");
        writer.Submit("{\"n\":2}", Stamp);
        // Flush has to return even though the write failed, and the failure must not stop the
        // writer from taking the third save.
        writer.Flush();
        Assert.Equal("{\"n\":1}", folder.ReadText(SaveFile.FileName));
        folder.FailWritesWith = null;
        writer.Submit("{\"n\":3}", Stamp);
        writer.Flush();
        Assert.Equal("{\"n\":3}", folder.ReadText(SaveFile.FileName));
    }

    [Theory]
    [InlineData(40.0)] // looking for saves every few milliseconds
    [InlineData(0.0)]  // asleep at once: the save must wake it
    public void ASaveReachesTheDiskWithoutAFlushWhetherTheWriterLooksOrSleeps(double sleepAfterSeconds)
    {
        var folder = new MemoryDataFolder();
        var writer = new SaveWriter(folder, inBackground: true, TimeSpan.FromSeconds(sleepAfterSeconds));
        // Gives the writer's thread time to settle into looking or sleeping before the save
        // arrives.
        Thread.Sleep(50);
        writer.Submit("{\"n\":1}", Stamp);
        // Polls instead of calling Flush, which could hide a missed wake-up. If nothing arrives
        // within ten seconds the loop ends and the check below fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (folder.ReadText(SaveFile.FileName) is null && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.Equal("{\"n\":1}", folder.ReadText(SaveFile.FileName));
    }
}
