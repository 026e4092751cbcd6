using Glyphmill.Core;
using Glyphmill.Game;

namespace Glyphmill.Progression;

/// <summary>The arithmetic of XP levels and line prices, apart from any scene.</summary>
public static class ProgressionRules
{
    /// <summary>
    /// XP needed to leave XP level <paramref name="level"/>: the override table while it covers the level,
    /// else the reference income of the lines below the level's unlock group.
    /// </summary>
    public static HugeNumber XpNeeded(int level, IReadOnlyList<int>? overrides, float ratioM, float ratioL, float ratioA,
        float linesPower, float linesMul, Func<int, double, HugeNumber> nominalThroughput)
    {
        if (overrides is not null && level >= 0 && level < overrides.Count)
            return new HugeNumber(overrides[level]);

        // The group k with U(k) <= level < U(k + 1); a = U(k).
        int k = 0, a = 0;
        while (true)
        {
            int next = unchecked(a + StackLayout.UnlockStep(k, linesPower, linesMul));
            if (level < next || next <= a) break;
            a = next;
            k++;
        }

        var sum = new HugeNumber(0);
        float spent = ratioL * (level - a);
        for (int i = 0; i < k; i++)
        {
            float perLine = ratioA * (k - i) + 1f;
            double minutes = (spent + 1.0) * ratioM * perLine;
            sum += nominalThroughput(i, minutes);
        }
        return sum;
    }

    /// <summary>Price of the line above factory level <paramref name="factoryLevel"/>.</summary>
    public static HugeNumber UnlockCost(int factoryLevel, IReadOnlyList<int>? prices, float ratioM, float ratioA,
        Func<int, double, HugeNumber> nominalThroughput)
    {
        if (prices is not null && factoryLevel >= 0 && factoryLevel < prices.Count)
            return new HugeNumber(prices[factoryLevel]);
        var sum = new HugeNumber(0);
        for (int i = 0; i <= factoryLevel; i++)
        {
            float inner = ratioA * (factoryLevel - i) + 1f;
            double minutes = ratioM * (double)inner;
            sum += nominalThroughput(i, minutes);
        }
        return HugeNumber.Round(sum);
    }

    /// <summary>The lowest emoji indices not used by any line, at most <paramref name="limit"/> of them.</summary>
    public static List<int> AvailableEmojis(int catalogueSize, IReadOnlyList<int> used, int limit)
    {
        var result = new List<int>();
        for (int i = 0; i < catalogueSize && result.Count < limit; i++)
            if (!used.Contains(i)) result.Add(i);
        return result;
    }

    /// <summary>Sponsor breaks needed to open the line above factory level <paramref name="factoryLevel"/>.</summary>
    public static int AdsNeeded(IReadOnlyList<int>? perLine, int factoryLevel)
    {
        // An empty list in a remote panel would leave nothing to index; fall back to the built-in count.
        if (perLine is not { Count: > 0 })
        {
            if (!_warnedEmptyAdsList)
            {
                _warnedEmptyAdsList = true;
                Engine.Platform.Log.Warning("unlockWithAdsNeededPerLine is empty; " + DefaultAdsNeeded + " sponsor breaks open each line");
            }
            return DefaultAdsNeeded;
        }
        return perLine[Math.Clamp(factoryLevel, 0, perLine.Count - 1)];
    }

    public const int DefaultAdsNeeded = 3;
    private static bool _warnedEmptyAdsList;

    /// <summary>The cool-down of a free upgrade as "m:ss" of the whole seconds left.</summary>
    public static string CooldownLabel(float cooldownMinutes, TimeSpan elapsed) =>
        new(WriteCooldownLabel(cooldownMinutes, elapsed, stackalloc char[CooldownLabelLength]));

    /// <summary>Room that always holds a <see cref="CooldownLabel"/>.</summary>
    public const int CooldownLabelLength = 16;

    /// <summary><see cref="CooldownLabel"/> written into <paramref name="buffer"/> (the countdown is shown again every second).</summary>
    public static ReadOnlySpan<char> WriteCooldownLabel(float cooldownMinutes, TimeSpan elapsed, Span<char> buffer)
    {
        int s = (int)(cooldownMinutes * 60 - elapsed.TotalSeconds);
        if (s < 0) s = 0;
        (s / 60).TryFormat(buffer, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        buffer[n++] = ':';
        (s % 60).TryFormat(buffer[n..], out int seconds, "00", System.Globalization.CultureInfo.InvariantCulture);
        return buffer[..(n + seconds)];
    }
}
