using Glyphmill.Engine.Platform;

namespace Glyphmill.Game;

/// <summary>
/// Puts saves on disk. The frame hands over the save's finished text, still in the buffer it was written
/// into (serialising is quick; encoding it and the disk's flush are not), and in the
/// background a writer thread replaces the file through the data folder's one atomic write, then keeps
/// the backup of that minute. Saves reach the disk in the order they were taken;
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

    private readonly AutoResetEvent _wake = new(false);
    private bool _asleep;

    // While saves keep coming (a playing game saves at least every 30 s) the writer looks for the next one
    // every PollInterval, so that handing a save over costs the frame no wake-up of another thread. After
    // a while without a save (the game in the background) it sleeps until a save or a flush wakes it.
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan DefaultSleepAfter = TimeSpan.FromSeconds(40);
    private readonly TimeSpan _sleepAfter;

    // A save's text, as a string or still in the buffer it was written into on the frame (a value: handing
    // a save over allocates nothing).
    private readonly record struct Job(string? Text, JsonText? Json, DateTime Stamp);

    public SaveWriter(IDataFolder folder, bool inBackground) : this(folder, inBackground, DefaultSleepAfter) { }

    internal SaveWriter(IDataFolder folder, bool inBackground, TimeSpan sleepAfter)
    {
        _folder = folder;
        _sleepAfter = sleepAfter;
        // Buffers for the frame to write into, made now rather than at the first save: one, and one more
        // for a save taken while the writer still holds the last.
        SaveJson.Reserve(inBackground ? 2 : 1);
        if (!inBackground) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
        _thread.Start();
    }

    public bool InBackground => _thread is not null;

    /// <summary>Saves handed over that a newer one replaced before they were written.</summary>
    public int Superseded { get; private set; }

    /// <summary>Hands the text of a save taken at <paramref name="stamp"/> (UTC) to the disk.</summary>
    public void Submit(string text, DateTime stamp) => Hand(new Job(text, null, stamp));

    /// <summary>
    /// Hands over a save's text still in its buffer: the writer's thread encodes it from there, and the buffer
    /// goes back to <see cref="SaveJson"/> once written or dropped.
    /// </summary>
    internal void Submit(JsonText text, DateTime stamp) => Hand(new Job(null, text, stamp));

    private void Hand(Job job)
    {
        if (_thread is null)
        {
            Write(job);
            return;
        }
        Job? dropped;
        bool wake;
        lock (_gate)
        {
            dropped = _pending;
            if (dropped is not null) Superseded++;
            _pending = job;
            wake = _asleep;
            _asleep = false;
        }
        if (dropped?.Json is { } buffer) SaveJson.Return(buffer);
        if (wake) _wake.Set(); // outside the lock: the writer does not wake into a lock still held
    }

    /// <summary>Waits until every save handed over is written (or has failed and been reported).</summary>
    public void Flush()
    {
        if (_thread is null) return;
        _wake.Set(); // now, not at the next look
        lock (_gate)
            while (_pending is not null || _writing)
                Monitor.Wait(_gate);
    }

    private void Run()
    {
        long lastSave = Environment.TickCount64;
        while (true)
        {
            Job? next;
            bool sleep = false;
            lock (_gate)
            {
                next = _pending;
                if (next is null)
                    sleep = _asleep = Environment.TickCount64 - lastSave >= _sleepAfter.TotalMilliseconds;
                else
                {
                    _pending = null;
                    _writing = true;
                }
            }
            if (next is not { } job)
            {
                if (sleep) _wake.WaitOne();
                else _wake.WaitOne(PollInterval);
                continue;
            }
            lastSave = Environment.TickCount64;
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
            Write(job.Text is { } text ? text : job.Json!.Chars, job.Stamp);
        }
        finally
        {
            if (job.Json is { } buffer) SaveJson.Return(buffer);
        }
    }

    // The text goes to the disk from the buffer it was written into: no string of it is made.
    private void Write(ReadOnlySpan<char> text, DateTime stamp)
    {
        try
        {
            _folder.WriteChars(SaveFile.FileName, text);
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
        SaveFile.WriteBackup(_folder, text, stamp);
    }
}
