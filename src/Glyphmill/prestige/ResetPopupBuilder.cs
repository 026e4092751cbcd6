using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Scene;

namespace Glyphmill.Prestige;

/// <summary>
/// Builds the prestige card (the line's emoji with the badge it will wear, the title, what a prestige gives, the
/// sponsor-break button with its counter, the internet notice and a close button) and wires it to the controller.
/// The card starts hidden.
/// </summary>
public static class ResetPopupBuilder
{
    private static readonly Vector2 CardSize = new(1000f, 1420f);
    private static readonly Color Panel = Palette.Hex("#6B4536");
    private static readonly Color LabelOutline = new(0.3f, 0.15f, 0.35f, 0.85f);

    public static ResetPopupScript Build(Node parent, GameScript game, EmojiCatalogue art)
    {
        var (layer, window) = Ui.Popup(parent, "PopupReset", CardSize);
        var popup = new ResetPopupScript { Factory = game, EnabledButtonColor = Palette.Purple, DisabledButtonColor = game.GreyButton };

        // The line's emoji in a golden halo over the card's top edge, the next badge pinned to it.
        Ui.Image(window, "Halo", Ui.Top, new Vector2(0, -30), new Vector2(340, 340), Palette.Gold.WithAlpha(0.4f), ProceduralShape.Circle);
        popup.FactoryInput = Ui.Picture(window, "FactoryInput", new Vector2(0, -30), 250, art.Icon("prestige"), Ui.Top);
        popup.StarsImage = Ui.Picture(popup.FactoryInput.Node, "StarsImage", new Vector2(100, -95), 140, art.Icon("prestige"));

        popup.PrestigeText = Ui.Label(window, "PrestigeText", Ui.Top, new Vector2(0, -270), new Vector2(880, 110), "", 76, Palette.Ink);
        popup.PrestigeText.Bold = true;
        var desc = Ui.LocLabel(window, "Description", Ui.Top, new Vector2(0, -395), new Vector2(860, 130), "prestige_desc", 44, Palette.InkSoft);

        // What a prestige gives, one row each.
        var gains = Ui.Image(window, "Gains", Ui.Center, new Vector2(0, 10), new Vector2(860, 440), Panel, ProceduralShape.RoundedRectangle, 44f);
        popup.ProfitBoostText = GainRow(gains.Node, "Profit", 145, art.Icon("gain"), "prestige_profit");
        popup.StarBoostText = GainRow(gains.Node, "Star", 0, art.Bonus("star"), "prestige_star");
        popup.FrenzyBoostText = GainRow(gains.Node, "Frenzy", -145, art.Bonus("frenzy"), "prestige_frenzy");

        // The sponsor-break button: video mark, label, and the breaks watched so far.
        var button = Ui.Button(window, "Button", Ui.Bottom, new Vector2(0, 250), new Vector2(640, 190), Palette.Purple,
            popup.ResetClicked, radius: 64f);
        popup.Button = button.Node.GetBehaviour<UIImage>()!;
        var adMark = Ui.Picture(button.Node, "ButtonAdPicto", new Vector2(-230, 0), 110, "ui/icn_video");
        popup.ButtonAdPicto = adMark.Node;
        popup.ButtonText = Ui.LocLabel(button.Node, "ButtonText", Ui.Center, new Vector2(50, 22), new Vector2(440, 100), "prestige_button", 64, Color.White);
        Ui.Outlined(popup.ButtonText, LabelOutline);
        popup.AdsToWatch = Ui.Label(button.Node, "AdsToWatch", Ui.Center, new Vector2(50, -50), new Vector2(440, 60), "", 46, Color.White);
        Ui.Outlined(popup.AdsToWatch, LabelOutline);

        popup.InternetNeeded = Ui.InternetNotice(window, Ui.Bottom, new Vector2(0, 95), art.Icon("language"));
        Ui.CloseButton(window, popup.ClosePopup, art.Icon("close"));

        // Added to the hidden layer, so the card first wakes when it is shown.
        layer.SetActive(false);
        layer.AddBehaviour(popup);
        game.PopupReset = layer;
        game.PopupResetWindow = window;
        game.ResetPopup = popup;
        return popup;
    }

    /// <summary>One gain of a prestige: its icon, its name on the left and its amount on the right.</summary>
    private static UIText GainRow(Node panel, string name, float y, string icon, string key)
    {
        var row = Ui.Rect(panel, name, Ui.Center, new Vector2(0, y), new Vector2(800, 130));
        Ui.Picture(row, "Icon", new Vector2(-335, 0), 96, icon);
        var label = Ui.LocLabel(row, "Label", Ui.Center, new Vector2(-40, 0), new Vector2(470, 100), key, 50, Palette.Cream, TextAlignment.Left);
        var value = Ui.Label(row, "Value", Ui.Center, new Vector2(290, 0), new Vector2(220, 110), "", 68, Palette.Gold, TextAlignment.Right);
        value.Bold = true;
        return value;
    }
}
