namespace Glyphmill.Engine.Platform;

/// <summary>A data folder on disk at a given path (created if missing), or a fresh temporary one that Dispose deletes.</summary>
public sealed class TestDataFolder : DiskDataFolder, IDisposable
{
    private readonly bool _ownsFolder;

    public TestDataFolder(string root) : base(root) { }

    private TestDataFolder(string root, bool owns) : this(root) => _ownsFolder = owns;

    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static TestDataFolder CreateTemp() =>
        new(Path.Combine(Path.GetTempPath(), "glyphmill-test-" + Guid.NewGuid().ToString("N")), owns: true);

    public void Dispose()
    {
        if (!_ownsFolder) return;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
