/*
 * Launches the real game, plays it through PlayedWindow's xdotool calls, and judges the outcome by
 * the game's log lines, its save.json and the window's geometry. Start, StartIn and StartUnsized
 * skip the test when there is no display and record the run in _windows, which Dispose later
 * prints and closes. WaitForLog searches everything a run has printed so far, so a step can only
 * be awaited by a line that has not appeared before. Where the final save matters, the process is
 * ended first and the file read afterwards.
 */
using Xunit.Abstractions;

namespace Glyphmill.Desktop.Tests;

/// <summary>The real game in its window, played through XTest with a mouse and a keyboard.</summary>
[Collection("XTest")]
public sealed class PlayedWindowTests : IDisposable
{
    /// <summary>
    /// Shared by the classes of the XTest collection, which xUnit does not run in parallel with
    /// each other; pointer and keyboard focus exist once per display, so two games played at once
    /// would disturb each other.
    /// </summary>
    private readonly XTestDisplay _display;
    private readonly ITestOutputHelper _out;
    private readonly string _work;
    /// <summary>
    /// xUnit makes a new instance of the class per test, so this holds just the current test's
    /// runs, in starting order.
    /// </summary>
    private readonly List<PlayedWindow> _windows = new();

    public PlayedWindowTests(XTestDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        _work = ScratchFolder.Create("played");
    }

    private PlayedWindow Start(params string[] args) => StartIn("data", args);

    /// <summary>Starts the game with a data folder of its own (540x960 unless told otherwise).</summary>
    private PlayedWindow StartIn(string folder, params string[] args)
    {
        // Skip.If throws, so without a display no process is started.
        Skip.If(_display.Display is null, _display.Reason);
        // Any argument replaces the default size as a whole; a caller that passes others and still
        // wants 540x960 must repeat --size, as the sleep test does.
        var w = PlayedWindow.Start(_display, Path.Combine(_work, folder), args.Length > 0 ? args : new[] { "--size", "540x960" });
        _windows.Add(w);
        return w;
    }

    /// <summary>Starts the game in the same data folder as the test's other runs, at the size it chooses itself.</summary>
    private PlayedWindow StartUnsized(params string[] args)
    {
        Skip.If(_display.Display is null, _display.Reason);
        var w = PlayedWindow.Start(_display, Path.Combine(_work, "data"), args);
        _windows.Add(w);
        return w;
    }

    /// <summary>Swipes up some money and buys line 0's first speed level (S over the line), so its belt runs by itself.</summary>
    private void EarnAndBuySpeed(PlayedWindow w)
    {
        // Six swipes sleep 24 x 16 + 50 + 150 = 584 ms each, about 3.5 s; with the two waits below
        // the method takes at least 9 s.
        w.SwipeLineZero(6);
        // The pushed items need time to reach the till, or there would be no money for the
        // purchase.
        Thread.Sleep(2500);
        OverLineZero(w);
        w.Key("s");
        // The first items of the faster belt reach the till.
        Thread.Sleep(3000);
    }

    /// <summary>
    /// The keys act on the line under the pointer, so it is put halfway along the belt: ends at x
    /// 60 and 480 would give 270.
    /// </summary>
    private static void OverLineZero(PlayedWindow w) => w.MoveTo((w.Belt.Left.X + w.Belt.Right.X) / 2, w.Belt.Left.Y);

    [SkippableFact]
    public void SwipesAlongLineZeroCarryItemsToTheTillAndTheBalanceGrows()
    {
        var w = Start();
        w.SwipeLineZero(6);
        Thread.Sleep(3000);
        // Exit code 0 shows that the game quit by itself on the signal; WaitForExit returns -1
        // when it has to kill the process after 30 s.
        Assert.Equal(0, w.Terminate());
        Assert.Contains("Host> SIGTERM: saving and quitting", w.StdOut);
        var save = w.Save();
        Assert.NotNull(save);
        double balance = PlayedWindow.Amount(save!["balance"]);
        _out.WriteLine("balance after the swipes: " + balance);
        Assert.True(balance > 0, "items pushed to the till were sold");
    }

