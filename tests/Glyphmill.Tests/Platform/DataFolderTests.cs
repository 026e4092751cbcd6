/*
 * Holds the disk and the memory store to one contract for reading, writing, listing and refusing
 * names, by running the same theories on both. Store picks the implementation from the theory's
 * first argument. Tests on crashes, file modes and folders in the way use the temporary disk
 * folder directly, because they prepare or inspect real files behind the store's back.
 */
using System.Runtime.InteropServices;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Platform;

/// <summary>The rules every data folder keeps, on disk and in memory alike.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TestDataFolder _disk = TestDataFolder.CreateTemp();

    public void Dispose() => _disk.Dispose();

    /// <summary>
    /// Each call for "memory" makes a new, empty store, so a test has to keep the one it got.
    /// </summary>
    private IDataFolder Store(string kind) => kind == "disk" ? _disk : new MemoryDataFolder();

    [Theory]
    [InlineData("disk")]
    [InlineData("memory")]
    public void WrittenTextReadsBackAndEachWriteReplacesTheWholeFile(string kind)
    {
        var store = Store(kind);
        // A missing file reads as null and does not throw.
        Assert.Null(store.ReadText("save.json"));
        Assert.False(store.Exists("save.json"));

        // The long text comes first: a write that only overwrote the beginning would leave x's
        // behind the short one. The accented letter and the tick check that the encoding survives
        // the round trip.
        store.WriteText("save.json", new string('x', 10_000));
        store.WriteText("save.json", "é✓ short");

        Assert.Equal("é✓ short", store.ReadText("save.json"));
        Assert.True(store.Exists("save.json"));
        Assert.Equal(["save.json"], store.List());
    }

    [Theory]
    [InlineData("disk")]
    [InlineData("memory")]
    public void AFailedWriteLeavesTheOldFileAndNothingElse(string kind)
    {
        var store = Store(kind);
        store.WriteText("save.json", "old");

        // The writer fails after half its text is out. Its own exception must reach the caller,
        // and the old content must still be whole.
        Assert.Throws<InvalidOperationException>(() => store.Write("save.json", w =>
        {
            w.Write("half of the new");
            throw new InvalidOperationException("boom");
        }));

        Assert.Equal("old", store.ReadText("save.json"));
        // The listing also shows that no partial or temporary file stays behind.
        Assert.Equal(["save.json"], store.List());
    }

    [Theory]
    [InlineData("disk")]
    [InlineData("memory")]
    public void FilesAreAppendedDeletedSetAsideAndListedByFolder(string kind)
    {
        var store = Store(kind);
        store.AppendText("events.jsonl", "a\n");
        store.AppendText("events.jsonl", "b\n");
        store.WriteText("backups/save-2.json", "2");
        store.WriteText("backups/save-1.json", "1");
        store.WriteText("save.json", "current");

        // Setting aside moves the file: the old name disappears from the listing and the content
        // is found under the new one.
        store.SetAside("save.json", "save.json.corrupt-1");

        Assert.Equal("a\nb\n", store.ReadText("events.jsonl"));
        // A listing covers one folder only, so the backups are absent here. Names come sorted,
        // though save-2 was written before save-1, and carry their folder as a prefix.
        Assert.Equal(["events.jsonl", "save.json.corrupt-1"], store.List());
        Assert.Equal(["backups/save-1.json", "backups/save-2.json"], store.List("backups"));
        Assert.Empty(store.List("nothing-here"));
        Assert.Equal("current", store.ReadText("save.json.corrupt-1"));
        Assert.True(store.Delete("backups/save-1.json"));
        Assert.False(store.Delete("backups/save-1.json"));
        Assert.Equal(["backups/save-2.json"], store.List("backups"));
    }

    [Theory]
    [InlineData("disk", "../outside.json")]
    [InlineData("disk", "sub/../../outside.json")]
    [InlineData("disk", "/tmp/outside.json")]
    [InlineData("disk", "")]
    [InlineData("disk", "a//b")]
    [InlineData("memory", "../outside.json")]
    [InlineData("memory", "/tmp/outside.json")]
    public void NamesOutsideTheFolderAreRefused(string kind, string name)
    {
        var store = Store(kind);
        // Reading and deleting must refuse the name just as writing does, with an
        // ArgumentException and not a "missing" answer such as null or false.
        Assert.Throws<ArgumentException>(() => store.WriteText(name, "x"));
        Assert.Throws<ArgumentException>(() => store.ReadText(name));
        Assert.Throws<ArgumentException>(() => store.Delete(name));
    }

    [Fact]
    public void OnDiskAFolderInThePlaceOfAFileFailsAsStorage()
    {
        Directory.CreateDirectory(_disk.PathOf("save.json"));
        // .NET reports opening a directory as a file with UnauthorizedAccessException, which is no
        // IOException, so the store has to turn it into one for callers that handle storage
        // failures.
        Assert.ThrowsAny<IOException>(() => _disk.ReadText("save.json"));
        Assert.ThrowsAny<IOException>(() => _disk.WriteText("save.json", "x"));
        Assert.Empty(Directory.GetFiles(_disk.Root));
    }

    [Fact]
    public void WritesCutShortByACrashAreRemovedAtStartAndNothingElse()
    {
        // Interrupted writes are known by their name: a dot, the target's name, eight hex digits
        // and ".tmp". The file .keep.tmp lacks the hex part and must survive.
        File.WriteAllText(_disk.PathOf(".save.json.0123abcd.tmp"), "{\"half");
        Directory.CreateDirectory(_disk.PathOf("backups"));
        File.WriteAllText(_disk.PathOf("backups/.save-1.json.89abcdef.tmp"), "{");
        File.WriteAllText(_disk.PathOf(".keep.tmp"), "not ours");
        _disk.WriteText("save.json", "{}");

        // The count includes the one in the backups subfolder.
        Assert.Equal(2, _disk.RemoveInterruptedWrites());

        Assert.Equal([".keep.tmp", "save.json"], _disk.List());
        Assert.Empty(_disk.List("backups"));
    }

    /// <summary>
    /// Returns the previous mask, which the test needs to restore it.
    /// </summary>
    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint SetUmask(uint mask);

    [Theory]
    [InlineData(0u)]
    [InlineData(0x12u)] // 022
    public void FilesOnDiskAreTheOwnersAloneWhateverTheUmaskAndWhateverAnOlderBuildLeft(uint umask)
    {
        // On other systems the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.WriteAllText(_disk.PathOf("analytics.jsonl"), "{}\n");
        // An existing file readable by group and others; appending to it has to narrow its mode as
        // well.
        File.SetUnixFileMode(_disk.PathOf("analytics.jsonl"), ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The mask belongs to the whole process, hence the finally. Neither value yields
        // owner-only files by itself: a usual 0666 request stays 0666 under 0 and becomes 0644
        // under 022, so the store must set the mode explicitly.
        uint before = SetUmask(umask);
        try
        {
            _disk.WriteText("save.json", "{}");
            _disk.WriteText("backups/save-1.json", "{}");
            _disk.AppendText("analytics.jsonl", "{}\n");
        }
        finally
        {
            SetUmask(before);
        }
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_disk.PathOf("save.json")));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_disk.PathOf("backups/save-1.json")));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_disk.PathOf("analytics.jsonl")));
        // A folder also needs the execute bit, or its owner could not enter it.
        Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(_disk.PathOf("backups")));
    }
}
