using Glyphmill.Engine.Scene;

namespace Glyphmill.Scene;

/// <summary>Contrast of text against what it is drawn on, as the web's accessibility guidelines measure it.</summary>
public static class Contrast
{
    /// <summary>The ratio of the lighter colour's luminance to the darker's (1 to 21), both opaque.</summary>
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The colour of <paramref name="top"/> drawn with its alpha over the opaque <paramref name="below"/>.</summary>
    public static Color Over(Color top, Color below) =>
        new(below.R + (top.R - below.R) * top.A, below.G + (top.G - below.G) * top.A, below.B + (top.B - below.B) * top.A, 1f);

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel)
    {
        double v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
