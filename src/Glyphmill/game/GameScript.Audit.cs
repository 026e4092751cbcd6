using System.Globalization;
using Glyphmill.Core;

namespace Glyphmill.Game;

// What a running factory must look like whatever it was loaded from; tools and tests read it.
public partial class GameScript
{
    /// <summary>Longest label an amount may give: a mantissa, a separator or two and a suffix.</summary>
    public const int MaxAmountLabel = 48;

    /// <summary>
    /// What is wrong with the running game, one text per fault; empty for a sane game: start-up finished,
    /// amounts normalised and non-negative with short labels, levels and prestige in range, a finite time
    /// scale, one emoji per open line.
    /// </summary>
    public IReadOnlyList<string> StateProblems()
    {
        var problems = new List<string>();
        if (!_initialized) problems.Add("start-up did not finish");
        if (_currentFactoryLevel < 0 || _currentFactoryLevel >= Math.Max(1, Levels.Count)) problems.Add("factory level " + _currentFactoryLevel);
        Amount("balance", CurrentBalance);
        Amount("xp", CurrentXP);
        Amount("next line price", NextLevelUnlockCost);
        Amount("xp needed", NextLevelXpNeeded);
        if (_currentXPLevel < 0 || _currentXPLevel > SaveSanitizer.MaxXpLevel) problems.Add("xp level " + _currentXPLevel);
        float scale = World.Time.TimeScale;
        if (!float.IsFinite(scale) || scale < 0 || scale > SaveSanitizer.MaxTimeScale) problems.Add("time scale " + scale.ToString(CultureInfo.InvariantCulture));
        if (_PowerBoostMode < 0 || _PowerBoostMode > Levels.Count) problems.Add("power mode " + _PowerBoostMode);
        if (_settings.currentMultiplier < 1) problems.Add("multiplier " + _settings.currentMultiplier);
        if (FactoriesIdx.Count != _currentFactoryLevel + 1 || FactoriesIdx.Distinct().Count() != FactoriesIdx.Count)
            problems.Add("emoji list " + FactoriesIdx.Count + " for " + (_currentFactoryLevel + 1) + " lines");
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++)
        {
            var line = Levels[i];
            if (line.PrestigeLevel is < 0 or > SaveSanitizer.MaxPrestige) problems.Add("line " + i + " prestige " + line.PrestigeLevel);
            foreach (int level in new[] { line.UpgradeGainCosts.level, line.UpgradeSpeedCosts.level, line.UpgradeFrequencyCosts.level })
                if (level is < 0 or > SaveSanitizer.MaxLineLevel) problems.Add("line " + i + " level " + level);
        }
        if (BalanceText.Text.Length > 2 * MaxAmountLabel) problems.Add("balance label of " + BalanceText.Text.Length + " characters");
        return problems;

        void Amount(string name, HugeNumber v)
        {
            bool normal = double.IsFinite(v.mantis) && v.mantis >= 0 && (v.exponent == 0 ? v.mantis < 1000 : v.mantis is >= 1 and < 1000);
            if (!normal) problems.Add(name + " (" + v.mantis.ToString("R", CultureInfo.InvariantCulture) + ", " + v.exponent + ")");
            else if (v.ToString().Length > MaxAmountLabel || v.ToLongString().Length > MaxAmountLabel) problems.Add(name + " label too long");
        }
    }
}
