using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.DevConsole;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Game;

// The developer console's commands, each under its own name (the table is in DevCommands).
public partial class GameScript
{
    private DevCommands? _devCommands;

    partial void RegisterConsoleCommands()
    {
        _devCommands ??= new DevCommands(this);
        _devCommands.Register(Services.Current.Console);
    }

    partial void UnregisterConsoleCommands()
    {
        if (_devCommands is not null && Services.IsInstalled) _devCommands.Unregister(Services.Current.Console);
    }

    /// <summary>Opens every remaining line without charging, each with the first free emoji.</summary>
    public void UnlockAll()
    {
        while (_currentFactoryLevel < Levels.Count - 1)
        {
            UnlockNextLevelUI();
            var free = GetAvailableEmojis(1);
            if (free.Count > 0) SetLastLine(free[0]);
            UpdateUnlockCost();
        }
    }

    public void BigMoney() => Wallet.Balance = new HugeNumber(1, 60);

    /// <summary>Balance := value × 1000^exponent, normalised.</summary>
    public void SetBalance(float value, int exponent) => Wallet.Balance = DevCommands.Balance(value, exponent);

    /// <summary>The XP level shown as <paramref name="value"/> (so 1 is the first level), and the XP it needs.</summary>
    public void SetLevel(int value)
    {
        _currentXPLevel = Math.Max(0, value - 1);
        UpdateLevelXPNeeded();
        Log.Info("XP Needed: " + NextLevelXpNeeded.ToString());
    }

    public void SetMachine(int line, int machine)
    {
        var l = Levels[DevCommands.Wrap(line, Levels.Count)];
        l.SetProcessor(DevCommands.Wrap(machine, l.Processors.Count));
    }

    /// <summary>The line's items become emoji <paramref name="emoji"/> of the catalogue; those on the belt are cleared.</summary>
    public void SetEmoji(int line, int emoji)
    {
        var l = Levels[DevCommands.Wrap(line, Levels.Count)];
        l.InputTemplate = LevelObjects[DevCommands.Wrap(emoji, LevelObjects.Count)];
        l.ClearObjects();
    }

    public void SetLineLevels(int line, int gain, int freq, int speed, int prestige) =>
        Levels[DevCommands.Wrap(line, Levels.Count)].SetLevel(gain, freq, speed, prestige);

    /// <summary>Deletes the save, zeroes money and XP and starts the scene afresh, which then begins a new game.</summary>
    public void ResetSave()
    {
        try
        {
            Services.Current.DataFolder.Delete(SaveFileName);
        }
        catch (IOException e)
        {
            Log.Error("Could not delete the save file: " + e.Message);
            return;
        }
        Wallet.Balance = default;
        Wallet.XP = default;
        // Nothing of this game is saved again on its way out.
        _initialized = false;
        var world = World;
        world.DestroyAll();
        ResetClassState();
        Scene.SceneBuilder.Build(world);
    }

    /// <summary>Logs where the save is and its whole text.</summary>
    public void DumpSave()
    {
        var folder = Services.Current.DataFolder;
        Log.Info(Path.Combine(folder.Location, SaveFileName));
        Log.Info(folder.ReadText(SaveFileName) ?? "(no save file)");
    }

    /// <summary>Logs the XP needed at each level below <paramref name="untilLevel"/>; the level in force stays.</summary>
    public void DumpXPNeeded(int untilLevel)
    {
        int level = _currentXPLevel;
        var needed = NextLevelXpNeeded;
        var entries = new List<string>();
        for (int i = 0; i < untilLevel; i++)
        {
            _currentXPLevel = i;
            UpdateLevelXPNeeded();
            entries.Add(DevCommands.Number(i) + ":" + NextLevelXpNeeded.ToString());
        }
        _currentXPLevel = level;
        NextLevelXpNeeded = needed;
        Log.Info(DevCommands.JoinEntries(entries));
    }

    /// <summary>Logs each line's unlock level and the unlock price at that factory level; the factory level in force stays.</summary>
    public void DumpLinesData()
    {
        int factory = _currentFactoryLevel;
        var cost = NextLevelUnlockCost;
        var entries = new List<string>();
        for (int i = 0; i < Levels.Count; i++)
        {
            _currentFactoryLevel = i;
            UpdateUnlockCost();
            entries.Add(DevCommands.Number(i) + ":" + DevCommands.Number(Levels[i].UnlockLevel) + "-" + NextLevelUnlockCost.ToString());
        }
        _currentFactoryLevel = factory;
        NextLevelUnlockCost = cost;
        Log.Info(DevCommands.JoinEntries(entries));
    }

    public void ShowXP(bool value) => XPText.Node.SetActive(value);

    public void SaveDefaultConfig() => ConfigManager.Instance?.SaveDefaultConfig();
}
