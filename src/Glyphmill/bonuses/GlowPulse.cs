using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Bonuses;

/// <summary>A soft glow that breathes behind a button or a widget, on real time so boosts do not hurry it.</summary>
public sealed class GlowPulse : Behaviour
{
    public float Period = 1.6f;
    public float MinScale = 0.9f, MaxScale = 1.12f;

    public override void Update()
    {
        float t = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * (MathF.Tau / Period));
        Node.LocalScale = new Vector3(MinScale + (MaxScale - MinScale) * t);
    }
}
