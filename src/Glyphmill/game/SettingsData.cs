using Glyphmill.Engine.Platform;

namespace Glyphmill.Game;

/// <summary>The player's settings, saved with the game.</summary>
public class SettingsData
{
    public bool batterySaving;
    public bool vibrations = true;
    public bool allowNotifications;
    public DateTime installTime = Services.IsInstalled ? Services.Current.Clock.UtcNow : DateTime.UtcNow;
    public int rewardedSeen;
    public int currentMultiplier = 2;
    public bool NewBalancing;
}
