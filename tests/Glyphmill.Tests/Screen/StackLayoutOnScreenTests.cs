/*
 * Plays unlocks in windows of several shapes and compares where cards, buttons and hints end up in
 * screen pixels. ReachLevel brings a game to the level an unlock needs, the test then sets the
 * balance to the price and clicks, and Edges and Sides measure the result. Both measure the
 * current layout, so frames must run after a change and the glide must be over before resting
 * positions are compared. The closing theory checks the scroll arithmetic alone, without a game.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Tests.Screen;

/// <summary>After an unlock the stack glides so the new line and the next offer stand clear of the cards; hints ride on their lines.</summary>
public sealed class StackLayoutOnScreenTests : GameTest
{
    /// <summary>
    /// Raises the player's level by repeated level-ups and returns at once if it is already high
    /// enough. The loop ends only because each pass really gains a level; if LevelUpClicked stopped
    /// doing so, the test would hang instead of failing.
    /// </summary>
    private static void ReachLevel(GlyphmillGame game, int xpLevel)
    {
        while (GameScript.XPLevel < xpLevel)
        {
            // Experience is set to just the amount needed, then the level-up and its bonus are
            // clicked through in the order a player meets them, with 0.2 seconds for the game to
            // settle before the next pass.
            GameScript.CurrentXP = GameScript.NextLevelXpNeeded;
            game.Controller.LevelUpClicked();
            game.Controller.SimpleBonusClick();
            game.RunFor(TimeSpan.FromSeconds(0.2));
        }
    }

    /// <summary>Screen pixels (from the bottom) of a UI node's top and bottom edges.</summary>
    private static (float top, float bottom) Edges(Node node)
    {
        // The rectangle is in the node's own space, so the middle of its top and bottom edges is
        // projected to the screen. Max and Min then sort the two, whichever way the node's axis
        // points. Y grows upwards, so a larger value is higher.
        var r = UILayout.Resolve(node).Rect;
        float a = UILayout.ScreenPointOf(node, new Vector2(r.Center.X, r.YMax))!.Value.Y;
        float b = UILayout.ScreenPointOf(node, new Vector2(r.Center.X, r.Y))!.Value.Y;
        return (MathF.Max(a, b), MathF.Min(a, b));
    }

    /// <summary>Screen pixels of a UI node's left and right edges.</summary>
    private static (float left, float right) Sides(Node node)
    {
        var r = UILayout.Resolve(node).Rect;
        float a = UILayout.ScreenPointOf(node, new Vector2(r.X, r.Center.Y))!.Value.X;
        float b = UILayout.ScreenPointOf(node, new Vector2(r.XMax, r.Center.Y))!.Value.X;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1366, 768, true)]
    [InlineData(1280, 720, true)]
    public void TheLevelUpHintLeavesTheIncomeFreeAndInAWideWindowStandsBesideTheTopCard(int width, int height, bool beside)
    {
        var game = Launch(width: width, height: height);
        game.RunFrames(2);
        var c = game.Controller;
        var (hintTop, hintBottom) = Edges(c.TutorialLevelUp);
        var (cardTop, cardBottom) = Edges(c.TopCard);
        var (incomeTop, incomeBottom) = Edges(c.IncomeText.Node);
        var (hintLeft, _) = Sides(c.TutorialLevelUp);
        var (_, cardRight) = Sides(c.TopCard);
        // Any one of three positions keeps the income readable: hint wholly above it, wholly below
        // it, or to the right of the whole top card.
        Assert.True(hintBottom >= incomeTop || hintTop <= incomeBottom || hintLeft >= cardRight, "the hint covers the income");
        if (beside)
        {
            Assert.True(hintLeft >= cardRight, "beside the top card");
            // Standing beside the card also means starting at its height: the hint's top edge must
            // lie between the card's bottom and top.
            Assert.InRange(hintTop, cardBottom, cardTop);
        }
        else Assert.True(hintTop <= cardBottom, "under the top card");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AfterEachUnlockTheNewLineAndTheNextOfferStandBetweenTheCards(int width, int height)
    {
        var game = Launch(width: width, height: height);
        var c = game.Controller;
        for (int n = 1; n <= 4; n++)
        {
            // Level first, money second: the unlock button can be used only once the line's
            // UnlockLevel is reached, and the balance is then set to exactly the price, so an
            // equal amount must be enough.
            ReachLevel(game, c.Levels[n].UnlockLevel);
            GameScript.CurrentBalance = GameScript.NextLevelUnlockCost;
            game.Click(c.Levels[n].ButtonUnlock.Node);
            Assert.Equal(n, c.FactoryLevel);
            // Waits out the whole glide plus 0.2 seconds, since positions read earlier would be
            // those of a moving stack.
            game.RunFor(TimeSpan.FromSeconds(GameScript.UnlockScrollSeconds + 0.2));

            float cardBottom = Edges(c.TopCard).bottom;
            float bannerTop = Edges(c.BottomCard).top;
            // The next line's offer takes one of two forms, a lock card or an unlock button, so
            // the one that is active is measured.
            var offer = c.Levels[n + 1].ButtonLocked.Node.ActiveInHierarchy ? c.Levels[n + 1].ButtonLocked.Node : c.Levels[n + 1].ButtonUnlock.Node;
            Assert.True(Edges(offer).top <= cardBottom, $"line {n + 1}'s offer reaches under the top card ({Edges(offer).top} > {cardBottom})");
            var buttons = c.Levels[n].ButtonUpgrades;
            Assert.True(buttons.ActiveInHierarchy);
            Assert.True(Edges(buttons).bottom >= bannerTop, $"line {n}'s upgrade buttons reach under the bottom card");
        }
    }

    [Fact]
    public void AGameLoadedWithSeveralLinesOpensWithTheNextOfferInView()
    {
        var game = Launch(width: 540, height: 960);
        var c = game.Controller;
        for (int n = 1; n <= 2; n++)
        {
            ReachLevel(game, c.Levels[n].UnlockLevel);
            GameScript.CurrentBalance = GameScript.NextLevelUnlockCost;
            game.Click(c.Levels[n].ButtonUnlock.Node);
        }
        c.SaveGame();
        game.World.DestroyAll();
        Glyphmill.Engine.Platform.Services.Uninstall();

        // Three frames are far too few for a glide, so the loaded game must place its camera at
        // the right height from the start.
        var again = Launch(Start.AddMinutes(1), width: 540, height: 960);
        again.RunFrames(3);
        var a = again.Controller;
        Assert.Equal(2, a.FactoryLevel);
        var offer = a.Levels[3].ButtonLocked.Node.ActiveInHierarchy ? a.Levels[3].ButtonLocked.Node : a.Levels[3].ButtonUnlock.Node;
        Assert.True(Edges(offer).top <= Edges(a.TopCard).bottom, "the next offer hides under the top card");
        Assert.True(Edges(a.Levels[2].ButtonUpgrades).bottom >= Edges(a.BottomCard).top, "the top line's buttons hide under the bottom card");
    }

    [Fact]
    public void TheScrollStopsWhenThePlayerTakesTheStack()
    {
        var game = Launch(width: 540, height: 960);
        var c = game.Controller;
        ReachLevel(game, c.Levels[1].UnlockLevel);
        GameScript.CurrentBalance = GameScript.NextLevelUnlockCost;
        game.Click(c.Levels[1].ButtonUnlock.Node);
        // Three frames leave the glide under way, so y is a height in the middle of the scroll. A
        // finished glide would stand still anyway and prove nothing.
        game.RunFrames(3);
        float y = c.CameraTransform.LocalPosition.Y;
        Assert.True(y > 0, "the stack started to scroll");
        // The pointer stays down for the ten frames without moving; any change of height would
        // therefore come from the glide, not from a drag. It is released only after the check.
        game.Host.PointerDown(new Vector2(270, 300));
        game.RunFrames(10);
        Assert.Equal(y, c.CameraTransform.LocalPosition.Y, 2);
        game.Host.PointerUp(new Vector2(270, 300));
    }

    [Fact]
    public void HintsAboutALineScrollWithItAndKeepOffItsButtons()
    {
        var game = Launch(width: 540, height: 960);
        var c = game.Controller;
        game.RunFrames(3);
        Assert.True(c.TutorialSwipe.ActiveInHierarchy);
        float before = Edges(c.TutorialSwipe).top;
        // Raising the camera by 2 units moves the lines down on screen. A hint fixed to the window
        // would keep its height, while one tied to its line drops with it, here by more than 50
        // pixels.
        c.CameraTransform.LocalPosition = new System.Numerics.Vector3(0, 2f, -10);
        game.RunFrames(1);
        Assert.True(Edges(c.TutorialSwipe).top < before - 50, "the hint moved down with its line");

        // Buttons and hints are measured at the same camera height, so their relative position
        // counts. A hint passes if it lies wholly above or wholly below the buttons.
        var buttons = Edges(c.Levels[0].ButtonUpgrades);
        foreach (var hint in new[] { c.TutorialSwipe, c.TutorialUpgrade, c.TutorialUnlock })
        {
            var h = Edges(hint);
            Assert.True(h.bottom >= buttons.top || h.top <= buttons.bottom, hint.Name + " covers line 0's upgrade buttons");
        }
    }

    /// <summary>
    /// The expected heights include a margin of 0.25. In the first row the offer needs at least 10
    /// - 7 + 0.25 = 3.25 and the buttons allow at most 0 + 7 - 0.25 = 6.75; the camera goes to the
    /// nearer bound or stays if it is between them. With a clearance of 2 the bounds cross (8.25
    /// and 1.75) and the offer's bound is taken. The result is held between min and max last, so
    /// 8.25 becomes 7 in the final row.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 7f, 7f, 0f, 100f, 3.25f)]   // the offer above must come into view: up
    [InlineData(20f, 10f, 0f, 7f, 7f, 0f, 100f, 6.75f)]  // the new line's buttons must come into view: down
    [InlineData(5f, 10f, 0f, 7f, 7f, 0f, 100f, 5f)]      // both already in view: the camera stays
    [InlineData(0f, 10f, 0f, 2f, 2f, 0f, 100f, 8.25f)]   // too tall for the free part: the offer wins
    [InlineData(0f, 1f, -2f, 4f, 5f, 0f, 100f, 0f)]      // at the foot of the stack
    [InlineData(0f, 10f, 0f, 2f, 2f, 0f, 7f, 7f)]        // never past the top of the stack
    public void TheScrollTargetIsTheNearestHeightThatShowsTheSpan(float current, float top, float bottom, float clearTop,
        float clearBottom, float min, float max, float expected) =>
        Assert.Equal(expected, GameScript.StackScrollTarget(current, top, bottom, clearTop, clearBottom, min, max), 3);
}
