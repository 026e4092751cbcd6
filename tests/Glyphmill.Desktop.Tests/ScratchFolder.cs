namespace Glyphmill.Desktop.Tests;

/// <summary>A folder of a test's own under the system's temporary folder, removed when the test is done.</summary>
internal static class ScratchFolder
{
    public static string Create(string name)
    {
        string path = Path.Combine(Path.GetTempPath(), "glyphmill-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Removes the folder; one a game still holds open stays behind for the system to clear.</summary>
    public static void Remove(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
