using System.Numerics;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;

namespace Glyphmill.Lines;

/// <summary>
/// The upgrade card of one line in the one-button balancing: the player picks 1, 5, 10 or as many combined levels
/// as the balance pays for, sees what they add to the line's profit, production and speed, and pays; or, once per
/// cool-down, takes one free level for a sponsor break.
/// </summary>
public class LevelUpPopupScript : Behaviour
{
    public static readonly Color DisabledAd = new(60 / 255f, 60 / 255f, 60 / 255f, 1f);
    public static readonly Color DisabledLabel = new(0.5f, 0.5f, 0.5f, 1f);
    public const string FlashPath = "Flash";

    /// <summary>What the card may ask of the controller, set by the scene builder.</summary>
    public IFactory Factory = null!;
    public Node InternetNeeded = null!;
    public UIImage AdButton = null!;
    public UIText AdButtonText = null!;
    public Node ButtonAdPicto = null!;
    private UIMaterial _adButtonMat;
    private Color _adButtonSprite;
    public UIImage BasicButton = null!;
    public UIText BasicButtonText = null!;
    // Buttons are procedural shapes, so a button's "sprite" is the colour of its shape.
    public Color ValidBtnSprite, GrayedButtonSprite;
    public UIImage FactoryInput = null!, FactoryOutput = null!;
    public UIImage StarsImage = null!;
    private LevelScript? _line;
    public UIText LevelText = null!, ProfitText = null!, ProdText = null!, SpeedText = null!;
    public UIText ProfitBonusText = null!, ProdBonusText = null!, SpeedBonusText = null!;
    public UIText UpgradeAmountText = null!;
    public Node[] SelectorButtons = new Node[UpgradePopupRules.ChoiceCount];
    public Node SelectorCursor = null!;
    public UIText SelectorText = null!;
    public Node UpgradeButtons = null!;
    public Node MaxedPicto = null!;
    public UIText AdCoolDownText = null!;
    public Node TutoHand = null!;
    public Prefab UpgradeFX = null!;
    private HugeNumber _upgradeCost;
    private int _upgradeNeeded = 1;
    private int _selectedPosition;
    // What the buttons last allowed: a press that reaches a handler anyway (a stale frame, a direct call) obeys it.
    private bool _open, _adEnabled;

    public LevelScript? Line => _line;
    public int SelectedPosition => _selectedPosition;
    public int UpgradeNeeded => _upgradeNeeded;
    public HugeNumber UpgradeCost => _upgradeCost;

    public override void Awake()
    {
        _adButtonMat = AdButton.Material;
        _adButtonSprite = AdButton.Color;
    }

    public void Init(LevelScript line)
    {
        _line = line;
        var (before, after) = ItemLooks.Of(line.InputTemplate);
        before.ShowOn(FactoryInput);
        after.ShowOn(FactoryOutput);
        string? badge = Prestige.PrestigeRules.BadgeOf(Factory.PrestigeSprites, line.PrestigeLevel);
        StarsImage.Sprite = badge;
        StarsImage.Node.SetActive(badge is not null);
    }

    /// <summary>On showing, a choice the balance no longer covers steps down before the card is drawn.</summary>
    public override void OnEnable()
    {
        if (_line is null) return;
        // Everything is written afresh at each opening (the language may have changed while the card was closed).
        _shownFor = default;
        _coolShown = (false, -1);
        SetCursor(UpgradePopupRules.RecheckChoice(_selectedPosition, _line.UpgradeOneButtonCosts, Factory.Wallet.Balance, LevelScript.LvlMax));
    }

    public override void Update()
    {
        if (_line is null) return;
        RefreshValues();
        RefreshButtons();
    }

    public void SetCursor(int index)
    {
        _selectedPosition = Math.Clamp(index, 0, UpgradePopupRules.ChoiceCount - 1);
        var chosen = SelectorButtons[_selectedPosition];
        var cursorRect = SelectorCursor.GetBehaviour<UIRect>();
        var chosenRect = chosen.GetBehaviour<UIRect>();
        if (cursorRect is not null && chosenRect is not null) cursorRect.AnchoredPosition = chosenRect.AnchoredPosition;
        var label = chosen.GetBehaviourInChildren<UIText>();
        if (label is not null) SelectorText.Text = label.Text;
        if (_line is null) return;
        RefreshValues();
        RefreshButtons();
    }

    // What the values were last worked out from: they are formatted again only when one of these changes.
    private (LevelScript? line, int choice, int level, int prestige, HugeNumber balance, HugeNumber gain) _shownFor;
    private (bool coolingDown, long secondsLeft) _coolShown = (false, -1);

