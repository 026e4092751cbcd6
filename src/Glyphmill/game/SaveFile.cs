using System.Globalization;
using System.Text;
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Newtonsoft.Json;

namespace Glyphmill.Game;

/// <summary>What reading one save file gave: the checked record, or why there is none.</summary>
public sealed record SaveRead(GameSaveData? Save, SaveRepairs Repairs, string? Problem)
{
    /// <summary>The string-table key that tells the player the problem in their language (the log keeps <see cref="Problem"/>).</summary>
    public string? ProblemKey { get; init; }

    /// <summary>No file at all: a fresh game, nothing to set aside.</summary>
    public bool Absent => Save is null && Problem is null;
}

/// <summary>What start-up found: the save to play, and whether the player must be told something about it.</summary>
public sealed record SaveLoad(GameSaveData? Save, string? Problem, DateTime? RestoredFrom)
{
    /// <summary>The save could not be read and no backup could either: a new game starts.</summary>
    public bool Lost => Problem is not null && RestoredFrom is null;
}

/// <summary>
/// The save file on disk: reading it so that no content can throw, hang or stall start-up, setting an
/// unusable one aside, the rotating backups of good saves, and the clean-up of interrupted writes.
/// </summary>
public static class SaveFile
{
    public const string FileName = "save.json";
    public const string BackupFolder = "backups";
    public const int BackupsKept = 5;

    /// <summary>A save is a few kilobytes; a text longer than this is no save of ours and is not parsed.</summary>
    public const int MaxChars = 16 * 1024 * 1024;

    // A damaged document can raise one error per member; past this many it is not worth reading on.
    private const int MaxMemberErrors = 200;

    private const string BackupPrefix = "save-";

    private const string BackupStampFormat = "yyyyMMdd'T'HHmm'Z'";

