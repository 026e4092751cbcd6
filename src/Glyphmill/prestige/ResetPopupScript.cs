using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using Glyphmill.PlayerServices;

namespace Glyphmill.Prestige;

/// <summary>
/// The prestige card of one line: what the reset gives (profit factor, star and frenzy bonus per level), the badge
/// the line will wear, and the button that plays the sponsor breaks a prestige takes. Breaks watched stay counted
/// on the line, and saved, when the card is closed.
/// </summary>
public class ResetPopupScript : Behaviour
{
    public static readonly Color DisabledTint = new(0.23529412f, 0.23529412f, 0.23529412f);

    /// <summary>Seconds of game time between two checks of the button while the card is open.</summary>
    public const float RefreshInterval = 1f;

    /// <summary>What the card may ask of the controller, set by the scene builder.</summary>
    public IFactory Factory = null!;
    public Node InternetNeeded = null!;
    public UIImage Button = null!;
    public UIText ButtonText = null!;
    public Node ButtonAdPicto = null!;
    public UIImage FactoryInput = null!;
    public UIImage StarsImage = null!;
    private LevelScript? _line;
    public UIText PrestigeText = null!;
    public UIText ProfitBoostText = null!;
    public UIText StarBoostText = null!, FrenzyBoostText = null!;
    public UIText AdsToWatch = null!;
    // Buttons are procedural shapes: the button's look is the colour of its shape.
    public Color EnabledButtonColor = Color.White, DisabledButtonColor = Color.White;
    private int _adToWatch = 1;
    private float _lastReset;

    /// <summary>The line the card is about; none before the first opening.</summary>
    public LevelScript? Line => _line;

    /// <summary>Sponsor breaks this prestige takes.</summary>
    public int AdToWatch => _adToWatch;

    public void Init(LevelScript line)
    {
        _line = line;
        var panel = ConfigManager.Panel;
        // The badge of the level the line is about to reach.
        string? badge = PrestigeRules.BadgeOf(Factory.PrestigeSprites, line.PrestigeLevel + 1);
        StarsImage.Sprite = badge;
        StarsImage.Node.SetActive(badge is not null);
        PrestigeText.SetLocText("prestige_title", line.PrestigeLevel + 1);
        ProfitBoostText.Text = PrestigeRules.ProfitBoostText(GameScript.NewBalancing, line.Index, panel.lineUpgradeCostMul);
        StarBoostText.Text = PrestigeRules.PercentText(panel.PrestigeStarBonusPrecent);
        FrenzyBoostText.Text = PrestigeRules.PercentText(panel.PrestigeFrenzyBonusPrecent);
        ItemLooks.Of(line.InputTemplate).before.ShowOn(FactoryInput);
        _adToWatch = PrestigeRules.AdsToWatch(panel.AdsForPrestige, line.PrestigeLevel);
        ShowAdsCount();
    }

    public override void OnEnable() => RefreshButton();

    public override void Update()
    {
        if (Time.Time - _lastReset > RefreshInterval) RefreshButton();
    }

    /// <summary>Greys the button and ignores its clicks while no sponsor break can be played.</summary>
    public void RefreshButton()
    {
        _lastReset = Time.Time;
        bool online = Services.IsInstalled && Services.Current.Device.NetworkReachable;
        InternetNeeded?.SetActive(!online);
        bool enabled = online && (AdsManager.Instance?.IsRewardedAdAvailable() ?? false);
        Color tint = enabled ? Color.White : DisabledTint;
        Button.Color = enabled ? EnabledButtonColor : DisabledButtonColor;
        ButtonText.Color = tint;
        AdsToWatch.Color = tint;
        var picto = ButtonAdPicto?.GetBehaviour<UIImage>();
        if (picto is not null) picto.Color = tint;
        var click = Button.Node.GetBehaviour<Button>();
        if (click is not null) click.Interactable = enabled;
    }

    /// <summary>Plays one sponsor break toward the prestige of the line.</summary>
    public void ResetClicked()
    {
        if (_line is not { PrestigeEligible: true })
        {
            Log.Info("The prestige card's line is not ready for a prestige; the press is ignored");
            return;
        }
        var ads = AdsManager.Instance;
        if (ads is null) return;
        var line = _line;
        ads.ShowRewarded(AdPlacements.Reset, success => OnBreakDone(line, success));
    }

    private void OnBreakDone(LevelScript line, bool success)
    {
        // A break that ends after the card moved to another line, or after the line changed, counts nothing.
        if (!success || line != _line || !line.PrestigeEligible) return;
        line.PrestigeAdsSeen += 1;
        Factory.Haptic(HapticKind.Success);
        if (line.PrestigeAdsSeen < _adToWatch)
        {
            ShowAdsCount();
            Factory.RequestSave();
            RefreshButton();
            return;
        }
        line.PrestigeAdsSeen = 0;
        line.UpgradePrestige();
        ClosePopup();
    }

    public void ClosePopup() => Node.SetActive(false);

    private void ShowAdsCount()
    {
        bool counted = PrestigeRules.ShowsAdsCounter(_adToWatch);
        AdsToWatch.Node.SetActive(counted);
        if (counted && _line is not null) AdsToWatch.Text = PrestigeRules.AdsProgressText(_line.PrestigeAdsSeen, _adToWatch);
    }
}
