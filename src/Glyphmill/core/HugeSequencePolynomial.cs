namespace Glyphmill.Core;

/// <summary>
/// A cost or gain track a × level² + b × level + c, walked level by level. A plain value: lines embed one per
/// track, and the what-if queries (<see cref="Next(int)"/>, <see cref="SumNext"/>, <see cref="HowMuchCanBuy"/>)
/// work on a copy so the shop can ask them every frame without moving the line.
/// </summary>
public struct HugeSequencePolynomial
{
    /// <summary>The value at <see cref="level"/>, unrounded.</summary>
    public HugeNumber CurrentValue;
    public int level;
    public HugeNumber a;
    public HugeNumber b;
    public HugeNumber c;

    public HugeSequencePolynomial(HugeNumber a, HugeNumber b, HugeNumber c)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        level = 0;
        CurrentValue = c;
    }

    public void Init()
    {
        level = 0;
        CurrentValue = c;
    }

    /// <summary>The value a × v² + b × v + c at level <paramref name="v"/>, without moving.</summary>
    public readonly HugeNumber GetValue(int v)
    {
        // The square is taken in 64 bits: a 32-bit square wraps to a negative price above level 46,340.
        HugeNumber square = (double)((long)v * v);
        HugeNumber n = v;
        return a * square + b * n + c;
    }

    public void Next()
    {
        level++;
        CurrentValue = GetValue(level);
    }

    public void SetLevel(int lvl)
    {
        if (lvl < level)
            Init();
        while (level < lvl)
            Next();
    }

    /// <summary>The value <paramref name="count"/> levels above the current one (below it for a negative count), without moving.</summary>
    public readonly HugeNumber Next(int count)
    {
        var copy = this;
        int target = unchecked(level + count);
        if (target < copy.level)
            copy.Init();
        while (copy.level < target)
            copy.Next();
        return copy.CurrentValue;
    }

    /// <summary>The price of <paramref name="count"/> levels bought at once: the current value and the count − 1 after it.</summary>
    public readonly HugeNumber SumNext(int count, bool roundEach)
    {
        var copy = this;
        HugeNumber total = default;
        for (int i = 0; i < count; i++)
        {
            var value = copy.CurrentValue;
            if (roundEach)
                value.Round();
            total += value;
            copy.SetLevel(unchecked(copy.level + 1));
        }
        return total;
    }

    /// <summary>
    /// How many levels, starting with the current one, <paramref name="amount"/> pays for, never taking the level
    /// past <paramref name="maxLevel"/> (at or above it the answer is still 1 when the current value fits).
    /// </summary>
    public readonly int HowMuchCanBuy(HugeNumber amount, int maxLevel, bool roundEach)
    {
        var copy = this;
        HugeNumber total = default;
        int bought = 0;
        while (true)
        {
            var value = copy.CurrentValue;
            if (roundEach)
                value.Round();
            total += value;
            if (total > amount)
                return bought;
            copy.Next();
            bought++;
            if (copy.level >= maxLevel)
                return bought;
        }
    }
}
