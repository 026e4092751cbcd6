using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Scene;

namespace Glyphmill.Lines;

/// <summary>
/// Builds the upgrade card of the one-button balancing (the line's item before and after its machine with its
/// badge, the level, profit, production and speed with what the chosen amount adds, the amount selector, the buy
/// and free-level buttons, the maxed mark, the tutorial hand and the internet notice) and wires it to the
/// controller. The card starts hidden.
/// </summary>
public static class LevelUpPopupBuilder
{
    private static readonly Vector2 CardSize = new(1000f, 1240f);
    private static readonly Vector2 ChoiceSize = new(190f, 116f);
    private const float ChoiceStep = 210f;
    private static readonly Color Panel = Palette.Hex("#6B4536");
    private static readonly Color BonusGreen = Palette.Hex("#8EE07A");
    private static readonly Color ChoiceColor = Palette.Hex("#E9D5BF");
    private static readonly Color LabelOutline = new(0.2f, 0.3f, 0.12f, 0.8f);
    private static readonly Color GoldOutline = new(0.55f, 0.35f, 0.05f, 0.85f);

    public static LevelUpPopupScript Build(Node parent, GameScript game, EmojiCatalogue art)
    {
        var (layer, window) = Ui.Popup(parent, "PopupLevelUp", CardSize);
        var popup = new LevelUpPopupScript { Factory = game, ValidBtnSprite = Palette.Green, GrayedButtonSprite = game.GreyButton, UpgradeFX = game.smallGlowFX };

        // Before → after, on a strip over the card's top edge; the line's badge pinned to the corner.
        var strip = Ui.Shadowed(Ui.Image(window, "Looks", Ui.Top, new Vector2(0, -30), new Vector2(600, 250), Color.White,
            ProceduralShape.RoundedRectangle, 125f), 10f);
        popup.FactoryInput = Ui.Picture(strip.Node, "FactoryInput", new Vector2(-170, 0), 190, art.Icon("gain"));
        Ui.Picture(strip.Node, "Arrow", Vector2.Zero, 100, art.Icon("swipe"));
        popup.FactoryOutput = Ui.Picture(strip.Node, "FactoryOutput", new Vector2(170, 0), 190, art.Icon("gain"));
        popup.StarsImage = Ui.Picture(strip.Node, "StarsImage", new Vector2(275, 85), 120, art.Icon("prestige"));

        popup.LevelText = Ui.Label(window, "LevelText", Ui.Top, new Vector2(0, -207), new Vector2(800, 90), "", 72, Palette.Ink);
        popup.LevelText.Bold = true;

        var stats = Ui.Image(window, "Stats", Ui.Center, new Vector2(0, 140), new Vector2(900, 440), Panel, ProceduralShape.RoundedRectangle, 44f);
        (popup.ProfitText, popup.ProfitBonusText) = StatRow(stats.Node, "Profit", 140, art.Icon("gain"), "upgrade_gain");
        (popup.ProdText, popup.ProdBonusText) = StatRow(stats.Node, "Production", 0, art.Icon("frequency"), "upgrade_frequency");
        (popup.SpeedText, popup.SpeedBonusText) = StatRow(stats.Node, "Speed", -140, art.Icon("speed"), "upgrade_speed");

        // The amount selector: 1, 5, 10, all affordable; the cursor sits over the chosen one and repeats its label.
        var choices = Ui.Rect(window, "UpgradeButtons", Ui.Center, new Vector2(0, -160), new Vector2(ChoiceStep * 4, ChoiceSize.Y));
        for (int i = 0; i < UpgradePopupRules.ChoiceCount; i++)
        {
            int choice = i;
            var button = Ui.Button(choices, "Choice" + i, Ui.Center, new Vector2((i - 1.5f) * ChoiceStep, 0), ChoiceSize, ChoiceColor,
                () => popup.SetCursor(choice), radius: 40f, shadow: false);
            var label = i == UpgradePopupRules.AllAffordable
                ? Ui.LocLabel(button.Node, "Text", Ui.Center, Vector2.Zero, ChoiceSize - new Vector2(24, 24), "buy_max", 50, Palette.InkSoft)
                : Ui.Label(button.Node, "Text", Ui.Center, Vector2.Zero, ChoiceSize - new Vector2(24, 24), UpgradePopupRules.FixedChoiceLabel(i), 50, Palette.InkSoft);
            label.Bold = true;
            popup.SelectorButtons[i] = button.Node;
        }
        var cursor = Ui.Shadowed(Ui.Image(choices, "SelectorCursor", Ui.Center, new Vector2(-1.5f * ChoiceStep, 0), ChoiceSize + new Vector2(10, 10),
            Palette.Gold, ProceduralShape.RoundedRectangle, 44f), 6f);
        popup.SelectorCursor = cursor.Node;
        popup.SelectorText = Ui.Label(cursor.Node, "Text", Ui.Center, Vector2.Zero, ChoiceSize - new Vector2(20, 20), "", 54, Color.White);
        Ui.Outlined(popup.SelectorText, GoldOutline);
        popup.UpgradeButtons = choices;

        // The buy button with the chosen amount over it, the free level with its cool-down beside it.
        var buy = Ui.Button(window, "BasicButton", Ui.Center, new Vector2(-215, -405), new Vector2(440, 170), Palette.Green,
            popup.UpgradeClicked, radius: 60f);
        buy.Key = ButtonKey.Default;
        popup.BasicButton = buy.Node.GetBehaviour<UIImage>()!;
        // The amount rides on the button, so it goes with it once the line is maxed.
        popup.UpgradeAmountText = Ui.Label(buy.Node, "UpgradeAmountText", Ui.Center, new Vector2(0, 130), new Vector2(440, 70), "", 44, Palette.Ink);
        popup.BasicButtonText = Ui.Label(buy.Node, "Text", Ui.Center, new Vector2(0, 4), new Vector2(390, 130), "", 68, Color.White);
        Ui.Outlined(popup.BasicButtonText, LabelOutline);
        Ui.Image(buy.Node, "Flash", Ui.Center, Vector2.Zero, new Vector2(440, 170), Color.White.WithAlpha(0f), radius: 60f);

        var ad = Ui.Button(window, "AdButton", Ui.Center, new Vector2(235, -405), new Vector2(420, 170), game.YellowButton,
            popup.UpgradeWithAdsClicked, radius: 60f);
        popup.AdButton = ad.Node.GetBehaviour<UIImage>()!;
        popup.AdCoolDownText = Ui.Label(ad.Node, "AdCoolDownText", Ui.Center, new Vector2(0, 130), new Vector2(420, 70), "", 44, Palette.Ink);
        popup.AdButton.Material = game.ShineUIMaterial;
        popup.ButtonAdPicto = Ui.Picture(ad.Node, "ButtonAdPicto", new Vector2(-160, 0), 80, "ui/icn_video").Node;
        popup.AdButtonText = Ui.LocLabel(ad.Node, "Text", Ui.Center, new Vector2(45, 4), new Vector2(320, 130), "freeupgrade", 50, Color.White);
        Ui.Outlined(popup.AdButtonText, GoldOutline);

        var maxed = Ui.Rect(window, "MaxedPicto", Ui.Center, new Vector2(0, -300), new Vector2(700, 300));
        Ui.Picture(maxed, "Icon", new Vector2(0, 60), 150, art.Icon("prestige"));
        var maxedText = Ui.LocLabel(maxed, "Text", Ui.Center, new Vector2(0, -85), new Vector2(680, 90), "all_maxed", 56, Palette.Ink);
        maxedText.Bold = true;
        popup.MaxedPicto = maxed;

        var hand = Ui.Picture(buy.Node, "TutoHand", new Vector2(170, -95), 130, art.Icon("hand"));
        hand.Node.LocalRotation = 20f;
        popup.TutoHand = hand.Node;

        popup.InternetNeeded = Ui.InternetNotice(window, Ui.Bottom, new Vector2(0, 75), art.Icon("language"));
        Ui.CloseButton(window, popup.ClosePopup, art.Icon("close"));

        // Added to the hidden layer, so the card first wakes when it is shown.
        layer.SetActive(false);
        layer.AddBehaviour(popup);
        game.PopupLevelUp = layer;
        game.PopupLevelUpWindow = window;
        game.UpgradePopup = popup;
        maxed.SetActive(false);
        hand.Node.SetActive(false);
        return popup;
    }

    /// <summary>One value of the line: its icon and name, what it is now, and in green what the chosen amount adds.</summary>
    private static (UIText value, UIText bonus) StatRow(Node panel, string name, float y, string icon, string key)
    {
        var row = Ui.Rect(panel, name, Ui.Center, new Vector2(0, y), new Vector2(860, 130));
        Ui.Picture(row, "Icon", new Vector2(-370, 0), 90, icon);
        var label = Ui.LocLabel(row, "Label", Ui.Center, new Vector2(-185, 0), new Vector2(250, 90), key, 44, Palette.Cream.WithAlpha(0.85f), TextAlignment.Left);
        var value = Ui.Label(row, "Value", Ui.Center, new Vector2(75, 0), new Vector2(250, 110), "", 58, Palette.Cream);
        value.Bold = true;
        var bonus = Ui.Label(row, "Bonus", Ui.Center, new Vector2(320, 0), new Vector2(220, 110), "", 50, BonusGreen);
        bonus.Bold = true;
        return (value, bonus);
    }
}
