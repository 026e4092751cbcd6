using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Tweening;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;

namespace Glyphmill.PlayerServices;

/// <summary>
/// The settings popup: opening it, its rows (language, window mode, running unfocused, battery saving,
/// vibrations) and what each toggle changes. The player's choices live in the controller's
/// <see cref="SettingsData"/>, which is saved; the popup's scene references are the controller's.
/// </summary>
public sealed class SettingsPanel
{
    /// <summary>The page of the emoji art the game uses (Noto Emoji).</summary>
    public const string EmojiArtworkUrl = "https://github.com/googlefonts/noto-emoji";

    private const float WindowStartScale = 0.7f;
    private const float WindowScale = 0.93f;
    private const float WindowPopSeconds = 0.25f;

    private readonly GameScript _game;
    private Tweener? _windowTween;

    public SettingsPanel(GameScript game) => _game = game;

    private SettingsData Settings => _game.settings;

    /// <summary>Raised when the player changed the window mode or the unfocused behaviour; the host follows it.</summary>
    public event Action<SettingsData>? WindowSettingsChanged;

    public void Open()
    {
        _game.SettingsPopup.SetActive(true);
        _windowTween?.Kill();
        var window = _game.SettingsPopupWindow;
        window.LocalScale = new Vector3(WindowStartScale);
        _windowTween = Tween.To(() => window.LocalScale, s => window.LocalScale = s,
            new Vector3(WindowScale), WindowPopSeconds).SetTarget(window);
        Refresh();
    }

    public void Refresh()
    {
        var g = _game;
        var s = Settings;
        string language = s.language ?? "";
        g.SettingsLanguageText.SetLocText("settings_language",
            language.Length == 0 ? LocalizationManager.Instance.Localize("lang_device") : LanguageNames.NameOf(language));
        g.SettingsWindowModeText.SetLocText("settings_fullscreen", s.fullScreen ? "on" : "off");
        g.SettingsWindowModeToggle.Sprite = s.fullScreen ? g.ToggleOn : g.ToggleOff;
        g.SettingsKeepRunningText.SetLocText("settings_keeprunning", s.keepRunningUnfocused ? "on" : "off");
        g.SettingsKeepRunningToggle.Sprite = s.keepRunningUnfocused ? g.ToggleOn : g.ToggleOff;
        g.SettingsBatteryText.SetLocText("battsaving", s.batterySaving ? "on" : "off");
        g.SettingsBatteryToggle.Sprite = s.batterySaving ? g.ToggleOn : g.ToggleOff;
        g.SettingsVibrationText.SetLocText("vibrations", s.vibrations ? "on" : "off");
        g.SettingsVibrationToggle.Sprite = s.vibrations ? g.ToggleOn : g.ToggleOff;
        g.SettingsVibration.SetActive(true);
    }

    public void Close()
    {
        _game.SettingsPopup.SetActive(false);
        _game.RequestSave();
    }

    public void ToggleBatterySaving()
    {
        Settings.batterySaving = !Settings.batterySaving;
        _game.World.Time.TargetFrameRate = Settings.batterySaving ? 30 : 60;
        Refresh();
    }

    /// <summary>Switches between a window and full screen.</summary>
    public void ToggleFullScreen()
    {
        Settings.fullScreen = !Settings.fullScreen;
        WindowSettingsChanged?.Invoke(Settings);
        Refresh();
    }

    /// <summary>Whether the factory keeps running and drawing while another window has the focus.</summary>
    public void ToggleKeepRunningUnfocused()
    {
        Settings.keepRunningUnfocused = !Settings.keepRunningUnfocused;
        WindowSettingsChanged?.Invoke(Settings);
        Refresh();
    }

    public void ToggleVibrations()
    {
        Settings.vibrations = !Settings.vibrations;
        Refresh();
    }

    /// <summary>The next (or previous) choice of language: the device's own, then the ten tables.</summary>
    public void StepLanguage(int step)
    {
        var choices = LanguageNames.Choices;
        int at = Math.Max(0, choices.ToList().IndexOf(Settings.language ?? ""));
        SetLanguage(choices[((at + step) % choices.Count + choices.Count) % choices.Count]);
    }

    /// <summary>
    /// Shows the game in <paramref name="code"/> at once ("" = the device language) and keeps the choice
    /// for the next start.
    /// </summary>
    public void SetLanguage(string code)
    {
        Settings.language = code;
        ApplyLanguage();
        _game.RequestSave();
        Refresh();
    }

    /// <summary>Puts the chosen table in force and shows every label of the scene in it.</summary>
    public void ApplyLanguage()
    {
        if (!LocalizationManager.Instance.SwitchLanguage(Settings.language)) return;
        foreach (var line in _game.Levels) line.Relocalize();
        UpgradeButton.RelocalizeBigIncrement();
        LocTextExtensions.Relocalize(_game.World.Root);
    }

    public void VisitEmojiArtwork()
    {
        if (Services.Current.Links.Open(EmojiArtworkUrl)) return;
        Log.Warning("Could not open " + EmojiArtworkUrl);
        _game.ShowNotice(LocalizationManager.Instance.Format("link_failed", EmojiArtworkUrl));
    }
}
