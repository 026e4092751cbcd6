/*
 * Checks a line in the mode where a single level drives speed, frequency and gain together. Build
 * takes a LineRig, which comes up in classic balancing, switches the setting on, attaches a
 * hand-made panel and then builds the tracks and refreshes the line again. The tests change the
 * level or the balance and read the line, or step a frame so that the panel catches up. Whoever
 * calls Build owns the rig and has to dispose it.
 */
using System.Globalization;
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using static Glyphmill.Tests.Lines.LineRig;

namespace Glyphmill.Tests.Lines;

/// <summary>A line in the one-button balancing, which the player's settings switch on.</summary>
[Collection("Game")]
public class NewBalancingLineTests
{
    private static (LineRig rig, OneButtonUpgradePanel panel) Build()
    {
        var rig = new LineRig();
        rig.Game.settings.NewBalancing = true;
        var node = new Node("OneButtonUpgrades");
        // Created with its fields filled and attached to the node only afterwards, so it never
        // runs without its texts and images.
        var panel = new OneButtonUpgradePanel
        {
            level = rig.Line,
            levelText = node.AddChild(new Node("Level")).AddBehaviour<UIText>(),
            costText = node.AddChild(new Node("Cost")).AddBehaviour<UIText>(),
            gainText = node.AddChild(new Node("Gain")).AddBehaviour<UIText>(),
            UpgradeButton = node.AddChild(new Node("Button")).AddBehaviour<UIImage>(),
            ArrowButton = node.AddChild(new Node("Arrow")).AddBehaviour<UIImage>(),
            UpgradeReady = node.AddChild(new Node("Ready")),
        };
        var fill = node.AddChild(new Node("Fill"));
        // The height of 170 is fixed; only the width follows the progress.
        fill.AddBehaviour<UIRect>().SizeDelta = new Vector2(0, 170);
        panel.FillButton = fill.AddBehaviour<UIImage>();
        node.AddBehaviour(panel);
        rig.Line.OneButtonUpgrades = panel;
        rig.World.AddRoot(node);
        // Repeated because the rig's constructor built the tracks before the setting was on.
        rig.Line.InitLineSequences(0, false);
        rig.Line.UpdateLevel();
        return (rig, panel);
    }

    [Fact]
    public void OneLevelDrivesEveryTrackUpTo49()
    {
        using var rig = Build().rig;
        Assert.Equal(49, LevelScript.LvlMax);
        Assert.False(rig.Upgrades.Active);               // the classic panel stays hidden
        Assert.Equal(0.7f, rig.Belt.Speed, 4);           // a new-balancing belt never stands

        // Only the first value counts in this mode: 120 is cut to 49 and applied to every track,
        // whatever the two zeros say.
        rig.Line.SetLevel(120, 0, 0, 0);
        Assert.Equal(49, rig.Line.UpgradeSpeedCosts.level);
        Assert.Equal(49, rig.Line.UpgradeFrequencyCosts.level);
        Assert.Equal(49, rig.Line.UpgradeOneButtonCosts.level);
        Assert.Equal(25f, rig.Belt.Speed, 4);
        Assert.True(rig.Line.IsMaxed);

        // A save written in this mode keeps one level for all tracks.
        rig.Line.LoadData(new FactorySaveData { gain = 12, speed = 3, frequency = 4 });
        Assert.Equal(12, rig.Line.UpgradeSpeedCosts.level);
        Assert.Equal(12, rig.Line.UpgradeFrequencyCosts.level);
        Assert.Equal(12, rig.Line.UpgradeGainCosts.level);
        Assert.True(rig.Line.HasBeenUpgraded);
    }

    [Fact]
    public void TheSingleButtonShowsProgressTowardsItsPriceAndTheLineGain()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var (rig, panel) = Build();
        try
        {
            var loc = LocalizationManager.Instance;
            GameScript.CurrentBalance = 5;               // the first combined level costs 25
            rig.Frames(1);
            // The label counts from 1, so level 0 reads as 1.
            Assert.Equal(loc.Format("lvlformat", "1"), panel.levelText.Text);
            Assert.Equal("$25", panel.costText.Text);
            Assert.Equal(rig.Line.DPS, panel.gainText.Text);
            Assert.True(panel.FillButton.Node.Active);
            // The fill grows with balance over price: 5 / 25 = 0.2 of a full width of 270, which
            // is 54.
            Assert.Equal(270f * 0.2f, panel.FillButton.Node.GetBehaviour<UIRect>()!.Size.X, 3);
            Assert.Equal(170f, panel.FillButton.Node.GetBehaviour<UIRect>()!.Size.Y, 3);
            Assert.False(panel.UpgradeReady.Active);
            Assert.False(rig.Line.CanUpgrade);

            // Exactly the price is enough: the button turns ready and the progress fill goes away.
            GameScript.CurrentBalance = 25;
            rig.Frames(1);
            Assert.True(rig.Line.CanUpgrade);
            Assert.Equal(OneButtonUpgradePanel.Ready, panel.UpgradeButton.Color);
            Assert.True(panel.UpgradeReady.Active);
            Assert.False(panel.FillButton.Node.Active);

            // At the top level the panel must stop offering an upgrade, whatever the balance.
            rig.Line.SetLevel(49, 0, 0, 0);
            rig.Frames(1);
            Assert.Equal(loc.Localize("all_maxed"), panel.levelText.Text);
            Assert.Equal(OneButtonUpgradePanel.Grey, panel.UpgradeButton.Color);
            Assert.False(panel.UpgradeReady.Active);
        }
        finally
        {
            // Done in finally instead of a using, so that a failed check still resets the shared
            // amounts and the culture.
            rig.Dispose();
            CultureInfo.CurrentCulture = culture;
        }
    }
}
