namespace Glyphmill.Core;

/// <summary>
/// A geometric track with a linear term: Round(start × mul^level + offset + level × add). Only the output is
/// rounded; <see cref="state"/> carries the exact products from level to level.
/// </summary>
public struct HugeSequence
{
    /// <summary>The value at <see cref="level"/>, rounded.</summary>
    public HugeNumber CurrentValue;
    public int level;
    /// <summary>start × mul^level, unrounded.</summary>
    public HugeNumber state;
    public HugeNumber start;
    public HugeNumber mul;
    public HugeNumber add;
    public HugeNumber offset;

    public HugeSequence(HugeNumber start, HugeNumber mul, HugeNumber add, HugeNumber offset)
    {
        this.start = start;
        this.mul = mul;
        this.add = add;
        this.offset = offset;
        CurrentValue = default;
        level = 0;
        state = default;
        Init();
    }

    public void Init()
    {
        level = 0;
        state = start;
        CurrentValue = (state + offset).Rounded;
    }

    public void Next()
    {
        level++;
        state *= mul;
        HugeNumber n = level;
        CurrentValue = (state + offset + n * add).Rounded;
    }

    public void SetLevel(int lvl)
    {
        if (lvl < level)
            Init();
        while (level < lvl)
            Next();
    }
}
