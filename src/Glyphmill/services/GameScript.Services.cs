using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Lines;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;
using Glyphmill.Scene;

namespace Glyphmill.Game;

// Settings popup, haptics, links and the quit popup.
public partial class GameScript
{
    /// <summary>The page of the emoji art the game uses (Noto Emoji).</summary>
    public const string EmojiArtworkUrl = "https://github.com/googlefonts/noto-emoji";

    private const float SettingsWindowStartScale = 0.7f;
    private const float SettingsWindowScale = 0.93f;
    private const float SettingsWindowPopSeconds = 0.25f;

    // ---- Scene references of the settings and quit popups, set by the scene builder ----
    public Node SettingsPopupWindow = null!;
    public UIText SettingsLanguageText = null!;
    public UIText SettingsWindowModeText = null!;
    public UIImage SettingsWindowModeToggle = null!;
    public UIText SettingsKeepRunningText = null!;
    public UIImage SettingsKeepRunningToggle = null!;
    public UIText SettingsBatteryText = null!;
    public UIImage SettingsBatteryToggle = null!;
    public UIText SettingsVibrationText = null!;
    public UIImage SettingsVibrationToggle = null!;
    /// <summary>The vibrations row; shown on the desktop, where vibrations are gamepad rumble.</summary>
    public Node SettingsVibration = null!;
    /// <summary>Sprite names of the toggle states.</summary>
    public string ToggleOn = "";
    public string ToggleOff = "";

    private Tweener? _settingsWindowTween;
    private bool _saveDeleted;

    public void OpenSettingsPopUp()
    {
        SettingsPopup.SetActive(true);
        if (SettingsPopupWindow is not null)
        {
            _settingsWindowTween?.Kill();
            SettingsPopupWindow.LocalScale = new Vector3(SettingsWindowStartScale);
            var window = SettingsPopupWindow;
            _settingsWindowTween = Tween.To(() => window.LocalScale, s => window.LocalScale = s,
                new Vector3(SettingsWindowScale), SettingsWindowPopSeconds).SetTarget(window);
        }
        RefreshSettingsPopup();
    }

    public void RefreshSettingsPopup()
    {
        string language = _settings.language ?? "";
        SettingsLanguageText.SetLocText("settings_language",
            language.Length == 0 ? LocalizationManager.Instance.Localize("lang_device") : LanguageNames.NameOf(language));
        SettingsWindowModeText.SetLocText("settings_fullscreen", _settings.fullScreen ? "on" : "off");
        SettingsWindowModeToggle.Sprite = _settings.fullScreen ? ToggleOn : ToggleOff;
        SettingsKeepRunningText.SetLocText("settings_keeprunning", _settings.keepRunningUnfocused ? "on" : "off");
        SettingsKeepRunningToggle.Sprite = _settings.keepRunningUnfocused ? ToggleOn : ToggleOff;
        SettingsBatteryText.SetLocText("battsaving", _settings.batterySaving ? "on" : "off");
        if (SettingsBatteryToggle is not null)
            SettingsBatteryToggle.Sprite = _settings.batterySaving ? ToggleOn : ToggleOff;
        SettingsVibrationText.SetLocText("vibrations", _settings.vibrations ? "on" : "off");
        if (SettingsVibrationToggle is not null)
            SettingsVibrationToggle.Sprite = _settings.vibrations ? ToggleOn : ToggleOff;
        SettingsVibration?.SetActive(true);
    }

    public void CloseSettings()
    {
        SettingsPopup.SetActive(false);
        RequestSave();
    }

    public void ToggleBatterySaving()
    {
        _settings.batterySaving = !_settings.batterySaving;
        World.Time.TargetFrameRate = _settings.batterySaving ? 30 : 60;
        RefreshSettingsPopup();
    }

    /// <summary>Raised when the player changed the window mode or the unfocused behaviour; the host follows it.</summary>
    public event Action<SettingsData>? WindowSettingsChanged;

    /// <summary>Switches between a window and full screen.</summary>
    public void ToggleFullScreen()
    {
        _settings.fullScreen = !_settings.fullScreen;
        WindowSettingsChanged?.Invoke(_settings);
        RefreshSettingsPopup();
    }

    /// <summary>Whether the factory keeps running and drawing while another window has the focus.</summary>
    public void ToggleKeepRunningUnfocused()
    {
        _settings.keepRunningUnfocused = !_settings.keepRunningUnfocused;
        WindowSettingsChanged?.Invoke(_settings);
        RefreshSettingsPopup();
    }

