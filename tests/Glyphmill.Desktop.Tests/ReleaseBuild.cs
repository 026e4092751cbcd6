namespace Glyphmill.Desktop.Tests;

/// <summary>
/// The game as the README's run command plays it: the Release build of the desktop project, compiled
/// ahead of time, in its own output folder with the native libraries the Release output carries. Built
/// once per test run (an up-to-date build takes seconds) from the checkout the tests were built from.
/// </summary>
internal static class ReleaseBuild
{
    private static readonly Lazy<(string? Dll, string Reason)> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The Release game's Glyphmill.Desktop.dll, or null with the reason when it could not be built.</summary>
    public static (string? Dll, string Reason) HostDll => Built.Value;

    /// <summary>The checkout holding the solution, found above the test's own output folder.</summary>
    public static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glyphmill.slnx"))) return dir.FullName;
        return null;
    }

    private static (string?, string) Build()
    {
        string? root = RepositoryRoot();
        if (root is null) return (null, "The tests run outside a checkout of the game, so there is no Release build to play.");
        string project = Path.Combine(root, "src", "Glyphmill.Desktop", "Glyphmill.Desktop.csproj");
        // The test host inherits the test command's build settings; the Release build makes its own.
        var env = Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(k => k, _ => (string?)null);
        env["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var build = HostProcess.Dotnet(new[] { "build", project, "-c", "Release", "-nologo", "-v", "q" }, env, TimeSpan.FromMinutes(10), root);
        string output = build.StdOut + build.StdErr;
        if (build.TimedOut) throw new TimeoutException("The Release build did not finish in ten minutes.\n" + output);
        if (build.ExitCode != 0) throw new InvalidOperationException("The Release build failed (exit " + build.ExitCode + ").\n" + output);
        string dll = Path.Combine(root, "src", "Glyphmill.Desktop", "bin", "Release", "net10.0", "Glyphmill.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The Release build wrote no " + dll + ".\n" + output);
        return (dll, "");
    }
}
