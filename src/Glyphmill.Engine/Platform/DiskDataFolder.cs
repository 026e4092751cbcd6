using System.Text;
using System.Text.RegularExpressions;

namespace Glyphmill.Engine.Platform;

/// <summary>
/// A data folder on disk. Every file is replaced in one step: the new text goes to a temporary file
/// beside the target (".name.&lt;id&gt;.tmp"), is flushed to the disk, then renamed over the target, so a
/// crash leaves either the old file or the whole new one. Files it creates are readable by their owner
/// only (0600 on Unix, whatever the umask); folders it creates inside are 0700. The folder itself is
/// taken as it is: its own mode is the business of whoever made it.
/// </summary>
public class DiskDataFolder : IDataFolder
{
    private const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    protected internal const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    // Eight hex digits; earlier builds used a whole GUID (32), and their leftovers are removed too.
    private static readonly Regex TemporaryName = new(@"^\..+\.[0-9a-f]{8}(?:[0-9a-f]{24})?\.tmp$", RegexOptions.CultureInvariant);

    private readonly string _rootWithSeparator;

    /// <summary>The store over <paramref name="root"/>, which is created (0700) when missing.</summary>
    public DiskDataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        if (!Directory.Exists(Root)) CreateFolder(Root);
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Root { get; }

    public string Location => Root;

    /// <summary>The full path of a file of the store.</summary>
    public string PathOf(string name) => FullPath(DataFolderNames.Normalize(name), name);

    private string FullPath(string normalized, string name)
    {
        if (normalized.Length == 0) return Root;
        string full = Path.GetFullPath(Path.Combine(Root, normalized.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is not a file inside the data folder.", nameof(name));
        return full;
    }

    public bool Exists(string name) => Path.Exists(PathOf(name));

    public string? ReadText(string name)
    {
        string path = PathOf(name);
        return Guard(name, () =>
        {
            if (!Path.Exists(path)) return null;
            if (Directory.Exists(path)) throw new IOException($"'{name}' is a folder, not a file.");
            // A pipe or a device reports no length and would block the read or never end it; an empty file holds "".
            if (new FileInfo(path).Length == 0) return "";
            return File.ReadAllText(path, Utf8);
        });
    }

    public void Write(string name, Action<TextWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        Replace(name, write, BufferedWrites, static (stream, write) =>
        {
            using var text = new StreamWriter(stream, Utf8, bufferSize: 4096, leaveOpen: true);
            write(text);
        });
    }

    /// <summary>
    /// The text is encoded into a buffer the thread keeps and goes to the file in one write, with no
    /// buffers of a stream and a writer: replacing the save every few seconds leaves next to no garbage.
    /// </summary>
    public void WriteChars(string name, ReadOnlySpan<char> text)
    {
        int length = Utf8.GetByteCount(text);
        byte[] bytes;
        if (length > KeptEncodingBytes)
        {
            bytes = new byte[length];
        }
        else
        {
            if (_encoded is null || _encoded.Length < length) _encoded = new byte[Math.Max(length, 16 * 1024)];
            bytes = _encoded;
        }
        Utf8.GetBytes(text, bytes);
        Replace(name, new ArraySegment<byte>(bytes, 0, length), UnbufferedWrites, static (stream, bytes) => stream.Write(bytes.Array!, bytes.Offset, bytes.Count));
    }

    // The thread's buffer for WriteChars, kept while a text fits in it.
    [ThreadStatic] private static byte[]? _encoded;
    private const int KeptEncodingBytes = 4 * 1024 * 1024;

    /// <summary>The file's new content goes to a temporary file beside it, to the disk, then over the file.</summary>
    private void Replace<TContent>(string name, TContent content, int bufferSize, Action<FileStream, TContent> fill)
    {
        string path = PathOf(name);
        string folder = Path.GetDirectoryName(path)!;
        string temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        Guard(name, () => { if (!Directory.Exists(folder)) CreateFolder(folder); });
        try
        {
            using (var stream = Guard(name, () => new FileStream(temp, CreateOptions(FileMode.CreateNew, bufferSize))))
            {
                // The create mode passes through the umask; the file is made private whatever it is.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, PrivateFile);
                fill(stream, content);
                stream.Flush(flushToDisk: true);
            }
            Guard(name, () => File.Move(temp, path, overwrite: true));
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public void AppendText(string name, string text)
    {
        string path = PathOf(name);
        Guard(name, () =>
        {
            string folder = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(folder)) CreateFolder(folder);
            // A file left by an older build may be readable by others; one that is a link is not ours to change.
            bool own = new FileInfo(path).LinkTarget is null;
            using var stream = new FileStream(path, CreateOptions(FileMode.Append));
            if (own && !OperatingSystem.IsWindows() && File.GetUnixFileMode(stream.SafeFileHandle) != PrivateFile)
                File.SetUnixFileMode(stream.SafeFileHandle, PrivateFile);
            stream.Write(Utf8.GetBytes(text));
        });
    }

    public bool Delete(string name)
    {
        string path = PathOf(name);
        return Guard(name, () =>
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        });
    }

    public void SetAside(string name, string newName)
    {
        string from = PathOf(name), to = PathOf(newName);
        Guard(name, () =>
        {
            string folder = Path.GetDirectoryName(to)!;
            if (!Directory.Exists(folder)) CreateFolder(folder);
            if (Directory.Exists(from)) Directory.Move(from, to);
            else File.Move(from, to, overwrite: true);
        });
    }

    public IReadOnlyList<string> List(string folder = "")
    {
        string normalized = DataFolderNames.Normalize(folder, allowEmpty: true);
        string path = FullPath(normalized, folder);
        return Guard(folder, () =>
        {
            if (!Directory.Exists(path)) return (IReadOnlyList<string>)Array.Empty<string>();
            string prefix = normalized.Length == 0 ? "" : normalized + "/";
            var names = Directory.EnumerateFiles(path).Select(f => prefix + Path.GetFileName(f)).ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        });
    }

    public int RemoveInterruptedWrites()
    {
        int removed = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = true };
        try
        {
            foreach (var file in Directory.EnumerateFiles(Root, ".*.tmp", options))
            {
                if (!TemporaryName.IsMatch(Path.GetFileName(file))) continue;
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("Could not remove the unfinished write " + Path.GetFileName(file) + ": " + e.Message);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not look for unfinished writes: " + e.Message);
        }
        if (removed > 0) Log.Info("Removed " + removed + " unfinished write(s) of an earlier run");
        return removed;
    }

    // A stream's own buffer, and none for content written in one piece.
    private const int BufferedWrites = 4096, UnbufferedWrites = 0;

    private static FileStreamOptions CreateOptions(FileMode mode, int bufferSize = BufferedWrites)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
        return options;
    }

    /// <summary>Creates a folder (and its missing parents) private to the player.</summary>
    internal static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, PrivateFolder);
    }

    /// <summary>Runs a storage step; a refusal of the system comes out as an <see cref="IOException"/> too.</summary>
    private static T Guard<T>(string name, Func<T> step)
    {
        try { return step(); }
        catch (UnauthorizedAccessException e) { throw new IOException($"'{name}': {e.Message}", e); }
    }

    private static void Guard(string name, Action step) => Guard(name, () => { step(); return 0; });
}
