using System.Globalization;
using System.Numerics;
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Newtonsoft.Json;

namespace Glyphmill.Game;

public partial class GameScript
{
    public const string SaveFileName = "save.json";

    /// <summary>Writes the game state to the save file; nothing before start-up or while no line is open.</summary>
    public void SaveGame()
    {
        if (!_initialized || _currentFactoryLevel < 0) return;
        var data = new GameSaveData
        {
            level = _currentXPLevel,
            unlockWithAdsCount = _unlockWithAdsCount,
            balance = CurrentBalance,
            saveTime = Services.Current.Clock.UtcNow,
            speed = World.Time.TimeScale,
            turboEnd = _TimeBoostFinish,
            doubleStart = _MultiplyerStart,
            doubleDuration = _DoubleDuration,
            xp = CurrentXP,
            eventStart = _EventStart,
            eventDuration = _EventDuration,
            lastLevelUpTime = _lastLevelUpTime,
            powerEnd = _PowerBoostFinish,
            powerMode = _PowerBoostMode,
            lastFrenzy = _LastFrenzy,
            lastDailyFrenzy = _LastDailyFrenzy,
            queriesState = _queriesState,
            settings = _settings,
            hasScrolled = _hasScrolled,
            factoriesIdx = FactoriesIdx,
        };
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++)
            data.factories.Add(Levels[i].GetSaveData());
        JSONUtils.SaveJson(data, SaveFileName);
    }

    /// <summary>
    /// Reads the save file, or null when there is none. A file that cannot be read as a save is set aside
    /// next to it as "save.json.corrupt-&lt;UTC time&gt;" and the game starts fresh, so one bad write never
    /// locks the player out.
    /// </summary>
    internal static GameSaveData? ReadSaveFile(IDataFolder folder, DateTime utcNow)
    {
        try
        {
            return JSONUtils.LoadJson<GameSaveData>(folder, SaveFileName);
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            string aside = SaveFileName + ".corrupt-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            try
            {
                folder.SetAside(SaveFileName, aside);
                Log.Error("The save could not be read (" + e.Message + "); it was set aside as " + aside + " and a new game starts");
            }
            catch (IOException moveError)
            {
                Log.Error("The save could not be read (" + e.Message + ") nor set aside (" + moveError.Message + "); a new game starts");
            }
            return null;
        }
    }

    /// <summary>Reads the save file and rebuilds the factory from it; false when there is nothing to load.</summary>
    public bool LoadGameSave()
    {
        var now = Services.Current.Clock.UtcNow;
        var save = ReadSaveFile(Services.Current.DataFolder, now);
        if (save?.factories is not { Count: > 0 }) return false;

        // A save from a bigger stack or catalogue than this build has is cut down to what exists.
        int maxLines = Math.Min(Levels.Count, LevelObjects.Count);
        if (save.factories.Count > maxLines)
        {
            Log.Warning("The save holds " + save.factories.Count + " lines; this factory has " + maxLines + ", the rest is dropped");
            save.factories.RemoveRange(maxLines, save.factories.Count - maxLines);
        }

        _currentFactoryLevel = -1;
        _settings = save.settings ?? new SettingsData();
        FactoriesIdx = SanitizeEmojis(save.factoriesIdx, LevelObjects.Count);
        if (FactoriesIdx.Count > save.factories.Count) FactoriesIdx.RemoveRange(save.factories.Count, FactoriesIdx.Count - save.factories.Count);
        while (FactoriesIdx.Count < save.factories.Count)
            FactoriesIdx.Add(GetAvailableEmojis(1)[0]);

        for (int i = 0; i < save.factories.Count; i++)
        {
            UnlockNextLevelUI();
            var line = Levels[i];
            line.LoadData(save.factories[i] ?? new FactorySaveData());
            line.InputTemplate = LevelObjects[FactoriesIdx[i]];
            line.Ready = true;
        }

        RefreshUnlockWithAds();

        CurrentBalance = save.balance;
        // A negative level can only come from a damaged file; it would index the XP table before its start.
        _currentXPLevel = Math.Max(0, save.level);
        _unlockWithAdsCount = save.unlockWithAdsCount;
        CurrentXP = save.xp;
        _hasScrolled = save.hasScrolled;
        UpdateLevelXPNeeded();

        var panel = ConfigManager.Panel;
        _lastLevelUpTime = save.lastLevelUpTime < now ? save.lastLevelUpTime : now;

        if (save.turboEnd < now.AddMinutes(panel.mushroomDuration))
        {
            _TimeBoostFinish = save.turboEnd;
            if (now < _TimeBoostFinish) World.Time.TimeScale = save.speed;
        }
        else _TimeBoostFinish = now;

        _LastFrenzy = save.lastFrenzy < now ? save.lastFrenzy : now;
        _LastDailyFrenzy = save.lastDailyFrenzy < now ? save.lastDailyFrenzy : now;

        if (save.powerEnd < now.AddMinutes(panel.powerDuration))
        {
            _PowerBoostFinish = save.powerEnd;
            if (now < _PowerBoostFinish) _PowerBoostMode = save.powerMode;
        }
        else
        {
            _PowerBoostMode = 0;
            _PowerBoostFinish = now;
        }

        _queriesState = save.queriesState ?? new QueriesState();

        if (_currentFactoryLevel >= 1 && CameraTransform is not null)
        {
            float lowest = Levels[_currentFactoryLevel].Node.WorldPosition.Y - 1.5f;
            var p = CameraTransform.LocalPosition;
            if (CameraTransform.WorldPosition.Y < lowest) CameraTransform.LocalPosition = new Vector3(p.X, lowest, p.Z);
        }

        if (save.saveTime < now && save.doubleStart < now && save.doubleStart < save.saveTime)
        {
            _MultiplyerStart = save.doubleStart;
            _DoubleDuration = save.doubleDuration;
            AwayBonus(now - save.saveTime);
            MultiplyerOn = now < save.doubleStart.AddMinutes(save.doubleDuration);
        }
        else
        {
            MultiplyerOn = false;
            _DoubleDuration = 0;
        }

        if (save.saveTime < now && save.eventStart < now && save.eventStart < save.saveTime)
        {
            _EventStart = save.eventStart;
            _EventDuration = save.eventDuration;
            EventOn = now < save.eventStart.AddMinutes(save.eventDuration);
        }
        else
        {
            EventOn = false;
            _EventDuration = 0;
        }
        if (EventOn) StartEventParticles();

        UpdatePushNotifs();
        AfterSaveLoadedPopups(now);
        return true;
    }

    /// <summary>
    /// The saved emoji of each line, with an index this catalogue cannot give (out of range, or already used
    /// by a lower line) replaced by the lowest free one.
    /// </summary>
    private static List<int> SanitizeEmojis(List<int>? saved, int catalogueSize)
    {
        var result = new List<int>();
        if (saved is null) return result;
        foreach (int idx in saved)
        {
            bool usable = idx >= 0 && idx < catalogueSize && !result.Contains(idx);
            if (!usable) Log.Warning("The save names emoji " + idx + " that this catalogue cannot give; the line takes a free one");
            result.Add(usable ? idx : -1);
        }
        for (int i = 0; i < result.Count; i++)
        {
            if (result[i] >= 0) continue;
            var free = Progression.ProgressionRules.AvailableEmojis(catalogueSize, result, 1);
            if (free.Count == 0) { result.RemoveRange(i, result.Count - i); break; }
            result[i] = free[0];
        }
        return result;
    }

    partial void StartEventParticles();
    partial void AfterSaveLoadedPopups(DateTime now);
}
