/*
 * Drives the upgrade card through clicks, direct handler calls and frames in a headless game, then
 * checks the card, the line's cost tracks, the balance and the save. Each test first calls
 * NewBalancingGame, which launches the game and sets the field that the other helpers read, then
 * Open with a balance, then Choose and Buy or a direct call. The balance and XP are static on
 * GameScript, while levels belong to the line. Helpers run one frame after each input, so checks
 * see the state after an update.
 */
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;

namespace Glyphmill.Tests.Lines;

/// <summary>The upgrade card of the one-button balancing, opened from line 0's single button in the real scene.</summary>
[Collection("Game")]
public sealed class UpgradePopupTests : GameTest
{
    /// <summary>
    /// Null until NewBalancingGame has run; the properties below and the other helpers fail if used
    /// earlier.
    /// </summary>
    private GlyphmillGame _game = null!;
    private LevelScript Line => _game.Controller.Levels[0];
    private LevelUpPopupScript Card => _game.Controller.UpgradePopup;
    private bool Shown => _game.Controller.PopupLevelUp.ActiveInHierarchy;

    /// <summary>Opens the card of line 0 with that balance, in a game switched to the one-button balancing.</summary>
    private void Open(HugeNumber balance)
    {
        // The balance is set before the click, so the card already opens with it and any step down
        // of the chosen amount is worked out from it.
        GameScript.CurrentBalance = balance;
        _game.Click(Line.OneButtonUpgrades.UpgradeButton.Node);
        _game.RunFrames(1);
        Assert.True(Shown);
    }

    private GlyphmillGame NewBalancingGame()
    {
        var game = _game = Launch();
        game.Controller.settings.NewBalancing = true;
        game.Controller.Levels[0].SetLevel(0, 0, 0, 0);
        game.RunFrames(1);
        return game;
    }

    private void Close()
    {
        _game.Click(_game.Controller.PopupLevelUp.Find("Window/Close")!);
        _game.RunFrames(1);
    }

    private void Choose(int choice)
    {
        _game.Click(Card.SelectorButtons[choice]);
        _game.RunFrames(1);
    }

    private void Buy()
    {
        _game.Click(Card.BasicButton.Node);
        _game.RunFrames(1);
    }

    /// <summary>
    /// Reads whether the button accepts a press, which is separate from its grey colour. An image
    /// without a Button behaviour makes this throw and fails the test.
    /// </summary>
    private static bool Clickable(UIImage image) => image.Node.GetBehaviour<Button>()!.Interactable;

    /// <summary>
    /// Sums from the line's current level, so a price must be taken before the purchase it is
    /// compared with.
    /// </summary>
    private HugeNumber PriceOfNext(int count) => Line.UpgradeOneButtonCosts.SumNext(count, true);

    [Fact]
    public void TheCardShowsTheLineBeforeAndAfterItsMachineAndGreysWhatTheBalanceCannotPay()
    {
        NewBalancingGame();
        Open(0);
        var (before, after) = ItemLooks.Of(Line.InputTemplate);
        Assert.Equal(before.Sprite, Card.FactoryInput.Sprite);
        Assert.Equal(after.Sprite, Card.FactoryOutput.Sprite);
        // Without this check, equal sprites would let the two comparisons above pass even with
        // input and output swapped.
        Assert.NotEqual(before.Sprite, after.Sprite);
        Assert.False(Card.StarsImage.Node.Active);          // no prestige yet
        Assert.True(_game.Controller.InPopup);
        Assert.Equal(LocalizationManager.Instance.Format("lvlformat", "1"), Card.LevelText.Text);
        Assert.Equal("2%", Card.SpeedText.Text);

        // As many as affordable with nothing to spend: one level, grey, and a press buys nothing.
        Choose(3);
        Assert.Equal(1, Card.UpgradeNeeded);
        Assert.Equal(_game.Controller.GreyButton, Card.BasicButton.Color);
        Assert.False(Clickable(Card.BasicButton));
        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse a purchase the balance cannot pay.
        Card.UpgradeClicked();
        Assert.Equal(0, Line.UpgradeOneButtonCosts.level);
        Assert.False(Card.TutoHand.Active);
    }

