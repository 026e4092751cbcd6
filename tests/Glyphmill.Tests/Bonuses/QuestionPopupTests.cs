/*
 * Opens reward, question and reset popups through the controller, clicks their buttons and checks
 * what is shown and which answer comes back. Each answer lands in _answers: true for the double or
 * yes button, false for the basic, no or close button. The constructor starts a headless game in a
 * temporary folder at a fixed time, and Dispose undoes the process-wide changes, the culture and
 * the installed services. Because that state is shared, the class belongs to the "Game"
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Globalization;
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Tests.Bonuses;

/// <summary>The bonus and question popup of the real scene, answered by clicks as a player would.</summary>
[Collection("Game")]
public sealed class QuestionPopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder and starts
    /// without a save.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("glyphmill-popup-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the culture from
    /// before the switch to en-US.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly GlyphmillGame _game;
    private readonly List<bool> _answers = new();

    public QuestionPopupTests()
    {
        // Set before the game starts, so that text formatted during the launch follows the same
        // culture as the rest.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        _game = GlyphmillGame.StartHeadless(new TestPlatform(_folder, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), 7));
        // The lines stand still, so no sale changes the amounts while a test looks at them.
        foreach (var line in C.Levels) line.Ready = false;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Services.Uninstall();
        // A folder that is still in use is left behind rather than failing a test whose checks
        // have passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private GameScript C => _game.Controller;
    private static GlyphmillPanelConfig Panel => ConfigManager.Panel;

    private static bool Shown(Node n) => n.ActiveInHierarchy;

    /// <summary>
    /// Adds to a list instead of keeping the last value, so comparing the whole list also proves
    /// how often the popup answered.
    /// </summary>
    private void Answer(bool doubleBonus) => _answers.Add(doubleBonus);

    /// <summary>
    /// The 20 frames let the popup settle before a test looks at it or clicks. Panel values that
    /// shape the layout must be set before this call.
    /// </summary>
    private void ShowReward(bool forced = false, string caption = "$levelupbonus\n<size=100><color=#FFFF00>+$100</color></size>")
    {
        C.ShowBonus(caption, "+$100", "+$200", C.LevelUpPicto, Answer, "LevelUp", "", forced);
        _game.RunFrames(20);
    }

    [Fact]
    public void FromTheDoublingLevelOnBothAmountsAreOfferedAndTheDoublePaysOnce()
    {
        Panel.xpLevelsBeforDouble = 0;
        ShowReward();

        Assert.True(C.InPopup);
        Assert.True(Shown(C.SimpleBonusButton.Node) && Shown(C.DoubleBonusButton.Node));
        Assert.Equal("+$100", C.PopupBasicOptionText.Text);
        Assert.Equal("+$200", C.PopupDoubleOptionText.Text);
        Assert.Equal("OK", C.PopupBasicButtonText.Text);
        Assert.Equal("Double", C.PopupDoubleButtonText.Text);
        // Only the start is compared, because the caption goes on with the amount on a second
        // line.
        Assert.StartsWith("Level up!", C.PopupText.Text);
        Assert.Equal(C.YellowButton, C.DoubleBonusButton.Color);
        Assert.Equal(UIMaterial.Shine, C.DoubleBonusButton.Material);
        Assert.Equal(C.GreyButton, C.SimpleBonusButton.Color);
        Assert.False(Shown(C.CloseBonusPopupButton) || Shown(C.BonusInternetNeeded) || Shown(C.PopupBonusAdPicto));

        Assert.True(_game.Host.Click(C.DoubleBonusButton.Node));
        // The answer is delivered within the click, before any frame runs; the window needs a
        // moment longer to close.
        Assert.Equal(new[] { true }, _answers);
        _game.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.False(C.InPopup);
        Assert.True(File.Exists(Path.Combine(_folder, GameScript.SaveFileName)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BeforeTheDoublingLevelOnlyTheBasicAmountIsOffered(bool singleOption)
    {
        Panel.singleOptionPopups = singleOption;
        // A fresh game has not yet reached level three, so the double is held back. With 0, as in
        // the test above, it is offered from the start.
        Panel.xpLevelsBeforDouble = 3;
        ShowReward();

        Assert.True(Shown(C.SimpleBonusButton.Node));
        Assert.False(Shown(C.DoubleBonusButton.Node));
        Assert.Equal(C.GreenButton, C.SimpleBonusButton.Color);
        // The close button belongs to the single option layout. In the other layout the basic
        // button is the only way out here.
        Assert.Equal(singleOption, Shown(C.CloseBonusPopupButton));
        if (singleOption)
        {
            Assert.Equal("Great!", C.PopupBasicButtonText.Text);
            Assert.False(Shown(C.SimpleBubble));
        }

        Assert.True(_game.Host.Click(C.SimpleBonusButton.Node));
        Assert.Equal(new[] { false }, _answers);
    }

    [Fact]
    public void TheSingleOptionLayoutOffersTheDoubleAndItsCloseButtonTakesTheBasicReward()
    {
        Panel.singleOptionPopups = true;
        Panel.xpLevelsBeforDouble = 0;
        ShowReward();

        Assert.False(Shown(C.SimpleBonusButton.Node));
        Assert.True(Shown(C.DoubleBonusButton.Node) && Shown(C.DoubleBubble));
        Assert.Equal(C.YellowButton, C.DoubleBonusButton.Color);
        Assert.True(Shown(C.CloseBonusPopupButton));

        // Closing is not a refusal: the callback still runs, with false, and so the basic reward
        // is paid.
        Assert.True(_game.Host.Click(C.CloseBonusPopupButton));
        Assert.Equal(new[] { false }, _answers);
        _game.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.False(Shown(C.PopupLayer));
    }

    [Fact]
    public void OfflineAnEarlyRewardGreysTheDoubleAndFollowsTheNetworkWhenItComesBack()
    {
        Panel.xpLevelsBeforDouble = 3;
        _game.Platform.Network.Reachable = false;
        ShowReward();

        Assert.True(Shown(C.DoubleBonusButton.Node));
        // Being offline brings the double button into view although the level is too low for it,
        // but tinted and without the shine.
        Assert.Equal(C.GreyButton * GameScript.DisabledButtonTint, C.DoubleBonusButton.Color);
        Assert.Equal(UIMaterial.None, C.DoubleBonusButton.Material);
        Assert.Equal(C.GreyButton, C.SimpleBonusButton.Color);
        Assert.True(Shown(C.BonusInternetNeeded));
        // Click returns false when the button does not take the press, and the empty list confirms
        // that no answer went out.
        Assert.False(_game.Host.Click(C.DoubleBonusButton.Node));
        Assert.Empty(_answers);

        _game.Platform.Network.Reachable = true;
        // The open popup notices the network by itself within 0.7 s and returns to the layout of
        // an early reward, with the basic button alone.
        _game.RunFor(TimeSpan.FromSeconds(0.7));
        Assert.False(Shown(C.DoubleBonusButton.Node));
        Assert.False(Shown(C.BonusInternetNeeded));
        Assert.Equal(C.GreenButton, C.SimpleBonusButton.Color);
    }

    [Fact]
    public void BothButtonsInTheSameTenthOfASecondDeliverOnlyTheFirstAnswer()
    {
        Panel.xpLevelsBeforDouble = 0;
        ShowReward();

        // No frame runs between the three clicks, so all of them arrive before the window has
        // closed. Their return values are left unchecked, because what matters is that only one
        // answer is recorded.
        _game.Host.Click(C.SimpleBonusButton.Node);
        _game.Host.Click(C.DoubleBonusButton.Node);
        _game.Host.Click(C.SimpleBonusButton.Node);
        _game.RunFor(TimeSpan.FromSeconds(0.2));

        Assert.Equal(new[] { false }, _answers);
        // The closing flag has to be down again once the window is gone, since the same popup
        // serves the next reward.
        Assert.False(C.popupClosing);
        Assert.False(Shown(C.PopupLayer));
    }

    [Fact]
    public void AForcedBonusShowsOneGreatButtonThatPaysTheDoubledForm()
    {
        ShowReward(forced: true);

        Assert.False(Shown(C.SimpleBonusButton.Node));
        Assert.True(Shown(C.DoubleBonusButton.Node));
        Assert.Equal("Great!", C.PopupDoubleButtonText.Text);
        Assert.True(Shown(C.DoubleBubble));
        Assert.Equal("+$200", C.PopupDoubleOptionText.Text);
        Assert.Equal(C.GreenButton, C.DoubleBonusButton.Color);

        Assert.True(_game.Host.Click(C.DoubleBonusButton.Node));
        // The single button is the double one, so the callback gets true without any choice being
        // offered.
        Assert.Equal(new[] { true }, _answers);
    }

    [Theory]
    [InlineData("", "yes", false, true)]
    [InlineData("no", "", true, false)]
    [InlineData("no", "yes", true, true)]
    public void AQuestionShowsAButtonForEachAnswerItHas(string no, string yes, bool noShown, bool yesShown)
    {
        C.ShowQuestion("$popuprating", no, yes, "", Answer, "");
        _game.RunFrames(20);

        // A question reuses the two reward buttons: no sits on the simple one and yes on the
        // double one.
        Assert.Equal(noShown, Shown(C.SimpleBonusButton.Node));
        Assert.Equal(yesShown, Shown(C.DoubleBonusButton.Node));
        Assert.False(Shown(C.SimpleBubble) || Shown(C.DoubleBubble) || Shown(C.CloseBonusPopupButton) || Shown(C.PopupBonusAdPicto));
        Assert.False(C.IsAMoneyPopup);
        Assert.Equal("question", C.CurrentAdPlacement);
    }

    [Fact]
    public void EveryPopupWindowScalesInFromSevenTenths()
    {
        ShowReward();
        C.ShowQuestion("$popuprating", "no", "yes", "", Answer, "");
        // No frame has run since the question opened, so this is the starting scale. It also shows
        // that a window already open for a reward starts its entrance again.
        Assert.Equal(0.7f, C.PopupWindow.LocalScale.X, 3);
        _game.RunFor(TimeSpan.FromSeconds(0.3));
        Assert.Equal(1f, C.PopupWindow.LocalScale.X, 3);

        // The reset popup has a window node of its own, so its entrance is checked separately.
        C.ShowResetPopup(0);
        Assert.Equal(0.7f, C.PopupReset.Find("Window")!.LocalScale.Y, 3);
        _game.RunFor(TimeSpan.FromSeconds(0.3));
        Assert.Equal(1f, C.PopupReset.Find("Window")!.LocalScale.Y, 3);
        Assert.True(C.InPopup);
    }

    [Fact]
    public void AtFourTimesSpeedTheMoneyBurstRunsInRealTimeAndLastsOneRealSecond()
    {
        Panel.xpLevelsBeforDouble = 0;
        ShowReward();
        C.SpeedBonus(4f);

        _game.Host.Click(C.SimpleBonusButton.Node);
        var burst = C.FXCamera.Node.Children.Single(n => n.Name == "BigMoneyFX");
        // A quarter speed under a time scale of 4 gives 0.25 * 4 = 1, so the particles move in
        // real time.
        Assert.All(burst.GetBehavioursInChildren<ParticleEmitter>(), e => Assert.Equal(0.25f, e.SimulationSpeed, 4));
        Assert.All(burst.SelfAndDescendants(), n => Assert.Equal(Layers.Effects, n.Layer));

        // A lifetime of one scaled second would be over after 0.25 s. The burst is still there at
        // 0.9 s and gone at 1.1 s.
        _game.RunFor(TimeSpan.FromSeconds(0.9));
        Assert.False(burst.IsDestroyed);
        _game.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.True(burst.IsDestroyed);
    }

    [Theory]
    [InlineData("$mushbonus{5}", false)]
    [InlineData("$swipebonus", false)]
    [InlineData("$starbonus", true)]
    public void OnlyMoneyRewardsRainMoney(string caption, bool rains)
    {
        Panel.xpLevelsBeforDouble = 0;
        ShowReward(caption: caption);
        _game.Host.Click(C.DoubleBonusButton.Node);

        Assert.Equal(rains, C.FXCamera.Node.Children.Any(n => n.Name == "MoneyBagRainFX"));
        _game.RunFor(TimeSpan.FromSeconds(3.1));
        // Destroyed nodes are left out, so one that still stands in the list does not count as
        // rain.
        Assert.DoesNotContain(C.FXCamera.Node.Children, n => n.Name == "MoneyBagRainFX" && !n.IsDestroyed);
    }

    [Fact]
    public void AFlashStartsWhiteAtHalfAlphaAndFadesOut()
    {
        var image = C.LevelUpButton.Find("Flash")?.GetBehaviour<UIImage>();
        Assert.NotNull(image);
        GameScript.FlashButton(C.LevelUpButton, "Flash");
        Assert.Equal(0.5f, image.Color.A, 3);
        _game.RunFor(TimeSpan.FromSeconds(0.8));
        Assert.Equal(0f, image.Color.A, 3);
        // There is nothing to assert afterwards: the test passes if a path that leads nowhere does
        // not throw.
        GameScript.FlashButton(C.LevelUpButton, "No/Such/Child");
    }
}
