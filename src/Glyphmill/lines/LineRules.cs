using System.Globalization;
using Glyphmill.Config;
using Glyphmill.Core;

namespace Glyphmill.Lines;

/// <summary>
/// The arithmetic of one production line, with plain inputs: levels, tuning record and balancing mode.
/// <see cref="LevelScript"/> calls these with the values in force; tests and tools call them directly.
/// </summary>
public static class LineRules
{
    public const int ClassicLvlMax = 99;
    public const int NewBalancingLvlMax = 49;

    public static int LvlMax(bool newBalancing) => newBalancing ? NewBalancingLvlMax : ClassicLvlMax;

    /// <summary>Items per minute at a frequency level.</summary>
    public static int RPMPerLevel(int level) => 6 * level + 20;

    /// <summary>Seconds between two spawns at a frequency level (single precision, stored as a double).</summary>
    public static double SpawnDelay(int frequencyLevel) => 60f / RPMPerLevel(frequencyLevel);

    /// <summary>
    /// A line's income per minute while the game is closed: items per minute times the item value, in
    /// classic balancing scaled from 35 % at speed level 0 up to 50 % at the top speed level.
    /// </summary>
    public static HugeNumber OfflinePerMinute(double delay, HugeNumber itemValue, int speedLevel, int lvlMax, bool newBalancing)
    {
        HugeNumber perMinute = new HugeNumber(60 / delay) * itemValue;
        if (newBalancing) return perMinute;
        float f = Math.Clamp(speedLevel / (float)lvlMax, 0f, 1f);
        return perMinute * new HugeNumber(0.35f + 0.15f * f);
    }

    /// <summary>Money a second from one sale of <paramref name="saleValue"/> every <paramref name="delay"/> seconds.</summary>
    public static HugeNumber IncomePerSecond(HugeNumber saleValue, double delay) =>
        delay > 0 && double.IsFinite(delay) ? saleValue * new HugeNumber(1.0 / delay) : HugeNumber.Zero;

    /// <summary>
    /// What a running line earns each second: one sale per spawn interval while its belt moves; a belt that
    /// stands still (a classic line never sped up) sells only what the player pushes along.
    /// </summary>
    public static HugeNumber RunningIncomePerSecond(HugeNumber saleValue, double delay, float beltSpeed) =>
        beltSpeed > 0f ? IncomePerSecond(saleValue, delay) : HugeNumber.Zero;

    private static float Clamp01(float v) => v < 0f ? 0f : (v > 1f ? 1f : v);

    /// <summary>Target speed of the main belt for a speed level and the frenzy strength.</summary>
    public static float BeltSpeed(int speedLevel, float frenzyRatio, bool newBalancing)
    {
        float t = Clamp01(speedLevel / (float)LvlMax(newBalancing));
        float v = newBalancing ? t * 24.3f + 0.7f : t * 24f + 1f;
        float m = MathF.Max(5f, v);
        v += (1.6f * m - v) * Clamp01(frenzyRatio);
        // A classic line that was never sped up stands still, except during a frenzy.
        if (!newBalancing && speedLevel == 0 && frenzyRatio < 0.1f) v = 0f;
        return v;
    }

    public static float ChuteSpeed(float beltSpeed) => MathF.Max(0.6f * beltSpeed, 1.5f);

    /// <summary>lineUpgradeCostStart × lineUpgradeCostMul^k, rounded.</summary>
    public static HugeNumber BaseCost(int k, GlyphmillPanelConfig panel)
    {
        var seq = new HugeSequence(panel.lineUpgradeCostStart, panel.lineUpgradeCostMul, 0, 0);
        seq.SetLevel(k);
        return seq.CurrentValue;
    }

    /// <summary>lineGainStart × lineGainMul^k, rounded.</summary>
    public static HugeNumber BaseGain(int k, GlyphmillPanelConfig panel)
    {
        var seq = new HugeSequence(panel.lineGainStart, panel.lineGainMul, 0, 0);
        seq.SetLevel(k);
        return seq.CurrentValue;
    }

