namespace Glyphmill.Game;

/// <summary>When the player was last asked for notifications and a rating (local clock).</summary>
public class QueriesState
{
    public DateTime lastNotifAskTime = DateTime.MinValue;
    public DateTime lastRatingAskTime = DateTime.MinValue;
    public string? lastRatingVersion;
}
