/*
 * Runs the launched game and reads the outcome from the test platform: scheduled notifications,
 * opened links and analytics. Reminders go through UpdatePushNotifs, which plans only when
 * notifications are forced by the tuning or allowed by the player. The two prompts share one
 * popup, told apart by its pictogram and accepted through DoubleBonusButton. Tests that need a due
 * prompt call UnlockAll first and run some frames before asking.
 */
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;

namespace Glyphmill.Tests.PlayerServices;

/// <summary>Reminders and the two prompts in the real game.</summary>
public sealed class RemindersAndPromptsTests : GameTest
{
    [Fact]
    public void AFreshFactoryIsRemindedOfItsNextLevelAndOfTheNextDayWithTheGamesTitle()
    {
        var game = Launch();
        game.Controller.UpdatePushNotifs();

        var planned = game.Platform.Notifications.Scheduled;
        // One reminder for the next level, then the two for the next day.
        Assert.Equal(3, planned.Count);
        Assert.All(planned, n => Assert.Equal("Glyphmill !", n.Title));
        // The first 80 XP take one half-hour.
        Assert.Equal(("Your next level is ready! Come and collect your reward.", game.Platform.Clock.UtcNow.AddMinutes(30)), (planned[0].Text, planned[0].FireTimeUtc));
        // Counted from midnight of the launch day, giving just before 11:18 on 2 March. DateTime
        // equality compares ticks and ignores Kind, so the unspecified kind here does no harm.
        Assert.Equal(new DateTime(2026, 3, 1).AddHours(35.29999923706055), planned[1].FireTimeUtc);
        Assert.Equal("Your machines miss you! The belts are waiting.", planned[1].Text);
        Assert.Equal(new DateTime(2026, 3, 2, 19, 0, 0, DateTimeKind.Utc), planned[2].FireTimeUtc);
        Assert.True(game.Platform.Log.Contains("Notif> Rescheduling Notifs."));
    }

    [Fact]
    public void AFactoryThatMayOpenItsNextLineIsRemindedOfTheLineFirst()
    {
        var game = Launch();
        var c = game.Controller;
        c.SetLevel(10);
        // An empty balance leaves the whole price of the line missing, so the reminder needs
        // earning time: one half-hour here.
        GameScript.CurrentBalance = default;
        c.UpdatePushNotifs();

        var first = game.Platform.Notifications.Scheduled[0];
        Assert.Equal(("You can afford a new line! Come and open it.", game.Platform.Clock.UtcNow.AddMinutes(30)), (first.Text, first.FireTimeUtc));
    }

    [Fact]
    public void WithoutPermissionAndWithoutForcingNothingIsPlanned()
    {
        var game = Launch();
        // Forcing is on in the launched game, so it has to be switched off before the missing
        // permission can matter.
        ConfigManager.Panel.forcePushNotifications = false;
        game.Controller.UpdatePushNotifs();
        Assert.Empty(game.Platform.Notifications.Scheduled);
        Assert.True(game.Platform.Notifications.CancelAllCalls > 0);
    }

    [Fact]
    public void TheNotificationPromptAsksOnceItIsDueAndAYesAllowsReminders()
    {
        var game = Launch();
        var c = game.Controller;
        Assert.False(c.AskPushNotifs(true)); // forced by the tuning: never asked
        ConfigManager.Panel.forcePushNotifications = false;
        Assert.False(c.AskPushNotifs(false)); // factory level 0 is below the prompt's level
        // Lifts the factory above the level that blocked the previous call.
        c.UnlockAll();
        game.RunFrames(5);
        Assert.True(c.AskPushNotifs(false));
        // The popup is checked some frames after the request, not at once.
        game.RunFrames(30);
        Assert.True(c.InPopup);
        Assert.Equal(c.NotifsPicto, c.PopupPicto.Sprite);
        game.Click(c.DoubleBonusButton.Node);
        game.RunFrames(30);

        Assert.True(c.settings.allowNotifications);
        // Once reminders are allowed, even a forced call does not ask again.
        Assert.False(c.AskPushNotifs(true));
        c.UpdatePushNotifs();
        Assert.NotEmpty(game.Platform.Notifications.Scheduled);
    }

    [Fact]
    public void TheRatingPromptIsNotShownTwiceForOneVersionUnlessForced()
    {
        var game = Launch();
        var c = game.Controller;
        c.UnlockAll();
        game.RunFrames(5);
        Assert.True(c.AskRating(false));
        game.RunFrames(30);
        game.Click(c.DoubleBonusButton.Node);
        game.RunFrames(30);
        // The expected address is the default of a new common config, which the launched game is
        // still using.
        Assert.Equal(new[] { new GlyphmillCommonConfig().androidReviewUrl }, game.Platform.Links.Opened);

        // 400 days rule out the pause as the reason for the refusal, leaving the version already
        // rated. The forced call ignores that.
        game.Platform.Clock.Advance(TimeSpan.FromDays(400));
        Assert.False(c.AskRating(false));
        Assert.True(c.AskRating(true));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    public void ARatingAddressThatIsNotAWebPageIsNotOpened(string url)
    {
        var game = Launch();
        // Set after launch, so the check must happen when the address is used. None of the three
        // cases is http or https.
        ConfigManager.Common!.androidReviewUrl = url;
        game.Controller.VisitRating();
        Assert.Empty(game.Platform.Links.Opened);
        Assert.False(game.Controller.SettingsPopup.ActiveInHierarchy);
    }

    [Fact]
    public void ALevelUpReportsThePanelInForce()
    {
        var game = Launch();
        game.Scene.Config.currentPanelConfig = new ConfigPanel<GlyphmillPanelConfig> { id = "B" };
        // Exactly the needed XP is enough to level up; the frames that follow let the game offer
        // the button.
        GameScript.CurrentXP = GameScript.NextLevelXpNeeded;
        game.RunFrames(2);
        game.Click(game.Controller.LevelUpButton);
        game.RunFrames(2);
        // The id is expected both as the first custom dimension and as the "Panel" user property.
        Assert.Equal("B", game.Platform.Analytics.CustomDimension01);
        Assert.Equal("B", game.Platform.Analytics.UserProperties["Panel"]);
    }

    [Theory]
    // reminders forced by the tuning, expected pictogram of the prompt shown after the new line
    [InlineData(false, "notifs")]
    [InlineData(true, "rating")]
    public void AfterANewLinesEmojiTheNotificationPromptComesFirstThenTheRatingPrompt(bool forced, string expected)
    {
        var game = Launch();
        var c = game.Controller;
        // Forced reminders make the notification prompt pointless, so the rating prompt takes its
        // place.
        ConfigManager.Panel.forcePushNotifications = forced;
        c.UnlockAll();
        game.RunFrames(5);
        c.OfferPromptsAfterNewLine();
        game.RunFrames(30);
        Assert.True(c.InPopup);
        Assert.Equal(expected == "notifs" ? c.NotifsPicto : c.RatingPicto, c.PopupPicto.Sprite);
    }
}
