using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;

namespace Glyphmill.Game;

// First cut of the bonus members that the lines call; the bonuses replace it with the full feature.
public partial class GameScript
{
    /// <summary>The answer of the bonus popup: true for the double or "yes" button.</summary>
    public delegate void BonusCollectCallback(bool doubleBonus);

    /// <summary>Opens the bonus popup.</summary>
    public void ShowBonus(string caption, string basicOption, string doubleOption, string picto,
        BonusCollectCallback callback, string adPlacement, string doubleAction, bool ForceAd) =>
        Log.Info("Bonus popup asked: " + adPlacement);

    /// <summary>Shows the bonus button for a sold bonus item.</summary>
    public void ShowBonusButton(string bonus) => Log.Info("Bonus item sold: " + bonus);

    /// <summary>Flashes the image at <paramref name="path"/> under <paramref name="transform"/>.</summary>
    public static void FlashButton(Node? transform, string path)
    {
        var img = transform?.Find(path)?.GetBehaviour<UIImage>();
        if (img is null) return;
        Tween.Kill(img);
        img.Color = Color.White.WithAlpha(0.5f);
        Tween.To(() => img.Color.A, a => img.Color = img.Color.WithAlpha(a), 0f, 0.7f)
            .SetEase(Ease.OutQuad).SetUnscaled().SetTarget(img);
    }

    /// <summary>Makes every particle system under <paramref name="fxRoot"/> play at real-time speed.</summary>
    public static void FXSetAllSimulationsSpeedToOne(Node? fxRoot, float length, bool autoDestruction)
    {
        if (fxRoot is null) return;
        float ts = fxRoot.World?.Time.TimeScale ?? 1f;
        if (ts <= 0f) ts = 1f;
        foreach (var emitter in fxRoot.GetBehavioursInChildren<ParticleEmitter>())
            emitter.SimulationSpeed = 1f / ts;
        if (autoDestruction) fxRoot.Destroy(ts * length);
    }
}
