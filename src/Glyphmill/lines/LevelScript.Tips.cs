using System.Globalization;
using Glyphmill.Core;
using Glyphmill.Localization;

namespace Glyphmill.Lines;

// What the tooltips of the upgrade buttons say: what the track does, its value now and at the next level,
// and the income the next level adds: per second, or per minute when a second's share is too small to
// show. While the belt stands still the line earns only from swipes, and the other tracks say so.
public partial class LevelScript
{
    public string SpeedTip()
    {
        var loc = LocalizationManager.Instance;
        int level = UpgradeSpeedCosts.level;
        if (level >= LvlMax) return loc.Localize("tip_speed") + "\n" + loc.Localize("tip_maxed");
        string now = SpeedPercent(level), next = SpeedPercent(level + 1);
        var sale = SaleValue(ItemGains.CurrentValue, false);
        var running = LineRules.RunningIncomePerSecond(sale, Delay, LineRules.BeltSpeed(level + 1, 0f, NewBalancing)) -
                      LineRules.RunningIncomePerSecond(sale, Delay, LineRules.BeltSpeed(level, 0f, NewBalancing));
        if (running > HugeNumber.Zero)
            return Tip(loc, "tip_speed", now, next, Income(loc, "tip_income", running), UpgradeSpeedCosts.CurrentValue);
        // A moving belt already carries every item: a faster one earns more while the player is away.
        var away = LineRules.OfflinePerMinute(Delay, ItemGains.CurrentValue, level + 1, LvlMax, NewBalancing) -
                   LineRules.OfflinePerMinute(Delay, ItemGains.CurrentValue, level, LvlMax, NewBalancing);
        return Tip(loc, "tip_speed", now, next, Income(loc, "tip_income_away", away * new HugeNumber(1.0 / 60)), UpgradeSpeedCosts.CurrentValue);
    }

    public string FrequencyTip()
    {
        var loc = LocalizationManager.Instance;
        int level = UpgradeFrequencyCosts.level;
        if (level >= LvlMax) return loc.Localize("tip_frequency") + "\n" + loc.Localize("tip_maxed");
        string Rpm(int l) => loc.Format("rpm", RPMPerLevel(l).ToString(CultureInfo.InvariantCulture));
        var sale = SaleValue(ItemGains.CurrentValue, false);
        float belt = LineRules.BeltSpeed(UpgradeSpeedCosts.level, 0f, NewBalancing);
        var added = LineRules.RunningIncomePerSecond(sale, LineRules.SpawnDelay(level + 1), belt) -
                    LineRules.RunningIncomePerSecond(sale, LineRules.SpawnDelay(level), belt);
        return Tip(loc, "tip_frequency", Rpm(level), Rpm(level + 1), RunningIncome(loc, belt, added), UpgradeFrequencyCosts.CurrentValue);
    }

    public string GainTip()
    {
        var loc = LocalizationManager.Instance;
        if (UpgradeGainCosts.level >= LvlMax) return loc.Localize("tip_gain") + "\n" + loc.Localize("tip_maxed");
        var gains = ItemGains;
        var now = gains.CurrentValue;
        gains.Next();
        var next = gains.CurrentValue;
        float belt = LineRules.BeltSpeed(UpgradeSpeedCosts.level, 0f, NewBalancing);
        var added = LineRules.RunningIncomePerSecond(SaleValue(next, false), Delay, belt) -
                    LineRules.RunningIncomePerSecond(SaleValue(now, false), Delay, belt);
        return Tip(loc, "tip_gain", "$" + now.ToString(), "$" + next.ToString(), RunningIncome(loc, belt, added), UpgradeGainCosts.CurrentValue);
    }

    /// <summary>The belt's speed at a level against its speed at level 1 (0% while it stands still).</summary>
    private static string SpeedPercent(int level) =>
        MathF.Round(100f * LineRules.BeltSpeed(level, 0f, NewBalancing) / LineRules.BeltSpeed(1, 0f, NewBalancing))
            .ToString(CultureInfo.InvariantCulture) + "%";

    private static string Tip(LocalizationManager loc, string what, string now, string next, string income, HugeNumber price) =>
        loc.Localize(what) + "\n" + loc.Format("tip_values", now, next) + "\n" + income + "\n" + loc.Format("tip_cost", "$" + price.ToString());

    /// <summary>What a level adds on a running belt; a belt that stands still adds nothing by itself.</summary>
    private static string RunningIncome(LocalizationManager loc, float belt, HugeNumber added) =>
        belt > 0 ? Income(loc, "tip_income", added) : loc.Localize("tip_belt_still");

    /// <summary>The smallest amount the short form shows as more than $0.</summary>
    private static readonly HugeNumber SmallestShown = new(0.1);

    /// <summary>An added income per second; counted per minute (key + "_minute") when a second's share would show as $0.</summary>
    private static string Income(LocalizationManager loc, string perSecondKey, HugeNumber perSecond) =>
        perSecond >= SmallestShown || perSecond <= HugeNumber.Zero
            ? loc.Format(perSecondKey, "$" + perSecond.ToString())
            : loc.Format(perSecondKey + "_minute", "$" + (perSecond * new HugeNumber(60)).ToString());
}
