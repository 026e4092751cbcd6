using System.Text.Json;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// Local notifications kept in "notifications.json" in the data folder, shown through the desktop's
/// notification service with the game's icon. On Linux with a user systemd each planned reminder is
/// also handed to it as a transient timer, so it shows while the game is closed; the game then leaves
/// the showing to the timer. Without one, the host's <see cref="Tick"/> shows reminders that come due
/// while the game runs. The desktop tools run one after another on a worker, never on the frame.
/// </summary>
public sealed class DesktopNotifications : INotificationScheduler, IDisposable
{
    public const string FileName = "notifications.json";

    internal sealed class Entry
    {
        public int Id { get; set; }
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public DateTime FireTimeUtc { get; set; }
        public bool Delivered { get; set; }
        /// <summary>The systemd timer that shows it, when one was handed it.</summary>
        public string? Timer { get; set; }
    }

    private readonly IDataFolder _folder;
    private readonly TimeProvider _clock;
    private readonly ICommandRunner _runner;
    private readonly UserTimers _timers;
    private readonly string _iconPath;
    // Read on a worker while the window starts; the first use waits for it.
    private readonly Task<List<Entry>> _loaded;
    private List<Entry> Entries => _loaded.GetAwaiter().GetResult();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failedTimers = new();
    private readonly object _workGate = new();
    private Task _work = Task.CompletedTask;
    private int _saidNoTimers;
    private readonly DateTime _startedUtc;

    public DesktopNotifications(IDataFolder folder, TimeProvider clock) : this(folder, clock, new ProcessCommandRunner(), DesktopNotify.IconPath) { }

    internal DesktopNotifications(IDataFolder folder, TimeProvider clock, ICommandRunner runner, string iconPath)
    {
        _folder = folder;
        _clock = clock;
        _runner = runner;
        _iconPath = iconPath;
        _timers = new UserTimers(runner, folder.Location);
        _loaded = Task.Run(() => Load(folder));
        _startedUtc = clock.UtcNow;
    }

    public bool PermissionGranted => true;

    public void RequestPermission(Action<bool> onAnswer) => onAnswer(true);

    public IReadOnlyList<LocalNotification> Pending =>
        Entries.Where(e => !e.Delivered).Select(e => new LocalNotification(e.Id, e.Title, e.Text, e.FireTimeUtc)).ToList();

    public void Schedule(LocalNotification notification)
    {
        Entries.RemoveAll(e => e.Id == notification.Id);
        var entry = new Entry
        {
            Id = notification.Id,
            Title = notification.Title,
            Text = notification.Text,
            FireTimeUtc = DateTime.SpecifyKind(notification.FireTimeUtc.ToUniversalTime(), DateTimeKind.Utc),
        };
        Entries.Add(entry);
        if (entry.FireTimeUtc > _clock.UtcNow && TimersMayExist() && DesktopNotify.For(_runner, entry.Title, entry.Text, _iconPath) is { } show)
        {
            // Handed at once; should systemd turn out to be away or refuse, the game shows it itself.
            string unit = _timers.Prefix + Guid.NewGuid().ToString("N")[..8] + "-" + entry.Id;
            entry.Timer = unit;
            var env = UserTimers.SessionEnvironment();
            DateTime fire = entry.FireTimeUtc;
            Enqueue(() =>
            {
                if (!TimersAvailable() || !_timers.Plan(unit, fire, show, env)) _failedTimers.Enqueue(unit);
            });
        }
        Save();
    }

    public void CancelAll()
    {
        bool removed = Entries.RemoveAll(e => !e.Delivered) > 0;
        // Timers of an earlier run that ended badly go too: the pattern covers every one of ours.
        if (TimersMayExist()) Enqueue(() =>
        {
            if (TimersAvailable()) _timers.CancelAll();
        });
        if (removed) Save();
    }

    public void CleanDelivered()
    {
        if (Entries.RemoveAll(e => e.Delivered) > 0) Save();
    }

    /// <summary>Shows every notification that has come due and that no timer shows; returns how many came due.</summary>
    public int Tick()
    {
        while (_failedTimers.TryDequeue(out var unit))
            foreach (var e in Entries)
                if (e.Timer == unit) e.Timer = null;
        DateTime now = _clock.UtcNow;
        int due = 0;
        foreach (var e in Entries)
        {
            if (e.Delivered || e.FireTimeUtc > now) continue;
            e.Delivered = true;
            due++;
            // A timer showed it; or it came due while the game was closed, and saying it now that the player
            // is back would be stale.
            if (e.Timer is not null || e.FireTimeUtc < _startedUtc) continue;
            Show(e);
        }
        if (due > 0) Save();
        return due;
    }

    // Apart from the loop above: the work handed to the tool captures what it shows, and a capture in the
    // loop's body would be made for every entry looked at, once a second.
    private void Show(Entry e)
    {
        Log.Info("Notif> showing " + e.Id + ": " + e.Title);
        if (DesktopNotify.For(_runner, e.Title, e.Text, _iconPath) is { } show)
            Enqueue(() =>
            {
                var result = _runner.Run(show);
                if (!result.Succeeded) Log.Warning("Notif> could not show a notification: " + result.Output);
            });
        else
            Log.Warning("Notif> no desktop notification tool (gdbus or notify-send) to show a notification");
    }

    /// <summary>Waits until the desktop tools asked for so far have run (at close, so the last plan reaches systemd).</summary>
    public bool Flush(TimeSpan limit)
    {
        Task work;
        lock (_workGate) work = _work;
        return work.Wait(limit);
    }

    public void Dispose() => Flush(TimeSpan.FromSeconds(5));

    /// <summary>Whether the tools of a user systemd are installed (cheap: a look at PATH).</summary>
    private bool TimersMayExist()
    {
        if (_timers.ToolsInstalled) return true;
        SayNoTimersOnce();
        return false;
    }

    /// <summary>Whether a user systemd answers; asked on the worker, since asking runs a tool.</summary>
    private bool TimersAvailable()
    {
        if (_timers.Available) return true;
        SayNoTimersOnce();
        return false;
    }

    private void SayNoTimersOnce()
    {
        if (Interlocked.Exchange(ref _saidNoTimers, 1) == 0)
            Log.Info("Notif> No user systemd to plan reminders with: they show only while the game runs");
    }

    private void Enqueue(Action action)
    {
        lock (_workGate)
            _work = _work.ContinueWith(_ =>
            {
                try { action(); }
                catch (Exception e) { Log.Warning("Notif> " + e.Message); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
    private static List<Entry> Load(IDataFolder folder)
    {
        try
        {
            string? text = folder.ReadText(FileName);
            if (text is null) return new List<Entry>();
            return JsonSerializer.Deserialize(text, NotificationsJson.Default.ListEntry) ?? new List<Entry>();
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Warning("Notif> " + FileName + " unreadable, starting empty: " + e.Message);
            return new List<Entry>();
        }
    }

    private void Save()
    {
        try
        {
            _folder.WriteText(FileName, JsonSerializer.Serialize(Entries, NotificationsJson.Default.ListEntry));
        }
        catch (IOException e)
        {
            Log.Warning("Notif> could not write " + FileName + ": " + e.Message);
        }
    }
}

/// <summary>The reminders file's form, made when the game is built so reading and writing it needs no reflection at start-up.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(List<DesktopNotifications.Entry>))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class NotificationsJson : System.Text.Json.Serialization.JsonSerializerContext;
