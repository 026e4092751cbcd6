namespace Glyphmill.Engine.Platform;

/// <summary>Device facts the test sets; reachability comes from the shared <see cref="TestNetwork"/>.</summary>
public sealed class TestDeviceInfo : IDeviceInfo
{
    private readonly TestNetwork _network;

    public TestDeviceInfo(TestNetwork network) => _network = network;

    public string AppVersion { get; set; } = "1.0.0";
    public string SystemLanguage { get; set; } = "English";
    public string Platform { get; set; } = "Test";
    /// <summary>Shared with the web client through the platform's network switch.</summary>
    public bool NetworkReachable { get => _network.Reachable; set => _network.Reachable = value; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public float Dpi { get; set; } = 96f;
}
