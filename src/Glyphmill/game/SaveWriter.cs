using Glyphmill.Engine.Platform;

namespace Glyphmill.Game;

/// <summary>
/// Puts saves on disk. The frame hands over the save's finished text (serialising is quick; the disk's
/// flush is not), and in the background a writer thread replaces the file through the data folder's one
/// atomic write, then keeps the backup of that minute. Saves reach the disk in the order they were taken;
/// a save still waiting when a newer one comes is dropped, since the newer one holds all of it.
/// <see cref="Flush"/> waits until everything handed over is on disk (closing, a signal, reading the save
/// back). Without the background (tests, tools) each save is written at once on the caller's thread.
/// </summary>
public sealed class SaveWriter
{
    private readonly IDataFolder _folder;
    private readonly object _gate = new();
    private readonly Thread? _thread;
    private Job? _pending;
    private bool _writing;
    private bool _failing;

    private sealed record Job(string Text, DateTime Stamp);

    public SaveWriter(IDataFolder folder, bool inBackground)
    {
        _folder = folder;
        if (!inBackground) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
        _thread.Start();
    }

    public bool InBackground => _thread is not null;

    /// <summary>Saves handed over that a newer one replaced before they were written.</summary>
    public int Superseded { get; private set; }

    /// <summary>Hands the text of a save taken at <paramref name="stamp"/> (UTC) to the disk.</summary>
    public void Submit(string text, DateTime stamp)
    {
        var job = new Job(text, stamp);
        if (_thread is null)
        {
            Write(job);
            return;
        }
        lock (_gate)
        {
            if (_pending is not null) Superseded++;
            _pending = job;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every save handed over is written (or has failed and been reported).</summary>
    public void Flush()
    {
        if (_thread is null) return;
        lock (_gate)
            while (_pending is not null || _writing)
                Monitor.Wait(_gate);
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_pending is null) Monitor.Wait(_gate);
                job = _pending;
                _pending = null;
                _writing = true;
            }
            try
            {
                Write(job);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("The save writer failed: " + e.Message);
            }
            finally
            {
                lock (_gate)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private void Write(Job job)
    {
        try
        {
            _folder.WriteText(SaveFile.FileName, job.Text);
        }
        catch (IOException e)
        {
            // The old save stays whole; the game plays on and the next save tries again. Said once while
            // saves keep failing (a full or read-only disk), not once a frame.
            if (!_failing) Log.Error("The game could not be saved (" + e.Message + "); the next save tries again");
            _failing = true;
            return;
        }
        if (_failing) Log.Info("The game is saved again");
        _failing = false;
        SaveFile.WriteBackup(_folder, job.Text, job.Stamp);
    }
}
