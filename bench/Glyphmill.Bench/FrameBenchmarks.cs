using BenchmarkDotNet.Attributes;

namespace Glyphmill.Bench;

/// <summary>
/// One headless frame (input, physics, update, late step) of a factory with every line open and at the top
/// level, the camera over four lines in the middle of the stack and their belts full; and the save of that
/// state.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private FactoryScenario _scenario = null!;

    [GlobalSetup]
    public void Setup() => _scenario = FactoryScenario.FullStack();

    [GlobalCleanup]
    public void Cleanup() => _scenario.Dispose();

    [Benchmark]
    public void FullStackFrame() => _scenario.Game.RunFrames(1);

    [Benchmark]
    public void SaveGame() => _scenario.Game.Controller.SaveGame();
}

/// <summary>One headless frame of a fresh game: line 0 only.</summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private FactoryScenario _scenario = null!;

    [GlobalSetup]
    public void Setup() => _scenario = FactoryScenario.Fresh();

    [GlobalCleanup]
    public void Cleanup() => _scenario.Dispose();

    [Benchmark]
    public void FreshGameFrame() => _scenario.Game.RunFrames(1);
}
