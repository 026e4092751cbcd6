namespace Glyphmill.Engine.Platform;

/// <summary>The one rule for names inside a data folder, shared by every store.</summary>
public static class DataFolderNames
{
    /// <summary>
    /// <paramref name="name"/> with "/" between its parts. Empty names, rooted names, empty parts, "."
    /// and ".." are refused, so nothing outside the folder can be named.
    /// </summary>
    public static string Normalize(string name, bool allowEmpty = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            if (allowEmpty) return "";
            throw new ArgumentException("A file in the data folder needs a name.", nameof(name));
        }
        if (Path.IsPathRooted(name) || name.IndexOf('\0') >= 0)
            throw new ArgumentException($"'{name}' is not a file inside the data folder.", nameof(name));
        string[] parts = name.Split('/', '\\');
        foreach (var part in parts)
        {
            if (part.Length == 0 || part == "." || part == "..")
                throw new ArgumentException($"'{name}' is not a file inside the data folder.", nameof(name));
        }
        return string.Join('/', parts);
    }

    /// <summary>The folder part of a normalised name ("" at the top).</summary>
    public static string FolderOf(string normalized)
    {
        int slash = normalized.LastIndexOf('/');
        return slash < 0 ? "" : normalized[..slash];
    }
}