    /// <summary>
    /// The start-up read: clears what interrupted writes left, reads the save and, when it cannot be used,
    /// sets it aside and restores the newest backup that reads (writing it back as the save at once).
    /// Every problem and repair is logged; nothing here throws for any content of the folder.
    /// </summary>
    public static SaveLoad Load(IDataFolder folder, DateTime utcNow, int lineCount, int emojiCount)
    {
        folder.RemoveInterruptedWrites();
        var read = ReadFile(folder, FileName, lineCount, emojiCount);
        LogRepairs(FileName, read.Repairs);
        if (read.Absent) return new SaveLoad(null, null, null);
        if (read.Save is not null) return new SaveLoad(read.Save, null, null);

        string? aside = SetAside(folder, FileName, utcNow);
        Log.Error("The save could not be read: " + read.Problem + (aside is null ? "; it could not be moved" : "; it was set aside as " + aside));
        foreach (var (name, made) in Backups(folder))
        {
            var backup = ReadFile(folder, name, lineCount, emojiCount);
            if (backup.Save is null)
            {
                Log.Warning("The backup " + name + " cannot be used either: " + backup.Problem);
                continue;
            }
            LogRepairs(name, backup.Repairs);
            try
            {
                JSONUtils.SaveJson(backup.Save, folder, FileName);
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                Log.Error("The restored backup could not be written as the save yet: " + e.Message);
            }
            Log.Warning("Restored the backup of " + made.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC");
            return new SaveLoad(backup.Save, read.Problem, made);
        }
        Log.Error("No backup could be used; a new game starts");
        return new SaveLoad(null, read.Problem, null);
    }

    /// <summary>One log line per damaged field, however many entries it touched.</summary>
    public static void LogRepairs(string fileName, SaveRepairs repairs)
    {
        foreach (var line in repairs.Lines()) Log.Warning("Save> " + fileName + ": " + line);
    }

    /// <summary>
    /// Parses and checks a save text for a stack of <paramref name="lineCount"/> lines and
    /// <paramref name="emojiCount"/> emoji. A member of the wrong type takes its default (and is reported);
    /// malformed JSON, or a document without lines, is a problem.
    /// </summary>
    public static SaveRead Parse(string json, int lineCount, int emojiCount)
    {
        var repairs = new SaveRepairs();
        if (json.Length > MaxChars)
            return new SaveRead(null, repairs, "it is " + json.Length.ToString(CultureInfo.InvariantCulture) + " characters long, far more than a save")
            { ProblemKey = "savedata_why_toolong" };
        int errors = 0;
        var settings = new JsonSerializerSettings
        {
            MaxDepth = 32,
            Error = (_, args) =>
            {
                // The text is well-formed (checked below): a member that does not fit its field is skipped.
                if (++errors > MaxMemberErrors) return;
                if (!ReferenceEquals(args.CurrentObject, args.ErrorContext.OriginalObject)) return;
                repairs.Add(FieldOf(args.ErrorContext.Path), "unreadable (" + FirstLine(args.ErrorContext.Error.Message) + "); the default is used");
                args.ErrorContext.Handled = true;
            },
        };
        GameSaveData? save;
        try
        {
            // Malformed or truncated text is not picked apart: the file as a whole is not a save.
            SkimJson(json, settings.MaxDepth.Value);
            save = JsonConvert.DeserializeObject<GameSaveData>(json, settings);
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            return new SaveRead(null, repairs, "it is not a readable save (" + FirstLine(e.Message) + ")") { ProblemKey = "savedata_why_unreadable" };
        }
        if (save is null) return new SaveRead(null, repairs, "it holds no save (empty or null)") { ProblemKey = "savedata_why_empty" };
        SaveSanitizer.Sanitize(save, lineCount, emojiCount, repairs);
        if (save.factories.Count == 0) return new SaveRead(null, repairs, "it holds no production line") { ProblemKey = "savedata_why_nolines" };
        return new SaveRead(save, repairs, null);
    }

    /// <summary>
    /// Reads the file <paramref name="name"/> of the store. Nothing there gives <see cref="SaveRead.Absent"/>;
    /// a file that cannot be read (a folder, a refusal of the system) or does not parse is a problem.
    /// </summary>
    public static SaveRead ReadFile(IDataFolder folder, string name, int lineCount, int emojiCount)
    {
        string? text;
        try
        {
            text = folder.ReadText(name);
        }
        catch (IOException e)
        {
            return new SaveRead(null, new SaveRepairs(), "it cannot be read (" + FirstLine(e.Message) + ")") { ProblemKey = "savedata_why_cannotread" };
        }
        return text is null ? new SaveRead(null, new SaveRepairs(), null) : Parse(text, lineCount, emojiCount);
    }

    /// <summary>
    /// Moves the file (or whatever stands at its name) aside as "&lt;name&gt;.corrupt-&lt;UTC time&gt;" so a
    /// new save can be written and the old one is kept for the player. The new name, or null when it
    /// could not be moved (logged).
    /// </summary>
    public static string? SetAside(IDataFolder folder, string name, DateTime utcNow)
    {
        string stamp = name + ".corrupt-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = stamp;
        try
        {
            for (int n = 2; folder.Exists(aside); n++) aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            folder.SetAside(name, aside);
            return aside;
        }
        catch (IOException e)
        {
            Log.Error("The file " + name + " could not be set aside: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps a copy of a good save in the backups folder, one per minute of UTC time (the first save of each
    /// minute), the newest <see cref="BackupsKept"/> kept. A failure is logged and never reaches the save.
    /// </summary>
    public static void WriteBackup(IDataFolder folder, GameSaveData data, DateTime utcNow, string suffix = "") =>
        WriteBackup(folder, SaveJson.Write(data), utcNow, suffix);

    /// <summary>The same backup of a save already written out as <paramref name="saveText"/>.</summary>
    public static void WriteBackup(IDataFolder folder, string saveText, DateTime utcNow, string suffix = "") =>
        WriteBackup(folder, saveText.AsSpan(), utcNow, suffix);

    /// <summary>The same backup of a save's text still in its buffer.</summary>
    public static void WriteBackup(IDataFolder folder, ReadOnlySpan<char> saveText, DateTime utcNow, string suffix = "")
    {
        try
        {
            string name = BackupFolder + "/" + BackupPrefix + utcNow.ToString(BackupStampFormat, CultureInfo.InvariantCulture) + suffix + ".json";
            if (folder.Exists(name)) return;
            folder.WriteChars(name, saveText);
            var all = Backups(folder);
            for (int i = BackupsKept; i < all.Count; i++) folder.Delete(all[i].Name);
        }
        catch (IOException e)
        {
            // Every save tries again; the log hears of it once until a backup is written again.
            if (!_backupFailing) Log.Warning("The backup of the save could not be written (" + e.Message + "); the next saves try again");
            _backupFailing = true;
            return;
        }
        if (_backupFailing) Log.Info("Backups of the save are written again");
        _backupFailing = false;
    }

    private static bool _backupFailing;

    /// <summary>The backups, newest first, with the UTC minute each was made.</summary>
    public static IReadOnlyList<(string Name, DateTime Made)> Backups(IDataFolder folder)
    {
        var result = new List<(string Name, DateTime Made)>();
        IReadOnlyList<string> names;
        try
        {
            names = folder.List(BackupFolder);
        }
        catch (IOException e)
        {
            Log.Warning("The backups could not be listed: " + e.Message);
            return result;
        }
        string prefix = BackupFolder + "/" + BackupPrefix;
        int stampLength = BackupStampFormat.Replace("'", "", StringComparison.Ordinal).Length;
        foreach (var name in names)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal) ||
                name.Length < prefix.Length + stampLength) continue;
            if (DateTime.TryParseExact(name.AsSpan(prefix.Length, stampLength), BackupStampFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var made))
                result.Add((name, made));
        }
        // Newest first; within a minute the later name (a copy kept before an import) first.
        result.Sort((a, b) => b.Made != a.Made ? b.Made.CompareTo(a.Made) : string.CompareOrdinal(b.Name, a.Name));
        return result;
    }

    /// <summary>Deletes the save, its backups and the saves set aside: everything of the player's progress.</summary>
    public static void DeleteAll(IDataFolder folder)
    {
        folder.Delete(FileName);
        foreach (var name in folder.List())
            if (name.StartsWith(FileName + ".corrupt-", StringComparison.Ordinal)) folder.Delete(name);
        foreach (var name in folder.List(BackupFolder)) folder.Delete(name);
    }

    private static void SkimJson(string json, int maxDepth)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { MaxDepth = maxDepth, DateParseHandling = DateParseHandling.None };
        // The reader stops quietly at the end of a truncated text; the open containers tell.
        int open = 0;
        while (reader.Read())
        {
            if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray) open++;
            else if (reader.TokenType is JsonToken.EndObject or JsonToken.EndArray) open--;
        }
        if (open != 0 || reader.TokenType == JsonToken.PropertyName)
            throw new JsonReaderException("The text ends inside an object or a list");
    }

    /// <summary>"factories[3].gain" → "factories[].gain": one report line for every entry of a list.</summary>
    private static string FieldOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return "(document)";
        var sb = new StringBuilder(path.Length);
        bool inIndex = false;
        foreach (char c in path)
        {
            if (c == '[') { inIndex = true; sb.Append('['); continue; }
            if (c == ']') { inIndex = false; sb.Append(']'); continue; }
            if (!inIndex) sb.Append(c);
        }
        return sb.ToString();
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        string line = end < 0 ? message : message[..end];
        return line.Length > 160 ? line[..160] + "…" : line;
    }
}
