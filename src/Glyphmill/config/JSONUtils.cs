using Glyphmill.Engine.Platform;
using Newtonsoft.Json;

namespace Glyphmill.Config;

/// <summary>
/// Load and save of JSON records in a data folder, with Newtonsoft's default settings. The overloads
/// without a folder use the platform's data folder.
/// </summary>
public static class JSONUtils
{
    private static IDataFolder PlatformFolder => Services.Current.DataFolder;

    /// <summary>
    /// Reads <paramref name="filePath"/> (a name in the data folder) as a <typeparamref name="T"/>.
    /// Yields default (null for records) when the file does not exist; a read or parse error reaches
    /// the caller, as for <see cref="FromJson{T}"/>.
    /// </summary>
    public static T? LoadJson<T>(string filePath) => LoadJson<T>(PlatformFolder, filePath);

    public static T? LoadJson<T>(IDataFolder folder, string filePath)
    {
        Log.Info("JSON> Loading " + filePath);
        string? text = folder.ReadText(filePath);
        if (text is null)
        {
            Log.Info("JSON> File not found " + filePath);
            return default;
        }
        return FromJson<T>(text);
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
    public static void SaveJson(object? obj, string filePath) => SaveJson(obj, PlatformFolder, filePath);

    /// <summary>
    /// Writes <paramref name="obj"/> to <paramref name="filePath"/> in <paramref name="folder"/> in one
    /// step (see <see cref="IDataFolder.Write"/>): the file is always either the old one or the whole new
    /// one, and a failure reaches the caller.
    /// </summary>
    public static void SaveJson(object? obj, IDataFolder folder, string filePath) =>
        folder.Write(filePath, text =>
        {
            // The same writer and settings as JsonConvert.SerializeObject(obj), streamed to the file.
            using var writer = new JsonTextWriter(text) { CloseOutput = false };
            JsonSerializer.CreateDefault().Serialize(writer, obj);
        });
}
