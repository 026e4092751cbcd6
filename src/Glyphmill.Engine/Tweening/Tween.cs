using System.Numerics;
using Glyphmill.Engine.Scene;
using Color = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Engine.Tweening;

/// <summary>
/// The tweening facility of the current world (<see cref="World.Current"/>):
/// <c>Tween.To(() => img.Color, c => img.Color = c, target, 0.25f).SetEase(Ease.OutQuad).SetDelay(0.1f).SetUnscaled().OnComplete(...)</c>.
/// Tweens created before a frame's tween phase advance in that frame.
/// </summary>
public static class Tween
{
    private static TweenManager Manager =>
        (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Tweens;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float target, float duration) => Manager.To(getter, setter, target, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 target, float duration) => Manager.To(getter, setter, target, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float duration) => Manager.To(getter, setter, target, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color target, float duration) => Manager.To(getter, setter, target, duration);

    /// <summary>Calls <paramref name="action"/> after the seconds (scaled unless <paramref name="unscaled"/>); kill the handle to cancel.</summary>
    public static DelayedCall DelayedCall(float seconds, Action action, bool unscaled = false) => Manager.DelayedCall(seconds, action, unscaled);

    /// <summary>Stops every tween linked to the target; with complete, each jumps to its end first.</summary>
    public static int Kill(object target, bool complete = false) => World.Current?.Tweens.Kill(target, complete) ?? 0;

    public static bool IsTweening(object target) => World.Current?.Tweens.IsTweening(target) ?? false;
}
