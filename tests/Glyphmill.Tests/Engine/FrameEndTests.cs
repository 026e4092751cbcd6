/*
 * Checks two things about the end of a world's frame: that the frame-end event follows the late
 * updates, and that an allocation probe can name the hook that allocated most. Both tests step a
 * World by hand with small behaviours whose LateUpdate has a known effect, a log entry or an array
 * of known size.
 */
using Glyphmill.Engine.Scene;

namespace Glyphmill.Tests.Engine;

public class FrameEndTests
{
    private sealed class Late : Behaviour
    {
        public required List<string> Log;
        public override void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void TheFrameEndComesOnceAFrameAfterEveryLateUpdateAndSurvivesAFailingHandler()
    {
        var world = new World();
        var log = new List<string>();
        world.AddRoot(new Node("A")).AddBehaviour(new Late { Log = log });
        // Subscribed first, so the "end" entries prove that a throwing handler doesn't stop the
        // ones after it.
        world.FrameEnding += () => throw new InvalidOperationException("broken handler");
        world.FrameEnding += () => log.Add("end");
        world.Step(1f / 60f);
        // A behaviour added later has its late step before the frame end too.
        world.AddRoot(new Node("B")).AddBehaviour(new Late { Log = log });
        world.Step(1f / 60f);

        Assert.Equal(["late", "end", "late", "late", "end"], log);
    }

    private sealed class Hoarder : Behaviour
    {
        public readonly List<int[]> Kept = new();
        /// <summary>
        /// 1000 ints take 4000 bytes plus a small array header, which is why the test expects 4000
        /// to 4200.
        /// </summary>
        public override void LateUpdate() => Kept.Add(new int[1000]);
    }

    [Fact]
    public void TheAllocationProbeNamesThePartOfTheFrameAndTheHookThatAllocated()
    {
        var world = new World();
        // Capacity for 64 entries keeps Add from growing the list, so this hook allocates nothing
        // during the test.
        world.AddRoot(new Node("Quiet")).AddBehaviour(new Late { Log = new List<string>(64) });
        var hoarder = world.AddRoot(new Node("Hoarder")).AddBehaviour(new Hoarder());
        world.Step(1f / 60f); // the first frame starts the behaviours
        var probe = new FrameAllocations();
        world.Allocations = probe;

        world.Step(1f / 60f);

        Assert.Same(hoarder, probe.BiggestHook);
        Assert.Equal(FrameAllocations.Part.LateUpdate, probe.BiggestHookPart);
        Assert.InRange(probe.BiggestHookBytes, 4000, 4200);
        Assert.InRange(probe.Bytes[(int)FrameAllocations.Part.LateUpdate], 4000, 5000);
        Assert.Equal("Hoarder on 'Hoarder'", FrameAllocations.Describe(probe.BiggestHook));
        world.Step(1f / 60f);
        // Two calls, because two steps have run since the probe was attached.
        Assert.Matches(@"^Hoarder on 'Hoarder' \d+ B in 2 calls$", probe.Tally(3));
        probe.Reset();
        Assert.Null(probe.BiggestHook);
        Assert.Equal(0, probe.Total);
    }
}
