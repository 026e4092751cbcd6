using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Scene;

namespace Glyphmill.PlayerServices;

/// <summary>
/// Builds the settings popup and the quit popup on the UI canvas and wires them to the game controller:
/// its scene references and the buttons' handlers. Both start hidden.
/// </summary>
public static class SettingsPopupBuilder
{
    /// <summary>Sprite names of the toggle states (emoji of the art set).</summary>
    public const string ToggleOnSprite = "check_2705";
    public const string ToggleOffSprite = "cross_274c";

    private const string SettingsIcon = "gear_2699";
    private const string QuitIcon = "zzz_1f4a4";

    private static readonly Vector2 CardSize = new(1100f, 1920f);
    private static readonly Vector2 RowSize = new(960f, 150f);
    private static readonly Vector2 ToggleSize = new(110f, 110f);
    private static readonly Vector2 ArrowSize = new(130f, 130f);
    private static readonly Vector2 QuitCardSize = new(900f, 620f);

    /// <summary>Distance between the centres of two rows.</summary>
    private const float RowStep = 170f;

    /// <summary>Height of the top row's centre above the card's centre; the rows go down from there.</summary>
    private const float FirstRowY = 690f;

    /// <summary>
    /// Rows of the panel from the top: language, window mode, frame rate, running when unfocused,
    /// vibrations. Two free rows under them are kept for the player's data (export, import).
    /// </summary>
    public static float RowY(int row) => FirstRowY - row * RowStep;

