namespace Glyphmill.Engine.Platform;

public interface IDeviceInfo
{
    string AppVersion { get; }
    /// <summary>The system language as an English name ("French", "Chinese", ...).</summary>
    string SystemLanguage { get; }
    string Platform { get; }
    bool NetworkReachable { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }
}
