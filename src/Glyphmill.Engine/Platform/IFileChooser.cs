namespace Glyphmill.Engine.Platform;

/// <summary>
/// Where the player keeps files of the game outside its data folder (a copy of the save): the documents
/// folder, and the desktop's file dialog where there is one. Without a dialog the game works in the
/// documents folder by itself.
/// </summary>
public interface IFileChooser
{
    /// <summary>The player's documents folder (it may not exist yet).</summary>
    string DocumentsFolder { get; }

    /// <summary>Whether <see cref="ChooseFileToWrite"/> and <see cref="ChooseFileToRead"/> ask the player.</summary>
    bool HasDialog { get; }

    /// <summary>Asks for a file to write, proposing <paramref name="suggestedPath"/>; null when the player cancels.</summary>
    Task<string?> ChooseFileToWrite(string suggestedPath);

    /// <summary>Asks for a file to read, starting in <paramref name="folder"/>; null when the player cancels.</summary>
    Task<string?> ChooseFileToRead(string folder);
}

/// <summary>No dialog: the documents folder of the desktop conventions.</summary>
public sealed class DocumentsFolderOnly : IFileChooser
{
    public string DocumentsFolder { get; } = DefaultDocumentsFolder();

    public bool HasDialog => false;

    public Task<string?> ChooseFileToWrite(string suggestedPath) => Task.FromResult<string?>(null);

    public Task<string?> ChooseFileToRead(string folder) => Task.FromResult<string?>(null);

    /// <summary>
    /// XDG_DOCUMENTS_DIR (from the environment or the user's "user-dirs.dirs"), else ~/Documents; on
    /// Windows and macOS the system's documents folder.
    /// </summary>
    public static string DefaultDocumentsFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments, Environment.SpecialFolderOption.DoNotVerify);
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? configured = Environment.GetEnvironmentVariable("XDG_DOCUMENTS_DIR");
        if (string.IsNullOrEmpty(configured))
        {
            string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            configured = ReadUserDirs(Path.Combine(config, "user-dirs.dirs"));
        }
        if (!string.IsNullOrEmpty(configured))
        {
            string expanded = configured.Replace("$HOME", home, StringComparison.Ordinal);
            // A documents folder set to "$HOME" itself is how the user-dirs file says "none".
            if (Path.IsPathRooted(expanded) && Path.GetFullPath(expanded).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/')) return expanded;
        }
        return Path.Combine(home, "Documents");
    }

    /// <summary>The value of XDG_DOCUMENTS_DIR="…" in a user-dirs file, or null.</summary>
    internal static string? ReadUserDirs(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                string line = raw.Trim();
                if (!line.StartsWith("XDG_DOCUMENTS_DIR=", StringComparison.Ordinal)) continue;
                string value = line["XDG_DOCUMENTS_DIR=".Length..].Trim();
                if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
                return value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read " + file + ": " + e.Message);
        }
        return null;
    }
}