    [SkippableFact]
    public void AVerticalDragAndWheelNotchesMoveTheStack()
    {
        // Dragging down pulls the stack down, so the camera climbs the lines above.
        var w = Start();
        // 700 pixels in 30 steps is about 23 a step, so the game sees a moving drag and not one
        // jump.
        w.Drag((270, 150), (270, 850), steps: 30);
        // The awaited text is the game's own constant, so the test follows any change of its
        // wording.
        Assert.True(w.WaitForLog(Glyphmill.Game.GameScript.ScrolledLogLine, TimeSpan.FromSeconds(60)), "the drag moved the camera up the stack");
        Assert.Equal(0, w.Terminate());
        Assert.True(w.Save()!.Value<bool>("hasScrolled"), "the drag moved the camera up the stack");

        // A fresh game of its own, so nothing the drag did counts for the wheel: line 0's belt goes down
        // the window as the notches move the camera up the stack.
        var wheel = StartIn("wheel");
        // Start has already read the belt's place from the log; y counts downwards, so a camera
        // that climbs makes it grow.
        int before = wheel.Belt.Left.Y;
        // XTest clicks go to whatever lies under the pointer, so it must be inside this window
        // first.
        wheel.MoveTo(270, 600);
        for (int i = 0; i < 5; i++)
        {
            // X11 reports a wheel notch up as a click of button 4.
            wheel.X("click", "4");
            Thread.Sleep(50);
        }
        Thread.Sleep(1000);
        // Belt still holds the place from start-up, so the console is asked again; more than 100
        // pixels for five notches means over 20 a notch.
        int after = wheel.WhereIsLineZero().Left.Y;
        _out.WriteLine("line 0's belt at y " + before + " before five notches, at " + after + " after");
        Assert.True(after - before > 100, "five notches moved the camera up the stack");
        Assert.Equal(0, wheel.Terminate());
    }

    [SkippableFact]
    public void KeyTapsShorterThanAFrameAct()
    {
        // xdotool's taps press and release at once, between two frames.
        var w = Start();
        w.Key("F1");
        // Each tap is awaited before the next is sent, so a lost tap fails at its own step.
        Assert.True(w.WaitForLog("Host> console opened", TimeSpan.FromSeconds(5)), "F1 opens the console");
        w.Key("Escape");
        Assert.True(w.WaitForLog("Host> console closed", TimeSpan.FromSeconds(5)), "Esc closes the console first");
        w.Key("F11");
        Assert.True(w.WaitForLog("Host> full screen on", TimeSpan.FromSeconds(5)), "F11 goes full screen");
        w.Key("F11");
        Assert.True(w.WaitForLog("Host> full screen off", TimeSpan.FromSeconds(5)), "F11 again leaves it");
        Assert.Equal(0, w.Terminate());
    }

    [SkippableFact]
    public void LosingTheFocusSavesAndTheFactoryKeepsEarning()
    {
        var w = Start();
        // With the speed level bought the belt earns without input, which the later comparison of
        // balances depends on.
        EarnAndBuySpeed(w);
        // Another window takes the focus.
        using var other = new OtherWindow(_display);
        // The other window stays open until the method ends, so the game does not get the focus
        // back before it is terminated.
        Assert.True(w.WaitForLog("Host> focus lost: saved, the factory runs on", TimeSpan.FromSeconds(10)), "the game saw the focus go");
        Thread.Sleep(300);
        // Read from the file while the game still runs; this is the baseline for the save written
        // on quitting.
        double atFocusLoss = PlayedWindow.Amount(w.Save()!["balance"]);
        Thread.Sleep(6000);
        Assert.Equal(0, w.Terminate());
        double later = PlayedWindow.Amount(w.Save()!["balance"]);
        _out.WriteLine("balance when the focus went: " + atFocusLoss + ", six seconds later: " + later);
        Assert.True(later > atFocusLoss, "items went on being sold beside the other window");
        // Looks just at the log before the signal, so nothing printed while quitting can fail the
        // check.
        Assert.DoesNotContain("Host> going to the background\n", w.StdOut.Split("SIGTERM")[0]);
    }

    [SkippableFact]
    public void MinimisedTheGameSimulatesWithoutDrawing()
    {
        var w = Start();
        EarnAndBuySpeed(w);
        w.X("windowminimize", w.Window);
        Assert.True(w.WaitForLog("Host> minimised: simulating without drawing", TimeSpan.FromSeconds(10)), "the host saw the window go");
        Thread.Sleep(300);
        double before = PlayedWindow.Amount(w.Save()!["balance"]);
        Thread.Sleep(6000);
        // Activating the window also brings it back from its minimised state, which the next log
        // line confirms.
        w.Focus();
        Assert.True(w.WaitForLog("Host> shown again: drawing", TimeSpan.FromSeconds(10)), "the host saw the window come back");
        Assert.Equal(0, w.Terminate());
        double after = PlayedWindow.Amount(w.Save()!["balance"]);
        _out.WriteLine("balance on minimising: " + before + ", after: " + after);
        Assert.True(after > before, "the factory sold items while minimised");
    }

