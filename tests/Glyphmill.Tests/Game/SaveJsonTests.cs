/*
 * Holds SaveJson.Write to the exact text that JsonConvert.SerializeObject gives for the same
 * GameSaveData. The records come from three sources: saves of a played game read back from disk,
 * one record filled by hand with odd values, and random records from CsCheck generators. The
 * played saves also show that reading a file and serializing it again loses nothing. A new member
 * of the save records needs a place in the writer, and in the generators too if random values are
 * to reach it.
 */
using CsCheck;
using Glyphmill.Core;
using Glyphmill.Game;
using Newtonsoft.Json;

namespace Glyphmill.Tests.Game;

/// <summary>The save's hand-walked writer gives the very text the serializer gives for the same records.</summary>
[Collection("Game")]
public sealed class SaveJsonTests : GameTest
{
    /// <summary>
    /// Compares whole strings, so a missing member, another order, a different number format or a
    /// different escape fails.
    /// </summary>
    private static void AssertSameText(GameSaveData save) => Assert.Equal(JsonConvert.SerializeObject(save), SaveJson.Write(save));

    /// <summary>
    /// Opens further lines one at a time: unlock, pick a free emoji, attach it, then mark the line
    /// ready. If no emoji is free, index 0 is used.
    /// </summary>
    private static void OpenLines(GameScript c, int count)
    {
        for (int i = 0; i < count; i++)
        {
            c.UnlockNextLevelUI();
            var free = c.GetAvailableEmojis(1);
            c.SetLastLine(free.Count > 0 ? free[0] : 0);
            // FactoryLevel is read after the line was opened, so this step must stay last to reach
            // the new line.
            c.Levels[c.FactoryLevel].Ready = true;
        }
    }

    /// <summary>
    /// A save may still be on its way to the disk when SaveGame returns. Without the flush the read
    /// could give the text of an earlier save.
    /// </summary>
    private string SaveNow(GameScript c)
    {
        c.SaveGame();
        c.FlushSaves();
        return File.ReadAllText(Path.Combine(Folder, GameScript.SaveFileName));
    }

    [Fact]
    public void APlayedGamesSaveIsTheSerializersText()
    {
        var game = Launch();
        var c = game.Controller;
        // Gives the game money first, since the upgrade pressed below has to succeed.
        game.Grant(new HugeNumber(5, 4));
        OpenLines(c, 3);
        Assert.True(game.PressUpgrade(0, Glyphmill.Lines.UpgradeTrack.Speed));
        game.RunFor(TimeSpan.FromSeconds(20));
        string onDisk = SaveNow(c);
        var save = JsonConvert.DeserializeObject<GameSaveData>(onDisk)!;
        // The line that every new game has, plus the three opened here.
        Assert.Equal(4, save.factories.Count);
        // Reading the file and serializing the result must give back the same characters, so no
        // value may lose digits, ticks or its time zone on the way.
        Assert.Equal(JsonConvert.SerializeObject(save), onDisk);
        AssertSameText(save);
    }

    [Fact]
    public void EachSaveHoldsTheStateOfItsOwnMomentThoughTheRecordsAreReused()
    {
        var game = Launch();
        var c = game.Controller;
        game.Grant(new HugeNumber(5, 4));
        // Kept as text and parsed only after the second save, so the comparison below is between
        // what was really written each time.
        string firstText = SaveNow(c);

        OpenLines(c, 2);
        Assert.True(game.PressUpgrade(1, Glyphmill.Lines.UpgradeTrack.Speed));
        game.RunFor(TimeSpan.FromSeconds(5));
        string secondText = SaveNow(c);

        var first = JsonConvert.DeserializeObject<GameSaveData>(firstText)!;
        var second = JsonConvert.DeserializeObject<GameSaveData>(secondText)!;
        Assert.Equal(JsonConvert.SerializeObject(first), firstText);
        Assert.Equal(JsonConvert.SerializeObject(second), secondText);
        // If reused records kept or leaked anything between saves, the line counts of 1 and 3 or
        // the speeds below would come out wrong.
        Assert.Single(first.factories);
        Assert.Equal(3, second.factories.Count);
        Assert.Equal(0, first.factories[0].speed);
        Assert.Equal(c.Levels[1].UpgradeSpeedCosts.level, second.factories[1].speed);
        Assert.True(second.factories[1].speed > 0);
        // No frame has run since the second save, so the live balance must still equal the saved
        // one.
        Assert.Equal(c.Wallet.Balance, second.balance);
        Assert.NotEqual(first.balance, second.balance);
        Assert.True(second.saveTime > first.saveTime);
        Assert.Equal(c.FactoriesIdx, second.factoriesIdx);
    }

