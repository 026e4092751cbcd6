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

    private static readonly Vector2 RowSize = new(760f, 130f);
    private static readonly Vector2 ToggleSize = new(150f, 84f);

    /// <summary>Builds "SettingsPopup" under <paramref name="uiCanvas"/> and returns its layer.</summary>
    public static Node Build(Node uiCanvas, GameScript game)
    {
        var layer = ServicesUi.Layer(uiCanvas, "SettingsPopup");
        var window = ServicesUi.Card(layer, "Window", new Vector2(1000f, 1240f));
        var card = window;

        ServicesUi.LocText(card, "Title", "settings_title", new Vector2(760f, 110f), new Vector2(0f, 470f), 68f, ServicesUi.TitleText, bold: true);

        var battery = ToggleRow(card, "BatteryRow", new Vector2(0f, 300f), game.ToggleBatterySaving);
        var vibration = ToggleRow(card, "VibrationRow", new Vector2(0f, 140f), game.ToggleVibrations);

        ServicesUi.TextButton(card, "PrivacyButton", "settings_privacy", new Vector2(600f, 120f), new Vector2(0f, -40f), ServicesUi.Primary, game.VisitPrivacy);
        ServicesUi.TextButton(card, "ArtworkButton", "settings_artwork", new Vector2(600f, 120f), new Vector2(0f, -190f), ServicesUi.Primary, game.VisitEmojiArtwork);
        ServicesUi.TextButton(card, "CloseButton", "close", new Vector2(420f, 120f), new Vector2(0f, -420f), ServicesUi.Secondary, game.CloseSettings);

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
        var card = ServicesUi.Card(layer, "Window", new Vector2(900f, 560f));
        ServicesUi.LocText(card, "Title", "quit_title", new Vector2(720f, 140f), new Vector2(0f, 120f), 60f, ServicesUi.TitleText, bold: true);
        ServicesUi.TextButton(card, "ConfirmButton", "yes", new Vector2(320f, 120f), new Vector2(-180f, -120f), ServicesUi.Danger, game.QuitApplication);
        ServicesUi.TextButton(card, "CancelButton", "no", new Vector2(320f, 120f), new Vector2(180f, -120f), ServicesUi.Positive, game.CloseQuitPopup);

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

        var text = ServicesUi.Text(row, "Text", new Vector2(540f, 100f), new Vector2(-95f, 0f), 40f, ServicesUi.BodyText);
        text.Alignment = TextAlignment.Left;

        var toggleNode = ServicesUi.Rect(row, "Toggle", ToggleSize, new Vector2(RowSize.X / 2f - ToggleSize.X / 2f - 24f, 0f));
        var toggle = toggleNode.AddBehaviour<UIImage>();
        toggle.PreserveAspect = true;
        toggle.RaycastTarget = false;
        return (row, text, toggle);
    }
}
