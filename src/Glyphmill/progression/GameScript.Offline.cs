using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Progression;

namespace Glyphmill.Game;

// Earnings of the time the game was not on screen: the controller's names for what AwayEarnings does.
public partial class GameScript
{
    /// <summary>An absence of this length or less earns nothing.</summary>
    public static TimeSpan MinimumAway => AwayEarnings.MinimumAway;

    /// <summary>Going to the background, coming back and the away popup; built by the scene builder.</summary>
    public AwayEarnings Away = null!;

    /// <summary>Pictures of the away popup; one is drawn each time.</summary>
    public List<string> AwayBonusPicto => Away.Pictures;

    /// <summary>The income of all unlocked lines over <paramref name="minutes"/> minutes, not rounded.</summary>
    public HugeNumber CurrentOfflineThroughput(double minutes) => Away.CurrentOfflineThroughput(minutes);

    /// <summary>Offers the earnings of an absence of <paramref name="away"/>, ending now.</summary>
    public void AwayBonus(TimeSpan away) => Away.Offer(Services.Current.Clock.UtcNow - away);

    /// <summary>Offers the earnings of the time since <paramref name="lastSave"/>, capped at <c>awaybonusMaxHours</c>.</summary>
    public void AwayBonus(DateTime lastSave) => Away.Offer(lastSave);

    public static double BoostedAwayHours(DateTime lastSave, DateTime multiplierStart, float durationMinutes, double hours) =>
        AwayEarnings.BoostedAwayHours(lastSave, multiplierStart, durationMinutes, hours);

    public static string AwayCaption(HugeNumber gain, TimeSpan away, float maxHours) => AwayEarnings.Caption(gain, away, maxHours);

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public override void OnApplicationPause(bool pauseStatus)
    {
        if (_initialized) Away.OnApplicationPause(pauseStatus);
    }
}
