using Glyphmill.Core;

namespace Glyphmill.Game;

/// <summary>
/// The text of a save, written member by member into a buffer the thread keeps from save to save: the
/// same text as <c>JsonConvert.SerializeObject</c> of the records (names, order, and the serializer's
/// forms of numbers, dates and strings), without the serializer's walk over the records by reflection.
/// A member added to a record must be added here too, in its place (the save tests compare both texts).
/// </summary>
public static class SaveJson
{
    // Buffers to write into: the frame fills one while the save writer may still hold the last one or two.
    private static readonly Stack<JsonText> Free = new();
    private const int FreeKept = 4;

    public static string Write(GameSaveData save)
    {
        var json = WriteText(save);
        string text = json.ToString();
        Return(json);
        return text;
    }

    /// <summary>The text of <paramref name="save"/> in a buffer of the pool, for <see cref="SaveWriter"/>; give it back with <see cref="Return"/>.</summary>
    internal static JsonText WriteText(GameSaveData save)
    {
        JsonText? json = null;
        lock (Free)
            if (Free.Count > 0) json = Free.Pop();
        json ??= new JsonText();
        json.Clear();
        Write(json, save);
        return json;
    }

    /// <summary>Makes sure the pool holds at least <paramref name="count"/> buffers (up to the number it keeps).</summary>
    internal static void Reserve(int count)
    {
        lock (Free)
            while (Free.Count < Math.Min(count, FreeKept)) Free.Push(new JsonText());
    }

    internal static void Return(JsonText json)
    {
        if (json.Capacity > JsonText.KeptCapacity) return; // grown by an odd save: not kept
        lock (Free)
            if (Free.Count < FreeKept) Free.Push(json);
    }

    private static void Write(JsonText json, GameSaveData save)
    {
        json.WriteStartObject();
        json.WritePropertyName("level").WriteValue(save.level);
        json.WritePropertyName("balance").WriteValue(save.balance);
        json.WritePropertyName("xp").WriteValue(save.xp);
        json.WritePropertyName("saveTime").WriteValue(save.saveTime);
        json.WritePropertyName("doubleStart").WriteValue(save.doubleStart);
        json.WritePropertyName("doubleDuration").WriteValue(save.doubleDuration);
        json.WritePropertyName("turboEnd").WriteValue(save.turboEnd);
        json.WritePropertyName("speed").WriteValue(save.speed);
        json.WritePropertyName("hasScrolled").WriteValue(save.hasScrolled);
        List(json, "factories", save.factories, WriteLine);
        List(json, "factoriesIdx", save.factoriesIdx, WriteIndex);
        List(json, "lastFreeSpent", save.lastFreeSpent, WriteSpent);
        json.WritePropertyName("powerEnd").WriteValue(save.powerEnd);
        json.WritePropertyName("powerMode").WriteValue(save.powerMode);
        json.WritePropertyName("unlockWithAdsCount").WriteValue(save.unlockWithAdsCount);
        json.WritePropertyName("lastFrenzy").WriteValue(save.lastFrenzy);
        json.WritePropertyName("lastDailyFrenzy").WriteValue(save.lastDailyFrenzy);
        Write(json.WritePropertyName("queriesState"), save.queriesState);
        Write(json.WritePropertyName("settings"), save.settings);
        json.WritePropertyName("lastLevelUpTime").WriteValue(save.lastLevelUpTime);
        json.WritePropertyName("eventStart").WriteValue(save.eventStart);
        json.WritePropertyName("eventDuration").WriteValue(save.eventDuration);
        json.WriteEndObject();
    }

    // Made with the class (the pool is filled at start-up), not at the first save.
    private static readonly Action<JsonText, FactorySaveData> WriteLine = static (j, line) => Write(j, line);
    private static readonly Action<JsonText, int> WriteIndex = static (j, index) => j.WriteValue(index);
    private static readonly Action<JsonText, HugeNumber> WriteSpent = static (j, spent) => j.WriteValue(spent);

    private static void List<T>(JsonText json, string name, List<T>? items, Action<JsonText, T> write)
    {
        json.WritePropertyName(name);
        if (json.WroteNull(items)) return;
        json.WriteStartArray();
        foreach (var item in items!) write(json, item);
        json.WriteEndArray();
    }

    private static void Write(JsonText json, FactorySaveData? line)
    {
        if (json.WroteNull(line)) return;
        json.WriteStartObject();
        json.WritePropertyName("gain").WriteValue(line!.gain);
        json.WritePropertyName("speed").WriteValue(line.speed);
        json.WritePropertyName("frequency").WriteValue(line.frequency);
        json.WritePropertyName("prestige").WriteValue(line.prestige);
        json.WritePropertyName("lastAdUpgrade").WriteValue(line.lastAdUpgrade);
        json.WritePropertyName("prestigeAds").WriteValue(line.prestigeAds);
        json.WriteEndObject();
    }

    private static void Write(JsonText json, QueriesState? queries)
    {
        if (json.WroteNull(queries)) return;
        json.WriteStartObject();
        json.WritePropertyName("lastNotifAskTime").WriteValue(queries!.lastNotifAskTime);
        json.WritePropertyName("lastRatingAskTime").WriteValue(queries.lastRatingAskTime);
        json.WritePropertyName("lastRatingVersion").WriteValue(queries.lastRatingVersion);
        json.WriteEndObject();
    }

    private static void Write(JsonText json, SettingsData? settings)
    {
        if (json.WroteNull(settings)) return;
        json.WriteStartObject();
        json.WritePropertyName("batterySaving").WriteValue(settings!.batterySaving);
        json.WritePropertyName("vibrations").WriteValue(settings.vibrations);
        json.WritePropertyName("allowNotifications").WriteValue(settings.allowNotifications);
        json.WritePropertyName("installTime").WriteValue(settings.installTime);
        json.WritePropertyName("rewardedSeen").WriteValue(settings.rewardedSeen);
        json.WritePropertyName("currentMultiplier").WriteValue(settings.currentMultiplier);
        json.WritePropertyName("NewBalancing").WriteValue(settings.NewBalancing);
        json.WritePropertyName("fullScreen").WriteValue(settings.fullScreen);
        json.WritePropertyName("keepRunningUnfocused").WriteValue(settings.keepRunningUnfocused);
        json.WritePropertyName("windowX").WriteValue(settings.windowX);
        json.WritePropertyName("windowY").WriteValue(settings.windowY);
        json.WritePropertyName("windowWidth").WriteValue(settings.windowWidth);
        json.WritePropertyName("windowHeight").WriteValue(settings.windowHeight);
        json.WritePropertyName("configUrl").WriteValue(settings.configUrl);
        json.WritePropertyName("language").WriteValue(settings.language);
        json.WriteEndObject();
    }
}