    private static HugeNumber PowerOfTen(int p)
    {
        if (p < 0) return Math.Pow(10, p);
        HugeNumber r = 1;
        HugeNumber ten = 10;
        for (int i = 0; i < p; i++) r *= ten;
        return r;
    }

    /// <summary>The item-value track of a line at a prestige level, standing at level 0.</summary>
    public static HugeSequencePolynomial ItemGainsSequence(int lineIndex, int prestige, GlyphmillPanelConfig panel, bool newBalancing)
    {
        if (!newBalancing)
        {
            HugeNumber v = BaseGain(lineIndex + prestige, panel);
            HugeNumber slope = lineIndex != 0 ? new HugeNumber(0.1) * v : PowerOfTen(prestige);
            return new HugeSequencePolynomial(0, slope, v);
        }

        // Each prestige starts the item at the value it reached at the top level of the previous one.
        HugeNumber value = BaseGain(lineIndex, panel);
        var result = new HugeSequencePolynomial(0, 0, 0);
        for (int i = 0; i <= prestige; i++)
        {
            HugeNumber slope = lineIndex != 0 ? new HugeNumber(0.1) * value : PowerOfTen(i);
            result = new HugeSequencePolynomial(0, slope, value);
            value = result.GetValue(NewBalancingLvlMax);
        }
        return result;
    }

    public static HugeSequencePolynomial SpeedCosts(HugeNumber b) =>
        new(new HugeNumber(0.5) * b, new HugeNumber(0.2) * b, new HugeNumber(0.2) * b);

    public static HugeSequencePolynomial FrequencyCosts(HugeNumber b) => new(b, b, b);

    public static HugeSequencePolynomial GainCosts(HugeNumber b) =>
        new(new HugeNumber(2) * b, new HugeNumber(2) * b, new HugeNumber(10) * b);

    public static HugeSequencePolynomial OneButtonCosts(HugeNumber b, GlyphmillPanelConfig panel) =>
        new(new HugeNumber(panel.NewBalancingCostA) * b, new HugeNumber(panel.NewBalancingCostB) * b,
            new HugeNumber(panel.NewBalancingCostC) * b);

    /// <summary>Reference earnings of a line over some minutes, used for unlock prices and XP needs.</summary>
    public static HugeNumber NominalThroughput(int lineIdx, double minutes, GlyphmillPanelConfig panel, bool newBalancing)
    {
        int g = newBalancing ? 20 : 45;
        int r = newBalancing ? 20 : 50;
        return ItemGainsSequence(lineIdx, 0, panel, newBalancing).GetValue(g) * new HugeNumber(RPMPerLevel(r) * minutes);
    }

    /// <summary>The amount shown by the single-button panel's gain label, before "rps" wraps it.</summary>
    public static string DpsAmountText(HugeNumber itemGain, float tickInterval)
    {
        HugeNumber v = itemGain * new HugeNumber(1f / tickInterval);
        if (v < new HugeNumber(10))
            return (v * new HugeNumber(10)).mantis.ToString("0.#", CultureInfo.CurrentCulture);
        return HugeNumber.Round(v).ToString();
    }

    /// <summary>The value of one sale after the multiplier, event and prestige-frenzy factors, rounded.</summary>
    public static HugeNumber SaleValue(HugeNumber itemGain, bool multiplierOn, int currentMultiplier, bool eventItem,
        float eventMultiplierFactor, bool prestigeEnabled, float frenzyRatio, float prestigeFrenzyBonusPercent, int totalPrestige)
    {
        HugeNumber g = itemGain;
        if (multiplierOn) g *= new HugeNumber(currentMultiplier);
        if (eventItem) g *= new HugeNumber(eventMultiplierFactor);
        if (prestigeEnabled && frenzyRatio > 0.01f)
            g *= new HugeNumber(Prestige.PrestigeRules.BonusFactor(true, prestigeFrenzyBonusPercent, totalPrestige));
        return HugeNumber.Round(g);
    }
}
