using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// Planned reminders handed to the user's systemd as transient timers, so they show while the game is
/// closed. Every unit is named with a prefix of our own for this data folder, so cancelling stops
/// exactly ours. Without a user systemd (no systemd-run, or no user manager to talk to) nothing is handed.
/// </summary>
public sealed class UserTimers
{
    private readonly ICommandRunner _runner;
    private readonly string? _systemdRun, _systemctl;
    private bool? _available;

    public UserTimers(ICommandRunner runner, string dataFolderLocation)
    {
        _runner = runner;
        _dataFolderLocation = dataFolderLocation;
        if (OperatingSystem.IsLinux())
        {
            _systemdRun = runner.Find("systemd-run");
            _systemctl = runner.Find("systemctl");
        }
    }

    private readonly string _dataFolderLocation;
    private string? _prefix;

    /// <summary>"glyphmill-reminder-" and eight hex digits of the data folder's place (hashed when first asked: the hash loads the crypto library).</summary>
    public string Prefix => _prefix ??= PrefixFor(_dataFolderLocation);

    public static string PrefixFor(string dataFolderLocation) =>
        "glyphmill-reminder-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(dataFolderLocation)))[..8] + "-";

    /// <summary>Whether systemd-run and systemctl are there at all.</summary>
    public bool ToolsInstalled => _systemdRun is not null && _systemctl is not null;

    /// <summary>Whether a user service manager answers; asked once (it runs systemctl).</summary>
    public bool Available => _available ??= ToolsInstalled &&
        _runner.Run(new Command(_systemctl!, new[] { "--user", "--quiet", "show-environment" })).Succeeded;

    /// <summary>The command that plans <paramref name="show"/> at <paramref name="fireUtc"/> under the unit <paramref name="unit"/>.</summary>
    public Command PlanCommand(string unit, DateTime fireUtc, Command show, IReadOnlyDictionary<string, string> environment)
    {
        var args = new List<string>
        {
            "--user", "--quiet", "--collect",
            "--unit=" + unit,
            "--description=Glyphmill reminder",
            "--on-calendar=" + fireUtc.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=1s",
        };
        foreach (var (name, value) in environment) args.Add("--setenv=" + name + "=" + value);
        args.Add("--");
        args.Add(show.File);
        args.AddRange(show.Arguments);
        return new Command(_systemdRun ?? "systemd-run", args);
    }

    /// <summary>Stops (and so removes) every timer of ours; the pattern goes to systemctl itself, no shell expands it.</summary>
    public Command CancelCommand() => new(_systemctl ?? "systemctl", new[] { "--user", "--quiet", "stop", Prefix + "*.timer" });

    public bool Plan(string unit, DateTime fireUtc, Command show, IReadOnlyDictionary<string, string> environment) =>
        Report(_runner.Run(PlanCommand(unit, fireUtc, show, environment)), "plan " + unit);

    public bool CancelAll() => Report(_runner.Run(CancelCommand()), "cancel the planned reminders");

    private static bool Report(CommandResult result, string what)
    {
        if (!result.Succeeded) Glyphmill.Engine.Platform.Log.Warning("Notif> systemd could not " + what + ": " + result.Output);
        return result.Succeeded;
    }

    /// <summary>What a reminder shown from a timer needs to reach this desktop session's notification service.</summary>
    public static IReadOnlyDictionary<string, string> SessionEnvironment()
    {
        var env = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in new[] { "DBUS_SESSION_BUS_ADDRESS", "DISPLAY", "WAYLAND_DISPLAY", "XDG_RUNTIME_DIR" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } v && !v.Contains('\n')) env[name] = v;
        return env;
    }
}
