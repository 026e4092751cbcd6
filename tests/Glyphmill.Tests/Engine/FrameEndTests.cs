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
        world.FrameEnding += () => throw new InvalidOperationException("broken handler");
        world.FrameEnding += () => log.Add("end");
        world.Step(1f / 60f);
        // A behaviour added later has its late step before the frame end too.
        world.AddRoot(new Node("B")).AddBehaviour(new Late { Log = log });
        world.Step(1f / 60f);

        Assert.Equal(["late", "end", "late", "late", "end"], log);
    }
}
