using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>
/// Scales an overlay canvas with the screen: the reference resolution is the canvas size the layout was made
/// for; <see cref="MatchWidthOrHeight"/> 0 follows the screen width, 1 the height, values between mix the two
/// on a logarithmic scale.
/// </summary>
[SingleOnNode]
public sealed class CanvasScaler : Behaviour
{
    private float _match;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public float ScaleFactorFor(int screenWidth, int screenHeight) =>
        ScaleFactor(ReferenceResolution, _match, screenWidth, screenHeight);

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float ScaleFactor(Vector2 reference, float match, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
