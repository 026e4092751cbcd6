using Glyphmill.Sim;

namespace Glyphmill.Sim.Tests;

/// <summary>
/// The coarse step stands for the real game: the same players, with the default habits, played at the coarse
/// frame rate and frame by frame, reach the same mean XP level within 2 % after an hour, and the median player
/// earns what they earn frame by frame within 2 %.
/// </summary>
[Collection("Game")]
public sealed class AgreementTests
{
    [Fact]
    public void TheCoarseStepAgreesWithTheRealFramesAfterAnHour()
    {
        var plan = new RunPlan
        {
            Panels = PanelSource.Defaults(),
            Model = new PlayerModel(),
            Hours = 1,
            Players = 12,
            Seed = 3,
            FrameRate = SimOptions.CoarseFrameRate,
            LinesOffScreen = true,
        };
        // Worker processes, as the tool plays (each player has its own seed, so their number changes nothing).
        var coarse = Workers.RunAll(plan, 4, _ => { });
        var frames = Workers.RunAll(plan with { FrameRate = SimOptions.FrameByFrame }, 4, _ => { });
        var rows = Agreement.Rows(coarse, frames, plan.Hours);
        Assert.Equal(new[] { Agreement.XpProgress, Agreement.EarnedPaired }, rows.Where(r => r.Claimed).Select(r => r.What));
        Assert.True(rows.Single(r => r.What == Agreement.EarnedMedian).Fine > 0, "no money earned");
        foreach (var row in rows.Where(r => r.Claimed))
            Assert.True(row.Agrees, $"{row.What} at {row.Hours} h: coarse {row.Coarse}, frames {row.Fine} ({row.Difference:P2})");
    }
}
