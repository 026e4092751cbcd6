/*
 * Assembles the save card under the UI canvas and hands the panel over both as the return value
 * and through game.SavePanel; the buttons get empty click handlers here, because SavePanel adds
 * its own listeners and sets their labels with each message.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.PlayerServices;

namespace Glyphmill.Game;

/// <summary>Builds "SavePanel", the card of the save's notices, export and import, hidden until asked for.</summary>
public static class SavePanelBuilder
{
    private const string Icon = "books_1f4da";

    private static readonly Vector2 CardSize = new(1000f, 1200f);
    private static readonly Vector2 ButtonSize = new(700f, 130f);

    public static SavePanel Build(Node uiCanvas, GameScript game)
    {
        var layer = ServicesUi.Layer(uiCanvas, "SavePanel");
        var window = ServicesUi.Card(layer, "Window", CardSize);
        ServicesUi.TopIcon(window, Icon, CardSize.Y);
        var title = ServicesUi.Text(window, "Title", new Vector2(860f, 120f), new Vector2(0f, 450f), 72f, ServicesUi.TitleText, bold: true);
        var message = ServicesUi.Text(window, "Message", new Vector2(860f, 560f), new Vector2(0f, 110f), 54f, ServicesUi.BodyText);

        var colors = new[] { ServicesUi.Primary, ServicesUi.Secondary, ServicesUi.Secondary };
        var buttons = new Button[3];
        var texts = new UIText[3];
        // Stacks the buttons 150 apart, at y -250, -400 and -550; each index needs an entry in
        // colors, and SavePanel holds three action slots to match.
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = ServicesUi.TextButton(window, "Button" + i, "ok", ButtonSize, new Vector2(0f, -250f - 150f * i), colors[i], () => { });
            texts[i] = buttons[i].Node.Find("Text")!.GetBehaviour<UIText>()!;
        }

        // Buttons must be set before the panel's Awake runs, which loops over them to add the
        // click listeners.
        var panel = new SavePanel { Game = game, Title = title, Message = message, Buttons = buttons, ButtonTexts = texts };
        layer.AddBehaviour(panel);
        game.SavePanel = panel;
        layer.SetActive(false);
        return panel;
    }
}
