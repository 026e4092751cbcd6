/*
 * Plays one kind of haptic feedback per call and reports nothing back.
 */
namespace Glyphmill.Engine.Platform;

public enum HapticKind { Selection, ImpactLight, ImpactMedium, ImpactHeavy, Success, Warning, Failure }

public interface IHaptics
{
    void Play(HapticKind kind);
}
