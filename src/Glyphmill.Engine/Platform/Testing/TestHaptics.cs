namespace Glyphmill.Engine.Platform;

/// <summary>Records the haptic effects played.</summary>
public sealed class TestHaptics : IHaptics
{
    public List<HapticKind> Played { get; } = new();

    public void Play(HapticKind kind) => Played.Add(kind);
}
