namespace Glyphmill.Engine.Platform;

/// <summary>A seeded random source; with <see cref="Queue"/> a test can script the next draws.</summary>
public sealed class TestRandom : SeededRandom
{
    private readonly Queue<float> _scripted = new();

    public TestRandom(int seed) : base(seed) => Seed = seed;

    public int Seed { get; }

    /// <summary>Draws made so far.</summary>
    public int Draws { get; private set; }

    /// <summary>The next draws use these uniform numbers in [0, 1), in order, before the seeded sequence resumes.</summary>
    public void Queue(params float[] values)
    {
        foreach (var v in values) _scripted.Enqueue(v);
    }

    public override float Value()
    {
        Draws++;
        return _scripted.Count > 0 ? _scripted.Dequeue() : base.Value();
    }

    public override int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        if (_scripted.Count > 0 && maxExclusive > minInclusive)
            return Math.Min(maxExclusive - 1, minInclusive + (int)(_scripted.Dequeue() * (maxExclusive - minInclusive)));
        return base.Range(minInclusive, maxExclusive);
    }

    public override float Range(float min, float max)
    {
        Draws++;
        return _scripted.Count > 0 ? min + (max - min) * _scripted.Dequeue() : base.Range(min, max);
    }
}