    [SkippableFact]
    public void AMachineThatSleptPaysTheGapAsTimeAway()
    {
        // After 700 frames the calendar clock jumps an hour, as when the lid was closed for that long.
        var w = Start("--size", "540x960", "--sleep-at", "700", "3600");
        EarnAndBuySpeed(w);
        Assert.True(w.WaitForLog("Host> 3600 s since the last frame: paused at the last frame, resumed now", TimeSpan.FromSeconds(30)),
            "the host saw the gap");
        Thread.Sleep(300);
        // Taken before the popup is answered, so this save holds both the balance and the time of
        // the pause.
        var paused = w.Save()!;
        double before = PlayedWindow.Amount(paused["balance"]);
        // Enter takes the away popup's default answer, the earnings.
        w.Key("Return");
        Assert.True(w.WaitForLog("Enter key: SimpleBonusButton", TimeSpan.FromSeconds(5)), "Enter pressed the popup's basic answer");
        Thread.Sleep(500);
        Assert.Equal(0, w.Terminate());
        var last = w.Save()!;
        double after = PlayedWindow.Amount(last["balance"]);
        var gap = last.Value<DateTime>("saveTime") - paused.Value<DateTime>("saveTime");
        _out.WriteLine("balance at the pause: " + before + ", after the away popup: " + after + ", saves " + gap + " apart");
        // Had the pause been stamped with the clock after the jump, the two saves would lie
        // seconds apart and not an hour.
        Assert.True(gap >= TimeSpan.FromMinutes(60), "the pause was saved at the last frame before the gap");
        Assert.True(after - before >= 500, "half an hour of offline income was paid for the hour away");
    }

    [SkippableFact]
    public void OverALineSpacePushesAndSBuysSpeed()
    {
        var w = Start();
        OverLineZero(w);
        for (int i = 0; i < 12; i++)
        {
            w.Key("space");
            Thread.Sleep(250);
        }
        // Lets the last pushed items be sold, so that S finds the money for a level.
        Thread.Sleep(2500);
        w.Key("s");
        Thread.Sleep(300);
        Assert.Equal(0, w.Terminate());
        var save = w.Save()!;
        _out.WriteLine("balance " + PlayedWindow.Amount(save["balance"]) + ", line 0 speed level " + save["factories"]![0]!.Value<int>("speed"));
        // Experience is checked and not the balance, because buying the speed level has spent from
        // the balance.
        Assert.True(PlayedWindow.Amount(save["xp"]) > 0, "Space pushed items to the till");
        Assert.Equal(1, save["factories"]![0]!.Value<int>("speed"));
    }

    [SkippableFact]
    public void EscClosesTheTopmostPanelFirstAndAsksToQuitOnlyWhenNoneIsOpen()
    {
        var w = Start();
        TimeSpan t = TimeSpan.FromSeconds(5);
        w.Key("F1");
        Assert.True(w.WaitForLog("Host> console opened", t));
        // Typed while the console is open, so this h must not reach the game's own shortcut for
        // the list of keys.
        w.Key("h");
        w.Key("Escape");
        Assert.True(w.WaitForLog("Host> console closed", t), "Esc closes the console first");
        // The console's closing was logged after the h was sent, so a list opened by that h would
        // already show in the log.
        Assert.DoesNotContain("Host> keys shown", w.StdOut);
        w.Key("h");
        Assert.True(w.WaitForLog("Host> keys shown", t), "H shows the keys");
        w.Key("Escape");
        Assert.True(w.WaitForLog("Host> keys hidden", t), "Esc closes the list of keys next");
        // Neither Esc so far may have counted as the back key, since each had something to close.
        Assert.DoesNotContain("Back key", w.StdOut);
        w.Key("Escape");
        Assert.True(w.WaitForLog("Back key: asks whether to quit", t), "with nothing open Esc asks to quit");
        w.Key("Escape");
        Assert.True(w.WaitForLog("Back key: CancelButton of Popups/AndroidClosePopup", t), "Esc on the question declines it");
        // Asks the question a second time; its log line is already there from the first time, so
        // waiting for it would prove nothing.
        w.Key("Escape");
        w.Key("Return");
        Assert.True(w.WaitForLog("Enter key: ConfirmButton of Popups/AndroidClosePopup", t), "Enter takes the question's default answer");
        // No signal is sent here: the confirmed question must end the process by itself.
        Assert.Equal(0, w.WaitForExit());
        Assert.NotNull(w.Save());
    }

