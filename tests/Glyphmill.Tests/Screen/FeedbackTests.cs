/*
 * Starts real games, drives them by clicks, frames and clock time, and checks the messages and
 * locks the player gets. Balance is static on GameScript, so it is set after Launch and followed
 * by frames that let the buttons react. Two tests save, launch a second game at a later clock time
 * and read the outcome from that one. The last builds the away caption directly, without a popup.
 */
using System.Globalization;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using Glyphmill.Scene;

namespace Glyphmill.Tests.Screen;

/// <summary>What the player sees when something cannot be done, and what the away popup tells.</summary>
public sealed class FeedbackTests : GameTest
{
    [Fact]
    public void PressingAnUpgradeTheBalanceDoesNotCoverShakesItAndFlashesThePriceRed()
    {
        var game = Launch();
        GameScript.CurrentBalance = 0;
        game.RunFrames(2);
        var gain = game.Controller.Levels[0].ButtonGain!;
        Assert.True(gain.IsLocked);
        var rect = gain.ButtonBG.Node.GetBehaviour<UIRect>()!;
        // Resting position and price colour are taken before the click, because the feedback
        // changes both and must return to exactly these values.
        var rest = rect.AnchoredPosition;
        var priceColour = gain.CostText.Color;

        game.Host.ClickAt(game.Host.ScreenPointOf(gain.ButtonBG.Node));
        Assert.True(gain.CostText.Color.R > 0.95f && gain.CostText.Color.G < 0.3f, "the price flashes red: " + gain.CostText.Color);
        // Six frames land inside the shake, where the button is off its rest position; waiting
        // longer than PressFeedback.Seconds would find it back at rest.
        game.RunFrames(6);
        Assert.NotEqual(rest, rect.AnchoredPosition);
        Assert.Equal(0, game.Controller.Levels[0].UpgradeGainCosts.level);

        game.RunFor(TimeSpan.FromSeconds(PressFeedback.Seconds + 0.1));
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.Equal(priceColour, gain.CostText.Color);
    }

    [Fact]
    public void AfterARestartTheUpgradesTheBalanceCoversAreOpenBeforeAnythingIsSold()
    {
        var game = Launch();
        GameScript.CurrentBalance = 30;                    // speed 5 and frequency 25 fit, gain 250 does not
        game.Controller.SaveGame();
        game.World.DestroyAll();
        // World and services of the first game must be gone before the second Launch, which then
        // has just the save to go by.
        Glyphmill.Engine.Platform.Services.Uninstall();

        var again = Launch(Start.AddMinutes(1));
        again.RunFrames(5);
        var line = again.Controller.Levels[0];
        // Still 30 after a minute away: no sale or away income helped to open the buttons.
        Assert.Equal(30.0, GameScript.CurrentBalance.Ratio(new HugeNumber(1)), 3);
        Assert.False(line.ButtonSpeed!.IsLocked);
        Assert.False(line.ButtonFrequency!.IsLocked);
        Assert.True(line.ButtonGain!.IsLocked);
    }

    [Fact]
    public void ALinkThatCannotOpenSaysSoOnScreen()
    {
        var game = Launch();
        game.Platform.Links.Unavailable = true;
        game.Controller.OpenSettingsPopUp();
        game.RunFrames(20);
        game.Click(game.Controller.SettingsPopupWindow.Find("ArtworkButton")!);

        var notice = game.Controller.Notice;
        Assert.True(notice.Node.ActiveInHierarchy);
        Assert.Contains(GameScript.EmojiArtworkUrl, notice.Label.Text);
        // Ten characters are enough to recognise the message, as the label also carries the
        // address. A table text shorter than ten would throw here.
        Assert.StartsWith(LocalizationManager.Instance.Localize("link_failed")[..10], notice.Label.Text);
        game.RunFor(TimeSpan.FromSeconds(Notice.Seconds + 0.5));
        Assert.False(notice.Node.ActiveInHierarchy);
    }

    [Fact]
    public void TheAwayPopupOfALoadedGameSpeaksTheLanguageChosenInTheSettings()
    {
        var game = Launch();
        game.Grant(new HugeNumber(60.0));
        // The first speed level starts the belt, so the line can earn during the three hours away.
        game.PressUpgrade(0, UpgradeTrack.Speed);
        game.Controller.settings.language = "de";
        game.Controller.SaveGame();

        var again = Launch(game.Platform.Clock.UtcNow.AddHours(3));
        again.RunFrames(2);

        Assert.True(again.Controller.PopupLayer.ActiveInHierarchy, "no away popup");
        string caption = again.Controller.PopupText.Text;
        Assert.Contains("Du warst 3 Stunden weg.", caption);
        Assert.DoesNotContain("You were away", caption);
    }

    /// <summary>
    /// With a cap of 4 hours, 3 hours stays below it and shows no stop notice; 10 and 30 exceed it.
    /// 30 hours also checks the split into days: 30 - 24 leaves 6.
    /// </summary>
    [Theory]
    [InlineData(3.0, 4f, "You were away for 3 hours.", false)]
    [InlineData(10.0, 4f, "You were away for 10 hours.", true)]
    [InlineData(30.0, 4f, "You were away for 1 day 6 hours.", true)]
    public void TheAwayPopupSaysHowLongThePlayerWasAwayAndWhenEarningsStop(double hours, float cap, string away, bool capped)
    {
        Launch();
        var culture = CultureInfo.CurrentCulture;
        // The caption's "$3,150" needs a comma as group separator, which depends on the thread's
        // culture; the finally block puts the old one back even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            string caption = LocalizationManager.Instance.Localize(GameScript.AwayCaption(new HugeNumber(3150), TimeSpan.FromHours(hours), cap));
            Assert.Contains("$3,150", caption);
            Assert.Contains(away, caption);
            Assert.Equal(capped, caption.Contains("Earnings stop after 4 hours away."));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
