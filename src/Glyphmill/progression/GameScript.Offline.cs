using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Localization;

namespace Glyphmill.Game;

// Earnings of the time the game was not on screen, and what going to the background and coming back does.
public partial class GameScript
{
    /// <summary>An absence of this length or less earns nothing.</summary>
    public static readonly TimeSpan MinimumAway = TimeSpan.FromMinutes(2);

    /// <summary>Pictures of the away popup; one is drawn each time.</summary>
    public List<string> AwayBonusPicto = new();

    /// <summary>The income of all unlocked lines over <paramref name="minutes"/> minutes, not rounded.</summary>
    public HugeNumber CurrentOfflineThroughput(double minutes)
    {
        HugeNumber total = HugeNumber.Zero;
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++)
            total += Levels[i].CurrentOfflineThroughput();
        return total * new HugeNumber(minutes);
    }

    /// <summary>Offers the earnings of an absence of <paramref name="away"/>, ending now.</summary>
    public void AwayBonus(TimeSpan away) => AwayBonus(Services.Current.Clock.UtcNow - away);

    /// <summary>Offers the earnings of the time since <paramref name="lastSave"/>, capped at <c>awaybonusMaxHours</c>.</summary>
    public void AwayBonus(DateTime lastSave)
    {
        var now = Services.Current.Clock.UtcNow;
        var away = now - lastSave;
        if (away <= MinimumAway) return;

        var panel = ConfigManager.Panel;
        double hours = Math.Min(away.TotalHours, panel.awaybonusMaxHours);
        double boosted = BoostedAwayHours(lastSave, _MultiplyerStart, _DoubleDuration, hours);
        hours -= boosted;

        var gain = CurrentOfflineThroughput(boosted * (_settings.currentMultiplier * 30.0)) + CurrentOfflineThroughput(hours * 30.0);
        gain.Round();

        var line0 = Levels.Count > 0 ? Levels[0] : null;
        if (gain > HugeNumber.Zero && line0 is not null && (line0.HasBeenUpgraded || line0.PrestigeLevel > 0))
            ShowAwayPopup(gain, away, panel.awaybonusMaxHours);
        ScheduleNextBonus();
    }

    /// <summary>
    /// The part of the capped absence during which the profit multiplier still ran: from the last save to
    /// the multiplier's end, at most <paramref name="hours"/>.
    /// </summary>
    public static double BoostedAwayHours(DateTime lastSave, DateTime multiplierStart, float durationMinutes, double hours)
    {
        var end = SaturatingTime.AddMinutes(multiplierStart, durationMinutes);
        if (end <= lastSave) return 0;
        return Math.Min((end - lastSave).TotalHours, hours);
    }

    /// <summary>
    /// The away popup's caption: what the factory earned, how long the player was away, and, past the cap,
    /// that the earnings stopped there.
    /// </summary>
    public static string AwayCaption(HugeNumber gain, TimeSpan away, float maxHours)
    {
        var loc = LocalizationManager.Instance;
        string caption = "$awaybonus\n<size=100><color=#FFFF00>$" + gain.ToLongString() + "</color></size>\n" +
                         loc.Format("away_time", loc.LocalizeTime(away, lowPrecision: true));
        var cap = TimeSpan.FromHours(maxHours);
        if (away > cap) caption += "\n" + loc.Format("away_capped", loc.LocalizeTime(cap, lowPrecision: true));
        return caption;
    }

    private void ShowAwayPopup(HugeNumber gain, TimeSpan away, float maxHours)
    {
        string picto = AwayBonusPicto.Count > 0 ? AwayBonusPicto[Services.Current.Random.Range(0, AwayBonusPicto.Count)] : "";
        var tripled = gain * new HugeNumber(3);
        ShowBonus(AwayCaption(gain, away, maxHours),
            "+$" + gain.ToString(), "+$" + tripled.ToString(), picto,
            tripledBonus =>
            {
                var paid = tripledBonus ? tripled : gain;
                Wallet.Earn(paid, paid);
                ResetBadges();
                CleanOldNotifications();
            }, "Away", "X3", false);
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public override void OnApplicationPause(bool pauseStatus)
    {
        if (!_initialized || pauseStatus == _paused) return;
        if (pauseStatus)
        {
            SaveGame();
            _lastSave = Services.Current.Clock.UtcNow;
            UpdatePushNotifs();
            _paused = true;
        }
        else
        {
            AwayBonus(_lastSave);
            ResetBadges();
            CleanOldNotifications();
            _paused = false;
        }
    }
}
