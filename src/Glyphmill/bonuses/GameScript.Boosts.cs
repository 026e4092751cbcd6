namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>The button that pays a sold bonus item's reward.</summary>
    public Engine.Scene.Node BonusButton = null!;

    /// <summary>The free fill of the level bar, offered for a sponsor break.</summary>
    public void FreeFillClicked()
    {
    }

    /// <summary>The profit-multiplier button of the bottom banner.</summary>
    public void MultiplierClicked()
    {
    }
}
