/*
 * Checks what the simulator accepts and refuses: panel documents through PanelSource, command
 * lines through SimOptions and target folders through OutputFolder, with a few figures from Stats
 * at the end. Refused input surfaces as a SimInputException, and the tests read its message, so
 * changing the wording of an error means changing the expected text here. The folder test follows
 * the order Open, write into Staging, then Commit or plain disposal, inside a temporary directory
 * of its own.
 */
using Glyphmill.Sim;

namespace Glyphmill.Sim.Tests;

/// <summary>What the user gives the simulator: every fault is one clear line, and nothing is left half-written.</summary>
public sealed class InputTests
{
    /// <summary>
    /// The rows go from text that does not parse, through a wrong shape, to single bad values,
    /// whose message gives the path to the value. The id "../x" is refused because an id has to
    /// work as a file name.
    /// </summary>
    [Theory]
    [InlineData("{\"panels\": [", "not JSON")]
    [InlineData("[1, 2]", "must be an object")]
    [InlineData("{\"panels\": []}", "\"panels\" is empty")]
    [InlineData("{\"panels\": [{\"id\": \"A\", \"config\": {\"lineGainStart\": \"five\"}}]}", "panels[0].config.lineGainStart must be a number")]
    [InlineData("{\"panels\": [{\"id\": \"A\"}, {\"id\": \"A\"}]}", "panel \"A\" appears twice")]
    [InlineData("{\"panels\": [{\"config\": {}}]}", "a panel has no \"id\"")]
    [InlineData("{\"panels\": [{\"id\": \"../x\"}]}", "cannot name a file")]
    public void ABadPanelsDocumentIsRefusedWithOneLine(string text, string expected)
    {
        var e = Assert.Throws<SimInputException>(() => PanelSource.Parse(text, "panels.json"));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void EachPanelIsServedAloneWithTheCommonRecord()
    {
        var panels = PanelSource.Parse("""{"commonConfig":{"androidReviewUrl":"x"},"panels":[{"id":"A","odds":0,"config":{"lineGainStart":5}},{"id":"B","odds":50}]}""", "d");
        Assert.Equal(new[] { "A", "B" }, panels.Select(p => p.Id));
        // Panel A keeps the common record, loses its neighbour B and has its odds raised from 0 to
        // 1, so that it can be drawn when it is the only panel. The comparison is on exact text,
        // so key order and spacing count too.
        Assert.Equal("""{"commonConfig":{"androidReviewUrl":"x"},"panels":[{"id":"A","odds":1,"config":{"lineGainStart":5}}]}""", panels[0].Document);
    }

    [Theory]
    [InlineData("--players 0", "--players must be more than zero")]
    [InlineData("--hours 0", "--hours must be more than zero")]
    [InlineData("--hours -3", "--hours must be more than zero")]
    [InlineData("--hours many", "--hours must be a number")]
    [InlineData("--spending all", "--spending must be cheapest, save or large")]
    [InlineData("--breaks maybe", "--breaks must be yes or no")]
    [InlineData("--players", "--players needs a value")]
    [InlineData("--fast", "unknown option \"--fast\"")]
    [InlineData("--break-minutes -1", "--break-minutes must not be negative")]
    [InlineData("--agreement --frame-by-frame", "--agreement compares a coarser frame rate")]
    public void ABadOptionIsRefusedWithOneLine(string args, string expected)
    {
        var e = Assert.Throws<SimInputException>(() => SimOptions.Parse(args.Split(' ')));
        // Only the start of the message is compared, which leaves the parser free to add detail
        // after it.
        Assert.Equal(expected, e.Message[..expected.Length]);
    }

    [Fact]
    public void TheSimulatorsExampleDocumentHoldsAPanelWithPrestigeOn()
    {
        // Read from the test's output directory, so the build has to copy the example document
        // there.
        var panels = PanelSource.Load(Path.Combine(AppContext.BaseDirectory, "panels.sim-example.json"));
        Assert.Equal(new[] { "A", "B", "C" }, panels.Select(p => p.Id));
        // Each Document holds a single panel, hence index 0 for all three. A panel without the
        // setting yields null, which is not equal to true and drops out.
        var prestige = panels.Where(p => Newtonsoft.Json.Linq.JObject.Parse(p.Document!).SelectToken("panels[0].config.PrestigeEnabled")?.ToObject<bool>() == true);
        Assert.Equal("C", Assert.Single(prestige).Id);
    }

    [Fact]
    public void TheBehavioursAreOptions()
    {
        var o = SimOptions.Parse("--spending save --breaks no --bonuses no --prestige no --session-minutes 4 --night-hours 0".Split(' '));
        // The whole model is compared by value, so an option that also disturbed a setting not
        // named on the command line would fail here.
        Assert.Equal(new PlayerModel { Spending = Spending.SaveForLine, WatchBreaks = false, TapBonuses = false, Prestige = false, SessionMinutes = 4, NightHours = 0 }, o.Model);
    }

    [Fact]
    public void AnOutputFolderThatCannotBeWrittenIsRefusedBeforeTheRunAndLeavesNothing()
    {
        var root = Directory.CreateTempSubdirectory("glyphmill-sim-test-").FullName;
        try
        {
            var file = Path.Combine(root, "taken");
            File.WriteAllText(file, "");
            Assert.Contains("is a file", Assert.Throws<SimInputException>(() => OutputFolder.Open(file)).Message);
            // A path below an ordinary file cannot be created whatever rights the user has, so
            // this case does not depend on permissions.
            var inside = Path.Combine(file, "out");
            Assert.Contains("cannot be written", Assert.Throws<SimInputException>(() => OutputFolder.Open(inside)).Message);

            // A run that fails after the check leaves no folder it made, and no staging files.
            var fresh = Path.Combine(root, "fresh");
            // Disposed without Commit, which stands for a run that failed halfway: the folder that
            // Open made must go, along with the half-written file.
            using (var output = OutputFolder.Open(fresh))
                File.WriteAllText(Path.Combine(output.Staging, "curves.csv"), "half");
            Assert.False(Directory.Exists(fresh));

            using (var output = OutputFolder.Open(fresh))
            {
                File.WriteAllText(Path.Combine(output.Staging, "curves.csv"), "whole");
                output.Commit();
            }
            // After Commit the result is the only entry, so the staging area must be gone as well.
            Assert.Equal(new[] { "curves.csv" }, Directory.GetFileSystemEntries(fresh).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheMannWhitneyTestGivesTheTextbookFigures()
    {
        // Two samples of five without ties: U = 1 for the first (only 6 > 5); with the continuity correction z = 2.30, p ≈ 0.022.
        var (u, p) = Stats.MannWhitney(new double[] { 1, 2, 3, 6, 4 }, new double[] { 5, 7, 8, 9, 10 });
        Assert.Equal(1, u);
        Assert.InRange(p, 0.020, 0.024);
        // When all values are tied the ranks have no variance and z would be 0 / 0; the expected
        // answer is p = 1, no difference.
        Assert.Equal(1, Stats.MannWhitney(new double[] { 1, 1, 1 }, new double[] { 1, 1, 1 }).P);
        // The sample is given unsorted: in order it is 1, 2, 3, 4, and the median lies halfway
        // between 2 and 3.
        Assert.Equal(2.5, Stats.Quantile(new double[] { 4, 1, 3, 2 }, 0.5));
    }
}
