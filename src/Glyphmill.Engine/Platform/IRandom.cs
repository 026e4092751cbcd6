namespace Glyphmill.Engine.Platform;

/// <summary>Every random draw of the game goes through this, so tests can seed it.</summary>
public interface IRandom
{
    /// <summary>Uniform in [0, 1).</summary>
    float Value();

    /// <summary>Uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    float Range(float min, float max);
}
