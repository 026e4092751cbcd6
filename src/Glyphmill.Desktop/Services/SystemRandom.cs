using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

public sealed class SystemRandom : IRandom
{
    private readonly Random _random;

    public SystemRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public float Value()
    {
        // NextSingle can round up to 1.0 in rare cases on some runtimes; keep the range half-open.
        float v = _random.NextSingle();
        return v >= 1f ? 0f : v;
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (max - min) * _random.NextSingle();
}
