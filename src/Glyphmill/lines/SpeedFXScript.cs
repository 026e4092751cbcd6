/*
 * Fades an overlay in and out by tweening one float in its material's dictionary, from 1.5 when
 * hidden to 0.2 at full strength. Start must run first: it finds that dictionary and hides the
 * node, and until then Activate and DeActivate return at once.
 */
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;

namespace Glyphmill.Lines;

/// <summary>The speed lines drawn over the factory during a frenzy; their material reads "_Fade".</summary>
public class SpeedFXScript : Behaviour
{
    public const string FadeName = "_Fade";
    public const float HiddenFade = 1.5f;
    public const float FullFade = 0.2f;

    public Node speedFXObject = null!;
    internal Dictionary<string, float>? speedMAT;

    public override void Start()
    {
        if (speedFXObject is null) return;
        speedMAT = speedFXObject.GetBehaviour<SpriteRenderer>()?.MaterialFloats
                   ?? speedFXObject.GetBehaviour<UIImage>()?.MaterialFloats;
        if (speedMAT is not null) speedMAT[FadeName] = HiddenFade;
        speedFXObject.SetActive(false);
    }

    private float Fade => speedMAT is not null && speedMAT.TryGetValue(FadeName, out float v) ? v : HiddenFade;

    public void Activate(float timeToBeFull)
    {
        if (speedFXObject is null || speedMAT is null) return;
        speedFXObject.SetActive(true);
        var mat = speedMAT;
        // The dictionary is the target of both fades, so this stops a running fade-out before its
        // completion can hide the node again. The new tween starts from the current value, say
        // 0.8, without a jump.
        Tween.Kill(mat);
        Tween.To(() => Fade, v => mat[FadeName] = v, FullFade, timeToBeFull)
            .SetEase(Ease.OutQuad).SetUnscaled().SetTarget(mat);
    }

    public void DeActivate(float timeToBeOut)
    {
        if (speedFXObject is null || speedMAT is null) return;
        var mat = speedMAT;
        var node = speedFXObject;
        Tween.Kill(mat);
        // The node stays active until the fade ends, otherwise the lines would vanish at once.
        Tween.To(() => Fade, v => mat[FadeName] = v, HiddenFade, timeToBeOut)
            .SetEase(Ease.InQuad).SetUnscaled().SetTarget(mat).OnComplete(() => node.SetActive(false));
    }
}
