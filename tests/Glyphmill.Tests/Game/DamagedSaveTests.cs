/*
 * Puts damaged saves into a test's data folder, launches the game on them and checks the state,
 * the log and the files that result. Each test puts its file, folder or pipe in place before it
 * calls LaunchSane, because the save is read during the launch. LaunchSane runs some frames and
 * requires the controller's own list of state problems to be empty, so the tests only add what is
 * special to their damage. The balance is static in GameScript and is read from there, not from
 * the launched game.
 */
using System.Diagnostics;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.Game;

/// <summary>
/// Saves damaged in the ways that once stopped the game: each one starts into a sane factory, with its
/// damage clamped or set aside, and the start is never stuck.
/// </summary>
[Collection("Game")]
public sealed class DamagedSaveTests : GameTest
{
    private string SavePath => Path.Combine(Folder, GameScript.SaveFileName);

    /// <summary>
    /// Extra members come after the factories, so one such as "level":-5 repeats a name the text
    /// already holds at its front. With empty members no comma is added, which keeps the text valid
    /// JSON.
    /// </summary>
    private static string Save(string members) =>
        "{\"level\":3,\"balance\":{\"mantis\":120.0,\"exponent\":1},\"saveTime\":\"2026-03-01T11:00:00Z\"," +
        "\"factories\":[{\"gain\":4,\"speed\":2}]" + (members.Length > 0 ? "," + members : "") + "}";

    /// <summary>
    /// The 30 frames let damage show that only matters once the game is running. Joining the
    /// problems into one text makes a failed check print them.
    /// </summary>
    private GlyphmillGame LaunchSane()
    {
        var game = Launch();
        game.RunFrames(30);
        Assert.Equal("", string.Join("; ", game.Controller.StateProblems()));
        return game;
    }

    /// <summary>
    /// The values sit at or past the edges of their types: 3.5e38 is just above the largest float
    /// (about 3.4e38), 2147483647 is the largest int, and /Date(253402300800000)/ is the first
    /// millisecond of the year 10000, one past what a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData("\"doubleStart\":\"2026-03-01T10:00:00Z\",\"doubleDuration\":-1.0", "doubleDuration")]
    [InlineData("\"doubleStart\":\"2026-03-01T10:00:00Z\",\"doubleDuration\":Infinity", "doubleDuration")]
    [InlineData("\"doubleStart\":\"2026-03-01T10:00:00Z\",\"doubleDuration\":3.5e38", "doubleDuration")]
    [InlineData("\"doubleStart\":\"2026-03-01T10:00:00Z\",\"doubleDuration\":NaN", "doubleDuration")]
    [InlineData("\"eventStart\":\"2026-03-01T10:00:00Z\",\"eventDuration\":1e10", "eventDuration")]
    [InlineData("\"eventStart\":\"2026-03-01T10:00:00Z\",\"eventDuration\":-Infinity", "eventDuration")]
    [InlineData("\"xp\":{\"mantis\":5.0,\"exponent\":100000000000}", "xp")]
    [InlineData("\"xp\":{\"mantis\":5.0,\"exponent\":10000000000}", "xp")]
    [InlineData("\"level\":1000000", "level")]
    [InlineData("\"level\":2147483647", "level")]
    [InlineData("\"level\":-5", "level")]
    [InlineData("\"powerEnd\":\"2026-03-01T12:00:30Z\",\"powerMode\":2147483647", "powerMode")]
    [InlineData("\"settings\":{\"currentMultiplier\":-3}", "settings.currentMultiplier")]
    [InlineData("\"speed\":1e30,\"turboEnd\":\"2026-03-01T12:01:00Z\"", "speed")]
    [InlineData("\"lastFrenzy\":\"/Date(253402300800000)/\"", "lastFrenzy")]
    [InlineData("\"lastFrenzy\":\"9999-12-31T23:59:59Z\"", "lastFrenzy")]
    [InlineData("\"level\":\"three\"", "level")]
    public void ADamagedFieldIsRepairedAndLoggedOnce(string members, string field)
    {
        File.WriteAllText(SavePath, Save(members));
        var game = LaunchSane();
        // The save says level 3 but holds one line, and FactoryLevel counts from zero, so 0 is
        // expected whichever field was damaged.
        Assert.Equal(0, game.Controller.FactoryLevel);
        Assert.Equal(4, game.Controller.Levels[0].UpgradeGainCosts.level);   // the rest of the factory is kept
        // The colon ends the field name, so a longer name with the same beginning does not match.
        // Two log lines about the field would fail as surely as none.
        Assert.Single(game.Platform.Log.Lines, l => l.StartsWith("Save> save.json: " + field + ":", StringComparison.Ordinal));
        Assert.True(File.Exists(SavePath));
    }

    /// <summary>
    /// The range runs from 0 to 9: 100000000 comes down to 9 and -2 comes up to 0.
    /// </summary>
    [Theory]
    [InlineData("\"prestige\":100000000", 9)]
    [InlineData("\"prestige\":-2", 0)]
    public void ALinePrestigeIsClampedToItsRange(string member, int expected)
    {
        File.WriteAllText(SavePath, "{\"factories\":[{" + member + "}]}");
        var game = LaunchSane();
        Assert.Equal(expected, game.Controller.Levels[0].PrestigeLevel);
    }

