using System.Globalization;
using System.Numerics;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Newtonsoft.Json;

namespace Glyphmill.Game;

public partial class GameScript
{
    public const string SaveFileName = SaveFile.FileName;

    /// <summary>
    /// Takes the game state for the save file at once; nothing before start-up or while no line is open.
    /// Going to the background and closing call it; purchases and rewards <see cref="RequestSave"/> instead.
    /// </summary>
    public void SaveGame()
    {
        if (!_initialized || _currentFactoryLevel < 0) return;
        SaveSchedule.Written(Time.UnscaledTimeAsDouble);
        // The records are filled again at every save (each member) and written out at once below, so the
        // same ones serve every save: taking a save allocates nothing.
        var data = PrepareSaveRecords();
        data.level = _currentXPLevel;
        data.unlockWithAdsCount = _unlockWithAdsCount;
        data.balance = Wallet.Balance;
        data.saveTime = Services.Current.Clock.UtcNow;
        data.speed = World.Time.TimeScale;
        data.turboEnd = _TimeBoostFinish;
        data.doubleStart = _MultiplyerStart;
        data.doubleDuration = _DoubleDuration;
        data.xp = Wallet.XP;
        data.eventStart = _EventStart;
        data.eventDuration = _EventDuration;
        data.lastLevelUpTime = _lastLevelUpTime;
        data.powerEnd = _PowerBoostFinish;
        data.powerMode = _PowerBoostMode;
        data.lastFrenzy = _LastFrenzy;
        data.lastDailyFrenzy = _LastDailyFrenzy;
        data.queriesState = _queriesState;
        data.settings = _settings;
        data.hasScrolled = _hasScrolled;
        data.factoriesIdx = FactoriesIdx;
        data.factories.Clear();
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++)
            data.factories.Add(Levels[i].WriteSaveData(_lineRecords[i]));
        // Serialised here, so the file holds the state of this very moment; written by the save writer.
        Saves.Submit(SaveJson.WriteText(data), data.saveTime);
    }

    private GameSaveData? _saveData;
    private FactorySaveData[] _lineRecords = [];

    /// <summary>The records a save is taken into, one for every line of the stack (made at start-up).</summary>
    private GameSaveData PrepareSaveRecords()
    {
        _saveData ??= new GameSaveData { factories = new List<FactorySaveData>(Levels.Count) };
        if (_lineRecords.Length < Levels.Count)
        {
            var records = new FactorySaveData[Levels.Count];
            for (int i = 0; i < records.Length; i++) records[i] = i < _lineRecords.Length ? _lineRecords[i] : new FactorySaveData();
            _lineRecords = records;
        }
        return _saveData;
    }

    /// <summary>Puts the saves on disk, in the background on the desktop.</summary>
    public SaveWriter Saves => _saves ??= new SaveWriter(Services.Current.DataFolder, Services.Current.BackgroundSaves);
    private SaveWriter? _saves;

    /// <summary>Waits until every save taken so far is on disk (closing, a termination signal, reading the save back).</summary>
    public void FlushSaves() => _saves?.Flush();

    /// <summary>Reads the save file and rebuilds the factory from it; false when there is nothing to load.</summary>
    public bool LoadGameSave()
    {
        var now = Services.Current.Clock.UtcNow;
        // Read, checked and cut down to this stack and catalogue; restored from a backup when it cannot be used.
        var load = SaveFile.Load(Services.Current.DataFolder, now, Math.Min(Levels.Count, LevelObjects.Count), LevelObjects.Count);
        ShowSaveNotice(load);
        if (load.Save is not { } save) return false;
        try
        {
            ApplySave(save, now);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The checks leave nothing that should fail here; if something still does, the file must not stop the next start too.
            string? aside = SaveFile.SetAside(Services.Current.DataFolder, SaveFileName, now);
            Log.Error("The save could not be applied (" + e.Message + ")" + (aside is null ? "" : "; it was set aside as " + aside));
            if (_currentFactoryLevel < 0) return false;
        }
        return true;
    }

    private void ApplySave(GameSaveData save, DateTime now)
    {
        _currentFactoryLevel = -1;
        _settings = save.settings;
        // The saved language first: the away popup shown while the save is applied is written in it.
        ApplySavedLanguage();
        FactoriesIdx = save.factoriesIdx;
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

        Wallet.Balance = save.balance;
        _currentXPLevel = save.level;
        _unlockWithAdsCount = save.unlockWithAdsCount;
        Wallet.XP = save.xp;
        _hasScrolled = save.hasScrolled;
        UpdateLevelXPNeeded();

        var panel = ConfigManager.Panel;
        _lastLevelUpTime = save.lastLevelUpTime < now ? save.lastLevelUpTime : now;

        if (save.turboEnd < SaturatingTime.AddMinutes(now, Glyphmill.Bonuses.BonusTuning.Current.MushroomDuration))
        {
            _TimeBoostFinish = save.turboEnd;
            // A clock slower than normal is no boost (a damaged save); it would never be ended.
            if (now < _TimeBoostFinish && save.speed >= 1f) World.Time.TimeScale = save.speed;
        }
        else _TimeBoostFinish = now;

        _LastFrenzy = save.lastFrenzy < now ? save.lastFrenzy : now;
        _LastDailyFrenzy = save.lastDailyFrenzy < now ? save.lastDailyFrenzy : now;

        if (save.powerEnd < SaturatingTime.AddMinutes(now, panel.powerDuration))
        {
            _PowerBoostFinish = save.powerEnd;
            if (now < _PowerBoostFinish) _PowerBoostMode = save.powerMode;
        }
        else
        {
            _PowerBoostMode = 0;
            _PowerBoostFinish = now;
        }

        _queriesState = save.queriesState;

        if (_currentFactoryLevel >= 1)
        {
            float lowest = Levels[_currentFactoryLevel].Node.WorldPosition.Y - 1.5f;
            var p = CameraTransform.LocalPosition;
            if (CameraTransform.WorldPosition.Y < lowest) CameraTransform.LocalPosition = new Vector3(p.X, lowest, p.Z);
            ShowTopLineAndOffer(instant: true);
        }

        if (save.saveTime < now && save.doubleStart < now && save.doubleStart < save.saveTime)
        {
            _MultiplyerStart = save.doubleStart;
            _DoubleDuration = save.doubleDuration;
            AwayBonus(now - save.saveTime);
            MultiplyerOn = now < SaturatingTime.AddMinutes(save.doubleStart, save.doubleDuration);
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
            EventOn = now < SaturatingTime.AddMinutes(save.eventStart, save.eventDuration);
        }
        else
        {
            EventOn = false;
            _EventDuration = 0;
        }
        if (EventOn) StartEventParticles();

        UpdatePushNotifs();
        AfterSaveLoadedPopups(now);
    }

    partial void StartEventParticles();
    partial void AfterSaveLoadedPopups(DateTime now);
    partial void ShowSaveNotice(SaveLoad load);
}
