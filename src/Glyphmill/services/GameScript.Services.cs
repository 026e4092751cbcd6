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
    public const string EmojiArtworkUrl = SettingsPanel.EmojiArtworkUrl;

    /// <summary>What the settings popup does; built by the scene builder.</summary>
    public SettingsPanel SettingsPanel = null!;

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

    private bool _saveDeleted;

    public void OpenSettingsPopUp() => SettingsPanel.Open();

    public void RefreshSettingsPopup() => SettingsPanel.Refresh();

    public void CloseSettings() => SettingsPanel.Close();

    public void ToggleBatterySaving() => SettingsPanel.ToggleBatterySaving();

    /// <summary>Raised when the player changed the window mode or the unfocused behaviour; the host follows it.</summary>
    public event Action<SettingsData>? WindowSettingsChanged
    {
        add => SettingsPanel.WindowSettingsChanged += value;
        remove => SettingsPanel.WindowSettingsChanged -= value;
    }

    public void ToggleFullScreen() => SettingsPanel.ToggleFullScreen();

    public void ToggleKeepRunningUnfocused() => SettingsPanel.ToggleKeepRunningUnfocused();

    public void StepLanguage(int step) => SettingsPanel.StepLanguage(step);

    public void SetLanguage(string code) => SettingsPanel.SetLanguage(code);

    partial void ApplySavedLanguage() => SettingsPanel.ApplyLanguage();

    public void ToggleVibrations() => SettingsPanel.ToggleVibrations();

    public void VisitEmojiArtwork() => SettingsPanel.VisitEmojiArtwork();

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
