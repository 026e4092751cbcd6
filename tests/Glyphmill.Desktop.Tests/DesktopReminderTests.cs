/*
 * Tests how scheduled reminders reach the Linux desktop. DesktopNotifications hands each one to a
 * user systemd timer when it can, and otherwise shows it itself through gdbus when Tick finds it
 * due. Most tests use a fake clock and a fake command runner: they schedule, flush, advance the
 * clock, tick, flush again, and then read the recorded commands. The last test runs a real bus and
 * notification service, and is skipped where the tools are missing.
 */
using System.Diagnostics;
using System.Text.Json;
using Glyphmill.Desktop.Services;
using Glyphmill.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Glyphmill.Desktop.Tests;

public sealed class DesktopReminderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphmill-remind-").FullName;
    private readonly DiskDataFolder _store;
    /// <summary>
    /// Time moves only through Advance, so due times and the calendar text expected below are
    /// exact.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public DesktopReminderTests() => _store = new DiskDataFolder(_dir);

    public void Dispose()
    {
        // A temp folder that cannot be removed should not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The tools of the timer route: systemctl is asked whether the service manager is there and
    /// stops timers, systemd-run plans them, and gdbus shows the message.
    /// </summary>
    private static FakeCommandRunner WithUserSystemd() => new("gdbus", "systemd-run", "systemctl");

    [Fact]
    public void WithAUserSystemdEachReminderBecomesATimerOfOursAndTheGameLeavesTheShowingToIt()
    {
        var desktop = WithUserSystemd();
        var n = new DesktopNotifications(_store, _clock, desktop, "/opt/glyphmill/icon.png");
        n.Schedule(new LocalNotification(1, "Glyphmill !", "Your next level is ready!", _clock.UtcNow.AddMinutes(5)));
        // Flush waits for pending commands, up to the limit; without it the recorded runs could be
        // read too early.
        n.Flush(TimeSpan.FromSeconds(5));

        var plan = Assert.Single(desktop.RunsOf("systemd-run"));
        var args = plan.Arguments;
        // The prefix comes from the data folder's location and the reminder's id ends the unit
        // name, so a single pattern can later stop all of this folder's timers.
        string prefix = UserTimers.PrefixFor(_store.Location);
        Assert.StartsWith("glyphmill-reminder-", prefix);
        Assert.Contains(args, a => a.StartsWith("--unit=" + prefix, StringComparison.Ordinal) && a.EndsWith("-1", StringComparison.Ordinal));
        Assert.Contains("--user", args);
        // 12:00 plus five minutes, with UTC spelled out so that the machine's time zone cannot
        // shift it.
        Assert.Contains("--on-calendar=2026-03-01 12:05:00 UTC", args);
        // Everything after "--" is the command the timer will run. Its first nine items are the
        // gdbus path and eight arguments that address the call; the next five are application
        // name, replaced id, icon, title and text.
        int split = args.ToList().IndexOf("--");
        Assert.Equal("/usr/bin/gdbus", args[split + 1]);
        Assert.Equal(new[] { "'Glyphmill'", "0", "'/opt/glyphmill/icon.png'", "'Glyphmill !'", "'Your next level is ready!'" },
            args.Skip(split + 1 + 9).Take(5));

        _clock.Advance(TimeSpan.FromMinutes(6));
        // Six minutes on, the reminder counts as due, yet the game shows nothing because the timer
        // already does.
        Assert.Equal(1, n.Tick());
        n.Flush(TimeSpan.FromSeconds(5));
        Assert.Empty(desktop.ShownTitles);

        n.CancelAll();
        n.Flush(TimeSpan.FromSeconds(5));
        // Takes the last run because systemctl was also called earlier to see whether the service
        // manager answers.
        var stop = desktop.RunsOf("systemctl").Last();
        Assert.Equal(new[] { "--user", "--quiet", "stop", prefix + "*.timer" }, stop.Arguments);
    }

    [Fact]
    public void AReminderThatSystemdRefusedIsShownByTheGame()
    {
        var desktop = WithUserSystemd();
        // The service manager is there but planning the timer fails, so the reminder has to stay
        // with the game.
        desktop.ExitCodes["systemd-run"] = 1;
        var n = new DesktopNotifications(_store, _clock, desktop, "/icon.png");
        n.Schedule(new LocalNotification(3, "Glyphmill !", "Line", _clock.UtcNow.AddMinutes(1)));
        n.Flush(TimeSpan.FromSeconds(5));

        _clock.Advance(TimeSpan.FromMinutes(2));
        n.Tick();
        n.Flush(TimeSpan.FromSeconds(5));
        Assert.Equal(new[] { "Glyphmill !" }, desktop.ShownTitles);
    }

    [Fact]
    public void WithoutAUserSystemdNothingIsHandedAndRemindersShowWhileTheGameRuns()
    {
        var desktop = WithUserSystemd();
        desktop.ExitCodes["systemctl"] = 1;
        var n = new DesktopNotifications(_store, _clock, desktop, "/icon.png");
        n.Schedule(new LocalNotification(1, "Glyphmill !", "a", _clock.UtcNow.AddMinutes(1)));
        n.Schedule(new LocalNotification(2, "Glyphmill !", "b", _clock.UtcNow.AddMinutes(1)));
        n.CancelAll();
        // Reuses id 1 after the cancel. Of the three reminders only this one remains, which is why
        // a single title is expected.
        n.Schedule(new LocalNotification(1, "Glyphmill !", "c", _clock.UtcNow.AddMinutes(1)));
        n.Flush(TimeSpan.FromSeconds(5));
        _clock.Advance(TimeSpan.FromMinutes(2));
        n.Tick();
        n.Flush(TimeSpan.FromSeconds(5));

        Assert.Empty(desktop.RunsOf("systemd-run"));
        // The service manager is asked once whether it is there.
        Assert.Single(desktop.RunsOf("systemctl"));
        Assert.Equal(new[] { "Glyphmill !" }, desktop.ShownTitles);
    }

    [Fact]
    public void AReminderThatCameDueWhileTheGameWasClosedIsNotShownWhenItStarts()
    {
        // This instance only leaves the reminder in the shared store; the second one, built on the
        // same store, finds it three hours later.
        var before = new DesktopNotifications(_store, _clock, new FakeCommandRunner(), "/icon.png");
        before.Schedule(new LocalNotification(1, "Glyphmill !", "stale", _clock.UtcNow.AddMinutes(5)));
        _clock.Advance(TimeSpan.FromHours(3));

        var desktop = new FakeCommandRunner("gdbus");
        var after = new DesktopNotifications(_store, _clock, desktop, "/icon.png");
        // The stale reminder is still counted as due, although it must not be shown.
        Assert.Equal(1, after.Tick());
        after.Flush(TimeSpan.FromSeconds(5));
        Assert.Empty(desktop.ShownTitles);
    }

    /// <summary>
    /// The result is a single-quoted GVariant string: quotes and backslashes gain a backslash and a
    /// line break becomes \n, while dollar signs, backticks and double quotes need no escape there.
    /// </summary>
    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("it's", @"'it\'s'")]
    [InlineData(@"back\slash", @"'back\\slash'")]
    [InlineData("two\nlines", @"'two\nlines'")]
    [InlineData("$(rm -rf ~) `x` \"q\"", "'$(rm -rf ~) `x` \"q\"'")]
    public void TextsReachGdbusExactlyAsWritten(string text, string argument)
    {
        Assert.Equal(argument, DesktopNotify.GVariantText(text));
    }

    /// <summary>
    /// The real thing: a private session bus with a real notification service (dunst) on a virtual
    /// display, and the game's own command; the service's history must hold our title, text and icon.
    /// </summary>
    [SkippableFact]
    public void ANotificationReachesARealNotificationService()
    {
        var runner = new ProcessCommandRunner();
        string? dbus = runner.Find("dbus-daemon"), dunst = runner.Find("dunst"), dunstctl = runner.Find("dunstctl"), gdbus = runner.Find("gdbus");
        Skip.If(dbus is null || dunst is null || dunstctl is null || gdbus is null, "needs dbus-daemon, dunst and gdbus (apt-get install dbus dunst libglib2.0-bin)");
        using var display = new VirtualDisplay();
        Skip.If(display.Display is null, display.Reason);

        var bus = Process.Start(new ProcessStartInfo(dbus!, new[] { "--session", "--nofork", "--print-address=1", "--nopidfile" })
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        Process? service = null;
        try
        {
            // The bus prints its address once it has one, so this read also waits for it to start.
            string address = bus.StandardOutput.ReadLine()!.Trim();
            var env = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = address, ["DISPLAY"] = display.Display! };
            var serviceInfo = new ProcessStartInfo(dunst!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Points the service at the private bus and virtual display instead of the user's own
            // session.
            foreach (var (k, v) in env) serviceInfo.Environment[k] = v;
            service = Process.Start(serviceInfo)!;
            // Both redirected streams are drained, since a full pipe would block the service.
            service.BeginErrorReadLine();
            service.BeginOutputReadLine();

            string icon = Path.Combine(AppContext.BaseDirectory, "assets", "ui", "icon.png");
            var show = DesktopNotify.WithGdbus(gdbus!, "Glyphmill !", "It's time: your line's ready", icon) with { Environment = env };
            CommandResult result = default;
            // The service needs time to register on the bus, so the call is retried for 100 rounds
            // with 50 ms pauses. The loop ends at the first success, so one notification is shown.
            for (int i = 0; i < 100 && !(result = runner.Run(show)).Succeeded; i++) Thread.Sleep(50);
            Assert.True(result.Succeeded, result.Output);

            // What is on screen goes to the service's history once closed.
            CommandResult history = default;
            for (int i = 0; i < 100; i++)
            {
                runner.Run(new Command(dunstctl!, new[] { "close-all" }) { Environment = env });
                history = runner.Run(new Command(dunstctl!, new[] { "history" }) { Environment = env });
                if (history.Output.Contains("Glyphmill !", StringComparison.Ordinal)) break;
                Thread.Sleep(50);
            }
            Assert.True(history.Succeeded, history.Output);
            // The history is a list of lists, and each field is an object with its value under
            // "data".
            var shown = JsonDocument.Parse(history.Output).RootElement.GetProperty("data")[0][0];
            Assert.Equal("Glyphmill !", shown.GetProperty("summary").GetProperty("data").GetString());
            Assert.Equal("It's time: your line's ready", shown.GetProperty("body").GetProperty("data").GetString());
            Assert.Equal("Glyphmill", shown.GetProperty("appname").GetProperty("data").GetString());
            Assert.Equal(icon, shown.GetProperty("icon_path").GetProperty("data").GetString());
        }
        finally
        {
            // The service is still null if the failure came before it started.
            try { service?.Kill(); } catch (InvalidOperationException) { }
            try { bus.Kill(); } catch (InvalidOperationException) { }
        }
    }
}
