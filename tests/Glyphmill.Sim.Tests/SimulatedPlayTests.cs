using Glyphmill.Sim;
using Newtonsoft.Json;

namespace Glyphmill.Sim.Tests;

/// <summary>Players on the real game, headless: the same seed plays the same game, and a player builds a factory.</summary>
[Collection("Game")]
public sealed class SimulatedPlayTests
{
    private static RunPlan Plan(double hours, int frameRate, int seed = 5) => new()
    {
        Panels = PanelSource.Defaults(),
        Model = new PlayerModel { SessionMinutes = 20, AwayMinutes = 20 },
        Hours = hours,
        Players = 1,
        Seed = seed,
        FrameRate = frameRate,
        SampleMinutes = 5,
    };

    [Fact]
    public void TheSameSeedPlaysTheSameGameToTheByte()
    {
        string first = JsonConvert.SerializeObject(new PlayerRun(Plan(0.5, SimOptions.CoarseFrameRate), 0, 0).Run());
        string again = JsonConvert.SerializeObject(new PlayerRun(Plan(0.5, SimOptions.CoarseFrameRate), 0, 0).Run());
        string other = JsonConvert.SerializeObject(new PlayerRun(Plan(0.5, SimOptions.CoarseFrameRate, seed: 6), 0, 0).Run());
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void ThePlayerBuildsAFactoryAndTheAbsenceIsPaid()
    {
        var r = new PlayerRun(Plan(1, SimOptions.CoarseFrameRate), 0, 0).Run();
        var last = r.Samples[^1];
        Assert.True(last.Lines >= 2, $"{last.Lines} lines");
        Assert.True(last.XpLevel >= 3, $"XP level {last.XpLevel}");
        // The balance grows while the player is away (between 20 and 40 min): the away earnings were offered and taken.
        Assert.Equal(13, r.Samples.Length);
        Assert.True(r.BonusesTapped > 0);
        // A watcher takes the offers for a break outside popups too, through the handlers of their buttons.
        Assert.True(r.BreaksWatched > 0, "no break watched");
        Assert.Equal(r.BreaksWatched, r.BreaksFor.Values.Sum());
    }
}
