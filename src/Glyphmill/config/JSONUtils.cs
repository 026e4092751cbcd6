using System.Text;
using Glyphmill.Engine.Platform;
using Newtonsoft.Json;

namespace Glyphmill.Config;

/// <summary>
/// Load and save of JSON records in the app's private data folder, with Newtonsoft's default settings.
/// The overloads without a folder use the platform's data folder; the others take the folder
/// explicitly, for tools and tests that run without platform services.
/// </summary>
public static class JSONUtils
{
    private static string DataFolderRoot => Services.Current.DataFolder.Root;

    /// <summary>
    /// Reads <paramref name="filePath"/> (relative to the data folder) as a <typeparamref name="T"/>.
    /// Yields default (null for records) when the file does not exist; a read or parse error reaches
    /// the caller, as for <see cref="FromJson{T}"/>.
    /// </summary>
    public static T? LoadJson<T>(string filePath) => LoadJson<T>(DataFolderRoot, filePath);

    public static T? LoadJson<T>(string folderRoot, string filePath)
    {
        Log.Info("JSON> Loading " + filePath);
        string path = ResolveInFolder(folderRoot, filePath);
        if (!File.Exists(path))
        {
            Log.Info("JSON> File not found " + filePath);
            return default;
        }
        return FromJson<T>(File.ReadAllText(path));
    }

    /// <summary>
    /// Parses <paramref name="json"/> as a <typeparamref name="T"/>. Malformed text throws
    /// <see cref="JsonReaderException"/> or <see cref="JsonSerializationException"/>; so does a document
    /// that holds no value at all (empty text or the literal null), so a caller never receives a null
    /// record it did not ask for.
    /// </summary>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        T? value = JsonConvert.DeserializeObject<T>(json);
        if (value is null)
            throw new JsonSerializationException($"The JSON document holds no {typeof(T).Name} (empty or null).");
        return value;
    }

    /// <summary>Writes <paramref name="obj"/> to <paramref name="filePath"/> in the data folder, replacing the file.</summary>
    public static void SaveJson(object? obj, string filePath) => SaveJson(obj, DataFolderRoot, filePath);

    /// <summary>
    /// Writes <paramref name="obj"/> to a temporary file beside the target, flushes it to disk and
    /// renames it over the target, so the target is always either the old file or the whole new one.
    /// On any failure the temporary file is removed and the error reaches the caller.
    /// </summary>
    public static void SaveJson(object? obj, string folderRoot, string filePath)
    {
        string target = ResolveInFolder(folderRoot, filePath);
        string folder = Path.GetDirectoryName(target)!;
        string temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var text = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 4096, leaveOpen: true))
                using (var writer = new JsonTextWriter(text))
                {
                    // The same writer and settings as JsonConvert.SerializeObject(obj), streamed to the file.
                    JsonSerializer.CreateDefault().Serialize(writer, obj);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// The full path of <paramref name="filePath"/> inside <paramref name="folderRoot"/>. A rooted path,
    /// or one that climbs out of the folder with "..", is refused so nothing outside the folder is touched.
    /// </summary>
    internal static string ResolveInFolder(string folderRoot, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderRoot);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        string root = Path.GetFullPath(folderRoot);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(root, filePath));
        if (Path.IsPathRooted(filePath) || full.Length <= root.Length || !full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{filePath}' is not a file inside the data folder.", nameof(filePath));
        return full;
    }
}
