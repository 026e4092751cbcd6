/*
 * Checks tooltips in two ways: by resting the mouse on a control for a span of game time and
 * looking at the card, and by asking a line for its tip text directly. Expected texts are built
 * from the same localization table and the line's own values, so they follow changes of wording
 * and balancing. Number formats depend on the thread's culture, which the constructor sets before
 * each test. Levels are set first, because a belt at speed level 0 stands still and gets different
 * tips.
 */
using System.Globalization;
using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using Glyphmill.Scene;

namespace Glyphmill.Tests.Screen;

/// <summary>Resting the mouse on a control whose meaning is not written on it shows what it does.</summary>
public sealed class TooltipTests : GameTest
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// xUnit makes a new instance for each test, so each begins in en-US, also after the one that
    /// switches to de-DE.
    /// </summary>
    public TooltipTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Moves the pointer and lets game time pass. Calls at the same point add up: half the delay
    /// and then a full delay make 1.5 delays of rest.
    /// </summary>
    private static void Rest(GlyphmillGame game, Vector2 at, float seconds)
    {
        game.Host.Hover(at);
        game.RunFor(TimeSpan.FromSeconds(seconds));
    }

    [Fact]
    public void TheGainButtonTellsWhatItDoesItsValuesAndTheIncomeItsNextLevelAdds()
    {
        var game = Launch(width: 540, height: 960);
        var line = game.Controller.Levels[0];
        line.SetLevel(0, 0, 1, 0);   // the belt runs
        game.RunFrames(2);
        var at = game.Host.ScreenPointOf(line.ButtonGain!.ButtonBG.Node);

        // Half the delay must show nothing yet; this guards against a tip that pops up as the
        // mouse passes.
        Rest(game, at, Tooltip.Delay * 0.5f);
        Assert.Null(game.Controller.Tooltip.Shown);
        Rest(game, at, Tooltip.Delay);
        Assert.NotNull(game.Controller.Tooltip.Shown);
        Assert.True(game.Controller.Tooltip.Card.ActiveInHierarchy);

        var text = game.Controller.Tooltip.Label.Text;
        var loc = LocalizationManager.Instance;
        var gains = line.ItemGains;
        // The present value has to be read before Next, which moves gains on to the following
        // level; the tip text was already taken above, while the old level applied.
        var now = gains.CurrentValue;
        gains.Next();
        // Extra value per item times items per second. With 2 more per item and a Delay of 0.5 the
        // next level adds 2 * (1 / 0.5) = 4 a second.
        var added = (gains.CurrentValue - now) * new HugeNumber(1.0 / line.Delay);
        Assert.StartsWith(loc.Localize("tip_gain"), text);
        Assert.Contains(loc.Format("tip_values", "$" + now.ToString(), "$" + gains.CurrentValue.ToString()), text);
        Assert.Contains(loc.Format("tip_income", "$" + added.ToString()), text);
        Assert.Contains("$" + line.UpgradeGainCosts.CurrentValue.ToString(), text);

        // Inside the screen, and gone when the mouse leaves.
        var r = UILayout.Resolve(game.Controller.Tooltip.Card).Rect;
        // Two opposite corners are enough: if both are inside the 540 by 960 window, so is the
        // upright rectangle between them.
        foreach (var corner in new[] { new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax) })
        {
            var p = UILayout.ScreenPointOf(game.Controller.Tooltip.Card, corner)!.Value;
            Assert.InRange(p.X, 0, 540);
            Assert.InRange(p.Y, 0, 960);
        }
        Rest(game, new Vector2(270, 600), 0.1f);
        Assert.Null(game.Controller.Tooltip.Shown);
        Assert.False(game.Controller.Tooltip.Card.ActiveInHierarchy);
    }

    [Fact]
    public void EveryTrackAndEveryUnlabelledControlHasATooltip()
    {
        var game = Launch();
        var line = game.Controller.Levels[0];
        var loc = LocalizationManager.Instance;
        // A belt never sped up stands still: its first level starts it, and so all the line's income.
        Assert.Contains(loc.Format("tip_values", "0%", "100%"), line.SpeedTip());
        // What the line would earn with a running belt at its present gain and interval. The tip
        // promises this amount although the line's own income is still zero.
        var started = LineRules.IncomePerSecond(line.SaleValue(line.ItemGains.CurrentValue, false), line.Delay);
        Assert.Contains(loc.Format("tip_income", "$" + started.ToString()), line.SpeedTip());
        Assert.Equal(HugeNumber.Zero, line.IncomePerSecond);
        Assert.Contains(loc.Localize("tip_frequency"), line.FrequencyTip());
        Assert.Contains(loc.Format("rpm", "26"), line.FrequencyTip());
        Assert.NotNull(game.Controller.Levels[1].AdUpgradeButton.Node.GetBehaviour<TooltipSource>());
        Assert.NotNull(game.Controller.LevelUpButtonOff.GetBehaviourInParent<TooltipSource>());

        // The third level is the speed track's, so its tip now has to end with the maxed text
        // instead of an offer.
        line.SetLevel(0, 0, LevelScript.LvlMax, 0);
        Assert.EndsWith(loc.Localize("tip_maxed"), line.SpeedTip());
    }

    [Fact]
    public void NoTrackPromisesNothingWhileTheBeltStandsStillOrItsGainIsSmall()
    {
        var game = Launch();
        var line = game.Controller.Levels[0];
        var loc = LocalizationManager.Instance;
        // A belt never sped up earns only from swipes: the other tracks say so instead of "+$0".
        foreach (var tip in new[] { line.FrequencyTip(), line.GainTip() })
        {
            Assert.Contains(loc.Localize("tip_belt_still"), tip);
            // The space after the 0 matters: it catches a bare "+$0" but lets an amount such as
            // "+$0.05" pass.
            Assert.DoesNotContain("+$0 ", tip);
        }
        // Once it runs, a faster belt adds a little away income: too little for a second, so it is given per minute.
        line.SetLevel(0, 0, 1, 0);
        string speed = line.SpeedTip();
        Assert.DoesNotContain("+$0 ", speed);
        Assert.Contains(" per minute while you are away", speed);
        Assert.DoesNotContain(loc.Localize("tip_belt_still"), line.GainTip());
    }

    [Fact]
    public void ATipIsWrittenAgainWhenItsValuesTheLanguageOrTheCultureChangeAndOnlyThen()
    {
        var game = Launch();
        var line = game.Controller.Levels[0];
        line.SetLevel(0, 0, 1, 0);
        string tip = line.GainTip();
        // Same compares references, not characters: a tip written anew with identical wording
        // would fail, which is how the kept text is proved.
        Assert.Same(tip, line.GainTip()); // asked again with nothing changed: the text kept

        line.SetLevel(5, 0, 1, 0); // the gain track bought up
        string bought = line.GainTip();
        Assert.Contains("$" + line.UpgradeGainCosts.CurrentValue.ToString(), bought);
        // The new price must be missing from the old tip, or the check before it could pass on a
        // stale text.
        Assert.DoesNotContain("$" + line.UpgradeGainCosts.CurrentValue.ToString(), tip);

        // Nothing but the culture changes here, so a kept text that depended on levels and
        // language alone would be returned unchanged and fail.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        string german = line.GainTip();
        Assert.NotSame(bought, german);
        Assert.Contains("$" + line.UpgradeGainCosts.CurrentValue.ToString(), german);

        var levelUpOff = game.Controller.LevelUpButtonOff.GetBehaviourInParent<TooltipSource>()!; // a text of the table
        string english = levelUpOff.Text();
        Assert.Same(english, levelUpOff.Text());
        Assert.True(LocalizationManager.Instance.SwitchLanguage("fr"));
        // The expected beginning is looked up after the switch and is therefore French; the line's
        // tip and the table's own text both have to follow.
        Assert.StartsWith(LocalizationManager.Instance.Localize("tip_gain"), line.GainTip());
        Assert.NotEqual(english, levelUpOff.Text());
    }
}
