/*
 * Plays the prize wheel in its two modes: drawing an emoji for a newly opened line, through Open,
 * and drawing a factor, through StartMultiplyer with the wheel switched on in the panel. In both
 * the result is drawn when the spin starts, and the turning only carries the wheel to it. The keep
 * button, the keys or closing the popup then put the result to use, which makes the line ready or
 * switches the multiplier on. The waits of 3.8 s let a whole spin finish.
 */
using Glyphmill.Bonuses;
using Glyphmill.Config;
using Glyphmill.Game;

namespace Glyphmill.Tests.Bonuses;

/// <summary>The prize wheel of the real scene, in both modes.</summary>
public sealed class WheelPopupTests : GameTest
{
    private static GlyphmillPanelConfig Panel => ConfigManager.Panel;

    /// <summary>A game whose catalogue holds only <paramref name="emojis"/> emoji, with line 1 just opened.</summary>
    private GlyphmillGame WithNewLine(int emojis)
    {
        var game = Launch();
        var c = game.Controller;
        // Cuts the list from the end, so the low indices stay valid. The first line already uses
        // emoji 0, which leaves one fewer free than the argument: 2 leaves only emoji 1, and 4
        // leaves 1, 2 and 3.
        c.LevelObjects.RemoveRange(emojis, c.LevelObjects.Count - emojis);
        c.UnlockNextLevelUI();
        return game;
    }

    private static void Keep(GlyphmillGame game) => game.Click(game.Controller.WheelPopup.ButtonsRoot.Find("KeepButton")!);

    [Fact]
    public void WithOneFreeEmojiTheWheelDoesNotSpinAndTheLineGetsIt()
    {
        var game = WithNewLine(2);
        var c = game.Controller;
        c.WheelPopup.Open(multiplierMode: false);
        Assert.False(c.PopupWheel.ActiveInHierarchy);
        Assert.False(c.WheelPopup.Spinning);
        // With a single candidate there is nothing to draw, so the line has its emoji and is ready
        // without a keep.
        Assert.Equal([0, 1], c.FactoriesIdx);
        Assert.True(c.Levels[1].Ready);
    }

    [Fact]
    public void WithThreeFreeEmojiEachStandsOnTwoSegmentsAndTheDrawIsTheLinesAtOnce()
    {
        var game = WithNewLine(4);
        var c = game.Controller;
        var wheel = c.WheelPopup;
        wheel.Open(multiplierMode: false);
        Assert.True(wheel.Spinning);
        // Six segments shared by three emoji make two each. The list is sorted for the comparison
        // because its order on the wheel is random.
        Assert.Equal([1, 1, 2, 2, 3, 3], wheel.SelectedEmojis.Order());
        int drawn = wheel.SelectedEmojis[wheel.Result];
        // The choice is recorded before the wheel stops, so the result is settled even if the
        // animation never ends.
        Assert.Equal([0, drawn], c.FactoriesIdx);
        Assert.Equal(c.LevelObjects[drawn].Name, wheel.EmojiName);
        Assert.False(c.Levels[1].Ready, "the line waits for the keep");
        Assert.False(wheel.ButtonsRoot.ActiveInHierarchy);

        game.RunFor(TimeSpan.FromSeconds(3.8));
        Assert.False(wheel.Spinning);
        Assert.True(wheel.ResultRoot.ActiveInHierarchy);
        // Reads the segment back from the angle at rest, which ties what the player sees to what
        // was drawn.
        Assert.Equal(WheelRules.SegmentAt(wheel.Wheel.LocalRotation), wheel.Result);
        Assert.Equal(wheel.Emojis[wheel.Result].Sprite, wheel.ImageBefore.Sprite);
        Keep(game);
        Assert.False(c.PopupWheel.ActiveInHierarchy);
        Assert.True(c.Levels[1].Ready);
        Assert.Equal(c.LevelObjects[drawn], c.Levels[1].InputTemplate);
    }

    [Fact]
    public void ASpinAfterASponsorBreakLandsElsewhereAndWithoutOneTheButtonIsGreyed()
    {
        var game = Launch();
        var c = game.Controller;
        Panel.MultiplierWheelActive = true;
        c.StartMultiplyer();
        game.RunFor(TimeSpan.FromSeconds(3.8));
        var wheel = c.WheelPopup;
        int first = wheel.Result;
        game.Click(wheel.Button.Node);
        Assert.Contains("MultiWheel", game.Platform.Ads.ShownPlacements);
        Assert.True(wheel.Spinning);
        // This does not depend on luck: a new draw leaves out the segment of the one before.
        Assert.NotEqual(first, wheel.Result);
        game.RunFor(TimeSpan.FromSeconds(3.8));
        Assert.Equal(WheelRules.SegmentAt(wheel.Wheel.LocalRotation), wheel.Result);

        game.Platform.Network.Reachable = false;
        // The popup needs up to 1.2 s to notice the lost connection. That blocks only another
        // spin; the result in hand can still be kept.
        game.RunFor(TimeSpan.FromSeconds(1.2));
        Assert.True(wheel.InternetNeeded.ActiveInHierarchy);
        Assert.False(wheel.Button.Node.GetBehaviour<Glyphmill.Engine.UI.Button>()!.Interactable);
        Keep(game);
        Assert.True(GameScript.MultiplyerOn);
    }

    [Fact]
    public void AWheelClosedWhileItSpinsKeepsTheResultAlreadyDrawn()
    {
        var game = Launch();
        var c = game.Controller;
        Panel.MultiplierWheelActive = true;
        c.StartMultiplyer();
        game.RunFor(TimeSpan.FromSeconds(1));
        var wheel = c.WheelPopup;
        // Read in the middle of the spin, as the result is already fixed by then.
        int factor = wheel.multipliers[wheel.Result];
        wheel.ClosePopup();
        Assert.False(c.PopupWheel.ActiveInHierarchy);
        Assert.True(GameScript.MultiplyerOn);
        Assert.Equal(factor, c.settings.currentMultiplier);
        float angle = wheel.Wheel.LocalRotation;
        game.RunFor(TimeSpan.FromSeconds(3));
        // Closing must also stop the animation, or the hidden wheel would go on turning during
        // these three seconds.
        Assert.Equal(angle, wheel.Wheel.LocalRotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBackKeyAndEnterKeepTheResultOnceItShows(bool enter)
    {
        var game = Launch();
        var c = game.Controller;
        Action key = enter ? c.ConfirmKey : c.BackKey;
        Panel.MultiplierWheelActive = true;
        c.StartMultiplyer();
        game.RunFrames(2);
        key();                                      // while it spins there is nothing to press
        Assert.True(c.PopupWheel.ActiveInHierarchy);
        game.RunFor(TimeSpan.FromSeconds(3.8));
        // Both keys act as the keep button here; the back key does not discard the result.
        key();
        Assert.False(c.PopupWheel.ActiveInHierarchy);
        Assert.True(GameScript.MultiplyerOn);
    }
}