    [SkippableFact]
    public void TheWindowFitsTheScreenAndComesBackWhereItWasLeft()
    {
        var first = StartUnsized();
        var g = first.Geometry();
        _out.WriteLine("first window: " + g);
        Assert.True(g.Height <= XTestDisplay.ScreenHeight * 0.9, "at most 90 % of the screen's height");
        // Width times 16 over height is 9 for a 9:16 window, as with 540x960; the margin allows
        // for whole pixels.
        Assert.InRange(g.Width * 16.0 / g.Height, 8.9, 9.1);

        first.X("windowsize", first.Window, "600", "800");
        Assert.True(first.WaitForLog("Host> window resized to 600x800", TimeSpan.FromSeconds(10)), "the game followed the resize");
        first.X("windowmove", first.Window, "150", "60");
        // No log line is awaited for a move, so a fixed pause gives the game time to notice it.
        Thread.Sleep(500);
        Assert.Equal(0, first.Terminate());
        var settings = first.Save()!["settings"]!;
        Assert.Equal((600, 800), (settings.Value<int>("windowWidth"), settings.Value<int>("windowHeight")));
        int keptX = settings.Value<int>("windowX"), keptY = settings.Value<int>("windowY");
        // The window manager's frame may shift the place a little from the 150 asked for; the
        // exact values kept are what the second run must match.
        Assert.InRange(keptX, 140, 170);

        var second = StartUnsized();
        var g2 = second.Geometry();
        _out.WriteLine("second window: " + g2);
        Assert.Equal((600, 800), (g2.Width, g2.Height));
        // The position is taken from the game's log, since xdotool's own figure counts the title
        // bar twice.
        Assert.Contains(FormattableString.Invariant($"Host> window at {keptX},{keptY} size 600x800"), second.StdOut);
        Thread.Sleep(300);
        Assert.Equal(0, second.Terminate());
        // It stays where it was put: no creeping by the title bar's height from run to run.
        var again = second.Save()!["settings"]!;
        Assert.Equal((keptX, keptY), (again.Value<int>("windowX"), again.Value<int>("windowY")));

        // A place on no display (a monitor that was unplugged) is replaced by a centred one.
        string path = Path.Combine(_work, "data", "save.json");
        // The second run has ended, so the game cannot overwrite this edit before the third run
        // reads it.
        var save = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path));
        save["settings"]!["windowX"] = 5000;
        save["settings"]!["windowY"] = -4000;
        File.WriteAllText(path, save.ToString());
        var third = StartUnsized();
        var g3 = third.Geometry();
        _out.WriteLine("window kept off the screen comes back at: " + g3);
        Assert.Equal((600, 800), (g3.Width, g3.Height));
        // An upper bound of the screen's width less 600 keeps the window's whole width on the
        // screen; the height below works the same way.
        Assert.InRange(g3.X, 0, XTestDisplay.ScreenWidth - 600);
        Assert.InRange(g3.Y, 0, XTestDisplay.ScreenHeight - 800);
    }

    [SkippableFact]
    public void TheWindowDoesNotShrinkBelowItsMinimumSize()
    {
        var w = Start();
        w.X("windowsize", w.Window, "200", "300");
        // Matches the start of the line and leaves the size open, because the size reached is not
        // the one asked for.
        Assert.True(w.WaitForLog("Host> window resized to ", TimeSpan.FromSeconds(10)), "the window manager resized the window");
        Thread.Sleep(500);
        var g = w.Geometry();
        Directory.CreateDirectory(Screenshots);
        // The picture is for a person to look at; no assertion reads it. It has to be taken while
        // the game still runs.
        _display.Tool("import", "-window", "root", Path.Combine(Screenshots, "played-minimum-size.png"));
        _out.WriteLine("asked for 200x300, got " + g);
        Assert.Equal((360, 540), (g.Width, g.Height));
        Assert.Equal(0, w.Terminate());
        var settings = w.Save()!["settings"]!;
        // The size saved must be the one the window really got, not the 200x300 requested.
        Assert.Equal((360, 540), (settings.Value<int>("windowWidth"), settings.Value<int>("windowHeight")));
    }

    [SkippableFact]
    public void FullScreenIsRememberedAndFramesThePortraitStage()
    {
        var w = StartUnsized();
        w.Key("F11");
        Assert.True(w.WaitForLog("Host> full screen on", TimeSpan.FromSeconds(5)));
        Thread.Sleep(1500);
        Directory.CreateDirectory(Screenshots);
        _display.Tool("import", "-window", "root", Path.Combine(Screenshots, "played-fullscreen.png"));
        Assert.Equal(0, w.Terminate());
        Assert.True(w.Save()!["settings"]!.Value<bool>("fullScreen"));

        // Uses the same data folder as the first run, so full screen can be restored from its
        // save.
        var again = StartUnsized();
        // The log belongs to the new process, so the first run's line cannot satisfy this.
        Assert.True(again.WaitForLog("Host> full screen on", TimeSpan.FromSeconds(5)), "the next run opens full screen");
        var g = again.Geometry();
        Assert.Equal((XTestDisplay.ScreenWidth, XTestDisplay.ScreenHeight), (g.Width, g.Height));
        again.Key("F11");
        Assert.True(again.WaitForLog("Host> full screen off", TimeSpan.FromSeconds(5)));
        Assert.Equal(0, again.Terminate());
        // Shows that the setting is also cleared, not just set.
        Assert.False(again.Save()!["settings"]!.Value<bool>("fullScreen"));
    }

    // SIGINT is left out: a shell's background job starts with it ignored, and a test run from one
    // would pass its child an ignored interrupt.
    [SkippableTheory]
    [InlineData("HUP")]
    public void AHangUpSavesAndQuitsToo(string signal)
    {
        var w = Start();
        Thread.Sleep(500);
        int exit = w.Terminate(signal);
        // For HUP the line sought is "Host> SIGHUP: saving and quitting"; exit code and log are
        // checked together so that a failure prints both.
        Assert.True(exit == 0 && w.StdOut.Contains("Host> SIG" + signal + ": saving and quitting", StringComparison.Ordinal),
            "exit " + exit + "\n" + w.StdOut + w.StdErr);
        Assert.NotNull(w.Save());
    }

    [SkippableFact]
    public void AKeysFileRebindsWhatItCanAndReportsTheRest()
    {
        Skip.If(_display.Display is null, _display.Reason);
        string data = Path.Combine(_work, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "keys.txt"), "jump = J\nfull-screen = F10, Nonsense\nhelp = F10\n");
        var w = Start();
        // Both streams are searched, so it does not matter which one carries the report.
        Assert.Contains("Keys> keys.txt line 1: unknown action \"jump\"", w.StdOut + w.StdErr);
        Assert.Contains("Keys> keys.txt line 2: unknown key \"Nonsense\"", w.StdOut + w.StdErr);
        Assert.Contains("Keys> keys.txt line 3: F10 is already bound to \"full-screen\"", w.StdOut + w.StdErr);
        w.Key("F10");
        // One unknown name does not void its line: Nonsense is dropped and F10 still counts.
        Assert.True(w.WaitForLog("Host> full screen on", TimeSpan.FromSeconds(5)), "F10 now switches full screen");
        w.Key("h");
        // The only key given for help was refused, so H from the defaults must still work.
        Assert.True(w.WaitForLog("Host> keys shown", TimeSpan.FromSeconds(5)), "help kept its default keys");
        Assert.Equal(0, w.Terminate());
    }

    [SkippableFact]
    public void AFreshGameWritesTheDefaultKeysForThePlayerToEdit()
    {
        var w = Start();
        Assert.Equal(0, w.Terminate());
        // The data folder began empty, so a keys.txt found here was written by the game.
        string keys = File.ReadAllText(Path.Combine(w.DataFolder, "keys.txt"));
        Assert.Contains("buy-speed = S", keys);
        Assert.Contains("help = H, OemQuestion", keys);
    }

    /// <summary>
    /// Lies beside the test binaries and not in the scratch folder, so the pictures outlast
    /// Dispose.
    /// </summary>
    private static readonly string Screenshots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public void Dispose()
    {
        // Runs after a failed test too, so its logs are printed; the games are closed before the
        // folder they write to is removed.
        foreach (var w in _windows)
        {
            _out.WriteLine(w.StdOut);
            _out.WriteLine(w.StdErr);
            w.Dispose();
        }
        ScratchFolder.Remove(_work);
    }
}
