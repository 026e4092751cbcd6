using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Scene;

/// <summary>The popups of the screen canvas: centred cards over a dimmed backdrop, hidden until asked for.</summary>
internal static class PopupBuilder
{
    public static void Build(Node canvas, GameScript game, EmojiCatalogue art)
    {
        var layer = Ui.Fill(canvas, "Popups");
        Bonuses.QuestionPopupBuilder.Build(layer, game, art);
        Prestige.ResetPopupBuilder.Build(layer, game, art);
        (game.PopupWheel, game.PopupWheelWindow) = Card(layer, "PopupWheel", new Vector2(1000, 1300), "wheel_title", art.Icon("wheel"));
        Lines.LevelUpPopupBuilder.Build(layer, game, art);
        PlayerServices.SettingsPopupBuilder.Build(layer, game);
        PlayerServices.SettingsPopupBuilder.BuildQuitPopup(layer, game);
        SavePanelBuilder.Build(layer, game);
    }

    private static (Node Popup, Node Window) Card(Node parent, string name, Vector2 size, string titleKey, string icon)
    {
        var (popup, window) = Ui.Popup(parent, name, size);
        Ui.Picture(window, "Icon", new Vector2(0, size.Y * 0.5f - 40), 180, icon, Ui.Center);
        Ui.LocLabel(window, "Title", Ui.Top, new Vector2(0, -200), new Vector2(size.X - 100, 100), titleKey, 64, Palette.Ink);
        popup.SetActive(false);
        return (popup, window);
    }
}
