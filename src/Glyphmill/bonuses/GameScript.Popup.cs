using System.Numerics;
using Glyphmill.Bonuses;
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;

namespace Glyphmill.Game;

// The one bonus and question popup of the game, the opening of the other popups, the button flash and
// the effects that play at real-time speed whatever the game's time scale.
public partial class GameScript
{
    /// <summary>The answer of the bonus popup: true for the double or "yes" button.</summary>
    public delegate void BonusCollectCallback(bool doubleBonus);

    /// <summary>Seconds a popup window takes to scale in from 0.7 to 1.</summary>
    public const float PopupOpeningTime = 0.25f;

    /// <summary>Seconds between an answer and the popup going away; clicks in between are ignored.</summary>
    public const float PopupClosingDelay = QuestionPopup.ClosingDelay;

    private const float PopupStartScale = 0.7f;

    /// <summary>Tint of a greyed, disabled double button.</summary>
    public static readonly Color DisabledButtonTint = QuestionPopup.DisabledButtonTint;

    /// <summary>The bonus and question popup; built by the scene builder.</summary>
    public QuestionPopup QuestionPopup = null!;

    // ---- Scene references of the popup, set by the scene builder ----
    public Node PopupWindow = null!;
    public UIText PopupText = null!;
    public UIText PopupBasicOptionText = null!, PopupDoubleOptionText = null!;
    public UIText PopupBasicButtonText = null!, PopupDoubleButtonText = null!;
    public UIImage SimpleBonusButton = null!, DoubleBonusButton = null!;
    public Node SimpleBubble = null!, DoubleBubble = null!;
    public UIImage PopupPicto = null!;
    public Node PopupBonusAdPicto = null!;
    public Node BonusInternetNeeded = null!;
    public Node CloseBonusPopupButton = null!;

    // The engine draws buttons as procedural rounded shapes rather than from sprite sheets, so a button
    // "sprite" is the fill colour of that shape; the colour a rule gives the button tints it.
    public Color GreyButton = new(0.66f, 0.62f, 0.6f);
    public Color YellowButton = new(1f, 0.71f, 0.16f);
    public Color GreenButton = new(0.31f, 0.74f, 0.28f);

    public Node PopupResetWindow = null!, PopupWheelWindow = null!, PopupLevelUpWindow = null!;

    /// <summary>An answer was given and the popup is going away.</summary>
    public bool popupClosing { get => QuestionPopup.Closing; set => QuestionPopup.Closing = value; }

    internal bool IsAMoneyPopup => QuestionPopup.IsAMoneyPopup;
    internal string? CurrentAdPlacement => QuestionPopup.CurrentAdPlacement;

    /// <summary>Opens the bonus popup: a reward with its basic and its doubled amount.</summary>
    public void ShowBonus(string caption, string basicOption, string doubleOption, string picto,
        BonusCollectCallback callback, string adPlacement, string doubleAction, bool ForceAd) =>
        QuestionPopup.ShowBonus(caption, basicOption, doubleOption, picto, callback, adPlacement, doubleAction, ForceAd);

    /// <summary>Opens the question popup: a caption with up to two answer buttons.</summary>
    public void ShowQuestion(string caption, string noOption, string yesOption, string picto,
        BonusCollectCallback callback, string yesCaption) =>
        QuestionPopup.ShowQuestion(caption, noOption, yesOption, picto, callback, yesCaption);

    /// <summary>Lays out the two buttons of a bonus popup for the player's XP level and the internet access.</summary>
    public void RefreshBonusButtons(string adPlacement) => QuestionPopup.RefreshButtons(adPlacement);

    /// <summary>Keeps the open bonus popup's layout in step with the internet access, twice a second.</summary>
    partial void BonusPopupRefreshStep(DateTime now) => QuestionPopup.RefreshOpen(now, ref _lastAdCheck, throttled: true);

    /// <summary>The away earnings of a cold start may have opened the popup while the save was loaded.</summary>
    partial void AfterSaveLoadedPopups(DateTime now) => QuestionPopup.RefreshOpen(now, ref _lastAdCheck, throttled: false);

    /// <summary>The simple (basic, "no") option.</summary>
    public void SimpleBonusClick() => QuestionPopup.SimpleBonusClick();

    /// <summary>The double ("yes") option.</summary>
    public void DoubleBonusClick() => QuestionPopup.DoubleBonusClick();

