using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Progression;

/// <summary>
/// Earnings of the time the game was not on screen: what going to the background and coming back does,
/// and the popup that offers the earnings of an absence.
/// </summary>
public sealed class AwayEarnings
{
    /// <summary>An absence of this length or less earns nothing.</summary>
    public static readonly TimeSpan MinimumAway = TimeSpan.FromMinutes(2);

    private readonly GameScript _game;
    private bool _paused;
    private DateTime _lastSave = DateTime.MinValue;

    public AwayEarnings(GameScript game) => _game = game;

    /// <summary>Pictures of the away popup; one is drawn each time.</summary>
    public List<string> Pictures { get; } = new();

    /// <summary>The income of all unlocked lines over <paramref name="minutes"/> minutes, not rounded.</summary>
    public HugeNumber CurrentOfflineThroughput(double minutes)
    {
        HugeNumber total = HugeNumber.Zero;
        var levels = _game.Levels;
        for (int i = 0; i <= _game.FactoryLevel && i < levels.Count; i++)
            total += levels[i].CurrentOfflineThroughput();
        return total * new HugeNumber(minutes);
    }

    /// <summary>Offers the earnings of the time since <paramref name="lastSave"/>, capped at <c>awaybonusMaxHours</c>.</summary>
    public void Offer(DateTime lastSave)
    {
        var now = Services.Current.Clock.UtcNow;
        var away = now - lastSave;
        if (away <= MinimumAway) return;

        var panel = ConfigManager.Panel;
        double hours = Math.Min(away.TotalHours, panel.awaybonusMaxHours);
        var multiplier = _game.Multiplier;
        double boosted = BoostedAwayHours(lastSave, multiplier.Start, multiplier.Duration, hours);
        hours -= boosted;

        var gain = CurrentOfflineThroughput(boosted * (_game.settings.currentMultiplier * 30.0)) + CurrentOfflineThroughput(hours * 30.0);
        gain.Round();

        var line0 = _game.Levels.Count > 0 ? _game.Levels[0] : null;
        if (gain > HugeNumber.Zero && line0 is not null && (line0.HasBeenUpgraded || line0.PrestigeLevel > 0))
            ShowPopup(gain, away, panel.awaybonusMaxHours);
        _game.ScheduleNextBonus();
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
    public static string Caption(HugeNumber gain, TimeSpan away, float maxHours)
    {
        var loc = LocalizationManager.Instance;
        string caption = "$awaybonus\n<size=100><color=#FFFF00>$" + gain.ToLongString() + "</color></size>\n" +
                         loc.Format("away_time", loc.LocalizeTime(away, lowPrecision: true));
        var cap = TimeSpan.FromHours(maxHours);
        if (away > cap) caption += "\n" + loc.Format("away_capped", loc.LocalizeTime(cap, lowPrecision: true));
        return caption;
    }

    private void ShowPopup(HugeNumber gain, TimeSpan away, float maxHours)
    {
        string picto = Pictures.Count > 0 ? Pictures[Services.Current.Random.Range(0, Pictures.Count)] : "";
        var tripled = gain * new HugeNumber(3);
        _game.ShowBonus(Caption(gain, away, maxHours),
            "+$" + gain.ToString(), "+$" + tripled.ToString(), picto,
            tripledBonus =>
            {
                var paid = tripledBonus ? tripled : gain;
                _game.Wallet.Earn(paid, paid);
                _game.ResetBadges();
                _game.CleanOldNotifications();
            }, "Away", "X3", false);
    }

    /// <summary>The app went to the background (true) or came back (false); nothing before start-up has finished.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus == _paused) return;
        if (pauseStatus)
        {
            _game.SaveGame();
            // The app may be ended from the background without another word: the save must be on disk.
            _game.FlushSaves();
            _lastSave = Services.Current.Clock.UtcNow;
            _game.UpdatePushNotifs();
            _paused = true;
        }
        else
        {
            Offer(_lastSave);
            _game.ResetBadges();
            _game.CleanOldNotifications();
            _paused = false;
        }
    }
}
