using Glyphmill.Core;
using System.Globalization;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Bonuses;

/// <summary>
/// The profit multiplier: every sale pays <c>currentMultiplier</c> times as much for a while; a sponsor
/// break adds time to a running one.
/// </summary>
public sealed class ProfitMultiplier
{
    /// <summary>Grey of the add-time offer while no sponsor break is ready.</summary>
    public static readonly Color OfferGrey = new(0.61f, 0.61f, 0.61f);

    private readonly GameScript _game;

    public ProfitMultiplier(GameScript game) => _game = game;

    // ---- Scene references, set by the scene builder ----
    public StatusWidget Status = new();
    public UIText MultiplyerStatusAmount = null!;
    public UIImage MultiplyerAddTime = null!;
    public UIText MultiplyerAddText = null!;
    public UIImage MultiplyerAddImage = null!;
    public UIImage MultiplyerAddVideo = null!;
    /// <summary>The wheel that draws the factor when the tuning asks for it.</summary>
    public WheelPopupScript Wheel = null!;

    /// <summary>Start of the current multiplier period.</summary>
    public DateTime Start { get; set; } = DateTime.MinValue;

    /// <summary>Length of the current period in minutes, counted from <see cref="Start"/>.</summary>
    public float Duration { get; set; }

    private static DateTime Now => Services.Current.Clock.UtcNow;

    private double MinutesLeft(DateTime now) => Duration - (now - Start).TotalMinutes;

    /// <summary>Bound to the multiplier button and to the add-time offer.</summary>
    public void StartMultiplyer()
    {
        _game.Haptic(HapticKind.ImpactLight);
        if (!GameScript.MultiplyerOn)
        {
            StartMultiplierWheel();
            return;
        }
        _game.ShowRewarded("AddTime", success =>
        {
            if (!success) return;
            var now = Now;
            GameScript.MultiplyerOn = true;
            Duration = (float)(MinutesLeft(now) + BonusTuning.Current.DoubleBonusExtend);
            Start = now;
            AfterChange();
        });
    }

    /// <summary>Draws the factor on the wheel when the tuning asks for it, else takes the fixed one, and starts the multiplier.</summary>
    public void StartMultiplierWheel()
    {
        var t = BonusTuning.Current;
        if (t.MultiplierWheelActive)
        {
            Wheel.Open(multiplierMode: true);
            return;
        }
        _game.settings.currentMultiplier = t.GainMultiplierFactor;
        StartMultiplier();
    }

    /// <summary>Starts a multiplier period with the current factor.</summary>
    public void StartMultiplier()
    {
        GameScript.MultiplyerOn = true;
        Start = Now;
        Duration = BonusTuning.Current.DoubleBonusDuration;
        AfterChange();
    }

    private void AfterChange()
    {
        _game.UpdatePushNotifs();
        _game.RefreshUnlockWithAds();
        _game.RequestSave();
    }

    /// <summary>Late in the frame: the widget counts down while the multiplier runs, and the button comes back when it ends.</summary>
    public void StatusStep(DateTime now)
    {
        if (!GameScript.MultiplyerOn) return;
        double e = (now - Start).TotalMinutes;
        var button = _game.MultiplyerButton;
        if (e > Duration)
        {
            GameScript.MultiplyerOn = false;
            SetShown(button, true);
            Status.Hide();
            SetShown(MultiplyerAddTime.Node, false);
            return;
        }
        SetShown(button, false);
        string amount = "X" + _game.settings.currentMultiplier.ToString(CultureInfo.InvariantCulture);
        if (MultiplyerStatusAmount.Text != amount) MultiplyerStatusAmount.Text = amount;
        Status.Show(BonusRules.FractionLeft(Duration - e, Duration), SaturatingTime.AddMinutes(Start, Duration) - now, true);
    }

    /// <summary>
    /// The add-time offer, with the sponsor-break offers: shown while the multiplier runs with less than one
    /// period left, from its XP level on, in place of the multiplier button; bright when a break is ready.
    /// </summary>
    public void AddTimeOfferStep(DateTime now, int xpLevel, bool adReady)
    {
        // A controller built without its scene (a line tested alone) has no offer to refresh.
        if (MultiplyerAddTime is null) return;
        var offer = MultiplyerAddTime.Node;
        if (!GameScript.MultiplyerOn)
        {
            SetShown(offer, false);
            return;
        }
        var t = BonusTuning.Current;
        bool buttonHidden = _game.MultiplyerButton is not { Active: true };
        SetShown(offer, MinutesLeft(now) < t.DoubleBonusDuration && xpLevel >= t.XpLevelsBeforDoubleExtend && buttonHidden);
        MultiplyerAddText.SetLocText("gainaddformat", t.DoubleBonusExtend.ToString(CultureInfo.InvariantCulture),
            _game.settings.currentMultiplier.ToString(CultureInfo.InvariantCulture));
        var tint = adReady ? Color.White : OfferGrey;
        MultiplyerAddTime.Color = adReady ? Scene.Palette.Green : Scene.Palette.Green * OfferGrey;
        MultiplyerAddTime.Material = adReady ? _game.ShineUIMaterial : UIMaterial.None;
        var click = offer.GetBehaviour<Button>();
        if (click is not null) click.Interactable = adReady;
        MultiplyerAddText.Color = tint;
        MultiplyerAddImage.Color = tint;
        MultiplyerAddVideo.Color = tint;
    }

    /// <summary>The two-second refresh: the multiplier button shows from XP level 2 while no multiplier runs, bright and pressable.</summary>
    public void RefreshButton(int xpLevel)
    {
        var button = _game.MultiplyerButton;
        SetShown(button, !GameScript.MultiplyerOn && xpLevel > 1);
        SetShown(_game.MultiplyerVideo?.Node, false);
        SetShown(_game.MultiplyerInternetNeeded, false);
        if (button is null) return;
        var image = button.GetBehaviour<UIImage>();
        if (image is not null) image.Material = _game.ShineUIMaterial;
        if (_game.MultiplyerIcon is { } icon) icon.Color = Color.White;
        if (_game.MultiplyerVideo is { } video) video.Color = Color.White;
        if (_game.MultiplyerText is { } text) text.Color = Color.White;
        var click = button.GetBehaviour<Button>();
        if (click is not null) click.Interactable = true;
        // The refresh runs every two seconds: the offer's text is written again only when it would read otherwise.
        var panel = Config.ConfigManager.Panel;
        var offer = ((int)BonusTuning.DoubleBonusDurationOf(panel), panel.gainMultiplierFactor, LocalizationManager.Instance.LocalizationFile);
        if (offer == _shownOffer) return;
        _shownOffer = offer;
        _game.MultiplyerText.SetLocText("gainmultformat", offer.Item1.ToString(CultureInfo.InvariantCulture),
            offer.Item2.ToString(CultureInfo.InvariantCulture));
    }

    private (int Minutes, int Factor, string? Table) _shownOffer = (-1, -1, null);

    internal static void SetShown(Node? node, bool shown)
    {
        if (node is not null && node.Active != shown) node.SetActive(shown);
    }
}
