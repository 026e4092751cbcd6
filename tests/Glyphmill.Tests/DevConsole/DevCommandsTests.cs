/*
 * Drives the developer console of a launched game and checks both the text it answers and the
 * effect on the game. A test launches the game, types a line through Run, and then reads the
 * result from the static GameScript state, the controller or the platform services. Effects that
 * need the game loop are checked only after RunFrames. Lines that should be refused go straight to
 * the console, because Run fails the test when a command does not succeed.
 */
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.DevConsole;

/// <summary>The controller's console commands, typed into the console of the real game.</summary>
public sealed class DevCommandsTests : GameTest
{
    /// <summary>
    /// Usage lines as the help text prints them: the name, then name:type for each parameter, with
    /// square brackets around a value that may be left out. A changed parameter name, type or order
    /// in a command must be repeated here.
    /// </summary>
    private static readonly string[] Table =
    {
        "UnlockAll", "BigMoney", "SetBalance value:float exponent:int", "SetLevel value:int", "SetMachine line:int machine:int",
        "SetEmoji line:int emoji:int", "SetLineLevels line:int gain:int freq:int speed:int prestige:int", "SpeedBonus speed:float",
        "SpawnBonus", "ResetSave", "DumpSave", "DumpXPNeeded untilLevel:int", "DumpLinesData", "ShowXP value:bool",
        "AskRating force:bool", "AskPushNotifs force:bool", "SaveDefaultConfig", "HapticTicksInterval [value:float]",
        "AutoPlay [value:bool]", "TestAdIntegration",
    };

    private string Run(GlyphmillGame game, string line)
    {
        // The console's answer doubles as the failure message, so a refused command shows its
        // reason in the test output.
        Assert.True(game.Platform.Console.Run(line), game.Platform.Console.LastAnswer);
        return game.Platform.Console.LastAnswer;
    }

    [Fact]
    public void EveryCommandIsRegisteredWithItsParametersAndLeavesWithTheController()
    {
        var game = Launch();
        // A help line is the usage, then " - ", then further text; only the part before the first
        // separator is compared with the table.
        var help = game.Platform.Console.Execute("help").Split('\n').Select(l => l.Split(" - ")[0]).ToList();
        foreach (var usage in Table) Assert.Contains(usage, help);

        game.Controller.Node.Destroy();
        game.RunFrames(1);
        // TestAdIntegration outlives the controller, so it must not be tied to the controller's
        // node; the rest of the commands have to go with it.
        Assert.Equal(new[] { "TestAdIntegration" }, game.Platform.Console.Commands);
    }

    [Fact]
    public void SetLevelOneIsTheFirstLevelAndLogsItsXp()
    {
        var game = Launch();
        // The console counts levels from 1 while XPLevel counts from 0, so typing 1 gives XPLevel
        // 0.
        Assert.Equal("XP Needed: 80", Run(game, "SetLevel 1"));
        Assert.Equal(0, GameScript.XPLevel);
        Assert.Equal(new HugeNumber(80), GameScript.NextLevelXpNeeded);
    }

    [Fact]
    public void SpawnBonusMakesTheNextBonusDueAndSaysWhenItComes()
    {
        var game = Launch();
        Assert.Equal("Next bonus due now; it comes from XP level 2 on", Run(game, "SpawnBonus"));
        game.RunFrames(2);
        // Being due is not enough at the first level: after two frames no bonus is chosen. The
        // second half raises the level to 2 and asks again, and then two frames do mark the next
        // item as a bonus.
        Assert.False(GameScript.NextIsBonus);

        Run(game, "SetLevel 2");
        Assert.Equal("Next bonus due now: the next item a machine changes becomes one", Run(game, "SpawnBonus"));
        game.RunFrames(2);
        Assert.True(GameScript.NextIsBonus);
    }

    [Fact]
    public void LinesAndMachinesWrapAroundTheirCount()
    {
        var game = Launch();
        var c = game.Controller;
        var line0 = c.Levels[0];
        Run(game, "SetMachine " + c.Levels.Count + " " + (line0.Processors.Count + 1));
        Assert.True(line0.Processors[1].ActiveInHierarchy);
        Assert.False(line0.Processors[0].ActiveInHierarchy);

        Run(game, "SetEmoji -" + c.Levels.Count + " " + (c.LevelObjects.Count + 2));
        Assert.Same(c.LevelObjects[2], line0.InputTemplate);
    }

