namespace Glyphmill.Engine.Platform;

/// <summary>
/// The services a host hands to the game. The host installs one set with <see cref="Services.Install"/>
/// before it builds the scene.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Every read of the wall clock goes through this, so tests can move time.</summary>
    public required TimeProvider Clock { get; init; }
    public required IRandom Random { get; init; }
    public required IDataFolder DataFolder { get; init; }
    public required ILog Log { get; init; }
    public required IWebClient Web { get; init; }
    public required INotificationScheduler Notifications { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IHaptics Haptics { get; init; }
    public required ILinkOpener Links { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IPublisherSdk Publisher { get; init; }
    public required IDevConsole Console { get; init; }

    /// <summary>The documents folder and the desktop's file dialog; by default the folder alone.</summary>
    public IFileChooser Files { get; init; } = new DocumentsFolderOnly();

    /// <summary>Saves are written by a background thread, off the frame (the desktop); otherwise at once.</summary>
    public bool BackgroundSaves { get; init; }
}
