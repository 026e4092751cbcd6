/*
 * Feeds keys and a pointer position into the input of a headless game and reads back the popups,
 * the balance, the camera and the quit request. Back and Action press a key and then run frames,
 * since input is acted on in the frame loop and not at the press. Longer runs of 30 frames let a
 * panel or the camera finish moving before the next key.
 */
using System.Numerics;
using Glyphmill.Game;

namespace Glyphmill.Tests.Progression;

/// <summary>The keys of the desktop on a headless game: the back key's order, Enter, and the line under the pointer.</summary>
public sealed class KeyboardTests : GameTest
{
    private static void Back(GlyphmillGame g)
    {
        g.World.Input.PressBack();
        g.RunFrames(2);
    }

    private static void Action(GlyphmillGame g, string action)
    {
        g.World.Input.PressAction(action);
        g.RunFrames(2);
    }

    [Fact]
    public void BackClosesTheTopmostPanelBeforeItAsksToQuit()
    {
        var g = Launch();
        var game = g.Controller;
        game.OpenSettingsPopUp();
        g.RunFrames(30);
        Back(g);
        // One press must close the settings and nothing more; the quit question may only come up
        // on the next press, when no panel is left.
        Assert.False(game.SettingsPopup.ActiveInHierarchy);
        Assert.False(game.AndroidClosePopup.ActiveInHierarchy);

        Back(g);
        Assert.True(game.AndroidClosePopup.ActiveInHierarchy);
        // Back on the quit question answers no: it closes and no quit is requested.
        Back(g);
        Assert.False(game.AndroidClosePopup.ActiveInHierarchy);
        Assert.False(g.World.QuitRequested);
    }

    [Fact]
    public void EnterTakesTheDefaultAnswerAndDoesNothingWithoutAPopup()
    {
        var g = Launch();
        var game = g.Controller;
        Action(g, GameScript.ActionConfirm);
        Assert.False(g.World.QuitRequested);
        Back(g);
        // The same key that did nothing above now confirms, because Back has opened the quit
        // question.
        Action(g, GameScript.ActionConfirm);
        Assert.True(g.World.QuitRequested);
    }

    [Fact]
    public void KeysOverALinePlayThatLineAndNotBehindAPopup()
    {
        var g = Launch();
        var game = g.Controller;
        var line = game.Levels[0];
        var onLine = game.MainCamera.WorldToScreenPoint(line.Node.WorldPosition);
        // The line is chosen by the pointer, so its world position is converted to screen
        // coordinates; the button stays up, so nothing is clicked.
        g.World.Input.SetPointer(new Vector2(onLine.X, onLine.Y), false);
        // Enough money for an upgrade, so a key without effect is not explained by the price.
        GameScript.CurrentBalance = new Glyphmill.Core.HugeNumber(1000);

        game.OpenSettingsPopUp();
        g.RunFrames(30);
        Action(g, GameScript.ActionBuySpeed);
        Assert.False(line.HasBeenUpgraded);

        game.CloseSettings();
        g.RunFrames(30);
        Action(g, GameScript.ActionBuySpeed);
        Action(g, GameScript.ActionBuyGain);
        Assert.True(line.HasBeenUpgraded);
        Assert.True(GameScript.CurrentBalance < new Glyphmill.Core.HugeNumber(1000));

        // Off every line the keys do nothing.
        var spent = GameScript.CurrentBalance;
        g.World.Input.SetPointer(new Vector2(-100000, -100000), false);
        Action(g, GameScript.ActionBuyFrequency);
        Assert.Equal(spent, GameScript.CurrentBalance);
    }

    [Fact]
    public void HomeAndEndGoToTheFirstAndTheNewestLine()
    {
        var g = Launch();
        var game = g.Controller;
        Action(g, GameScript.ActionLastLine);
        Assert.Equal(3.5f, game.CameraTransform.LocalPosition.Y, 3);
        Action(g, GameScript.ActionFirstLine);
        Assert.Equal(0f, game.CameraTransform.LocalPosition.Y, 3);
        Action(g, GameScript.ActionPageUp);
        g.RunFrames(30);
        Assert.True(game.CameraTransform.LocalPosition.Y > 3f);
    }
}