    [Fact]
    public void BuyingPaysTheSummedPricesRaisesEveryTrackAndSaves()
    {
        NewBalancingGame();
        // The argument is worked out before the card opens and covers exactly one level, which is
        // why the balance ends at zero after the purchase.
        Open(PriceOfNext(1));
        // Line 0's very first level: the hand points at the button, and the free level waits.
        Assert.True(Card.TutoHand.Active);
        Assert.False(Card.AdButton.Node.Active);
        _game.Controller.ConfirmKey();                     // Enter buys, as the button does
        _game.RunFrames(1);
        Assert.Equal(1, Line.UpgradeOneButtonCosts.level);
        Assert.Equal(HugeNumber.Zero, GameScript.CurrentBalance);
        Assert.Contains(HapticKind.Success, _game.Platform.Haptics.Played);
        Assert.False(Card.TutoHand.Active);

        // Taken at level 1, so it covers levels 2 to 6. The 3 added on top must be what is left
        // afterwards.
        var five = PriceOfNext(5);
        GameScript.CurrentBalance = five + new HugeNumber(3);
        Choose(1);
        Assert.Equal("$" + five.ToString(), Card.BasicButtonText.Text);
        Buy();
        Assert.Equal(6, Line.UpgradeOneButtonCosts.level);
        // One purchase moves the speed, frequency and gain tracks together with the combined one:
        // 1 + 5 = 6 on each.
        Assert.Equal((6, 6, 6), (Line.UpgradeSpeedCosts.level, Line.UpgradeFrequencyCosts.level, Line.UpgradeGainCosts.level));
        // Compared to six decimals, because subtracting large amounts need not leave an exact 3.
        Assert.Equal(3.0, LineRig.Value(GameScript.CurrentBalance), 6);

        // The purchase was saved at once.
        _game.Host.SetPaused(true);
        var saved = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Folder, GameScript.SaveFileName)));
        Assert.Equal(6, (int)saved["factories"]![0]!["gain"]!);
    }

    [Fact]
    public void AllAffordableWithAFortuneStopsAtTheTopAndTheCardTurnsToItsMaxedMark()
    {
        NewBalancingGame();
        Open(new HugeNumber(1, 500));
        Choose(3);
        // The line starts at level 0, so the levels left equal the top level and the fortune does
        // not raise the amount beyond it.
        Assert.Equal(LineRules.NewBalancingLvlMax, Card.UpgradeNeeded);
        Buy();
        Assert.Equal(LineRules.NewBalancingLvlMax, Line.UpgradeOneButtonCosts.level);
        Assert.True(Line.IsMaxed);
        Assert.True(Card.MaxedPicto.Active);
        // At the top the maxed mark takes the place of the buy button, the amount selector and the
        // free-level button, and the bonus texts read max.
        Assert.False(Card.BasicButton.Node.Active);
        Assert.False(Card.UpgradeButtons.Active);
        Assert.False(Card.AdButton.Node.Active);
        string max = LocalizationManager.Instance.Localize("max");
        Assert.Equal((max, max, max), (Card.ProfitBonusText.Text, Card.ProdBonusText.Text, Card.SpeedBonusText.Text));
    }

    [Fact]
    public void OpeningAgainWithLessMoneyStepsTheAmountDown()
    {
        NewBalancingGame();
        Open(new HugeNumber(1, 30));
        Choose(2);
        Assert.Equal(10, Card.UpgradeNeeded);
        Close();
        Assert.False(Shown);

        // Nothing was bought, so the line is still at level 0. The price of seven levels does not
        // cover the remembered choice of ten, so the card steps down to five instead of showing
        // ten in grey.
        Open(PriceOfNext(7));
        Assert.Equal(1, Card.SelectedPosition);
        Assert.Equal(5, Card.UpgradeNeeded);
        Assert.True(Clickable(Card.BasicButton));
    }

    [Fact]
    public void ASponsorBreakGivesOneFreeLevelAndStartsTheCoolDown()
    {
        var game = NewBalancingGame();
        // Raises the XP level to the configured threshold before the card opens; in a new game the
        // free-level button is hidden. Each pass supplies the XP needed, confirms the level-up,
        // takes the plain bonus and runs frames. The loop ends only if each pass really raises the
        // level.
        while (GameScript.XPLevel < ConfigManager.Panel.xpLevelsBeforDouble)
        {
            GameScript.CurrentXP = GameScript.NextLevelXpNeeded;
            game.Controller.LevelUpClicked();
            game.Controller.SimpleBonusClick();
            game.RunFrames(10);
        }
        // Opened with no money, so the level gained below can only come from the break, and the
        // balance must still be zero after it.
        Open(0);
        Assert.True(Card.AdButton.Node.Active);
        Assert.True(Clickable(Card.AdButton));
        Assert.Equal(UpgradePopupRules.AmountText(1, LocalizationManager.Instance), Card.AdCoolDownText.Text);

        game.Click(Card.AdButton.Node);
        game.RunFrames(1);
        Assert.Contains(AdPlacements.UpgradeWithAd, game.Platform.Ads.ShownPlacements);
        Assert.Equal(1, Line.UpgradeOneButtonCosts.level);
        Assert.Equal(HugeNumber.Zero, GameScript.CurrentBalance);
        Assert.False(Clickable(Card.AdButton));
        Card.UpgradeWithAdsClicked();                      // a press in the cool-down plays no break
        Assert.Equal(1, Line.UpgradeOneButtonCosts.level);

        game.RunFor(TimeSpan.FromSeconds(14.5));
        // The cool-down is one minute, so about 45.5 seconds are left and the label drops the
        // fraction. The half second keeps the check away from the moment the text changes.
        Assert.Equal("0:45", Card.AdCoolDownText.Text);

        // A clock set back restarts the cool-down instead of running it for ever.
        Line.LastUpgradeWithAds = game.Platform.Clock.UtcNow.AddHours(5);
        // The last use now lies five hours ahead. One frame must bring the label back to a full
        // minute, not to five hours and a minute.
        game.RunFrames(1);
        Assert.Equal("1:00", Card.AdCoolDownText.Text);

        // Without internet the break cannot be played and the notice shows.
        game.RunFor(TimeSpan.FromSeconds(61));
        // 61 seconds outlast the cool-down, so the button is usable again and the lost network is
        // the one thing that can disable it below.
        Assert.True(Clickable(Card.AdButton));
        game.Platform.Network.Reachable = false;
        game.RunFrames(1);
        Assert.True(Card.InternetNeeded.Active);
        Assert.False(Clickable(Card.AdButton));
    }
}
