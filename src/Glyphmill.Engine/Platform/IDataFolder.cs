namespace Glyphmill.Engine.Platform;

/// <summary>
/// The app's private data folder as a small store of text files: the save, the configuration cache,
/// the planned notifications, the analytics events. Names are relative paths inside the folder with
/// "/" between folders ("save.json", "backups/save-1.json"); a name that is rooted or climbs out with
/// ".." is refused with an <see cref="ArgumentException"/>. Every failure of the storage itself is an
/// <see cref="IOException"/>.
/// </summary>
public interface IDataFolder
{
    /// <summary>Where the folder is, for messages to the player and the log.</summary>
    string Location { get; }

    /// <summary>Whether a file of that name exists.</summary>
    bool Exists(string name);

    /// <summary>
    /// The whole text of the file, or null when there is none. A folder at that name cannot be read and
    /// throws; a pipe or a device reads as empty rather than blocking.
    /// </summary>
    string? ReadText(string name);

    /// <summary>
    /// Replaces the file in one step with what <paramref name="write"/> writes (UTF-8): readers see
    /// either the old file or the whole new one, never a part. A failure in <paramref name="write"/>
    /// leaves the old file as it was and reaches the caller. Folders in the name are created.
    /// </summary>
    void Write(string name, Action<TextWriter> write);

    /// <summary>Replaces the file in one step with <paramref name="text"/> (UTF-8), as <see cref="Write"/> does.</summary>
    void WriteChars(string name, ReadOnlySpan<char> text)
    {
        string copy = text.ToString();
        Write(name, w => w.Write(copy));
    }

    /// <summary>Adds text at the end of the file, creating it when missing (logs of events, not records).</summary>
    void AppendText(string name, string text);

    /// <summary>Removes the file; false when there was none.</summary>
    bool Delete(string name);

    /// <summary>Renames the file to <paramref name="newName"/>, replacing a file of that name.</summary>
    void SetAside(string name, string newName);

    /// <summary>The names of the files directly in <paramref name="folder"/> ("" for the top), sorted; none when it is missing.</summary>
    IReadOnlyList<string> List(string folder = "");

    /// <summary>
    /// Removes what interrupted writes left behind (a write that never reached its rename); returns how
    /// many. Called once at start, before anything is written.
    /// </summary>
    int RemoveInterruptedWrites();
}

public static class DataFolderExtensions
{
    /// <summary>Replaces the file in one step with <paramref name="text"/>.</summary>
    public static void WriteText(this IDataFolder folder, string name, string text) => folder.WriteChars(name, text);
}
