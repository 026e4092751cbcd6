using Glyphmill.Engine.Platform;

namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>Opens the upgrade popup of a line (new balancing only).</summary>
    public void ShowUpgradePopup(int line) => Log.Info("Upgrade popup asked for line " + line);

    /// <summary>Makes a controller the live one without running start-up, so a line can be driven on its own.</summary>
    internal static void UseAsInstance(GameScript? game) => _instance = game;
}