    /// <summary>The next (or previous) choice of language: the device's own, then the ten tables.</summary>
    public void StepLanguage(int step)
    {
        var choices = LanguageNames.Choices;
        int at = Math.Max(0, choices.ToList().IndexOf(_settings.language ?? ""));
        SetLanguage(choices[((at + step) % choices.Count + choices.Count) % choices.Count]);
    }

    /// <summary>
    /// Shows the game in <paramref name="code"/> at once ("" = the device language) and keeps the choice
    /// for the next start.
    /// </summary>
    public void SetLanguage(string code)
    {
        _settings.language = code;
        ApplyLanguage();
        RequestSave();
        RefreshSettingsPopup();
    }

    /// <summary>Puts the chosen table in force and shows every label of the scene in it.</summary>
    private void ApplyLanguage()
    {
        if (!LocalizationManager.Instance.SwitchLanguage(_settings.language)) return;
        foreach (var line in Levels) line.Relocalize();
        UpgradeButton.RelocalizeBigIncrement();
        LocTextExtensions.Relocalize(World.Root);
    }

    partial void ApplySavedLanguage() => ApplyLanguage();

    public void ToggleVibrations()
    {
        _settings.vibrations = !_settings.vibrations;
        RefreshSettingsPopup();
    }

    public void VisitEmojiArtwork()
    {
        if (Services.Current.Links.Open(EmojiArtworkUrl)) return;
        Log.Warning("Could not open " + EmojiArtworkUrl);
        ShowNotice(LocalizationManager.Instance.Format("link_failed", EmojiArtworkUrl));
    }

    /// <summary>A panel of the publisher's services (sponsor break, privacy menu) covers the game.</summary>
    public static bool PublisherOverlayShown =>
        Services.IsInstalled && Services.Current.Publisher is IGamePublisherSdk { CapturesInput: true };

    /// <summary>Opens the publisher's privacy menu, whose "delete my data" runs <see cref="DeleteSaveData"/>.</summary>
    public void VisitPrivacy()
    {
        var sdk = Services.Current.Publisher;
        if (sdk is IGamePublisherSdk game) game.OpenPrivacyMenu(OnPrivacyMenuClosed, DeleteSaveData);
        else sdk.ShowPrivacyMenu();
    }

    /// <summary>
    /// The privacy menu's deletion step: removes the save file, its backups and any save set aside, then confirms to the SDK.
    /// A file that cannot be removed is not confirmed. From then on this game writes nothing: the progress
    /// it holds in memory would otherwise be saved again at the next save point.
    /// </summary>
    public void DeleteSaveData()
    {
        try
        {
            SaveFile.DeleteAll(Services.Current.DataFolder);
        }
        catch (IOException e)
        {
            Log.Error("Could not delete the save file: " + e.Message);
            return;
        }
        _saveDeleted = true;
        // Not initialised: no saving, no frame loop, pause and resume ignored, until the fresh game is up.
        _initialized = false;
        if (Services.Current.Publisher is IGamePublisherSdk game) game.ConfirmSavegameDeletion();
    }

    private void OnPrivacyMenuClosed()
    {
        if (_saveDeleted) StartFreshGame();
    }

    /// <summary>After the player's data was deleted, a fresh game replaces this one, as a new start would.</summary>
    private void StartFreshGame() => RebuildScene("Starting a fresh game after the data deletion");

    /// <summary>Haptic feedback of the given kind when vibrations are on; a failing device is logged, never fatal.</summary>
    public void Haptic(HapticKind feedback)
    {
        if (_instance is null || !_settings.vibrations) return;
        try
        {
            Services.Current.Haptics.Play(feedback);
        }
        catch (Exception e)
        {
            Log.Error("Haptic feedback failed: " + e.Message);
        }
    }

    /// <summary>The amount of belt boosting between two selection-change ticks (a developer console property).</summary>
    public float HapticTicksInterval
    {
        get => LevelScript.TickInterval;
        set => LevelScript.TickInterval = value;
    }

    /// <summary>The quit popup's confirm button: asks the host to quit.</summary>
    public void QuitApplication()
    {
        Log.Info("Quit requested");
        World.RequestQuit();
    }

    /// <summary>The quit popup's cancel button.</summary>
    public void CloseQuitPopup() => AndroidClosePopup.SetActive(false);
}
