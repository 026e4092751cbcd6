/*
 * Builds tweens for nodes, UI rectangles, images, texts and sprites by wrapping one property in a
 * getter and a setter closure. Each tween method picks a TweenManager through Manager, registers
 * the closures with To and links the result with SetTarget. The getter runs once, when the tween
 * begins after its delay, and the setter runs on each advance from then on. The link lets Kill
 * find the tween and lets Advance drop it once the node or behaviour is destroyed.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Color = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Engine.Tweening;

/// <summary>
/// Ready-made tweens of the usual properties. Each is linked to the animated component or node, so
/// <c>Tween.Kill(img)</c> stops the image's tweens. The default ease is OutQuad, on scaled time.
/// </summary>
public static class TweenExtensions
{
    /// <summary>
    /// The node's own world comes first, so the tween is ticked with its node even if another world
    /// was stepped last on this thread. A node outside a world uses World.Current, and with neither
    /// the call throws.
    /// </summary>
    private static TweenManager Manager(Node node) =>
        node.World?.Tweens ?? World.Current?.Tweens ?? throw new InvalidOperationException("No world is running.");

    private static TweenManager Manager(Behaviour b) => Manager(b.Node);

    // Node transform
    public static Tweener TweenScale(this Node node, Vector3 target, float duration) =>
        Manager(node).To(() => node.LocalScale, v => node.LocalScale = v, target, duration).SetTarget(node);

    /// <summary>
    /// Spreads one factor over all three axes, so a target of 2 ends at (2, 2, 2).
    /// </summary>
    public static Tweener TweenScale(this Node node, float target, float duration) =>
        node.TweenScale(new Vector3(target), duration);

    public static Tweener TweenLocalPosition(this Node node, Vector3 target, float duration) =>
        Manager(node).To(() => node.LocalPosition, v => node.LocalPosition = v, target, duration).SetTarget(node);

    /// <summary>
    /// Start and target are world positions, and the world position is written again each frame, so
    /// the path holds even if a parent moves meanwhile.
    /// </summary>
    public static Tweener TweenPosition(this Node node, Vector3 target, float duration) =>
        Manager(node).To(() => node.WorldPosition, v => node.WorldPosition = v, target, duration).SetTarget(node);

    /// <summary>
    /// Interpolates the plain number of degrees and doesn't look for the shorter way round: from
    /// 350 to 10, half eased progress gives 180.
    /// </summary>
    public static Tweener TweenRotation(this Node node, float targetDegrees, float duration) =>
        Manager(node).To(() => node.LocalRotation, v => node.LocalRotation = v, targetDegrees, duration).SetTarget(node);

    // UI rectangle
    public static Tweener TweenAnchoredPosition(this UIRect rect, Vector2 target, float duration) =>
        Manager(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, duration).SetTarget(rect);

    /// <summary>
    /// Takes X afresh at each write, so something else may move X while this tween runs.
    /// </summary>
    public static Tweener TweenAnchoredY(this UIRect rect, float target, float duration) =>
        Manager(rect).To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, target, duration).SetTarget(rect);

    public static Tweener TweenSize(this UIRect rect, Vector2 target, float duration) =>
        Manager(rect).To(() => rect.SizeDelta, v => rect.SizeDelta = v, target, duration).SetTarget(rect);

    // Colours and fades
    public static Tweener TweenColor(this UIImage img, Color target, float duration) =>
        Manager(img).To(() => img.Color, c => img.Color = c, target, duration).SetTarget(img);

    /// <summary>
    /// Replaces only alpha in the colour of the moment. A TweenColor on the same image writes the
    /// whole colour, so of the two the one ticked later decides alpha.
    /// </summary>
    public static Tweener TweenFade(this UIImage img, float alpha, float duration) =>
        Manager(img).To(() => img.Color.A, a => img.Color = img.Color with { A = a }, alpha, duration).SetTarget(img);

    public static Tweener TweenFill(this UIImage img, float fillAmount, float duration) =>
        Manager(img).To(() => img.FillAmount, f => img.FillAmount = f, fillAmount, duration).SetTarget(img);

    public static Tweener TweenColor(this UIText text, Color target, float duration) =>
        Manager(text).To(() => text.Color, c => text.Color = c, target, duration).SetTarget(text);

    public static Tweener TweenFade(this UIText text, float alpha, float duration) =>
        Manager(text).To(() => text.Color.A, a => text.Color = text.Color with { A = a }, alpha, duration).SetTarget(text);

    public static Tweener TweenColor(this SpriteRenderer sprite, Color target, float duration) =>
        Manager(sprite).To(() => sprite.Color, c => sprite.Color = c, target, duration).SetTarget(sprite);

    public static Tweener TweenFade(this SpriteRenderer sprite, float alpha, float duration) =>
        Manager(sprite).To(() => sprite.Color.A, a => sprite.Color = sprite.Color with { A = a }, alpha, duration).SetTarget(sprite);

    /// <summary>A named material value of a sprite ("_Fade").</summary>
    public static Tweener TweenFloat(this SpriteRenderer sprite, string name, float target, float duration) =>
        Manager(sprite).To(() => sprite.GetFloat(name), v => sprite.SetFloat(name, v), target, duration).SetTarget(sprite);

    /// <summary>Stops the tweens linked to this node or component (shorthand for <see cref="Tween.Kill"/> on its world).</summary>
    public static int KillTweens(this Node node, bool complete = false) => node.World?.Tweens.Kill(node, complete) ?? 0;

    /// <summary>
    /// Matches tweens linked to this behaviour itself, not those linked to its node. Returns 0 when
    /// it has no node or world.
    /// </summary>
    public static int KillTweens(this Behaviour b, bool complete = false) => b.Node?.World?.Tweens.Kill(b, complete) ?? 0;
}
