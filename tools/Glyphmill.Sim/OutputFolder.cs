namespace Glyphmill.Sim;

/// <summary>
/// The output folder, written all or nothing: the files go to a staging folder beside it, checked to be
/// writable before the run starts, and are moved into place only when every one of them is written.
/// </summary>
public sealed class OutputFolder : IDisposable
{
    private readonly bool _created;
    private bool _committed;

    private OutputFolder(string final, string staging, bool created)
    {
        Final = final;
        Staging = staging;
        _created = created;
    }

    public string Final { get; }
    public string Staging { get; }

    public static OutputFolder Open(string path)
    {
        string final = Path.GetFullPath(path);
        if (File.Exists(final)) throw new SimInputException($"{path}: is a file, not a folder");
        string staging = Path.Combine(final, ".partial-" + Environment.ProcessId);
        bool created = !Directory.Exists(final);
        try
        {
            Directory.CreateDirectory(staging);
            File.WriteAllText(Path.Combine(staging, ".probe"), "");
            File.Delete(Path.Combine(staging, ".probe"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(staging);
            if (created) TryDelete(final);
            throw new SimInputException($"{path}: cannot be written: {e.Message}");
        }
        return new OutputFolder(final, staging, created);
    }

    /// <summary>Moves the staged files over the folder's files of the same names.</summary>
    public void Commit()
    {
        foreach (var file in Directory.GetFiles(Staging))
            File.Move(file, Path.Combine(Final, Path.GetFileName(file)), overwrite: true);
        _committed = true;
    }

    public void Dispose()
    {
        TryDelete(Staging);
        // A run that stopped before its files were complete leaves no folder it made itself.
        if (!_committed && _created) TryDelete(Final);
    }

    private static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
