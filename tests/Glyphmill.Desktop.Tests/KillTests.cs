using Glyphmill.Game;
using Xunit.Abstractions;

namespace Glyphmill.Desktop.Tests;

/// <summary>
/// The game killed (SIGKILL) in the middle of buying upgrades: every kill leaves a save that loads as it
/// stands and is not older than the one before, and the next start leaves no temporary file behind. The
/// long run (200 kills) is the fuzz runner's "kills"; this is its short form.
/// </summary>
[Collection("XTest")]
public sealed class KillTests : IDisposable
{
    // The three upgrade buttons of line 0 in a 540x960 window with one line open.
    private static readonly (int X, int Y)[] UpgradeButtons = [(122, 560), (230, 560), (340, 560)];

    private readonly XTestDisplay _display;
    private readonly ITestOutputHelper _out;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "glyphmill-kills-" + Guid.NewGuid().ToString("N")[..8]);

    public KillTests(XTestDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    /// <summary>A rich one-line factory whose save time lies ahead, so no away popup covers the buttons.</summary>
    public const string RichSave =
        "{\"level\":2,\"balance\":{\"mantis\":500.0,\"exponent\":4},\"factories\":[{\"gain\":1,\"speed\":1,\"frequency\":1}]," +
        "\"factoriesIdx\":[0],\"saveTime\":\"2100-01-01T00:00:00Z\",\"hasScrolled\":true}";

    [SkippableFact]
    public void KillsDuringPurchasesLeaveALoadableCurrentSaveAndNoTemporaryFile()
    {
        Skip.If(_display.Display is null, _display.Reason);
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, SaveFile.FileName), RichSave);
        var random = new Random(14);
        int previousLevels = 3;
        for (int kill = 0; kill < 4; kill++)
        {
            using var w = PlayedWindow.Start(_display, _data, "--size", "540x960");
            Assert.Empty(TemporaryFiles());
            var begun = DateTime.UtcNow;
            int killAt = 150 + random.Next(900);
            for (int i = 0; ; i++)
            {
                var (x, y) = UpgradeButtons[i % UpgradeButtons.Length];
                w.MoveTo(x, y);
                w.X("click", "1");
                Thread.Sleep(20 + random.Next(40));
                if ((DateTime.UtcNow - begun).TotalMilliseconds > killAt) break;
            }
            w.Terminate("KILL");

            var read = SaveFile.Parse(File.ReadAllText(Path.Combine(_data, SaveFile.FileName)), 30, 30);
            Assert.Null(read.Problem);
            Assert.False(read.Repairs.Any, string.Join("; ", read.Repairs.Lines()));
            var line = read.Save!.factories[0];
            int levels = line.gain + line.speed + line.frequency;
            Assert.True(levels >= previousLevels, $"the save went back from {previousLevels} to {levels} levels");
            _out.WriteLine($"kill {kill} after {killAt} ms: {levels} levels, {TemporaryFiles().Count} temporary file(s) left");
            previousLevels = levels;
        }
        // The start after the last kill clears what it left.
        using var last = PlayedWindow.Start(_display, _data, "--size", "540x960");
        Assert.Empty(TemporaryFiles());
        Assert.Equal(0, last.Terminate());
        Assert.True(previousLevels > 3, "some purchases reached the save");
    }

    private List<string> TemporaryFiles() =>
        Directory.EnumerateFiles(_data, ".*.tmp", SearchOption.AllDirectories).Select(Path.GetFileName).OfType<string>().ToList();

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
