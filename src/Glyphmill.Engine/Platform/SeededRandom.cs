/*
 * Draws come from one 64-bit counter that Next advances and scrambles, so a result depends on the
 * seed and the number of earlier Next calls.
 */
namespace Glyphmill.Engine.Platform;

/// <summary>A small deterministic generator (SplitMix64), the same sequence for a seed on every platform.</summary>
public class SeededRandom : IRandom
{
    private ulong _state;

    public SeededRandom(int seed) => _state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL);

    private ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public virtual float Value() => (Next() >> 40) * (1f / (1 << 24));

    public virtual int Range(int minInclusive, int maxExclusive)
    {
        // An empty or reversed range returns without advancing the state.
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public virtual float Range(float min, float max)
    {
        // Dividing by 2^24 - 1 lets u reach 1, so max itself can be drawn.
        float u = (Next() >> 40) * (1f / ((1 << 24) - 1));
        return min + (max - min) * u;
    }
}