    private void RefreshValues()
    {
        var line = _line!;
        var key = (line, _selectedPosition, line.UpgradeOneButtonCosts.level, line.PrestigeLevel, Factory.Wallet.Balance, line.ItemGains.CurrentValue);
        if (key == _shownFor) return;
        _shownFor = key;
        var v = UpgradePopupRules.Values(_selectedPosition, line.UpgradeOneButtonCosts, line.ItemGains, Factory.Wallet.Balance,
            LevelScript.LvlMax, LocalizationManager.Instance);
        _upgradeNeeded = v.Levels;
        _upgradeCost = v.Cost;
        LevelText.Text = v.LevelText;
        UpgradeAmountText.Text = v.AmountText;
        BasicButtonText.Text = v.PriceText;
        ProfitText.Text = v.ProfitText;
        SpeedText.Text = v.SpeedText;
        ProdText.Text = v.ProdText;
        ProfitBonusText.Text = v.ProfitBonusText;
        SpeedBonusText.Text = v.SpeedBonusText;
        ProdBonusText.Text = v.ProdBonusText;
    }

    private void RefreshButtons()
    {
        var line = _line!;
        var panel = ConfigManager.Panel;
        var now = Services.Current.Clock.UtcNow;
        if (line.LastUpgradeWithAds > now) line.LastUpgradeWithAds = now;
        var elapsed = now - line.LastUpgradeWithAds;
        bool coolingDown = elapsed.TotalMinutes < panel.upgradeWithAdsCooldown;
        // The whole seconds left, as the countdown shows them.
        var coolShown = (coolingDown, coolingDown ? (long)(panel.upgradeWithAdsCooldown * 60 - elapsed.TotalSeconds) : 0);
        if (coolShown != _coolShown)
        {
            _coolShown = coolShown;
            AdCoolDownText.SetLocText(UpgradePopupRules.FreeLevelText(elapsed, panel.upgradeWithAdsCooldown, LocalizationManager.Instance).text);
        }

        bool online = Services.Current.Device.NetworkReachable;
        InternetNeeded.SetActive(!online);
        bool adReady = online && (AdsManager.Instance?.IsRewardedAdAvailable() ?? false);

        bool open = _open = line.UpgradeOneButtonCosts.level < LevelScript.LvlMax;
        BasicButton.Node.SetActive(open);
        UpgradeButtons.SetActive(open);
        MaxedPicto.SetActive(!open);

        bool adEnabled = _adEnabled = !coolingDown && open && adReady;
        AdButton.Color = adEnabled ? _adButtonSprite : GrayedButtonSprite;
        AdButton.Material = adEnabled ? _adButtonMat : UIMaterial.None;
        Color adTint = adEnabled ? Color.White : DisabledAd;
        AdButtonText.Color = adTint;
        var picto = ButtonAdPicto.GetBehaviour<UIImage>();
        if (picto is not null) picto.Color = adTint;
        SetClickable(AdButton, adEnabled);

        bool affordable = _upgradeCost <= Factory.Wallet.Balance;
        BasicButton.Color = affordable ? ValidBtnSprite : GrayedButtonSprite;
        BasicButtonText.Color = affordable ? Color.White : DisabledLabel;
        SetClickable(BasicButton, affordable);
        bool hand = affordable && line.Index == 0 && line.UpgradeOneButtonCosts.level == 0 && line.PrestigeLevel == 0;
        TutoHand.SetActive(hand);

        AdButton.Node.SetActive(open && Factory.XPLevel >= panel.xpLevelsBeforDouble && !hand);
    }

    public void UpgradeClicked()
    {
        if (_line is null || !_open || !Factory.Wallet.TrySpend(_upgradeCost)) return;
        GameScript.FlashButton(BasicButton.Node, FlashPath);
        Factory.Haptic(HapticKind.Success);
        PlayUpgradeFX();
        foreach (var label in new[] { ProfitText, ProdText, SpeedText }) Pulse(label.Node);
        Upgrade(_upgradeNeeded);
    }

    /// <summary>Raises the line by <paramref name="upgradeNeeded"/> combined levels (stopping at the top) and saves.</summary>
    public void Upgrade(int upgradeNeeded)
    {
        if (_line is null) return;
        int t = upgradeNeeded + _line.UpgradeOneButtonCosts.level;
        _line.SetLevel(t, t, t, _line.PrestigeLevel);
        Factory.RequestSave();
    }

    public void UpgradeWithAdsClicked()
    {
        var ads = AdsManager.Instance;
        if (ads is null || _line is null || !_adEnabled) return;
        var line = _line;
        ads.ShowRewarded(AdPlacements.UpgradeWithAd, success =>
        {
            if (!success || line != _line) return;
            line.LastUpgradeWithAds = Services.Current.Clock.UtcNow;
            Upgrade(1);
            PlayUpgradeFX();
        });
    }

    public void ClosePopup() => Node.SetActive(false);

    private void PlayUpgradeFX()
    {
        if (UpgradeFX is null) return;
        var fx = Factory.PopFXOnFXCamera(UpgradeFX, SpeedText.Node);
        // One real second, whatever the game's time scale.
        fx.Destroy(Time.TimeScale);
    }

    private static void Pulse(Node node)
    {
        node.KillTweens();
        node.LocalScale = Vector3.One;
        node.TweenScale(1.25f, 0.15f).OnComplete(() => node.TweenScale(1f, 0.15f));
    }

    private static void SetClickable(UIImage image, bool clickable)
    {
        var click = image.Node.GetBehaviour<Button>();
        if (click is not null) click.Interactable = clickable;
    }
}