    /// <summary>Opens the prestige popup of a line.</summary>
    public void ShowResetPopup(int line)
    {
        if (line < 0 || line >= Levels.Count) { Log.Warning("No line " + line + " to show the prestige popup of"); return; }
        PrepareResetPopup(Levels[line]);
        PopupReset.SetActive(true);
        OpenWindow(PopupResetWindow);
    }

    /// <summary>Opens the upgrade popup of a line.</summary>
    public void ShowUpgradePopup(int line)
    {
        if (line < 0 || line >= Levels.Count) { Log.Warning("No line " + line + " to show the upgrade popup of"); return; }
        PrepareUpgradePopup(Levels[line]);
        PopupLevelUp.SetActive(true);
        OpenWindow(PopupLevelUpWindow);
    }

    /// <summary>Fills the prestige popup for a line before it opens.</summary>
    partial void PrepareResetPopup(Lines.LevelScript line);

    /// <summary>Fills the upgrade popup for a line before it opens.</summary>
    partial void PrepareUpgradePopup(Lines.LevelScript line);

    /// <summary>Every popup window opens the same way: from 0.7 to full size, on the game's time.</summary>
    public static void OpenWindow(Node? window)
    {
        if (window is null) return;
        window.KillTweens();
        window.LocalScale = new Vector3(PopupStartScale);
        window.TweenScale(1f, PopupOpeningTime);
    }

    /// <summary>Flashes the image at <paramref name="path"/> under <paramref name="transform"/>: white at half alpha, fading out.</summary>
    public static void FlashButton(Node? transform, string path)
    {
        var img = transform?.Find(path)?.GetBehaviour<UIImage>();
        if (img is null) return;
        Tween.Kill(img);
        img.Color = Color.White.WithAlpha(0.5f);
        Tween.To(() => img.Color.A, a => img.Color = img.Color.WithAlpha(a), 0f, 0.7f)
            .SetEase(Ease.OutQuad).SetUnscaled().SetTarget(img);
    }

    /// <summary>
    /// Makes every particle effect under <paramref name="fxRoot"/> (itself included) play at real-time speed;
    /// with <paramref name="autoDestruction"/> the effect goes after <paramref name="length"/> real seconds.
    /// </summary>
    public static void FXSetAllSimulationsSpeedToOne(Node? fxRoot, float length, bool autoDestruction)
    {
        if (fxRoot is null) return;
        float ts = fxRoot.World?.Time.TimeScale ?? World.Current?.Time.TimeScale ?? 1f;
        // A stopped game has no real-time speed to restore; the effect keeps its own.
        if (ts <= 0f) ts = 1f;
        foreach (var emitter in fxRoot.GetBehavioursInChildren<ParticleEmitter>())
            emitter.SimulationSpeed = 1f / ts;
        if (autoDestruction) fxRoot.Destroy(ts * length);
    }

    /// <summary>Plays a copy of <paramref name="fx"/> over the interface, where <paramref name="positionTransform"/> is on screen.</summary>
    public Node PopFXOnFXCamera(Prefab fx, Node positionTransform)
    {
        var copy = fx.Instantiate(FXCamera.Node);
        var screen = ScreenPointOf(positionTransform);
        var world = FXCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -FXCamera.Node.WorldPosition.Z));
        copy.WorldPosition = world;
        float ts = World.Time.TimeScale;
        if (MathF.Abs(ts - 1f) > MathF.Max(1e-6f * MathF.Max(MathF.Abs(ts), 1f), 8f * float.Epsilon))
            FXSetAllSimulationsSpeedToOne(copy, 1f, false);
        return copy;
    }

    /// <summary>Where a node is drawn on screen: interface nodes through their canvas, world nodes through the main camera.</summary>
    private Vector2 ScreenPointOf(Node node)
    {
        var rect = node.GetBehaviour<UIRect>();
        if (rect is not null && UILayout.ScreenPointOf(node, rect.Rect.Center) is { } ui) return ui;
        var s = MainCamera.WorldToScreenPoint(node.WorldPosition);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The money-bag rain over the whole screen; it goes after 3 real seconds.</summary>
    public void MakeItRainFX()
    {
        if (moneyBagRainFX is null || FXCamera is null) return;
        var copy = moneyBagRainFX.Instantiate(FXCamera.Node);
        copy.LocalPosition = new Vector3(-9.5f, 8.02f, 10.3f);
        FXSetAllSimulationsSpeedToOne(copy, 3f, true);
    }
}
