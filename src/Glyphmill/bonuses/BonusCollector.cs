using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Bonuses;

/// <summary>
/// The round bonus button: a sold bonus item shows it with the item's picture, its ring drains over ten
/// real seconds, and a press in time pays the bonus (star, mushroom, event or frenzy).
/// </summary>
public sealed class BonusCollector
{
    /// <summary>Real seconds the button waits to be pressed.</summary>
    public const float DrainSeconds = 10f;

    private readonly GameScript _game;

    public BonusCollector(GameScript game) => _game = game;

    // ---- Scene references, set by the scene builder ----
    public Node BonusButton = null!;
    public UIImage BonusButtonPicto = null!;
    public UIImage BonusButtonFill = null!;
    public Prefab? glowFX;
    public string CashBonusPicto = "", SpeedBonusPicto = "", FrenzyBonusPicto = "", EventBonusPicto = "";

    private Node? _glowReference;
    private Tweener? _drain;
    private BonusKind? _shown;

    /// <summary>The bonus the button pays now; null while it is hidden.</summary>
    public BonusKind? Shown => _shown;

    public string PictoOf(BonusKind kind) => kind switch
    {
        BonusKind.Cash => CashBonusPicto,
        BonusKind.Speed => SpeedBonusPicto,
        BonusKind.Event => EventBonusPicto,
        _ => FrenzyBonusPicto,
    };

    /// <summary>Shows the button for a sold bonus item; a second one while it shows replaces the picture and restarts the wait.</summary>
    public void ShowBonusButton(string bonus)
    {
        var kind = BonusRules.KindOf(bonus);
        _shown = kind;
        BonusButtonPicto.Sprite = PictoOf(kind);
        BonusButton.SetActive(true);
        if (_glowReference is null && glowFX is not null)
        {
            _glowReference = glowFX.Instantiate(BonusButton);
            _glowReference.SetAsFirstSibling();
            GameScript.FXSetAllSimulationsSpeedToOne(_glowReference, 1f, false);
        }
        _drain?.Kill();
        BonusButtonFill.FillAmount = 1f;
        _drain = BonusButtonFill.TweenFill(0f, DrainSeconds).SetEase(Ease.Linear).SetUnscaled().OnComplete(Expire);
    }

    private void Expire()
    {
        _drain = null;
        _shown = null;
        DestroyGlow();
        BonusButton.SetActive(false);
    }

    private void DestroyGlow()
    {
        _glowReference?.Destroy();
        _glowReference = null;
    }

    /// <summary>Bound to the bonus button: pays the bonus on it. A second press before it is shown again pays nothing.</summary>
    public void CollectBonusButton()
    {
        if (_shown is not { } kind) return;
        _shown = null;
        BonusButton.SetActive(false);
        DestroyGlow();
        _drain?.Kill();
        _drain = null;
        _game.Haptic(HapticKind.ImpactLight);

        var t = BonusTuning.Current;
        switch (kind)
        {
            case BonusKind.Cash:
                PayStar(t);
                break;
            case BonusKind.Speed:
                OfferMushroom(t);
                break;
            case BonusKind.Event:
                _game.ScheduleNextBonus();
                _game.StartEvent();
                _game.RequestSave();
                break;
            default:
                _game.ScheduleNextBonus();
                _game.StartFrenzy(6f, false);
                _game.RequestSave();
                break;
        }
    }

    private void PayStar(BonusTuning t)
    {
        var gain = BonusRules.StarGain(_game.CurrentOfflineThroughput(t.StarBonusThroughputTime), _game.CurrentXPLevel, t,
            t.PrestigeEnabled ? _game.TotalPrestige() : 0);
        var doubled = HugeNumber.Round(gain * new HugeNumber(2));
        _game.ShowBonus("$starbonus\n<size=100><color=#FFFF00>$" + gain.ToLongString() + "</color></size>",
            "+$" + gain.ToString(), "+$" + doubled.ToString(), CashBonusPicto,
            doubleBonus =>
            {
                _game.Wallet.Earn(BonusRules.StarPayout(gain, doubleBonus, t), HugeNumber.Zero);
                _game.ScheduleNextBonus();
            }, "Star", t.MultiplierAction, false);
    }

    private void OfferMushroom(BonusTuning t)
    {
        _game.ShowBonus("$mushbonus{" + ((int)t.MushroomDuration).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}",
            "speed200", "speed400", SpeedBonusPicto,
            doubleBonus =>
            {
                _game.World.Time.TimeScale = doubleBonus ? 4f : 2f;
                _game.ScheduleNextBonus();
                _game.SpeedBoost.Finish = SaturatingTime.AddMinutes(Services.Current.Clock.UtcNow, t.MushroomDuration);
            }, "Mushroom", "", t.MushroomForceAd);
    }
}