    [Fact]
    public void MoneyCommandsSetTheBalance()
    {
        var game = Launch();
        Run(game, "BigMoney");
        Assert.Equal(new HugeNumber(1, 60), GameScript.CurrentBalance);
        Run(game, "SetBalance 2500 1");
        // The amount is normalised: 2500 with exponent 1 is 2500 · 1000 = 2.5 million, stored as
        // mantissa 2.5 with exponent 2.
        Assert.Equal(new HugeNumber(2.5, 2), GameScript.CurrentBalance);
    }

    [Fact]
    public void UnlockAllOpensEveryLineWithItsOwnEmoji()
    {
        var game = Launch();
        Run(game, "UnlockAll");
        var c = game.Controller;
        Assert.Equal(c.Levels.Count - 1, c.FactoryLevel);
        // As many distinct emoji indices as lines means that no two lines share one.
        Assert.Equal(c.Levels.Count, c.FactoriesIdx.Distinct().Count());
    }

    [Fact]
    public void TheDumpsLogTheirTablesAndLeaveTheCountersAsTheyWere()
    {
        // The dumps write amounts in the current culture; these are the English forms.
        using var english = new Glyphmill.Tests.Core.CultureScope("en-US");
        var game = Launch();
        // These values are read before the dumps so that the last assertion can prove that
        // computing the tables for other levels left the live counters unchanged.
        var needed = GameScript.NextLevelXpNeeded;
        var cost = GameScript.NextLevelUnlockCost;
        // The limit is exclusive: 3 lists levels 0, 1 and 2.
        Assert.Equal("0:80, 1:2.8k, 2:4.3k", Run(game, "DumpXPNeeded 3"));
        string lines = Run(game, "DumpLinesData");
        Assert.StartsWith("0:0-200, 1:", lines);
        Assert.Equal(game.Controller.Levels.Count, lines.Split(", ").Length);
        Assert.Equal((needed, cost, 0), (GameScript.NextLevelXpNeeded, GameScript.NextLevelUnlockCost, GameScript.XPLevel));
    }

    [Fact]
    public void ResetSaveWithoutASaveStartsAFreshGame()
    {
        var game = Launch();
        game.Platform.DataFolder.Delete(GameScript.SaveFileName);
        // A non-zero balance makes the reset visible; without it the later check for a default
        // balance would pass even if nothing had been reset.
        GameScript.CurrentBalance = new HugeNumber(5000);
        Run(game, "ResetSave");
        game.RunFrames(120);

        Assert.True(GameScript.IsSaveLoaded);
        // The reset replaces the controller: game.Controller still refers to the one from the
        // launch, so the new one has to be reached through GameScript.Instance.
        Assert.NotSame(game.Controller, GameScript.Instance);
        Assert.Equal(default, GameScript.CurrentBalance);
        Assert.Equal(default, GameScript.CurrentXP);
        Assert.Equal(0, GameScript.Instance!.FactoryLevel);
        // The new controller's commands answer.
        Assert.Equal("XP Needed: 80", Run(game, "SetLevel 1"));
    }

    [Fact]
    public void PropertiesAndSwitches()
    {
        var game = Launch();
        // A property command accepts "on" for a bool but answers with the normalised "true".
        Assert.Equal("AutoPlay = true", Run(game, "AutoPlay on"));
        Assert.True(game.Controller.AutoPlay);
        Run(game, "HapticTicksInterval 20");
        Assert.Equal(20f, game.Controller.HapticTicksInterval);
        Run(game, "ShowXP false");
        Assert.False(game.Controller.XPText.Node.ActiveInHierarchy);
        Run(game, "SaveDefaultConfig");
        // The saved file is parsed again and one field is compared with a freshly built config,
        // which covers both the writing and the JSON round trip.
        Assert.Equal(new GlyphmillPanelConfig().lineGainStart,
            JSONUtils.FromJson<GlyphmillPanelConfig>(game.Platform.DataFolder.ReadText("default_config.json")!).lineGainStart);
        Assert.True(game.Platform.Log.Contains("Saved to : "));
    }

    [Fact]
    public void ABadLineNeverReachesTheGame()
    {
        var game = Launch();
        Assert.False(game.Platform.Console.Run("SetLineLevels 0 1 2"));
        Assert.Equal("SetLineLevels takes 5 arguments (line:int gain:int freq:int speed:int prestige:int), not 3: SetLineLevels line:int gain:int freq:int speed:int prestige:int",
            game.Platform.Console.LastAnswer);
        Assert.False(game.Platform.Console.Run("SpeedBonus fast"));
        // "fast" cannot be read as a float, so the command must not run, and the time scale keeps
        // its 1.
        Assert.Equal(1f, game.World.Time.TimeScale);
    }
}
