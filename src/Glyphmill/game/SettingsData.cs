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

    // The desktop window: full screen or not, whether the factory runs on at full rate while another
    // window has the focus, and the window's last place and size in desktop pixels (0 = not yet known).
    public bool fullScreen;
    public bool keepRunningUnfocused = true;
    public int windowX;
    public int windowY;
    public int windowWidth;
    public int windowHeight;
    /// <summary>Address of the remote tuning document for this player ("" = the usual one).</summary>
    public string configUrl = "";
    /// <summary>Code of the string table the player chose; "" follows the device language.</summary>
    public string language = "";
}
