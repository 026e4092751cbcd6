/*
 * Checks the save in both directions: the JSON that SaveGame writes, and the factory that a launch
 * builds from JSON written by hand. A hand-written save must be on disk before Launch, which reads
 * it. The loading tests look at FactoryLevel, the zero-based index of the last open line, at
 * FactoriesIdx, which holds one emoji index for each open line, and at the levels of the lines
 * themselves. Saves that are cut off, misshapen, too big or dated in the future must still end in
 * a running game.
 */
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Newtonsoft.Json.Linq;

namespace Glyphmill.Tests.Game;

[Collection("Game")]
public sealed class SaveFileTests : GameTest
{
    private string SavePath => Path.Combine(Folder, GameScript.SaveFileName);

    /// <summary>
    /// The text Json.NET gives a default DateTime. Its kind is unspecified, so it has no Z, unlike
    /// the save time.
    /// </summary>
    private static string Never => "0001-01-01T00:00:00";

    [Fact]
    public void AFreshGameWritesOneLineWithEmojiZeroInTheFileForm()
    {
        var game = Launch();
        game.Controller.SaveGame();
        string json = File.ReadAllText(SavePath);
        var doc = JObject.Parse(json);

        // The names are compared in order, so a member that is added, renamed or moved fails here.
        Assert.Equal(new[]
        {
            "level", "balance", "xp", "saveTime", "doubleStart", "doubleDuration", "turboEnd", "speed", "hasScrolled",
            "factories", "factoriesIdx", "lastFreeSpent", "powerEnd", "powerMode", "unlockWithAdsCount", "lastFrenzy",
            "lastDailyFrenzy", "queriesState", "settings", "lastLevelUpTime", "eventStart", "eventDuration",
        }, doc.Properties().Select(p => p.Name));
        Assert.Single((JArray)doc["factories"]!);
        Assert.Equal(new[] { 0 }, doc["factoriesIdx"]!.Values<int>());
        Assert.Contains("\"doubleStart\":\"" + Never + "\"", json);
        // The seconds are left open because start-up already runs a few frames of the test clock.
        Assert.Contains("\"saveTime\":\"2026-03-01T12:00:", json);
        // A Z directly before the next member shows that the save time was written as UTC.
        Assert.Contains("Z\",\"doubleStart\"", json);
        Assert.Contains("\"speed\":1.0", json);
        // The amount carries its mantissa twice, under names that differ only in case, and both
        // belong to the expected text.
        Assert.Contains("\"balance\":{\"mantis\":0.0,\"exponent\":0,\"Mantis\":0.0}", json);
        Assert.DoesNotContain(" ", json.Replace("\"lastRatingVersion\":null", ""));
    }

    [Fact]
    public void SavingTwiceChangesOnlyTheSaveTime()
    {
        var game = Launch();
        game.Controller.SaveGame();
        var first = JObject.Parse(File.ReadAllText(SavePath));
        // Only the clock moves. No frame runs between the two saves, so the factory itself has no
        // chance to change.
        game.Platform.Clock.Advance(TimeSpan.FromSeconds(5));
        game.Controller.SaveGame();
        var second = JObject.Parse(File.ReadAllText(SavePath));
        first.Remove("saveTime");
        second.Remove("saveTime");
        Assert.True(JToken.DeepEquals(first, second));
    }

    [Fact]
    public void TheFactoryComesBackAtTheNextStart()
    {
        var game = Launch();
        GameScript.CurrentBalance = new HugeNumber(1234.0);
        GameScript.CurrentXP = new HugeNumber(50.0);
        // The arguments are gain, frequency and speed in that order, as the checks after the
        // second launch show: 4, 3 and 2.
        game.Controller.Levels[0].SetLevel(4, 3, 2, 0);
        game.Controller.SaveGame();

        var again = Launch(Start.AddMinutes(1));
        var line0 = again.Controller.Levels[0];
        Assert.Equal(0, again.Controller.FactoryLevel);
        Assert.Equal(new[] { 0 }, again.Controller.FactoriesIdx);
        Assert.Equal(4, line0.UpgradeGainCosts.level);
        Assert.Equal(3, line0.UpgradeFrequencyCosts.level);
        Assert.Equal(2, line0.UpgradeSpeedCosts.level);
        Assert.Equal(50.0, GameScript.CurrentXP.Ratio(new HugeNumber(1)), 6);
        // The balance may have grown in the minute between the launches, so it is only checked
        // from below, while the experience must match.
        Assert.True(GameScript.CurrentBalance >= new HugeNumber(1234.0));
    }

    [Fact]
    public void ALoadedFactoryCanBuyBeforeItsFirstSale()
    {
        // The save has no emoji list and no save time, so both must be filled in by the load.
        File.WriteAllText(SavePath, "{\"balance\":{\"mantis\":500.0,\"exponent\":4},\"factories\":[{\"gain\":1,\"speed\":1,\"frequency\":1}]}");
        var game = Launch();
        game.RunFrames(3);
        var line = game.Controller.Levels[0];
        // Three frames after the launch the line must already accept a purchase, which takes speed
        // from 1 to 2.
        game.PressUpgrade(0, Glyphmill.Lines.UpgradeTrack.Speed);
        Assert.Equal(2, line.UpgradeSpeedCosts.level);
    }

