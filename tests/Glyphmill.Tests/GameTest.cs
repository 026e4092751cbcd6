using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests;

/// <summary>A test that plays the real game headless, in a data folder of its own that goes away afterwards.</summary>
[Collection("Game")]
public abstract class GameTest : IDisposable
{
    protected static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    protected string Folder { get; } = Directory.CreateTempSubdirectory("glyphmill-test-").FullName;

    protected GlyphmillGame Launch(DateTime? utc = null, int seed = 7, int width = 1080, int height = 1920) =>
        GlyphmillGame.StartHeadless(new TestPlatform(Folder, utc ?? Start, seed), width, height);

    public void Dispose()
    {
        // A test may have chosen another language; the next one starts in the device's.
        Glyphmill.Localization.LocalizationManager.Instance.SwitchLanguage("");
        Services.Uninstall();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
