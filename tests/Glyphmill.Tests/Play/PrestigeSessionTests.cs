using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Game;

namespace Glyphmill.Tests.Play;

/// <summary>A prestige played through the real scene, from a line maxed with the developer console to the next start.</summary>
[Collection("Game")]
public sealed class PrestigeSessionTests : GameTest
{
    [Fact]
    public void MaxLineZeroWatchItsBreaksPrestigeItAndFindItKeptAtTheNextStart()
    {
        // The player's panel switches prestige on and asks two sponsor breaks for it.
        File.WriteAllText(Path.Combine(Folder, ConfigManager.DefaultCacheFile),
            """{"panelConfig":{"id":"P","odds":100,"config":{"PrestigeEnabled":true,"AdsForPrestige":[2]}}}""");
        var game = Launch();
        var c = game.Controller;
        var line = c.Levels[0];
        var console = game.Platform.Console;

        Assert.True(console.Run("SetLineLevels 0 99 99 99 0"));
        game.RunFrames(2);
        Assert.True(line.ButtonReset.ActiveInHierarchy);
        Assert.False(line.ButtonUpgrades.ActiveInHierarchy);
        HugeNumber topValue = line.ItemGains.CurrentValue;

        // The prestige button opens the card; each break is counted on it.
        game.Click(line.ButtonReset);
        game.RunFor(TimeSpan.FromSeconds(0.5));
        var card = c.ResetPopup;
        Assert.True(c.PopupReset.ActiveInHierarchy);
        Assert.Equal("0/2", card.AdsToWatch.Text);
        game.Click(card.Button.Node);
        game.RunFrames(1);
        Assert.Equal("1/2", card.AdsToWatch.Text);
        game.Click(card.Button.Node);
        game.RunFrames(1);
        Assert.False(c.PopupReset.ActiveInHierarchy);

        // The line starts again at level 1, tinted in the first prestige colour with its badge, and shines.
        Assert.Equal(1, line.PrestigeLevel);
        Assert.Equal(0, line.UpgradeGainCosts.level);
        Assert.True(line.ButtonUpgrades.ActiveInHierarchy);
        Assert.False(line.ButtonReset.ActiveInHierarchy);
        Assert.True(line.PrestigeParticles.ActiveInHierarchy);
        game.RunFor(TimeSpan.FromSeconds(1.5));
        Assert.Equal(c.PrestigeColors[0].WithAlpha(1f), line.spritesToColor[0].Color);
        Assert.Equal(c.PrestigeSprites[0], line.PrestigeSprite.Sprite);
        Assert.True(line.PrestigeSprite.Node.ActiveInHierarchy);

        // Worth more than before the reset: the first speed level, bought with the real button, sells items at 50.
        Assert.True(console.Run("SetBalance 1 1"));
        game.RunFrames(1);
        game.Click(line.ButtonSpeed.Node.Find("Button")!);
        Assert.Equal(1, line.UpgradeSpeedCosts.level);
        var before = GameScript.CurrentBalance;
        game.RunFor(TimeSpan.FromSeconds(30));
        Assert.True(GameScript.CurrentBalance - before >= new HugeNumber(50.0), "the reset line sold nothing");
        Assert.Equal(new HugeNumber(50.0), line.ItemGains.CurrentValue);
        Assert.True(line.ItemGains.GetValue(99) > topValue);

        // Closing saves; the next start finds the line at prestige 1 with its look.
        game.Host.SetPaused(true);
        game = Launch();
        c = game.Controller;
        line = c.Levels[0];
        Assert.Equal(1, line.PrestigeLevel);
        Assert.Equal(0, line.PrestigeAdsSeen);
        Assert.Equal(1, line.UpgradeSpeedCosts.level);
        Assert.True(line.ButtonUpgrades.ActiveInHierarchy);
        Assert.Equal(c.PrestigeColors[0].WithAlpha(1f), line.spritesToColor[0].Color);
        Assert.Equal(c.PrestigeSprites[0], line.PrestigeSprite.Sprite);
        Assert.True(line.PrestigeSprite.Node.ActiveInHierarchy);
        Assert.Equal(1, c.TotalPrestige());
    }
}
