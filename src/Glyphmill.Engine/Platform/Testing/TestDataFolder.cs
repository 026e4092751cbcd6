namespace Glyphmill.Engine.Platform;

/// <summary>A data folder at a given path (created if missing), or a fresh temporary one that Dispose deletes.</summary>
public sealed class TestDataFolder : IDataFolder, IDisposable
{
    private readonly bool _ownsFolder;

    public TestDataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    private TestDataFolder(string root, bool owns) : this(root) => _ownsFolder = owns;

    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static TestDataFolder CreateTemp() =>
        new(Path.Combine(Path.GetTempPath(), "glyphmill-test-" + Guid.NewGuid().ToString("N")), owns: true);

    public string Root { get; }

    public string PathOf(string fileName) => Path.Combine(Root, fileName);

    public void Dispose()
    {
        if (!_ownsFolder) return;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
