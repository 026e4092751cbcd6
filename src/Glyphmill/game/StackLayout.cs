namespace Glyphmill.Game;

/// <summary>Where the lines of the stack stand and from which XP level each may be unlocked.</summary>
public static class StackLayout
{
    public const float Spacing = 3.5f;

    /// <summary>XP-level step between line i and line i + 1: floor(i^power × mul + 1), in single precision.</summary>
    public static int UnlockStep(int i, float power, float mul)
    {
        float step = MathF.Floor(MathF.Pow(i, power) * mul + 1f);
        // A float that does not fit converts to int.MinValue, as an unchecked conversion would on x86.
        if (float.IsNaN(step) || step >= 2147483648f || step < -2147483648f) return int.MinValue;
        return (int)step;
    }

    /// <summary>The unlock level of every line: line k unlocks at the sum of the steps of the lines below it.</summary>
    public static int[] UnlockLevels(int lineCount, float power, float mul)
    {
        var levels = new int[Math.Max(0, lineCount)];
        int u = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = u;
            u = unchecked(u + UnlockStep(i, power, mul));
        }
        return levels;
    }
}
