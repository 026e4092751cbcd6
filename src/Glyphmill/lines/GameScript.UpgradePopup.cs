using Glyphmill.Lines;

namespace Glyphmill.Game;

// The controller's share of the upgrade card of the one-button balancing.
public partial class GameScript
{
    /// <summary>The upgrade card, set by the scene builder.</summary>
    public LevelUpPopupScript UpgradePopup = null!;

    partial void PrepareUpgradePopup(LevelScript line) => UpgradePopup.Init(line);

    int IFactory.XPLevel => _currentXPLevel;
}
