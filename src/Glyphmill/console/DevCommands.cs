using System.Globalization;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.DevConsole;

/// <summary>
/// The controller's developer console commands, for testing and balancing: registered when the
/// controller initialises, removed with it. Each is listed under the name of the controller member
/// that carries it; numbers that pick a line, a machine or an emoji wrap around their count.
/// </summary>
public sealed class DevCommands
{
    private readonly GameScript _game;
    private readonly List<string> _registered = new();

    public DevCommands(GameScript game) => _game = game;

    /// <summary>Every command with its parameters.</summary>
    public IReadOnlyList<ConsoleCommand> Table() => new[]
    {
        ConsoleCommand.Action(nameof(GameScript.UnlockAll), _game.UnlockAll, "opens every line for free"),
        ConsoleCommand.Action(nameof(GameScript.BigMoney), _game.BigMoney, "a balance of 1e180"),
        ConsoleCommand.Action<float, int>(nameof(GameScript.SetBalance), "value", "exponent", _game.SetBalance, "value × 1000^exponent"),
        ConsoleCommand.Action<int>(nameof(GameScript.SetLevel), "value", _game.SetLevel, "the XP level, counted from 1"),
        ConsoleCommand.Action<int, int>(nameof(GameScript.SetMachine), "line", "machine", _game.SetMachine),
        ConsoleCommand.Action<int, int>(nameof(GameScript.SetEmoji), "line", "emoji", _game.SetEmoji),
        ConsoleCommand.Typed(nameof(GameScript.SetLineLevels),
            new[] { Int("line"), Int("gain"), Int("freq"), Int("speed"), Int("prestige") },
            a => _game.SetLineLevels((int)a[0], (int)a[1], (int)a[2], (int)a[3], (int)a[4])),
        ConsoleCommand.Action<float>(nameof(GameScript.SpeedBonus), "speed", SpeedBonus, "a speed boost at this time scale"),
        ConsoleCommand.Action(nameof(GameScript.SpawnBonus), SpawnBonus, "the next bonus is due now"),
        ConsoleCommand.Action(nameof(GameScript.ResetSave), _game.ResetSave, "deletes the save and starts a fresh game"),
        ConsoleCommand.Action(nameof(GameScript.DumpSave), _game.DumpSave),
        ConsoleCommand.Action<int>(nameof(GameScript.DumpXPNeeded), "untilLevel", _game.DumpXPNeeded),
        ConsoleCommand.Action(nameof(GameScript.DumpLinesData), _game.DumpLinesData),
        ConsoleCommand.Action<bool>(nameof(GameScript.ShowXP), "value", _game.ShowXP),
        ConsoleCommand.Action<bool>(nameof(GameScript.AskRating), "force", f => _game.AskRating(f)),
        ConsoleCommand.Action<bool>(nameof(GameScript.AskPushNotifs), "force", f => _game.AskPushNotifs(f)),
        ConsoleCommand.Action(nameof(GameScript.SaveDefaultConfig), _game.SaveDefaultConfig, "writes " + ConfigManager.DefaultConfigFile),
        ConsoleCommand.Property(nameof(GameScript.HapticTicksInterval), () => _game.HapticTicksInterval, v => _game.HapticTicksInterval = v),
        ConsoleCommand.Property(nameof(GameScript.AutoPlay), () => _game.AutoPlay, v => _game.AutoPlay = v),
    };

    public void Register(IDevConsole console)
    {
        foreach (var command in Table())
        {
            console.RegisterCommand(command);
            _registered.Add(command.Name);
        }
    }

    public void Unregister(IDevConsole console)
    {
        foreach (var name in _registered) console.UnregisterCommand(name);
        _registered.Clear();
    }

    // A clock that stands still or runs backwards is no boost.
    private void SpeedBonus(float speed)
    {
        if (speed > 0) _game.SpeedBonus(speed);
        else Log.Warning("SpeedBonus needs a speed above 0");
    }

    // Says when the bonus will come: the rule holds it back before XP level 2 and during a frenzy.
    private void SpawnBonus()
    {
        _game.SpawnBonus();
        Log.Info(_game.CurrentXPLevel < 1 ? "Next bonus due now; it comes from XP level 2 on"
            : _game.Frenzy.InFrenzy ? "Next bonus due now; it comes once the frenzy is over"
            : "Next bonus due now: the next item a machine changes becomes one");
    }

        private static ConsoleParameter Int(string name) => new(name, typeof(int));

    /// <summary>The number wrapped into 0 … count − 1 (negative numbers too).</summary>
    public static int Wrap(int value, int count) => count <= 0 ? 0 : ((value % count) + count) % count;

    /// <summary>The entries of a dump on one line: "0:80, 1:2.8k, 2:4.3k".</summary>
    public static string JoinEntries(IEnumerable<string> entries) => string.Join(", ", entries);

    internal static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>value × 1000^exponent; a negative exponent divides.</summary>
    internal static HugeNumber Balance(float value, int exponent) =>
        exponent >= 0 ? new HugeNumber(value, (ulong)exponent) : new HugeNumber(value * Math.Pow(1000, exponent));
}
