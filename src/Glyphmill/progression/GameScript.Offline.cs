namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>Offers the earnings of the time away.</summary>
    public void AwayBonus(TimeSpan away)
    {
    }
}
