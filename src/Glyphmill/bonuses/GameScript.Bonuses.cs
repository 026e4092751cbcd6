using Glyphmill.Engine.Platform;

namespace Glyphmill.Game;

// First cut of the bonus button that the lines call; the timed bonuses replace it with the full feature.
public partial class GameScript
{
    /// <summary>Shows the bonus button for a sold bonus item.</summary>
    public void ShowBonusButton(string bonus) => Log.Info("Bonus item sold: " + bonus);
}
