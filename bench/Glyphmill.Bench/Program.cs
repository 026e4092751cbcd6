using BenchmarkDotNet.Running;

namespace Glyphmill.Bench;

public static class Program
{
    /// <summary>
    /// "frames" prints the per-frame report, "allocs" what frames allocate by type; anything else goes to
    /// BenchmarkDotNet.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") FrameReport.Run(args[1..]);
        else if (args.Length > 0 && args[0] == "allocs") FrameReport.RunAllocations(args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
