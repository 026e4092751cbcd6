using Glyphmill.Engine.Platform;

namespace Glyphmill.Bonuses;

/// <summary>The arithmetic of the six-segment prize wheel: its candidates, its draw, where it stops and when it ticks.</summary>
public static class WheelRules
{
    public const int SegmentCount = 6;
    public const float SegmentAngle = 360f / SegmentCount;

    /// <summary>
    /// The six emoji of the wheel: the first free one three times, then three drawn at random, each taken from
    /// the pool, which is filled again with every free emoji whenever it runs dry (so with fewer than six free
    /// emoji some come twice); then shuffled by swapping each place with a random one.
    /// </summary>
    public static int[] EmojiCandidates(IReadOnlyList<int> freeEmojis, IRandom random)
    {
        if (freeEmojis.Count == 0) throw new ArgumentException("The wheel needs at least one free emoji.", nameof(freeEmojis));
        var pool = new List<int>(freeEmojis);
        var six = new int[SegmentCount];
        for (int k = 0; k < SegmentCount; k++)
        {
            if (pool.Count == 0) pool.AddRange(freeEmojis);
            int at = k < 3 ? 0 : Math.Clamp(random.Range(0, pool.Count), 0, pool.Count - 1);
            six[k] = pool[at];
            pool.RemoveAt(at);
        }
        for (int p = 0; p < SegmentCount; p++)
        {
            int q = Math.Clamp(random.Range(0, SegmentCount), 0, SegmentCount - 1);
            (six[p], six[q]) = (six[q], six[p]);
        }
        return six;
    }

    /// <summary>The segment a spin lands on: uniform, drawn again until it differs from the previous spin's.</summary>
    public static int DrawSegment(int previous, IRandom random)
    {
        int r;
        do r = Math.Clamp(random.Range(0, SegmentCount), 0, SegmentCount - 1);
        while (r == previous);
        return r;
    }

    /// <summary>
    /// Where the eased part of a spin from <paramref name="from"/> ends: at least two and a half turns on, inside
    /// segment <paramref name="segment"/> at most 24 degrees from its centre (<paramref name="f"/> in 0…0.8).
    /// </summary>
    public static float StopAngle(float from, int segment, float f) =>
        MathF.Ceiling((from + 360f + 900f) / 360f) * 360f + (segment - 0.4f + f) * SegmentAngle;

    /// <summary>The segment under the pointer at a wheel angle (segment i is centred at i × 60 degrees).</summary>
    public static int SegmentAt(float angle)
    {
        float a = ((angle % 360f) + 360f) % 360f;
        return (int)MathF.Floor((a + SegmentAngle / 2f) / SegmentAngle) % SegmentCount;
    }

    /// <summary>
    /// Whether moving on to <paramref name="v"/> (the wheel angle + 30) from <paramref name="lastVal"/> passes a
    /// segment border forwards: the tick of the wheel.
    /// </summary>
    public static bool Ticks(float lastVal, float v) => lastVal < v && v > MathF.Ceiling(lastVal / SegmentAngle) * SegmentAngle;

    /// <summary>
    /// The six factors of the multiplier wheel from the scene's list: a list of another length is cut or
    /// padded with <paramref name="fallback"/>, and a factor below 1 (it would take money away) becomes 1.
    /// </summary>
    public static int[] SixFactors(IReadOnlyList<int>? multipliers, int fallback)
    {
        var six = new int[SegmentCount];
        int pad = Math.Max(1, fallback);
        for (int i = 0; i < SegmentCount; i++)
            six[i] = multipliers is not null && i < multipliers.Count ? Math.Max(1, multipliers[i]) : pad;
        return six;
    }
}
