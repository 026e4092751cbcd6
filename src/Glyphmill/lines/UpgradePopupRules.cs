using System.Globalization;
using Glyphmill.Core;
using Glyphmill.Localization;
using Glyphmill.Progression;

namespace Glyphmill.Lines;

/// <summary>What the upgrade card shows for one choice of amount: the line's values now, what the amount adds, its price.</summary>
public readonly record struct UpgradeCardValues(
    int Levels, HugeNumber Cost, bool Maxed,
    string LevelText, string AmountText, string PriceText,
    string ProfitText, string ProdText, string SpeedText,
    string ProfitBonusText, string ProdBonusText, string SpeedBonusText);

/// <summary>
/// The arithmetic of the upgrade card of the one-button balancing, where one combined level raises speed,
/// frequency and gain together: the amounts on offer, their prices, the values before and after, the cool-down
/// of the free level.
/// </summary>
public static class UpgradePopupRules
{
    /// <summary>The choices of the selector, in order: 1, 5 and 10 levels, then as many as the balance pays for.</summary>
    public const int ChoiceCount = 4;
    public const int AllAffordable = 3;
    private static readonly int[] FixedAmounts = [1, 5, 10];

    /// <summary>The label of a fixed choice ("x5"); the last choice has a string-table label of its own.</summary>
    public static string FixedChoiceLabel(int choice) => "x" + FixedAmounts[choice].ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Levels bought by a choice. 1, 5 and 10 are cut to the levels left below the top, so the price shown is the
    /// price of the levels the line really gets; "all affordable" is the most levels whose rounded prices the
    /// balance covers without passing the top, at least 1. Either way the walk is bounded by the top level.
    /// </summary>
    public static int LevelsFor(int choice, in HugeSequencePolynomial costs, HugeNumber balance, int lvlMax)
    {
        if (choice == AllAffordable) return Math.Max(1, costs.HowMuchCanBuy(balance, lvlMax, true));
        int n = FixedAmounts[Math.Clamp(choice, 0, FixedAmounts.Length - 1)];
        return Math.Max(1, Math.Min(n, lvlMax - costs.level));
    }

    /// <summary>The price of some levels: the next prices, each rounded before adding.</summary>
    public static HugeNumber CostOf(int levels, in HugeSequencePolynomial costs) => costs.SumNext(levels, true);

    /// <summary>
    /// On showing, a choice of 10 or 5 levels that the balance no longer covers steps down to the largest that it
    /// does (5, else 1); 1 and "all affordable" stay.
    /// </summary>
    public static int RecheckChoice(int choice, in HugeSequencePolynomial costs, HugeNumber balance, int lvlMax)
    {
        if (choice == 2 && !Affordable(2, costs, balance, lvlMax)) return Affordable(1, costs, balance, lvlMax) ? 1 : 0;
        if (choice == 1 && !Affordable(1, costs, balance, lvlMax)) return 0;
        return choice;
    }

    private static bool Affordable(int choice, in HugeSequencePolynomial costs, HugeNumber balance, int lvlMax) =>
        CostOf(LevelsFor(choice, costs, balance, lvlMax), costs) <= balance;

    /// <summary>The card's values for a choice, from the line's combined-level track and its item value.</summary>
    public static UpgradeCardValues Values(int choice, in HugeSequencePolynomial costs, in HugeSequencePolynomial itemGains,
        HugeNumber balance, int lvlMax, LocalizationManager loc)
    {
        int level = costs.level;
        int n = LevelsFor(choice, costs, balance, lvlMax);
        HugeNumber cost = CostOf(n, costs);
        string levelText = loc.Format("lvlformat", Decimal(level + 1));
        string amountText = AmountText(n, loc);
        string priceText = "$" + cost.ToString();

        HugeNumber p0 = HugeNumber.Round(itemGains.CurrentValue);
        HugeNumber p1 = HugeNumber.Round(itemGains.Next(n));
        float s0 = (level + 1) / (float)(lvlMax + 1);
        string profitText = "$" + p0.ToString();
        string speedText = Percent(100f * s0);
        string prodText = loc.Format("rpm", Decimal(LineRules.RPMPerLevel(level)));

        if (level >= lvlMax)
        {
            string max = loc.Localize("max");
            return new UpgradeCardValues(n, cost, true, levelText, amountText, priceText, profitText, prodText, speedText, max, max, max);
        }
        string profitBonus = "+$" + HugeNumber.Round(p1 - p0).ToString();
        float s1 = (n + level + 1) / (float)(lvlMax + 1);
        string speedBonus = "+" + Percent(100f * (s1 - s0));
        string prodBonus = "+" + loc.Format("rpm", Decimal(LineRules.RPMPerLevel(level + n) - LineRules.RPMPerLevel(level)));
        return new UpgradeCardValues(n, cost, false, levelText, amountText, priceText, profitText, prodText, speedText,
            profitBonus, prodBonus, speedBonus);
    }

    /// <summary>"Upgrade - x5", the first part greyed.</summary>
    public static string AmountText(int levels, LocalizationManager loc) =>
        "<color=#aaaaaa>" + loc.Localize("upgrade") + " -</color> x" + Decimal(levels);

    /// <summary>
    /// The free level's label: the time left as "m:ss" while the cool-down runs, else the offer of one level.
    /// <paramref name="elapsed"/> is the time since the last free level (never negative: a clock set back
    /// restarts the cool-down).
    /// </summary>
    public static (bool coolingDown, string text) FreeLevelText(TimeSpan elapsed, float cooldownMinutes, LocalizationManager loc)
    {
        if (elapsed.TotalMinutes < cooldownMinutes) return (true, ProgressionRules.CooldownLabel(cooldownMinutes, elapsed));
        return (false, AmountText(1, loc));
    }

    private static string Percent(float value) =>
        MathF.Round(value, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
