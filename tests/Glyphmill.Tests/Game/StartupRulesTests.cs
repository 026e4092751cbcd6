/*
 * Pins the pure start-up calculations: camera size from the window, line unlock levels from the
 * tuning, and the build label. Each is called directly with plain values, so no game is launched.
 */
using Glyphmill.Game;

namespace Glyphmill.Tests.Game;

public class StartupRulesTests
{
    /// <summary>
    /// In the 2:1 row t is (2 − 1.778) / (2.165 − 1.778) ≈ 0.573, and 7 + 1.4 × 0.573 ≈ 7.80.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, null, false)]   // exactly 16:9 keeps the stored size
    [InlineData(1125, 2436, 8.4f, true)]
    [InlineData(1080, 2400, 8.4f, true)]    // t is capped at 1
    [InlineData(1536, 2048, 5.8f, false)]   // 4:3
    [InlineData(1080, 2160, 7.8028f, true)] // 2:1, t ≈ 0.573
    [InlineData(2048, 1536, 5.8f, false)]   // landscape is wider than 4:3
    public void CameraSizeFollowsTheAspectRatio(int w, int h, float? expected, bool matchWidth)
    {
        float? size = CameraFit.OrthographicSize(w, h, out bool match);
        if (expected is null) Assert.Null(size);
        else Assert.Equal(expected.Value, size!.Value, 3);
        Assert.Equal(matchWidth, match);
    }

    [Fact]
    public void AZeroSizedWindowKeepsTheCamera()
    {
        Assert.Null(CameraFit.OrthographicSize(0, 0, out _));
    }

    public static TheoryData<float, float, int[]> UnlockCases => new()
    {
        // The default tuning.
        { 0.45f, 1.3f, new[] { 0, 1, 3, 5, 8, 11, 14, 17 } },
        // Power 1 and multiplier 1: 0, 1, 3, 6, 10, ...
        { 1f, 1f, new[] { 0, 1, 3, 6, 10, 15, 21, 28 } },
        // Power 0: 0^0 is 1, so every step is floor(mul + 1).
        { 0f, 1.3f, new[] { 0, 2, 4, 6, 8, 10, 12, 14 } },
    };

    /// <summary>
    /// Step i is floor(mul × i^power + 1). The default tuning gives steps 1, 2, 2, 3, which add up
    /// to levels 0, 1, 3, 5, 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void LinesUnlockAtTheSumOfTheStepsBelowThem(float power, float mul, int[] expected)
    {
        Assert.Equal(expected, StackLayout.UnlockLevels(expected.Length, power, mul));
    }

    [Fact]
    public void AnOverflowingStepBecomesTheSmallestInteger()
    {
        // 2^200 is about 1.6e60, beyond the float range, so the step is infinite before it becomes
        // an integer.
        Assert.Equal(int.MinValue, StackLayout.UnlockStep(2, 200f, 1f));
    }

    [Theory]
    [InlineData("1.4.2", "install_default", "v1.4.2.install_default")]
    [InlineData("0.1.0", "PanelB", "v0.1.0.panelb")]
    public void TheBuildLabelIsVersionAndPanelInLowerCase(string version, string panel, string expected)
    {
        Assert.Equal(expected, GameScript.BuildLabel(version, panel));
    }
}