    [Theory]
    [InlineData("{\"mantis\":0.0,\"exponent\":100}")]
    [InlineData("{\"mantis\":-50.0,\"exponent\":2}")]
    [InlineData("{\"mantis\":0.001,\"exponent\":1}")]
    public void AnAmountIsNormalisedSoPurchasesNeverGoNegative(string balance)
    {
        File.WriteAllText(SavePath, "{\"balance\":" + balance + ",\"factories\":[{}]}");
        var game = LaunchSane();
        var line = game.Controller.Levels[0];
        // Both purchase methods are called three times whether or not the balance covers them, so
        // one that took the price unchecked would push the balance below zero.
        for (int i = 0; i < 3; i++)
        {
            line.NexSpeedLevel();
            line.NexGainLevel();
        }
        game.RunFrames(5);
        Assert.True(GameScript.CurrentBalance >= HugeNumber.Zero);
        Assert.DoesNotContain("-", game.Controller.BalanceText.Text);
        Assert.Empty(game.Controller.StateProblems());
    }

    [Fact]
    public void AnAmountWithoutItsExponentReadsExponentZero()
    {
        File.WriteAllText(SavePath, "{\"balance\":{\"mantis\":250.0},\"factories\":[{}]}");
        LaunchSane();
        // Ratio against a HugeNumber of 1 turns the amount into a plain double, here compared to
        // six decimals.
        Assert.Equal(250.0, GameScript.CurrentBalance.Ratio(new HugeNumber(1)), 6);
    }

    [Fact]
    public void AHugeExponentStillGivesAShortLabel()
    {
        File.WriteAllText(SavePath, "{\"balance\":{\"mantis\":5.0,\"exponent\":10000000000},\"factories\":[{}]}");
        var game = LaunchSane();
        // The lower bound of 1 rejects an empty label. The balance text is allowed twice the
        // length of the amount alone.
        Assert.InRange(game.Controller.BalanceText.Text.Length, 1, 2 * GameScript.MaxAmountLabel);
        Assert.InRange(GameScript.CurrentBalance.ToLongString().Length, 1, GameScript.MaxAmountLabel);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{}")]
    public void AReadableSaveWithoutLinesIsSetAsideNotOverwritten(string factories)
    {
        // The replaced text must match the factories in Save character for character; otherwise
        // nothing is replaced and the test runs on a good save.
        File.WriteAllText(SavePath, Save("").Replace("[{\"gain\":4,\"speed\":2}]", factories, StringComparison.Ordinal));
        var game = LaunchSane();
        // A new factory starts at gain 0, while the line of the base save would show 4.
        Assert.Equal(0, game.Controller.Levels[0].UpgradeGainCosts.level);
        Assert.Single(Directory.GetFiles(Folder, GameScript.SaveFileName + ".corrupt-*"));
    }

    [Fact]
    public void AMillionDamagedEmojiIndicesMakeOneWarning()
    {
        var indices = string.Join(",", Enumerable.Repeat("-1", 1_000_000));
        File.WriteAllText(SavePath, "{\"factories\":[{}],\"factoriesIdx\":[" + indices + "]}");
        var game = LaunchSane();
        Assert.Equal(new[] { 0 }, game.Controller.FactoriesIdx);
        // One or two lines are accepted, so the log must not grow with the number of bad entries.
        Assert.InRange(game.Platform.Log.Lines.Count(l => l.Contains("factoriesIdx", StringComparison.Ordinal)), 1, 2);
    }

    [Fact]
    public void ASaveThatIsAFolderIsSetAsideAndSavingWorksAgain()
    {
        Directory.CreateDirectory(SavePath);
        var game = LaunchSane();
        // The folder must have left the save's path by now, or no file could be written there.
        game.Controller.SaveGame();
        Assert.True(File.Exists(SavePath));
        Assert.Single(Directory.GetDirectories(Folder, GameScript.SaveFileName + ".corrupt-*"));
    }

    [Fact]
    public void ASaveThatIsAPipeDoesNotBlockTheStart()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // Opening a named pipe for reading blocks until something opens it for writing, and
        // nothing here does. A start that simply read the path would hang.
        using (var mkfifo = Process.Start("mkfifo", SavePath)) mkfifo.WaitForExit();
        var game = LaunchSane();
        game.Controller.SaveGame();
        // Asks for the length instead of reading the text, since reading would block if the pipe
        // were still there.
        Assert.True(new FileInfo(SavePath).Length > 0);
    }

    [Fact]
    public void AStrayTemporaryFileOfAnInterruptedSaveIsRemovedAtStart()
    {
        // The name is a dot, the save's name, 32 hexadecimal digits and .tmp. No save stands
        // beside it, so the removal must not depend on one.
        string temp = Path.Combine(Folder, ".save.json.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(temp, "{\"fact");
        LaunchSane();
        Assert.False(File.Exists(temp));
    }
}
