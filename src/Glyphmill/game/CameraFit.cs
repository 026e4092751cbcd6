namespace Glyphmill.Game;

/// <summary>How the cameras fit the screen's aspect ratio.</summary>
public static class CameraFit
{
    private const float SixteenByNine = 1.7777778f;

    /// <summary>
    /// The orthographic size for a screen of the given pixels, or null when the screen is within
    /// ±0.001 of 16:9 and the cameras keep their stored size. <paramref name="matchWidth"/> is true
    /// when the UI canvas should match the width (screens taller than 16:9).
    /// </summary>
    public static float? OrthographicSize(int screenWidth, int screenHeight, out bool matchWidth)
    {
        matchWidth = false;
        if (screenWidth <= 0 || screenHeight <= 0) return null;
        float a = (float)screenHeight / screenWidth;
        if (a - 0.001f > SixteenByNine)
        {
            matchWidth = true;
            float t = (a - SixteenByNine) / 0.38755548f;
            return t < 0 ? 7f : 7f + 1.3999996f * MathF.Min(t, 1f);
        }
        if (a + 0.001f < SixteenByNine)
        {
            float t = (SixteenByNine - a) / 0.44444442f;
            return t < 0 ? 7f : 7f - 1.1999998f * MathF.Min(t, 1f);
        }
        return null;
    }
}
