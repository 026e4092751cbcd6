using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using Glyphmill.Scene;

namespace Glyphmill.Tests.Screen;

/// <summary>Every label a player reads in a 540×960 window is at least 14 pixels high, and the labels of waiting controls contrast.</summary>
public sealed class LegibilityTests : GameTest
{
    private const float MinPixels = 14f;
    private const double MinContrast = 4.5;

    /// <summary>Pixels one unit of the label's own space takes on screen.</summary>
    private static float PixelsPerUnit(Node node)
    {
        var a = UILayout.ScreenPointOf(node, Vector2.Zero)!.Value;
        var b = UILayout.ScreenPointOf(node, Vector2.UnitX)!.Value;
        return Vector2.Distance(a, b);
    }

    /// <summary>
    /// The smallest height the label's text can take: its smallest run, shrunk as far as auto-size may
    /// shrink it, in pixels.
    /// </summary>
    private static float SmallestPixels(UIText label)
    {
        float smallest = float.MaxValue;
        foreach (var line in label.Lines)
            foreach (var run in line)
                if (run.Text.Trim().Length > 0) smallest = MathF.Min(smallest, run.Size);
        float scale = label.AutoSize ? MathF.Min(label.MinFontSize, label.FontSize) / label.FontSize : 1f;
        return smallest * scale * PixelsPerUnit(label.Node);
    }

    private static void AssertLegible(GlyphmillGame game)
    {
        var small = TooSmallLabels(game);
        Assert.True(small.Count == 0, "too small:\n" + string.Join("\n", small));
    }

    private static List<string> TooSmallLabels(GlyphmillGame game) =>
        game.World.Root.GetBehavioursInChildren<UIText>(includeInactive: false)
            .Where(t => t.Node.ActiveInHierarchy && t.PlainText.Trim().Length > 0 && t.Color.A > 0.05f)
            .Select(t => (t, px: SmallestPixels(t)))
            .Where(x => x.px < MinPixels)
            .Select(x => Path(x.t.Node) + " '" + x.t.PlainText + "' " + x.px.ToString("0.0") + " px")
            .ToList();

    private static string Path(Node n) => n.Parent is null ? n.Name : Path(n.Parent) + "/" + n.Name;

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("de")]
    public void EveryShownLabelIsAtLeastFourteenPixelsHigh(string language)
    {
        var game = Launch(width: 540, height: 960);
        var c = game.Controller;
        c.SetLanguage(language);
        game.RunFrames(5);
        AssertLegible(game);

        // A line with upgrades and the large increment, the next line's offer, the line after it locked.
        GameScript.CurrentBalance = 50_000;
        c.UnlockNextLevelUI();
        c.SetLastLine(1);
        c.Levels[0].NexSpeedLevel();
        game.RunFrames(5);
        Assert.NotNull(UpgradeButton.BigIncrementHolder);
        AssertLegible(game);

        // A tooltip.
        game.Host.Hover(game.Host.ScreenPointOf(c.Levels[0].ButtonGain!.ButtonBG.Node));
        game.RunFor(TimeSpan.FromSeconds(Tooltip.Delay + 0.1));
        Assert.NotNull(c.Tooltip.Shown);
        AssertLegible(game);
        game.Host.Hover(new System.Numerics.Vector2(-100, -100));

        c.OpenSettingsPopUp();
        game.RunFrames(30);
        AssertLegible(game);
        c.CloseSettings();

        // The prestige card of a maxed line, then the upgrade card of the one-button balancing.
        Glyphmill.Config.ConfigManager.Panel.PrestigeEnabled = true;
        c.Levels[0].SetLevel(99, 99, 99, 0);
        c.ShowResetPopup(0);
        game.RunFrames(30);
        AssertLegible(game);
        c.ResetPopup.ClosePopup();
        c.settings.NewBalancing = true;
        c.Levels[0].SetLevel(5, 5, 5, 0);
        c.ShowUpgradePopup(0);
        game.RunFrames(30);
        AssertLegible(game);
        c.UpgradePopup.ClosePopup();
        c.settings.NewBalancing = false;

        // The away popup past the cap.
        c.AwayBonus(TimeSpan.FromHours(30));
        game.RunFrames(30);
        Assert.True(c.PopupLayer.ActiveInHierarchy);
        AssertLegible(game);
    }

    [Fact]
    public void LockedButtonsAndTheCountdownContrastWithWhatTheyAreDrawnOn()
    {
        var game = Launch(width: 540, height: 960);
        var c = game.Controller;
        for (int i = 0; i < 2; i++)
        {
            c.UnlockNextLevelUI();
            c.SetLastLine(i + 1);
        }
        GameScript.CurrentBalance = 0;
        var line = c.Levels[2];
        line.LastUpgradeWithAds = game.Platform.Clock.GetUtcNow().UtcDateTime;
        c.RefreshUnlockWithAds();
        game.RunFrames(3);

        // The free upgrade counts down on a grey button.
        Assert.True(line.AdUpgradeButton.Node.ActiveInHierarchy);
        Assert.Matches(@"^\d+:\d\d$", line.AdUpgradeText.Text);
        var adBack = Contrast.Over(line.AdUpgradePlate!.Color, line.AdUpgradeButton.Color);
        Assert.InRange(Contrast.Ratio(line.AdUpgradeText.Color, adBack), MinContrast, 21);

        // An upgrade the balance does not cover: its level and price on the locked grey.
        var speed = line.ButtonSpeed!;
        Assert.True(speed.IsLocked);
        var back = Contrast.Over(speed.LabelPlate!.Color, speed.ButtonBG.Color);
        Assert.InRange(Contrast.Ratio(speed.LevelText.Color, back), MinContrast, 21);
        Assert.InRange(Contrast.Ratio(speed.CostText.Color, back), MinContrast, 21);

        // The locked line above: its caption and unlock level on the lock card over the line.
        var locked = c.Levels[3];
        Assert.True(locked.ButtonLocked!.Node.ActiveInHierarchy);
        var card = Contrast.Over(locked.ButtonLocked.Color, Palette.BandEven);
        var caption = locked.ButtonLocked.Node.Find("Caption")!.GetBehaviour<UIText>()!;
        Assert.InRange(Contrast.Ratio(Contrast.Over(caption.Color, card), card), MinContrast, 21);
        Assert.InRange(Contrast.Ratio(locked.UnlockLevelText!.Color, card), MinContrast, 21);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1.0)]
    [InlineData(0.61f, 0.61f, 0.61f, 1f, 1f, 1f, 2.76)]
    public void ContrastIsMeasuredAsTheAccessibilityGuidelinesDo(float r1, float g1, float b1, float r2, float g2, float b2, double ratio) =>
        Assert.Equal(ratio, Contrast.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);
}
