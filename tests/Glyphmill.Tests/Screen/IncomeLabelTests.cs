using Glyphmill.Core;
using Glyphmill.Game;
using Glyphmill.Lines;

namespace Glyphmill.Tests.Screen;

/// <summary>
/// The income under the balance is summed again only when something a line earns by changed: every such
/// change, also those that spend no money, shows in the next frame.
/// </summary>
public class IncomeLabelTests : GameTest
{
    private static HugeNumber Summed(GameScript c)
    {
        var sum = HugeNumber.Zero;
        for (int i = 0; i <= c.FactoryLevel && i < c.Levels.Count; i++) sum += c.Levels[i].IncomePerSecond;
        return sum;
    }

    [Fact]
    public void TheIncomeFollowsLevelsPrestigeUnlocksAndRunningBoosts()
    {
        var game = Launch();
        var c = game.Controller;
        game.RunFrames(5);
        // Prestige counts only in the frenzy's bonus, where prestige is switched on.
        bool prestige = Glyphmill.Config.ConfigManager.Panel.PrestigeEnabled;
        var changes = new (string What, bool Changes, Action Change)[]
        {
            ("speed level", true, () => c.Levels[0].SetLevel(3, 3, 3, 0)),
            ("prestige", false, () => c.Levels[0].PrestigeLevel = 2),
            ("a frenzy", prestige, () => c.StartFrenzy(60f, false)),
            ("a second line", true, () =>
            {
                c.UnlockNextLevelUI();
                c.SetLastLine(c.GetAvailableEmojis(1)[0]);
                c.Levels[1].Ready = true;
                c.Levels[1].SetLevel(5, 5, 5, 0);
            }),
            ("spawn interval", true, () => c.Levels[1].Delay = 0.5),
        };
        var shown = c.IncomePerSecond();
        foreach (var (what, moves, change) in changes)
        {
            change();
            game.RunFrames(30);
            var now = c.IncomePerSecond();
            Assert.True(now == Summed(c), $"after the {what} the label shows {now} where the lines earn {Summed(c)}");
            if (moves) Assert.True(now != shown, $"the {what} did not change the income {now}");
            Assert.Contains(now.ToString(), c.IncomeText.Text);
            shown = now;
        }
    }
}
