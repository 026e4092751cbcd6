using System.Globalization;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Prestige;

/// <summary>Which of a line's three controls shows: the classic buttons, the single button or the prestige button.</summary>
public readonly record struct LineControls(bool ButtonUpgrades, bool OneButtonUpgrades, bool ButtonReset);

/// <summary>A line's saved prestige record after it was brought back into the range the game can run.</summary>
public readonly record struct SavedPrestige(int Prestige, int AdsSeen, bool Mended);

/// <summary>
/// The arithmetic of prestige apart from any scene: when a line may be prestiged, what the prestige card says,
/// how many sponsor breaks a prestige takes, the factory-wide bonus, and the range of a saved prestige record.
/// </summary>
public static class PrestigeRules
{
    /// <summary>The highest prestige level of a line.</summary>
    public const int MaxPrestige = 9;

    /// <summary>Sponsor breaks a prestige takes when the tuning gives no usable count.</summary>
    public const int DefaultAdsToWatch = 1;

    /// <summary>A prestige is offered on a maxed line below the top prestige level while prestige is switched on.</summary>
    public static bool IsEligible(bool isMaxed, int prestigeLevel, bool prestigeEnabled) =>
        isMaxed && prestigeLevel < MaxPrestige && prestigeEnabled;

    /// <summary>An open line shows its mode's upgrade panel, or the prestige button in its place once eligible.</summary>
    public static LineControls ControlsFor(bool eligible, bool newBalancing) =>
        newBalancing ? new LineControls(false, !eligible, eligible) : new LineControls(!eligible, false, eligible);

    /// <summary>
    /// Sponsor breaks needed for the prestige after <paramref name="prestigeLevel"/>: its entry of the tuning list,
    /// the last entry for higher levels. An empty list, or a count below 1, takes one break (and is logged once).
    /// </summary>
    public static int AdsToWatch(IReadOnlyList<int>? adsForPrestige, int prestigeLevel)
    {
        if (adsForPrestige is not { Count: > 0 })
        {
            WarnOnce(ref _warnedEmpty, "AdsForPrestige is empty; one sponsor break performs each prestige");
            return DefaultAdsToWatch;
        }
        int count = adsForPrestige[Math.Clamp(prestigeLevel, 0, adsForPrestige.Count - 1)];
        if (count < 1)
        {
            WarnOnce(ref _warnedNotPositive, "AdsForPrestige holds a count of " + count.ToString(CultureInfo.InvariantCulture) +
                "; one sponsor break performs that prestige");
            return DefaultAdsToWatch;
        }
        return count;
    }

    /// <summary>
    /// Brings a saved prestige record into range: the level into 0 … <see cref="MaxPrestige"/>, the breaks already
    /// watched into 0 … one fewer than the next prestige takes (a count at or above it would prestige on the next
    /// break while the card shows more than it asks). Every mend is logged with the line's index.
    /// </summary>
    public static SavedPrestige ClampSaved(int prestige, int adsSeen, IReadOnlyList<int>? adsForPrestige, int lineIdx)
    {
        int level = Math.Clamp(prestige, 0, MaxPrestige);
        int ads = Math.Clamp(adsSeen, 0, Math.Max(0, AdsToWatch(adsForPrestige, level) - 1));
        bool mended = level != prestige || ads != adsSeen;
        if (level != prestige)
            Log.Warning("Line " + lineIdx.ToString(CultureInfo.InvariantCulture) + ": saved prestige " +
                prestige.ToString(CultureInfo.InvariantCulture) + " is outside 0.." + MaxPrestige.ToString(CultureInfo.InvariantCulture) +
                "; loaded as " + level.ToString(CultureInfo.InvariantCulture));
        if (ads != adsSeen)
            Log.Warning("Line " + lineIdx.ToString(CultureInfo.InvariantCulture) + ": saved prestige breaks " +
                adsSeen.ToString(CultureInfo.InvariantCulture) + " do not fit the next prestige; loaded as " +
                ads.ToString(CultureInfo.InvariantCulture));
        return new SavedPrestige(level, ads, mended);
    }

    /// <summary>
    /// The profit factor the card promises: in classic balancing the cost factor of the tuning rounded to an
    /// integer (halves to the even neighbour); in new balancing x10 for line 0 and x6 for the others.
    /// </summary>
    public static string ProfitBoostText(bool newBalancing, int lineIdx, float lineUpgradeCostMul)
    {
        if (newBalancing) return lineIdx == 0 ? "x10" : "x6";
        double rounded = Math.Round((double)lineUpgradeCostMul, MidpointRounding.ToEven);
        return "x" + rounded.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>A bonus percentage per prestige level in its shortest decimal form, "+5%".</summary>
    public static string PercentText(float percent) => "+" + percent.ToString(CultureInfo.CurrentCulture) + "%";

    /// <summary>The breaks watched toward the next prestige over those it takes, "1/3".</summary>
    public static string AdsProgressText(int seen, int needed) =>
        seen.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);

    /// <summary>The counter shows only when a prestige takes more than one break.</summary>
    public static bool ShowsAdsCounter(int adsToWatch) => adsToWatch >= 2;

    /// <summary>
    /// The factor that the factory's total prestige gives a bonus: 1 + percent × total × 0.01 in single
    /// precision while prestige is switched on, else 1. Used for the star bonus and for sales in a frenzy.
    /// </summary>
    public static float BonusFactor(bool prestigeEnabled, float percentPerLevel, int totalPrestige) =>
        prestigeEnabled ? 1f + percentPerLevel * totalPrestige * 0.01f : 1f;

    /// <summary>The badge of a prestige level (1 … 9) among the badges of levels 1, 2, …; null for level 0 or no badges.</summary>
    public static T? BadgeOf<T>(IReadOnlyList<T>? badges, int prestigeLevel) where T : class =>
        prestigeLevel < 1 || badges is not { Count: > 0 } ? null : badges[Math.Min(prestigeLevel, badges.Count) - 1];

    private static bool _warnedEmpty, _warnedNotPositive;

    private static void WarnOnce(ref bool warned, string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning(message);
    }
}
