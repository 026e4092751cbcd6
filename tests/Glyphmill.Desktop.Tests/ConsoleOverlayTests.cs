/*
 * Drives the developer console through its overlay as a player would, by typed characters and
 * history steps, and checks the input line, the printed lines and the commands run. The commands
 * registered in the constructor only append to a shared list, and xUnit builds a new instance for
 * each test, so every test starts with an open console and an empty list.
 */
using Glyphmill.Desktop.Services;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Tests;

public sealed class ConsoleOverlayTests
{
    private readonly DesktopDevConsole _console = new();
    private readonly HostOverlay _overlay;
    private readonly List<string> _ran = new();

    public ConsoleOverlayTests()
    {
        _console.RegisterCommand(ConsoleCommand.Action("SpawnBonus", () => _ran.Add("SpawnBonus")));
        _console.RegisterCommand(ConsoleCommand.Action<float>("SpeedBonus", "speed", s => _ran.Add("SpeedBonus " + s)));
        _console.RegisterCommand(ConsoleCommand.Action<int>("SetLevel", "value", v => _ran.Add("SetLevel " + v)));
        _overlay = new HostOverlay(_console);
        _overlay.OpenConsole();
    }

    private void Type(string keys)
    {
        foreach (char c in keys) _overlay.OnTextInput(c);
    }

    [Fact]
    public void TabCompletesAndListsTheNamesItCouldBe()
    {
        // Both S commands begin with "Sp", so Tab can add nothing and lists them; after "Spe" only
        // one fits. The 4 is typed straight after the completion, which therefore has to supply
        // the space.
        Type("Sp\t");
        Assert.Equal("Sp", _overlay.Input);
        Assert.Equal("SpawnBonus  SpeedBonus", _overlay.Lines[^1]);
        Type("e\t4\r");
        Assert.Equal(new[] { "SpeedBonus 4" }, _ran);
    }

    [Fact]
    public void UpAndDownWalkTheHistory()
    {
        Type("SetLevel 3\r");
        Type("SpawnBonus\r");
        _overlay.ConsoleHistory(-1);
        Assert.Equal("SpawnBonus", _overlay.Input);
        _overlay.ConsoleHistory(-1);
        Assert.Equal("SetLevel 3", _overlay.Input);
        // The first step down returns to "SpawnBonus", the second goes past the newest entry to an
        // empty line.
        _overlay.ConsoleHistory(+1);
        _overlay.ConsoleHistory(+1);
        Assert.Equal("", _overlay.Input);
    }

    [Fact]
    public void HelpAndMistakesShowAsLines()
    {
        Type("help\r");
        Assert.Contains("SpeedBonus speed:float", _overlay.Lines);
        Type("SetLevel two\r");
        Assert.Equal("SetLevel: 'two' is not an int (value)", _overlay.Lines[^1]);
        Assert.Empty(_ran);
    }
}
