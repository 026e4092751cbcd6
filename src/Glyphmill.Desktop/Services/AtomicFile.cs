/*
 * Writes text as UTF-8 without a byte order mark to a uniquely named temporary file, then renames
 * it over the target, so a failed write leaves the old file as it was.
 */
using System.Text;

namespace Glyphmill.Desktop.Services;

/// <summary>Replaces a file in one step: a temporary file in the same folder, flushed, then renamed over it.</summary>
internal static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // The stream is closed by now; its FileShare.None would otherwise block the rename on
            // Windows.
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
