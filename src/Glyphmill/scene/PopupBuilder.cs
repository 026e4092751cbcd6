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
        Bonuses.WheelPopupBuilder.Build(layer, game, art);
        Lines.LevelUpPopupBuilder.Build(layer, game, art);
        PlayerServices.SettingsPopupBuilder.Build(layer, game);
        PlayerServices.SettingsPopupBuilder.BuildQuitPopup(layer, game);
        SavePanelBuilder.Build(layer, game);
    }
}
