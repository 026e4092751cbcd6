using System.Globalization;
using Glyphmill.Core;
using Glyphmill.Localization;

namespace Glyphmill.Lines;

// What the tooltips of the upgrade buttons say: what the track does, its value now and at the next level,
// and the income the next level adds: per second, or per minute when a second's share is too small to
// show. While the belt stands still the line earns only from swipes, and the other tracks say so.
public partial class LevelScript
{
    // The numbers each track's tip is written from; the text is written again only when they (or the
    // language) change, not every time a shown tooltip asks.
    private readonly record struct TipValues(int Level, bool Flag, HugeNumber A, HugeNumber B, HugeNumber C, HugeNumber Price);

    private KeptText<TipValues> _speedTip, _frequencyTip, _gainTip;

    public string SpeedTip()
    {
        var language = TextLanguage.Current;
        int level = UpgradeSpeedCosts.level;
        TipValues values;
        if (level >= LvlMax) values = new TipValues(level, NewBalancing, default, default, default, default);
        else
        {
            var sale = SaleValue(ItemGains.CurrentValue, false);
            var running = LineRules.RunningIncomePerSecond(sale, Delay, LineRules.BeltSpeed(level + 1, 0f, NewBalancing)) -
                          LineRules.RunningIncomePerSecond(sale, Delay, LineRules.BeltSpeed(level, 0f, NewBalancing));
            // A moving belt already carries every item: a faster one earns more while the player is away.
            var away = running > HugeNumber.Zero ? default
                : LineRules.OfflinePerMinute(Delay, ItemGains.CurrentValue, level + 1, LvlMax, NewBalancing) -
                  LineRules.OfflinePerMinute(Delay, ItemGains.CurrentValue, level, LvlMax, NewBalancing);
            values = new TipValues(level, NewBalancing, running, away, default, UpgradeSpeedCosts.CurrentValue);
        }
        return _speedTip.TryGet(values, language, out var kept) ? kept : _speedTip.Keep(values, language, SpeedTip(language.Table, values));
    }

    private static string SpeedTip(LocalizationManager loc, in TipValues v)
    {
        if (v.Level >= LvlMax) return loc.Localize("tip_speed") + "\n" + loc.Localize("tip_maxed");
        string now = SpeedPercent(v.Level), next = SpeedPercent(v.Level + 1);
        if (v.A > HugeNumber.Zero) return Tip(loc, "tip_speed", now, next, Income(loc, "tip_income", v.A), v.Price);
        return Tip(loc, "tip_speed", now, next, Income(loc, "tip_income_away", v.B * new HugeNumber(1.0 / 60)), v.Price);
    }

    public string FrequencyTip()
    {
        var language = TextLanguage.Current;
        int level = UpgradeFrequencyCosts.level;
        TipValues values;
        if (level >= LvlMax) values = new TipValues(level, false, default, default, default, default);
        else
        {
            var sale = SaleValue(ItemGains.CurrentValue, false);
            float belt = LineRules.BeltSpeed(UpgradeSpeedCosts.level, 0f, NewBalancing);
            var added = LineRules.RunningIncomePerSecond(sale, LineRules.SpawnDelay(level + 1), belt) -
                        LineRules.RunningIncomePerSecond(sale, LineRules.SpawnDelay(level), belt);
            values = new TipValues(level, belt > 0, added, default, default, UpgradeFrequencyCosts.CurrentValue);
        }
        return _frequencyTip.TryGet(values, language, out var kept) ? kept : _frequencyTip.Keep(values, language, FrequencyTip(language.Table, values));
    }

    private static string FrequencyTip(LocalizationManager loc, in TipValues v)
    {
        if (v.Level >= LvlMax) return loc.Localize("tip_frequency") + "\n" + loc.Localize("tip_maxed");
        string Rpm(int l) => loc.Format("rpm", RPMPerLevel(l).ToString(CultureInfo.InvariantCulture));
        return Tip(loc, "tip_frequency", Rpm(v.Level), Rpm(v.Level + 1), RunningIncome(loc, v.Flag, v.A), v.Price);
    }

    public string GainTip()
    {
        var language = TextLanguage.Current;
        int level = UpgradeGainCosts.level;
        TipValues values;
        if (level >= LvlMax) values = new TipValues(level, false, default, default, default, default);
        else
        {
            var gains = ItemGains;
            var now = gains.CurrentValue;
            gains.Next();
            var next = gains.CurrentValue;
            float belt = LineRules.BeltSpeed(UpgradeSpeedCosts.level, 0f, NewBalancing);
            var added = LineRules.RunningIncomePerSecond(SaleValue(next, false), Delay, belt) -
                        LineRules.RunningIncomePerSecond(SaleValue(now, false), Delay, belt);
            values = new TipValues(level, belt > 0, now, next, added, UpgradeGainCosts.CurrentValue);
        }
        return _gainTip.TryGet(values, language, out var kept) ? kept : _gainTip.Keep(values, language, GainTip(language.Table, values));
    }

    private static string GainTip(LocalizationManager loc, in TipValues v)
    {
        if (v.Level >= LvlMax) return loc.Localize("tip_gain") + "\n" + loc.Localize("tip_maxed");
        return Tip(loc, "tip_gain", "$" + v.A.ToString(), "$" + v.B.ToString(), RunningIncome(loc, v.Flag, v.C), v.Price);
    }

    /// <summary>The belt's speed at a level against its speed at level 1 (0% while it stands still).</summary>
    private static string SpeedPercent(int level) =>
        MathF.Round(100f * LineRules.BeltSpeed(level, 0f, NewBalancing) / LineRules.BeltSpeed(1, 0f, NewBalancing))
            .ToString(CultureInfo.InvariantCulture) + "%";

    private static string Tip(LocalizationManager loc, string what, string now, string next, string income, HugeNumber price) =>
        loc.Localize(what) + "\n" + loc.Format("tip_values", now, next) + "\n" + income + "\n" + loc.Format("tip_cost", "$" + price.ToString());

    /// <summary>What a level adds on a running belt; a belt that stands still adds nothing by itself.</summary>
    private static string RunningIncome(LocalizationManager loc, bool beltRuns, HugeNumber added) =>
        beltRuns ? Income(loc, "tip_income", added) : loc.Localize("tip_belt_still");

    /// <summary>The smallest amount the short form shows as more than $0.</summary>
    private static readonly HugeNumber SmallestShown = new(0.1);

    /// <summary>An added income per second; counted per minute (key + "_minute") when a second's share would show as $0.</summary>
    private static string Income(LocalizationManager loc, string perSecondKey, HugeNumber perSecond) =>
        perSecond >= SmallestShown || perSecond <= HugeNumber.Zero
            ? loc.Format(perSecondKey, "$" + perSecond.ToString())
            : loc.Format(perSecondKey + "_minute", "$" + (perSecond * new HugeNumber(60)).ToString());
}
