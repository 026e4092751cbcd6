/*
 * Drives a command console with typed lines and checks both the text it answers and the effect it
 * has. The constructor registers five commands whose handlers write to a shared list or field, or
 * throw, so a test can tell an answer apart from a real run. xUnit builds a new instance for every
 * test case, so a command added or removed in one test doesn't reach another. Execute gives just
 * the answer when called with a line alone, and a (ran, text) pair when rethrow is passed.
 */
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Engine;

public sealed class DevConsoleTableTests
{
    private readonly DevConsoleTable _console = new();
    private readonly List<string> _ran = new();
    private float _interval = 55f;

    public DevConsoleTableTests()
    {
        // Invariant formatting keeps the decimal point in "2.5" under any machine culture, since
        // the recorded string is compared exactly.
        _console.RegisterCommand(ConsoleCommand.Action<float, int>("SetBalance", "value", "exponent", (v, e) => _ran.Add(FormattableString.Invariant($"SetBalance {v} {e}"))));
        _console.RegisterCommand(ConsoleCommand.Action<bool>("ShowXP", "value", v => _ran.Add("ShowXP " + v)));
        _console.RegisterCommand(ConsoleCommand.Action("SpawnBonus", () => _ran.Add("SpawnBonus")));
        _console.RegisterCommand(ConsoleCommand.Action("SpeedBonus", () => throw new InvalidOperationException("no world")));
        // The property closes over _interval, so a console write shows up directly in the field.
        _console.RegisterCommand(ConsoleCommand.Property("HapticTicksInterval", () => _interval, v => _interval = v));
    }

    /// <summary>
    /// The rows fail at successive checks: the name, then the argument count, then the parsing of
    /// each argument. A comma is no decimal separator, and NaN is refused although float.Parse
    /// would accept it.
    /// </summary>
    [Theory]
    [InlineData("Nothing 1", "Unknown command: Nothing (help lists the commands)")]
    [InlineData("SetBalance 1.5", "SetBalance takes 2 arguments (value:float exponent:int), not 1: SetBalance value:float exponent:int")]
    [InlineData("SpawnBonus now", "SpawnBonus takes no arguments, not 1: SpawnBonus")]
    [InlineData("SetBalance 1,5 3", "SetBalance: '1,5' is not a float (value)")]
    [InlineData("SetBalance 1.5 x", "SetBalance: 'x' is not an int (exponent)")]
    [InlineData("SetBalance NaN 1", "SetBalance: 'NaN' is not a float (value)")]
    [InlineData("ShowXP maybe", "ShowXP: 'maybe' is not a bool (value)")]
    public void AWrongLineIsAnsweredAndRunsNothing(string line, string answer)
    {
        var (ran, text) = _console.Execute(line, rethrow: false);
        Assert.False(ran);
        Assert.Equal(answer, text);
        Assert.Empty(_ran);
    }

    [Fact]
    public void ArgumentsAreReadAsTheirTypesWhateverTheCaseOfTheName()
    {
        _console.Execute("setbalance 2.5 -3");
        _console.Execute("SHOWXP off");
        _console.Execute("  SpawnBonus  ");
        Assert.Equal(new[] { "SetBalance 2.5 -3", "ShowXP False", "SpawnBonus" }, _ran);
    }

    [Fact]
    public void AFailingCommandIsReportedNotThrown()
    {
        // Without rethrow the exception's message becomes the answer; with it the exception
        // reaches the caller.
        Assert.Equal("SpeedBonus failed: no world", _console.Execute("SpeedBonus"));
        Assert.Throws<InvalidOperationException>(() => _console.Execute("SpeedBonus", rethrow: true));
    }

    [Fact]
    public void APropertyIsReadWithoutAnArgumentAndWrittenWithOne()
    {
        Assert.Equal("HapticTicksInterval = 55", _console.Execute("HapticTicksInterval"));
        Assert.Equal("HapticTicksInterval = 12.5", _console.Execute("HapticTicksInterval 12.5"));
        Assert.Equal(12.5f, _interval);
    }

    [Fact]
    public void WhatACommandLogsIsItsAnswer()
    {
        // A logged line takes the place of the echo: 2 * 40 gives "XP Needed: 80", while a command
        // that logs nothing answers with "> " and its name.
        _console.RegisterCommand(ConsoleCommand.Action<int>("SetLevel", "value", v => Log.Info("XP Needed: " + v * 40)));
        Assert.Equal("XP Needed: 80", _console.Execute("SetLevel 2"));
        Assert.Equal("> SpawnBonus", _console.Execute("SpawnBonus"));
    }

    [Fact]
    public void HelpListsEveryCommandWithItsParameters()
    {
        var lines = _console.Execute("help").Split('\n');
        Assert.Equal("help", lines[0]);
        Assert.Contains("SetBalance value:float exponent:int", lines);
        Assert.Contains("ShowXP value:bool", lines);
        Assert.Contains("HapticTicksInterval [value:float]", lines);
        Assert.Contains("SpawnBonus", lines);
        _console.UnregisterCommand("SpawnBonus");
        // Splitting makes this a whole-line match, not a substring search.
        Assert.DoesNotContain("SpawnBonus", _console.Execute("help").Split('\n'));
    }

    /// <summary>
    /// "Sp" fits two names that share no further letter, so it stays as typed. "spa" fits one,
    /// which is completed with a trailing space ready for arguments. Once a space has been typed,
    /// nothing is offered.
    /// </summary>
    [Theory]
    [InlineData("Sp", "Sp", "SpawnBonus SpeedBonus")]
    [InlineData("spa", "SpawnBonus ", "SpawnBonus")]
    [InlineData("Set", "SetBalance ", "SetBalance")]
    [InlineData("h", "H", "HapticTicksInterval help")]
    [InlineData("zz", "zz", "")]
    [InlineData("SetBalance 1", "SetBalance 1", "")]
    public void TabCompletesANameAsFarAsItIsShared(string typed, string completed, string candidates)
    {
        var (text, names) = _console.Complete(typed);
        Assert.Equal(completed, text, ignoreCase: true);
        Assert.Equal(candidates, string.Join(' ', names));
    }
}