    /// <summary>Builds "SettingsPopup" under <paramref name="uiCanvas"/> and returns its layer.</summary>
    public static Node Build(Node uiCanvas, GameScript game)
    {
        var layer = ServicesUi.Layer(uiCanvas, "SettingsPopup");
        var window = ServicesUi.Card(layer, "Window", CardSize);
        ServicesUi.TopIcon(window, SettingsIcon, CardSize.Y);
        ServicesUi.LocText(window, "Title", "settings_title", new Vector2(860f, 120f), new Vector2(0f, CardSize.Y / 2f - 130f), 76f, ServicesUi.TitleText, bold: true);

        var language = LanguageRow(window, RowY(0), game);
        var windowMode = ToggleRow(window, "WindowModeRow", new Vector2(0f, RowY(1)), game.ToggleFullScreen);
        var battery = ToggleRow(window, "BatteryRow", new Vector2(0f, RowY(2)), game.ToggleBatterySaving);
        var unfocused = ToggleRow(window, "KeepRunningRow", new Vector2(0f, RowY(3)), game.ToggleKeepRunningUnfocused);
        var vibration = ToggleRow(window, "VibrationRow", new Vector2(0f, RowY(4)), game.ToggleVibrations);

        ServicesUi.TextButton(window, "ExportButton", "settings_export", new Vector2(860f, 140f), new Vector2(0f, RowY(5)), ServicesUi.Primary, game.ExportSave);
        ServicesUi.TextButton(window, "ImportButton", "settings_import", new Vector2(860f, 140f), new Vector2(0f, RowY(6)), ServicesUi.Primary, game.ImportSave);

        float links = RowY(7);
        ServicesUi.TextButton(window, "PrivacyButton", "settings_privacy", new Vector2(465f, 140f), new Vector2(-247f, links), ServicesUi.Primary, game.VisitPrivacy);
        ServicesUi.TextButton(window, "ArtworkButton", "settings_artwork", new Vector2(465f, 140f), new Vector2(247f, links), ServicesUi.Primary, game.VisitEmojiArtwork);
        game.DevBuildIndicator = ServicesUi.Text(window, "DevBuildIndicator", new Vector2(900f, 60f), new Vector2(0f, RowY(8) + 10f), 46f, ServicesUi.TitleText);
        ServicesUi.TextButton(window, "CloseButton", "close", new Vector2(480f, 140f), new Vector2(0f, -CardSize.Y / 2f + 120f), ServicesUi.Secondary, game.CloseSettings);

        game.SettingsPopup = layer;
        game.SettingsPopupWindow = window;
        game.SettingsLanguageText = language;
        game.SettingsWindowModeText = windowMode.Text;
        game.SettingsWindowModeToggle = windowMode.Toggle;
        game.SettingsBatteryText = battery.Text;
        game.SettingsBatteryToggle = battery.Toggle;
        game.SettingsKeepRunningText = unfocused.Text;
        game.SettingsKeepRunningToggle = unfocused.Toggle;
        game.SettingsVibrationText = vibration.Text;
        game.SettingsVibrationToggle = vibration.Toggle;
        game.SettingsVibration = vibration.Row;
        game.ToggleOn = ToggleOnSprite;
        game.ToggleOff = ToggleOffSprite;

        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// The language row: its name in the middle, arrows at the sides that step through the device language
    /// and the ten tables; the whole game changes language at each step.
    /// </summary>
    private static UIText LanguageRow(Node card, float y, GameScript game)
    {
        var row = ServicesUi.Rect(card, "LanguageRow", RowSize, new Vector2(0f, y));
        var background = row.AddBehaviour<UIImage>();
        background.Shape = ProceduralShape.RoundedRectangle;
        background.CornerRadius = ServicesUi.ButtonRadius;
        background.Color = ServicesUi.CardInset;
        float arrowX = RowSize.X / 2f - 20f - ArrowSize.X / 2f;
        Arrow(row, "Previous", -arrowX, "<", () => game.StepLanguage(-1));
        Arrow(row, "Next", arrowX, ">", () => game.StepLanguage(1));
        var text = ServicesUi.Text(row, "Text", new Vector2(RowSize.X - 2 * ArrowSize.X - 80f, RowSize.Y - 20f), Vector2.Zero, 50f, ServicesUi.TitleText);
        return text;
    }

    private static void Arrow(Node row, string name, float x, string glyph, Action onClick)
    {
        var button = Ui.Button(row, name, Ui.Center, new Vector2(x, 0f), ArrowSize, ServicesUi.Primary, onClick, ProceduralShape.Circle);
        var label = ServicesUi.Text(button.Node, "Text", ArrowSize, new Vector2(0f, 4f), 64f, ServicesUi.ButtonText, bold: true);
        label.Text = glyph;
    }

    /// <summary>Builds "AndroidClosePopup", the quit confirmation shown by the back key, and returns its layer.</summary>
    public static Node BuildQuitPopup(Node uiCanvas, GameScript game)
    {
        var layer = ServicesUi.Layer(uiCanvas, "AndroidClosePopup");
        var window = ServicesUi.Card(layer, "Window", QuitCardSize);
        ServicesUi.TopIcon(window, QuitIcon, QuitCardSize.Y);
        ServicesUi.LocText(window, "Title", "quit_title", new Vector2(780f, 140f), new Vector2(0f, 110f), 72f, ServicesUi.TitleText, bold: true);
        ServicesUi.TextButton(window, "ConfirmButton", "yes", new Vector2(340f, 140f), new Vector2(-190f, -150f), ServicesUi.Danger, game.QuitApplication).Key = ButtonKey.Default;
        ServicesUi.TextButton(window, "CancelButton", "no", new Vector2(340f, 140f), new Vector2(190f, -150f), ServicesUi.Positive, game.CloseQuitPopup);

        game.AndroidClosePopup = layer;
        layer.SetActive(false);
        return layer;
    }

    private static (Node Row, UIText Text, UIImage Toggle) ToggleRow(Node card, string name, Vector2 position, Action onToggle)
    {
        var row = ServicesUi.Rect(card, name, RowSize, position);
        var background = row.AddBehaviour<UIImage>();
        background.Shape = ProceduralShape.RoundedRectangle;
        background.CornerRadius = ServicesUi.ButtonRadius;
        background.Color = ServicesUi.CardInset;
        // The whole row flips the switch, not only the small toggle picture.
        row.AddBehaviour<Button>().OnClick.AddListener(onToggle);

        const float padding = 44f;
        float textWidth = RowSize.X - ToggleSize.X - 3 * padding;
        var text = ServicesUi.Text(row, "Text", new Vector2(textWidth, RowSize.Y - 20f),
            new Vector2(-RowSize.X / 2f + padding + textWidth / 2f, 0f), 50f, ServicesUi.TitleText);
        text.Alignment = TextAlignment.Left;

        var toggleNode = ServicesUi.Rect(row, "Toggle", ToggleSize, new Vector2(RowSize.X / 2f - padding - ToggleSize.X / 2f, 0f));
        var toggle = toggleNode.AddBehaviour<UIImage>();
        toggle.PreserveAspect = true;
        toggle.RaycastTarget = false;
        return (row, text, toggle);
    }
}
