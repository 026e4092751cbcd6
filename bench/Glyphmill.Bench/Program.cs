using BenchmarkDotNet.Running;

namespace Glyphmill.Bench;

public static class Program
{
    /// <summary>
    /// "frames" prints the per-frame report, "table" and "numbers" the ratios (and "saves" the save figures alone) against their yardsticks, "window" the drawn frames of the real window under Xvfb, "allocs" what frames allocate by type; anything else goes to
    /// BenchmarkDotNet.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") FrameReport.Run(args[1..]);
        else if (args.Length > 0 && args[0] == "table") TableReport.Run(args[1..]);
        else if (args.Length > 0 && args[0] == "saves") TableReport.RunSaves(args[1..]);
        else if (args.Length > 0 && args[0] == "numbers") NumberReport.Run(args[1..]);
        else if (args.Length > 0 && args[0] == "window") WindowReport.Run(args[1..]);
        else if (args.Length > 0 && args[0] == "allocs") FrameReport.RunAllocations(args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
