using System.Diagnostics;
using System.Text.Json;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// Local notifications kept in "notifications.json" in the data folder. While the game runs, the host
/// calls <see cref="Tick"/>, and a notification whose time has come is shown through the desktop's
/// notification service (notify-send where it exists) and marked delivered.
/// </summary>
public sealed class DesktopNotifications : INotificationScheduler
{
    public const string FileName = "notifications.json";

    private sealed class Entry
    {
        public int Id { get; set; }
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public DateTime FireTimeUtc { get; set; }
        public bool Delivered { get; set; }
    }

    private readonly IDataFolder _folder;
    private readonly TimeProvider _clock;
    private readonly Func<string, string, bool> _show;
    private readonly List<Entry> _entries;

    public DesktopNotifications(IDataFolder folder, TimeProvider clock) : this(folder, clock, ShowWithNotifySend) { }

    internal DesktopNotifications(IDataFolder folder, TimeProvider clock, Func<string, string, bool> show)
    {
        _folder = folder;
        _clock = clock;
        _show = show;
        _entries = Load(folder);
    }

    public bool PermissionGranted => true;

    public void RequestPermission(Action<bool> onAnswer) => onAnswer(true);

    public IReadOnlyList<LocalNotification> Pending =>
        _entries.Where(e => !e.Delivered).Select(e => new LocalNotification(e.Id, e.Title, e.Text, e.FireTimeUtc)).ToList();

    public void Schedule(LocalNotification notification)
    {
        _entries.RemoveAll(e => e.Id == notification.Id);
        _entries.Add(new Entry
        {
            Id = notification.Id,
            Title = notification.Title,
            Text = notification.Text,
            FireTimeUtc = DateTime.SpecifyKind(notification.FireTimeUtc.ToUniversalTime(), DateTimeKind.Utc),
        });
        Save();
    }

    public void CancelAll()
    {
        if (_entries.RemoveAll(e => !e.Delivered) > 0) Save();
    }

    public void CleanDelivered()
    {
        if (_entries.RemoveAll(e => e.Delivered) > 0) Save();
    }

    /// <summary>Shows every notification that has come due; returns how many were shown.</summary>
    public int Tick()
    {
        DateTime now = _clock.UtcNow;
        int shown = 0;
        foreach (var e in _entries)
        {
            if (e.Delivered || e.FireTimeUtc > now) continue;
            e.Delivered = true;
            shown++;
            Log.Info("Notif> showing " + e.Id + ": " + e.Title);
            try { _show(e.Title, e.Text); }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Warning("Notif> could not show a notification: " + ex.Message);
            }
        }
        if (shown > 0) Save();
        return shown;
    }

    private static List<Entry> Load(IDataFolder folder)
    {
        try
        {
            string? text = folder.ReadText(FileName);
            if (text is null) return new List<Entry>();
            return JsonSerializer.Deserialize<List<Entry>>(text) ?? new List<Entry>();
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
            _folder.WriteText(FileName, JsonSerializer.Serialize(_entries, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (IOException e)
        {
            Log.Warning("Notif> could not write " + FileName + ": " + e.Message);
        }
    }

    private static bool ShowWithNotifySend(string title, string text)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return false;
        string? tool = FindOnPath("notify-send");
        if (tool is null) return false;
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add("--app-name=Glyphmill");
        info.ArgumentList.Add("--");
        info.ArgumentList.Add(title);
        info.ArgumentList.Add(text);
        using var p = Process.Start(info);
        return p is not null;
    }

    internal static string? FindOnPath(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
