using System.Globalization;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Game;

/// <summary>
/// Copies of the save outside the data folder: written whole in one step (as every file of the game),
/// read back with the checks of a save at start-up.
/// </summary>
public static class SaveTransfer
{
    public const string ExportPrefix = "glyphmill-save-";

    /// <summary>The dated name of an export made at <paramref name="localTime"/> ("glyphmill-save-2026-03-01-1200.json").</summary>
    public static string ExportName(DateTime localTime) =>
        ExportPrefix + localTime.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Writes <paramref name="saveText"/> to <paramref name="path"/>; the reason when it could not.</summary>
    public static string? Export(string saveText, string path)
    {
        try
        {
            var (folder, name) = Split(path);
            folder.WriteText(name, saveText);
            return null;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Reads and checks the file at <paramref name="path"/> as a save for this stack and catalogue.</summary>
    public static SaveRead Import(string path, int lineCount, int emojiCount)
    {
        string? text;
        try
        {
            var (folder, name) = Split(path);
            text = folder.ReadText(name);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            return new SaveRead(null, new SaveRepairs(), "it cannot be read (" + e.Message + ")") { ProblemKey = "savedata_why_cannotread" };
        }
        if (text is null) return new SaveRead(null, new SaveRepairs(), "there is no such file") { ProblemKey = "savedata_why_nofile" };
        return SaveFile.Parse(text, lineCount, emojiCount);
    }

    /// <summary>The exports in <paramref name="folder"/>, newest first (their names carry the date).</summary>
    public static IReadOnlyList<string> ExportsIn(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            var files = Directory.EnumerateFiles(folder, ExportPrefix + "*.json").ToList();
            files.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not list " + folder + ": " + e.Message);
            return [];
        }
    }

    /// <summary>The store over the file's folder (made when missing) and the file's name in it.</summary>
    private static (DiskDataFolder Folder, string Name) Split(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        if (dir is null || name.Length == 0) throw new ArgumentException("'" + path + "' names no file.");
        return (new DiskDataFolder(dir), name);
    }
}
