namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>The free fill of the level bar, offered for a sponsor break.</summary>
    public void FreeFillClicked()
    {
    }

    /// <summary>The profit-multiplier button of the bottom banner.</summary>
    public void MultiplierClicked()
    {
    }
}
