using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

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

    private static readonly Vector2 CardSize = new(1000f, 1300f);
    private static readonly Vector2 RowSize = new(860f, 150f);
    private static readonly Vector2 ToggleSize = new(110f, 110f);
    private static readonly Vector2 QuitCardSize = new(900f, 620f);

    /// <summary>Builds "SettingsPopup" under <paramref name="uiCanvas"/> and returns its layer.</summary>
    public static Node Build(Node uiCanvas, GameScript game)
    {
        var layer = ServicesUi.Layer(uiCanvas, "SettingsPopup");
        var window = ServicesUi.Card(layer, "Window", CardSize);
        ServicesUi.TopIcon(window, SettingsIcon, CardSize.Y);
        ServicesUi.LocText(window, "Title", "settings_title", new Vector2(860f, 120f), new Vector2(0f, 475f), 76f, ServicesUi.TitleText, bold: true);

        var battery = ToggleRow(window, "BatteryRow", new Vector2(0f, 270f), game.ToggleBatterySaving);
        var vibration = ToggleRow(window, "VibrationRow", new Vector2(0f, 95f), game.ToggleVibrations);

        ServicesUi.TextButton(window, "PrivacyButton", "settings_privacy", new Vector2(700f, 140f), new Vector2(0f, -95f), ServicesUi.Primary, game.VisitPrivacy);
        ServicesUi.TextButton(window, "ArtworkButton", "settings_artwork", new Vector2(700f, 140f), new Vector2(0f, -265f), ServicesUi.Primary, game.VisitEmojiArtwork);
        ServicesUi.TextButton(window, "CloseButton", "close", new Vector2(480f, 140f), new Vector2(0f, -480f), ServicesUi.Secondary, game.CloseSettings);

        game.SettingsPopup = layer;
        game.SettingsPopupWindow = window;
        game.SettingsBatteryText = battery.Text;
        game.SettingsBatteryToggle = battery.Toggle;
        game.SettingsVibrationText = vibration.Text;
        game.SettingsVibrationToggle = vibration.Toggle;
        game.SettingsVibration = vibration.Row;
        game.ToggleOn = ToggleOnSprite;
        game.ToggleOff = ToggleOffSprite;

        layer.SetActive(false);
        return layer;
    }

    /// <summary>Builds "AndroidClosePopup", the quit confirmation shown by the back key, and returns its layer.</summary>
    public static Node BuildQuitPopup(Node uiCanvas, GameScript game)
    {
        var layer = ServicesUi.Layer(uiCanvas, "AndroidClosePopup");
        var window = ServicesUi.Card(layer, "Window", QuitCardSize);
        ServicesUi.TopIcon(window, QuitIcon, QuitCardSize.Y);
        ServicesUi.LocText(window, "Title", "quit_title", new Vector2(780f, 140f), new Vector2(0f, 110f), 72f, ServicesUi.TitleText, bold: true);
        ServicesUi.TextButton(window, "ConfirmButton", "yes", new Vector2(340f, 140f), new Vector2(-190f, -150f), ServicesUi.Danger, game.QuitApplication);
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