    [Fact]
    public void AnUnreadableSaveIsSetAsideAndANewGameStarts()
    {
        // The text breaks off inside the first line, so it is not JSON at all.
        File.WriteAllText(SavePath, "{\"level\": 3, \"factories\": [ {\"gain\": ");
        var game = Launch();
        Assert.Equal(0, game.Controller.FactoryLevel);
        // Setting aside moves the file: the save's own name is free again and the damaged text
        // stays under the ".corrupt-" name.
        Assert.False(File.Exists(SavePath));
        var aside = Directory.GetFiles(Folder, GameScript.SaveFileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Contains(game.Platform.Log.Lines, l => l.StartsWith("The save could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The shapes are an array at the root, text where a number belongs, and an object where the
    /// list of lines belongs.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"level\": \"three\", \"factories\": [{}]}")]
    [InlineData("{\"factories\": {\"gain\": 1}}")]
    public void SavesOfTheWrongShapeNeverStopTheStart(string text)
    {
        File.WriteAllText(SavePath, text);
        var game = Launch();
        Assert.Equal(0, game.Controller.FactoryLevel);
    }

    [Fact]
    public void TwoLinesWithoutEmojiListTakeTheFirstTwoEmoji()
    {
        File.WriteAllText(SavePath, "{\"level\":2,\"factories\":[{\"gain\":1},{\"speed\":2}],\"saveTime\":\"2026-03-01T11:00:00Z\"}");
        var game = Launch();
        // Two lines give FactoryLevel 1, because it counts from zero.
        Assert.Equal(1, game.Controller.FactoryLevel);
        Assert.Equal(new[] { 0, 1 }, game.Controller.FactoriesIdx);
        Assert.True(game.Controller.Levels[1].Unlocked);
        Assert.Equal(2, game.Controller.Levels[1].UpgradeSpeedCosts.level);
    }

    [Fact]
    public void ASaveBiggerThanTheStackIsCutDown()
    {
        var lines = string.Join(",", Enumerable.Repeat("{}", 200));
        // The emoji list is short as well as wrong: four entries for 200 lines, with 0 twice, one
        // index far too high and one negative.
        File.WriteAllText(SavePath, "{\"factories\":[" + lines + "],\"factoriesIdx\":[0,0,999,-4]}");
        var game = Launch();
        var c = game.Controller;
        Assert.Equal(c.Levels.Count - 1, c.FactoryLevel);
        // As many different indices as there are lines means that no two lines share an emoji, so
        // the second 0 must have been replaced.
        Assert.Equal(c.Levels.Count, c.FactoriesIdx.Distinct().Count());
        Assert.All(c.FactoriesIdx, i => Assert.InRange(i, 0, c.LevelObjects.Count - 1));
        Assert.Contains(game.Platform.Log.Lines, l => l.Contains("the rest is dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void TimesInTheFutureArePulledBackToNow()
    {
        File.WriteAllText(SavePath, "{\"factories\":[{}],\"lastDailyFrenzy\":\"2030-01-01T00:00:00Z\"," +
                                    "\"lastLevelUpTime\":\"2030-01-01T00:00:00Z\",\"turboEnd\":\"2030-01-01T00:00:00Z\"}");
        var game = Launch();
        // Start-up runs a few frames of test clock before the save is read.
        Assert.InRange(game.Controller.LastDailyFrenzy, Start, Start.AddSeconds(1));
        Assert.InRange(game.Controller.LastLevelUpTime, Start, Start.AddSeconds(1));
        Assert.InRange(game.Controller.TimeBoostFinish, Start, Start.AddSeconds(1));
        // An end pulled back to now leaves no boost to run, so time passes at its normal rate.
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void ASpeedBoostInProgressResumesWithItsTimeScale()
    {
        var end = Start.AddMinutes(1.5);
        // The "o" format keeps every tick, so the end that was read can be compared exactly with
        // the one written.
        File.WriteAllText(SavePath, "{\"factories\":[{}],\"speed\":2.0,\"turboEnd\":\"" + end.ToString("o") + "\"}");
        var game = Launch();
        Assert.Equal(end, game.Controller.TimeBoostFinish);
        Assert.Equal(2f, game.World.Time.TimeScale);
    }

    [Fact]
    public void NewBalancingSavesLoadEveryTrackAtTheGainLevel()
    {
        // The speed of 3 and frequency of 4 differ from the gain of 12 on purpose: with
        // NewBalancing set, both must be ignored and come out as 12.
        File.WriteAllText(SavePath, "{\"factories\":[{\"gain\":12,\"speed\":3,\"frequency\":4}],\"settings\":{\"NewBalancing\":true}}");
        var line = Launch().Controller.Levels[0];
        Assert.Equal(12, line.UpgradeSpeedCosts.level);
        Assert.Equal(12, line.UpgradeFrequencyCosts.level);
        Assert.Equal(12, line.UpgradeGainCosts.level);
    }
}
