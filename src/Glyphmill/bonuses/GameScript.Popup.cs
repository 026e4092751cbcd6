using System.Numerics;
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
    public const float PopupClosingDelay = 0.1f;

    private const string QuestionPlacement = "question";
    private const float PopupStartScale = 0.7f;

    /// <summary>Tint of a greyed, disabled double button.</summary>
    public static readonly Color DisabledButtonTint = new(0.6117647f, 0.6117647f, 0.6117647f);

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

    // ---- State of the popup ----
    private BonusCollectCallback? _bonusCallback;
    private bool _isAMoneyPopup;
    private bool _popupWasQuestion;
    // Counts the openings, so that a closing delay that ends after a new popup opened leaves the new one alone.
    private int _popupOpenings;

    internal bool IsAMoneyPopup => _isAMoneyPopup;
    internal string? CurrentAdPlacement => _currentAdPacement;

    /// <summary>Opens the bonus popup: a reward with its basic and its doubled amount.</summary>
    public void ShowBonus(string caption, string basicOption, string doubleOption, string picto,
        BonusCollectCallback callback, string adPlacement, string doubleAction, bool ForceAd)
    {
        string doubleKey = string.IsNullOrEmpty(doubleAction) ? "double" : doubleAction;
        _isAMoneyPopup = !caption.Contains("swipe", StringComparison.Ordinal) && !caption.Contains("mushbonus", StringComparison.Ordinal);
        if (ForceAd)
        {
            ShowQuestion(caption, "", "great", picto, callback, doubleOption);
            return;
        }

        _popupOpenings++;
        _popupWasQuestion = false;
        SimpleBubble?.SetActive(true);
        DoubleBubble?.SetActive(true);
        _currentAdPacement = adPlacement;
        _bonusCallback = callback;
        PopupText.SetLocText(caption);
        PopupBasicOptionText.SetLocText(basicOption);
        PopupDoubleOptionText.SetLocText(doubleOption);
        SetPicture(picto);
        PopupBasicButtonText.SetLocText("ok");
        PopupDoubleButtonText.SetLocText(doubleKey);

        RefreshBonusButtons(adPlacement);

        ShowPopupLayer();
    }

    /// <summary>Opens the question popup: a caption with up to two answer buttons.</summary>
    public void ShowQuestion(string caption, string noOption, string yesOption, string picto,
        BonusCollectCallback callback, string yesCaption)
    {
        _popupOpenings++;
        _popupWasQuestion = true;
        _currentAdPacement = QuestionPlacement;
        _isAMoneyPopup = !caption.Contains("popup", StringComparison.Ordinal) && !caption.Contains("mushbonus", StringComparison.Ordinal);

        SimpleBubble?.SetActive(false);
        DoubleBubble?.SetActive(false);
        SetClickable(DoubleBonusButton, true);

        SimpleBonusButton.Node.SetActive(!string.IsNullOrEmpty(noOption));
        SkinButton(SimpleBonusButton, GreyButton, Color.White, UIMaterial.None);

        SkinButton(DoubleBonusButton, GreenButton, Color.White, ShineUIMaterial);
        DoubleBonusButton.Node.SetActive(!string.IsNullOrEmpty(yesOption));
        SetClickable(DoubleBonusButton, true);
        BonusInternetNeeded?.SetActive(false);

        _bonusCallback = callback;
        PopupText.SetLocText(caption);
        PopupBasicOptionText.SetLocText("");
        PopupDoubleOptionText.SetLocText("");
        PopupBasicButtonText.SetLocText(noOption);
        PopupDoubleButtonText.SetLocText(yesOption);
        PopupBonusAdPicto?.SetActive(false);

        if (!string.IsNullOrEmpty(yesCaption))
        {
            DoubleBubble?.SetActive(true);
            PopupDoubleOptionText.SetLocText(yesCaption);
        }

        CloseBonusPopupButton?.SetActive(false);
        SetPicture(picto);
        ShowPopupLayer();
    }

    /// <summary>Shows the popup over every other popup (an answer can be asked while one is open) and scales its window in.</summary>
    private void ShowPopupLayer()
    {
        PopupLayer.SetAsLastSibling();
        PopupLayer.SetActive(true);
        OpenWindow(PopupWindow);
    }

    /// <summary>
    /// Lays out the two buttons of a bonus popup: before <c>xpLevelsBeforDouble</c> only the basic amount is
    /// offered, from that level on both.
    /// </summary>
    public void RefreshBonusButtons(string adPlacement)
    {
        if (!ConfigManager.IsLoaded || adPlacement == QuestionPlacement) return;
        var panel = ConfigManager.Panel;
        PopupBonusAdPicto?.SetActive(false);
        bool early = _currentXPLevel < panel.xpLevelsBeforDouble;

        if (panel.singleOptionPopups)
        {
            CloseBonusPopupButton?.SetActive(true);
            DoubleBonusButton.Node.SetActive(true);
            SimpleBonusButton.Node.SetActive(false);
            if (early)
            {
                DoubleBonusButton.Node.SetActive(false);
                SimpleBonusButton.Node.SetActive(true);
                SkinButton(SimpleBonusButton, GreenButton, Color.White, UIMaterial.None);
                PopupBasicOptionText.SetLocText("");
                PopupBasicButtonText.SetLocText("great");
                SimpleBubble?.SetActive(false);
                return;
            }
            OfferBoth();
            return;
        }

        CloseBonusPopupButton?.SetActive(false);
        SimpleBonusButton.Node.SetActive(true);
        if (early)
        {
            if (HasInternetForBonus())
            {
                SkinButton(SimpleBonusButton, GreenButton, Color.White, UIMaterial.None);
                DoubleBonusButton.Node.SetActive(false);
                BonusInternetNeeded?.SetActive(false);
            }
            else
            {
                DoubleBonusButton.Node.SetActive(true);
                SkinButton(DoubleBonusButton, GreyButton, DisabledButtonTint, UIMaterial.None);
                SkinButton(SimpleBonusButton, GreyButton, Color.White, UIMaterial.None);
                SetClickable(DoubleBonusButton, false);
                BonusInternetNeeded?.SetActive(true);
            }
            return;
        }
        DoubleBonusButton.Node.SetActive(true);
        OfferBoth();
    }

    private void OfferBoth()
    {
        SkinButton(DoubleBonusButton, YellowButton, Color.White, ShineUIMaterial);
        SkinButton(SimpleBonusButton, GreyButton, Color.White, UIMaterial.None);
        SetClickable(DoubleBonusButton, true);
        BonusInternetNeeded?.SetActive(false);
    }

    /// <summary>The device has internet access.</summary>
    private static bool HasInternetForBonus() => Services.Current.Device.NetworkReachable;

    /// <summary>Keeps the open bonus popup's layout in step with the internet access, twice a second.</summary>
    partial void BonusPopupRefreshStep(DateTime now)
    {
        if (!IsShown(PopupLayer) || string.IsNullOrEmpty(_currentAdPacement)) return;
        if ((now - _lastAdCheck).TotalSeconds <= 0.5) return;
        RefreshBonusButtons(_currentAdPacement);
        _lastAdCheck = now;
    }

    /// <summary>The away earnings of a cold start may have opened the popup while the save was loaded.</summary>
    partial void AfterSaveLoadedPopups(DateTime now)
    {
        if (!IsShown(PopupLayer) || string.IsNullOrEmpty(_currentAdPacement)) return;
        RefreshBonusButtons(_currentAdPacement);
        _lastAdCheck = now;
    }

    /// <summary>The simple (basic, "no") option.</summary>
    public void SimpleBonusClick()
    {
        if (!BeginClosing()) return;
        bool question = _popupWasQuestion;
        bool money = _isAMoneyPopup;
        _bonusCallback?.Invoke(false);
        if (money && bigMoneyFX is not null && SimpleBonusButton is not null)
        {
            var fx = PopFXOnFXCamera(bigMoneyFX, SimpleBonusButton.Node);
            fx.Destroy(World.Time.TimeScale);
        }
        if (!question) RequestSave();
    }

    /// <summary>The double ("yes") option.</summary>
    public void DoubleBonusClick()
    {
        if (!BeginClosing()) return;
        bool question = _popupWasQuestion;
        bool money = _isAMoneyPopup;
        _bonusCallback?.Invoke(true);
        if (money) MakeItRainFX();
        // The doubled reward is kept at once, as every reward is.
        if (!question) RequestSave();
    }

    /// <summary>The guard of both options: false while the popup is already closing.</summary>
    private bool BeginClosing()
    {
        if (popupClosing) return false;
        popupClosing = true;
        Haptic(HapticKind.ImpactLight);
        int opening = _popupOpenings;
        Tween.DelayedCall(PopupClosingDelay, () =>
        {
            if (opening == _popupOpenings) PopupLayer?.SetActive(false);
            popupClosing = false;
        }, unscaled: true);
        return true;
    }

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

    private void SetPicture(string picto)
    {
        if (PopupPicto is not null) PopupPicto.Sprite = picto;
    }

    private static void SkinButton(UIImage? button, Color skin, Color tint, UIMaterial material)
    {
        if (button is null) return;
        button.Color = skin * tint;
        button.Material = material;
    }

    private static void SetClickable(UIImage? button, bool clickable)
    {
        var click = button?.Node.GetBehaviour<Button>();
        if (click is not null) click.Interactable = clickable;
    }
}
