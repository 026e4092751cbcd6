/*
 * Covers saving records as JSON into a data folder, loading them back and parsing text directly.
 * Beside the round trips, the tests read the raw file and list the folder to see what is left on
 * disk, also after a save that fails midway. Bad text and paths outside the folder throw, while a
 * missing file loads as null. The log test has its own class in the "Game" collection because it
 * swaps the installed services and the console's error stream, which the whole process shares.
 */
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Newtonsoft.Json;

namespace Glyphmill.Tests.Config;

public sealed class JSONUtilsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private sealed class Record
    {
        public string name = "";
        public float value;
        public int[] list = [];
        public DateTime when;
    }

    /// <summary>
    /// The first member is written before the getter of the second throws, so the failure comes
    /// when output has already begun.
    /// </summary>
    private sealed class ThrowsWhileWritten
    {
        public string first = "written before the failure";
        public string second => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SavedRecordLoadsBackEqual()
    {
        // 1.25 is exact in binary, so the comparison needs no tolerance, and the name takes
        // characters outside ASCII through the file encoding.
        var saved = new Record { name = "é✓", value = 1.25f, list = [1, 2], when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) };
        JSONUtils.SaveJson(saved, _folder.Store, "record.json");

        var loaded = JSONUtils.LoadJson<Record>(_folder.Store, "record.json")!;

        Assert.Equal(saved.name, loaded.name);
        Assert.Equal(saved.value, loaded.value);
        Assert.Equal(saved.list, loaded.list);
        Assert.Equal(saved.when, loaded.when);
        // DateTime equality ignores Kind, so it is checked on its own.
        Assert.Equal(DateTimeKind.Utc, loaded.when.Kind);
        Assert.Equal(JsonConvert.SerializeObject(saved), File.ReadAllText(_folder.PathOf("record.json")));
        // The listing would show a temporary file left behind by the save.
        Assert.Equal(["record.json"], Directory.GetFiles(_folder.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void SavingReplacesAnOlderLongerFileWhole()
    {
        // The old file is far longer than the new one. If only its beginning were overwritten, the
        // remaining spaces and "{}" would follow the new record and make it unparsable.
        File.WriteAllText(_folder.PathOf("record.json"), new string(' ', 10_000) + "{}");
        JSONUtils.SaveJson(new Record { name = "short" }, _folder.Store, "record.json");

        Assert.Equal("short", JSONUtils.LoadJson<Record>(_folder.Store, "record.json")!.name);
    }

    [Fact]
    public void FailedSaveLeavesTheOldFileAndNoTemporaryFile()
    {
        JSONUtils.SaveJson(new Record { name = "old" }, _folder.Store, "record.json");
        string before = File.ReadAllText(_folder.PathOf("record.json"));

        // ThrowsAny is used because Json.NET wraps an exception from a getter in one of its own.
        Assert.ThrowsAny<Exception>(() => JSONUtils.SaveJson(new ThrowsWhileWritten(), _folder.Store, "record.json"));

        Assert.Equal(before, File.ReadAllText(_folder.PathOf("record.json")));
        Assert.Equal(["record.json"], Directory.GetFiles(_folder.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void FailedFirstSaveLeavesNoFileAtAll()
    {
        Assert.ThrowsAny<Exception>(() => JSONUtils.SaveJson(new ThrowsWhileWritten(), _folder.Store, "record.json"));
        Assert.Empty(Directory.GetFiles(_folder.Root));
    }

    /// <summary>
    /// The last three rows matter most: Json.NET by itself turns "null" and blank text into a null
    /// result, but FromJson must throw, so its callers never receive null for a record.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"name\":")]
    [InlineData("{\"value\":\"abc\"}")]
    [InlineData("{\"list\":5}")]
    [InlineData("[1,2,3]")]
    [InlineData("{} trailing")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("   ")]
    public void TextThatHoldsNoRecordThrows(string json)
    {
        var e = Assert.ThrowsAny<JsonException>(() => JSONUtils.FromJson<Record>(json));
        Assert.True(e is JsonReaderException or JsonSerializationException, e.GetType().Name);
    }

    [Fact]
    public void UnparsableFileReachesTheCaller()
    {
        File.WriteAllText(_folder.PathOf("broken.json"), "{\"name\":\"cut");
        Assert.ThrowsAny<JsonException>(() => JSONUtils.LoadJson<Record>(_folder.Store, "broken.json"));
    }

    /// <summary>
    /// The second path steps into sub and then up twice, ending one level above the folder. The
    /// empty path names no file inside it. Saving and loading must both refuse.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/../../outside.json")]
    [InlineData("/tmp/outside.json")]
    [InlineData("")]
    public void PathsOutsideTheDataFolderAreRefused(string path)
    {
        Assert.Throws<ArgumentException>(() => JSONUtils.SaveJson(new Record(), _folder.Store, path));
        Assert.Throws<ArgumentException>(() => JSONUtils.LoadJson<Record>(_folder.Store, path));
    }
}

/// <summary>The log lines go through the class-wide log, captured here.</summary>
[Collection("Game")]
public sealed class JSONUtilsLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// With no services installed, log lines go to the console's error stream, which is redirected
    /// while the action runs. The finally block restores both even when the action throws, since
    /// later tests depend on them.
    /// </summary>
    private static string CaptureLog(Action action)
    {
        PlatformServices? installed = Services.IsInstalled ? Services.Current : null;
        TextWriter error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Services.Uninstall();
            Console.SetError(captured);
            action();
        }
        finally
        {
            Console.SetError(error);
            if (installed is not null) Services.Install(installed);
        }
        return captured.ToString();
    }

    [Fact]
    public void MissingFileYieldsNothingAndSaysSo()
    {
        // Starting from a text shows that the null below came from the call.
        object? loaded = "unset";
        string log = CaptureLog(() => loaded = JSONUtils.LoadJson<GlyphmillPanelConfig>(_folder.Store, "missing.json"));

        Assert.Null(loaded);
        // Each line is cut after its first ']' and the space behind it, so "[x] JSON> Loading"
        // compares as "JSON> Loading".
        Assert.Equal(["JSON> Loading missing.json", "JSON> File not found missing.json"],
            log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l[(l.IndexOf(']') + 2)..]));
    }
}