    [Fact]
    public void ARichSaveWithEveryOddValueIsTheSerializersText()
    {
        // The extra ticks give a fraction of .1234567 seconds, all seven digits, and the local
        // kind adds an offset from UTC to the text.
        var local = new DateTime(2026, 7, 1, 23, 59, 59, DateTimeKind.Local).AddTicks(1234567);
        // Each value strains one rule of the format: 1.0000000000000002 is the next double after 1
        // and needs all its digits, -0.0 must keep its sign, and Json.NET writes NaN and the
        // infinities as quoted strings. The list of lines holds a null entry, and the texts mix
        // quotes, backslashes, control characters, the line separator U+2028 and half of a
        // surrogate pair.
        var save = new GameSaveData
        {
            level = -3,
            balance = new HugeNumber { mantis = 1.0000000000000002, exponent = ulong.MaxValue },
            xp = new HugeNumber { mantis = -0.0, exponent = 7 },
            saveTime = DateTime.MaxValue,
            doubleStart = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).AddTicks(10),
            doubleDuration = float.NaN,
            turboEnd = local,
            speed = float.PositiveInfinity,
            hasScrolled = true,
            factories = [new FactorySaveData { gain = int.MaxValue, speed = int.MinValue, lastAdUpgrade = local }, null!],
            factoriesIdx = [0, -1, int.MaxValue],
            lastFreeSpent = [new HugeNumber { mantis = double.Epsilon, exponent = 1 }, new HugeNumber { mantis = 1e300, exponent = 0 }],
            powerEnd = new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            powerMode = 2,
            unlockWithAdsCount = 9,
            lastFrenzy = new DateTime(999, 12, 31, 1, 2, 3, DateTimeKind.Unspecified).AddTicks(5000000),
            queriesState = new QueriesState { lastRatingVersion = "1.0 \"beta\" \\ \u0001\u2028</script>" },
            settings = new SettingsData { configUrl = "http://x/\t\n\r\u00e9\ud83d\ude00\ud800", language = null!, currentMultiplier = 3, windowWidth = 1280 },
            eventDuration = -float.Epsilon,
        };
        AssertSameText(save);
        // Missing lists and nested records must be written as null, not skipped and not walked
        // into.
        AssertSameText(new GameSaveData { factories = null!, factoriesIdx = null!, lastFreeSpent = null!, queriesState = null!, settings = null! });
        // A record nobody filled in covers the defaults of every member.
        AssertSameText(new GameSaveData());
    }

    /// <summary>
    /// The kinds 0, 1 and 2 are unspecified, UTC and local, which end in nothing, in Z and in an
    /// offset.
    /// </summary>
    private static readonly Gen<DateTime> GenDate = Gen.Select(Gen.DateTime, Gen.Int[0, 2]).Select((d, kind) => DateTime.SpecifyKind(d, (DateTimeKind)kind));
    /// <summary>
    /// Mixes floats of any size with everyday ones. Tenths such as 37 / 10f = 3.7 have no exact
    /// binary form, so they test the shortest digits.
    /// </summary>
    private static readonly Gen<float> GenFloat = Gen.OneOf(Gen.Float, Gen.Float[-100, 100], Gen.Int[0, 600].Select(i => i / 10f));
    /// <summary>
    /// The third source draws only from characters that are escaped or easily mishandled, which
    /// random text would seldom hit; its last one is a lone half of a surrogate pair.
    /// </summary>
    private static readonly Gen<string?> GenText = Gen.OneOf(Gen.Const((string?)null), Gen.String.Select(s => (string?)s), Gen.String["ab\"\\/\n\u0000\u00e9\ud83d"].Select(s => (string?)s));
    /// <summary>
    /// Small mantissas and exponents from 0 to 40 are mixed with the full range of both types,
    /// including values no game would reach.
    /// </summary>
    private static readonly Gen<HugeNumber> GenAmount = Gen.Select(Gen.OneOf(Gen.Double, Gen.Double[0, 1000]), Gen.OneOf(Gen.ULong[0, 40], Gen.ULong))
        .Select((m, e) => new HugeNumber { mantis = m, exponent = e });

    private static readonly Gen<FactorySaveData> GenLine =
        Gen.Select(Gen.Int, Gen.Int[0, 100], Gen.Int[0, 100], Gen.Int[0, 5], GenDate, Gen.Int)
            .Select((gain, speed, frequency, prestige, ad, ads) => new FactorySaveData
            {
                gain = gain, speed = speed, frequency = frequency, prestige = prestige, lastAdUpgrade = ad, prestigeAds = ads,
            });

    /// <summary>
    /// Flags and numbers are handed out by position, so the array lengths of 6 must grow with the
    /// members. The address and language may be null on purpose.
    /// </summary>
    private static readonly Gen<SettingsData> GenSettings =
        Gen.Select(Gen.Bool.Array[6], GenDate, Gen.Int.Array[6], GenText, GenText)
            .Select((flags, install, numbers, url, language) => new SettingsData
            {
                batterySaving = flags[0], vibrations = flags[1], allowNotifications = flags[2], NewBalancing = flags[3],
                fullScreen = flags[4], keepRunningUnfocused = flags[5], installTime = install,
                rewardedSeen = numbers[0], currentMultiplier = numbers[1], windowX = numbers[2], windowY = numbers[3],
                windowWidth = numbers[4], windowHeight = numbers[5], configUrl = url!, language = language!,
            });

    /// <summary>
    /// The values come as two nested tuples. Nine dates fill ten members: date 0 serves both
    /// saveTime and lastRatingAskTime. The lists of lines and of emoji indices are drawn
    /// separately, so their lengths may differ, and both may be empty.
    /// </summary>
    private static readonly Gen<GameSaveData> GenSave =
        Gen.Select(Gen.Select(Gen.Int, GenAmount, GenAmount, GenDate.Array[9], GenFloat.Array[3], Gen.Bool, Gen.Int.Array[2]),
                Gen.Select(GenLine.List[0, 40], Gen.Int.List[0, 40], GenAmount.List[0, 5], GenText, GenSettings))
            .Select((a, b) => new GameSaveData
            {
                level = a.Item1, balance = a.Item2, xp = a.Item3,
                saveTime = a.Item4[0], doubleStart = a.Item4[1], turboEnd = a.Item4[2], powerEnd = a.Item4[3], lastFrenzy = a.Item4[4],
                lastDailyFrenzy = a.Item4[5], lastLevelUpTime = a.Item4[6], eventStart = a.Item4[7],
                doubleDuration = a.Item5[0], speed = a.Item5[1], eventDuration = a.Item5[2], hasScrolled = a.Item6,
                powerMode = a.Item7[0], unlockWithAdsCount = a.Item7[1],
                factories = b.Item1, factoriesIdx = b.Item2, lastFreeSpent = b.Item3,
                queriesState = new QueriesState { lastNotifAskTime = a.Item4[8], lastRatingAskTime = a.Item4[0], lastRatingVersion = b.Item4 },
                settings = b.Item5,
            });

    /// <summary>
    /// A false result in any of the 3000 samples fails the test, and CsCheck then reports a smaller
    /// failing record with the seed to repeat it.
    /// </summary>
    [Fact]
    public void RandomSavesAreTheSerializersText() =>
        GenSave.Sample(save => SaveJson.Write(save) == JsonConvert.SerializeObject(save), iter: 3000);
}
