/*
 * Exercises the desktop services that stand in for platform features: the developer console,
 * notifications, analytics, the log file, the data folder and the random source. Those that write
 * files do so in one temporary folder, and the tests read the files back from disk or open a
 * second instance over the same store. Time comes from a fake clock that moves only when a test
 * advances it, so due times don't depend on the speed of the run.
 */
using Glyphmill.Desktop.Services;
using Glyphmill.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Glyphmill.Desktop.Tests;

public sealed class ServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glyphmill-svc-" + Guid.NewGuid().ToString("N")[..8]);

    private readonly DiskDataFolder _store;

    public ServiceTests() => _store = new DiskDataFolder(_dir);

    private static FakeTimeProvider FixedClock() => new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    [Fact]
    public void TheConsoleRunsRegisteredCommandsWithTheirArguments()
    {
        var console = new DesktopDevConsole();
        string[]? got = null;
        console.RegisterCommand("AddMoney", "adds money", args => got = args);
        console.RegisterCommand("Broken", "fails", _ => throw new InvalidOperationException("no game"));
        // The name matches whatever its case, and the double space must not yield an empty
        // argument between "1000" and "k".
        console.Execute("addmoney 1000  k");
        Assert.Equal(new[] { "1000", "k" }, got);
        Assert.StartsWith("Unknown command", console.Execute("nothing"));
        // An exception thrown by a command comes back as text in the result; it must not escape
        // Execute.
        Assert.Contains("no game", console.Execute("Broken"));
        Assert.Contains("AddMoney - adds money", console.Execute("help"));
        console.UnregisterCommand("AddMoney");
        Assert.StartsWith("Unknown command", console.Execute("AddMoney 1"));
    }

    [Fact]
    public void ADueNotificationIsShownOnceAndTheListSurvivesARestart()
    {
        var clock = FixedClock();
        var desktop = new FakeCommandRunner("gdbus");
        var n = new DesktopNotifications(_store, clock, desktop, "/icon.png");
        // Due at 12:05 and 17:00 on a clock standing at 12:00. The first Tick finds nothing, the
        // one at 12:06 finds only the first, and the next must not find it again.
        n.Schedule(new LocalNotification(1, "Soon", "a", clock.UtcNow.AddMinutes(5)));
        n.Schedule(new LocalNotification(2, "Later", "b", clock.UtcNow.AddHours(5)));
        Assert.Equal(0, n.Tick());

        clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(1, n.Tick());
        Assert.Equal(0, n.Tick());
        // The titles are read only after Flush, which has up to five seconds to finish the
        // showing.
        n.Flush(TimeSpan.FromSeconds(5));
        Assert.Equal(new[] { "Soon" }, desktop.ShownTitles);

        // A second instance over the same store stands for a restart. It must see only id 2, so
        // showing a notification also takes it off the stored list, and the third instance proves
        // that CancelAll is stored too.
        var reloaded = new DesktopNotifications(_store, clock, new FakeCommandRunner(), "/icon.png");
        Assert.Equal(new[] { 2 }, reloaded.Pending.Select(p => p.Id));
        reloaded.CancelAll();
        Assert.Empty(new DesktopNotifications(_store, clock, new FakeCommandRunner(), "/icon.png").Pending);
    }

    [Fact]
    public void AnUnreadableNotificationFileStartsEmpty()
    {
        // Written straight after the constructor made the store, so the folder has to exist by
        // then.
        File.WriteAllText(Path.Combine(_dir, DesktopNotifications.FileName), "{ not json");
        var n = new DesktopNotifications(_store, FixedClock(), new FakeCommandRunner(), "/icon.png");
        Assert.Empty(n.Pending);
    }

    [Fact]
    public void AnalyticsEventsAreJsonLines()
    {
        var a = new JsonLinesAnalytics(_store, FixedClock());
        a.SetCustomDimension01("panel2");
        a.ProgressionEvent(ProgressionStatus.Complete, "line", "3");
        a.ErrorEvent(ErrorSeverity.Warning, "quote \" and\nnewline");
        var lines = File.ReadAllLines(Path.Combine(_dir, JsonLinesAnalytics.FileName));
        // Two events are sent but three lines expected, since one line is written before them;
        // that puts the progression event at index 1. The line break in the error message must be
        // escaped, or it would split its event over two lines.
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal("progression", events[1].GetProperty("event").GetString());
        Assert.Equal("Complete", events[1].GetProperty("status").GetString());
        Assert.Equal("panel2", events[1].GetProperty("customDimension01").GetString());
        Assert.Equal("quote \" and\nnewline", events[2].GetProperty("message").GetString());
    }

    [Fact]
    public void TheLogFileHasTimeAndLevel()
    {
        // The block closes the log before its file is read.
        using (var log = new DesktopLog(_dir, FixedClock(), echoToConsole: false))
        {
            log.Write(LogLevel.Info, "JSON> loaded");
            log.Write(LogLevel.Error, "broken");
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, DesktopLog.FileName));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] JSON> loaded$", lines[0]);
        Assert.EndsWith("[error] broken", lines[1]);
    }

    [Fact]
    public void AtomicWritesLeaveNoTemporaryFiles()
    {
        string path = Path.Combine(_dir, "x.json");
        // Written twice, so that replacing an existing file is covered as well as creating one.
        _store.WriteText("x.json", "one");
        _store.WriteText("x.json", "two");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// The upper bound is exclusive: 0 to 3 gives 0, 1 or 2. Equal or reversed bounds give the
    /// lower one, so 5 to 4 is 5. An onlyValue of -1 marks a case with more than one possible
    /// result.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 4, 5)]
    [InlineData(0, 3, -1)]
    public void RandomRangesStayInBounds(int min, int max, int onlyValue)
    {
        var r = new SystemRandom(7);
        for (int i = 0; i < 200; i++)
        {
            int v = r.Range(min, max);
            if (onlyValue >= 0) Assert.Equal(onlyValue, v);
            else Assert.InRange(v, min, max - 1);
            // 0.99999994 is the largest float below 1, so Value may be 0 but must not reach 1.
            Assert.InRange(r.Value(), 0f, 0.99999994f);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
