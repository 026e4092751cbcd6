using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Bonuses;

/// <summary>
/// The one bonus and question popup of the game: a reward with its basic and doubled amount, or a question
/// with up to two answers; the answer goes to the caller's callback. Its scene references are the
/// controller's (<c>PopupLayer</c>, <c>PopupWindow</c>, <c>SimpleBonusButton</c> …).
/// </summary>
public sealed class QuestionPopup
{
    /// <summary>Seconds between an answer and the popup going away; clicks in between are ignored.</summary>
    public const float ClosingDelay = 0.1f;

    /// <summary>The placement name of a question (as opposed to a reward's own placement).</summary>
    public const string QuestionPlacement = "question";

    /// <summary>Tint of a greyed, disabled double button.</summary>
    public static readonly Color DisabledButtonTint = new(0.6117647f, 0.6117647f, 0.6117647f);

    private readonly GameScript _game;
    private GameScript.BonusCollectCallback? _callback;
    private bool _popupWasQuestion;
    // Counts the openings, so that a closing delay that ends after a new popup opened leaves the new one alone.
    private int _openings;

    public QuestionPopup(GameScript game) => _game = game;

    /// <summary>The popup pays money (its answer plays the money effects).</summary>
    public bool IsAMoneyPopup { get; private set; }

    /// <summary>The placement name of the popup on screen.</summary>
    public string? CurrentAdPlacement { get; private set; }

    /// <summary>An answer was given and the popup is going away.</summary>
    public bool Closing { get; set; }

    /// <summary>The popup on screen asks a question (its "no" cancels); else it offers a reward.</summary>
    public bool IsQuestion => _popupWasQuestion;

    /// <summary>Opens the bonus popup: a reward with its basic and its doubled amount.</summary>
    public void ShowBonus(string caption, string basicOption, string doubleOption, string picto,
        GameScript.BonusCollectCallback callback, string adPlacement, string doubleAction, bool forceAd)
    {
        var g = _game;
        string doubleKey = string.IsNullOrEmpty(doubleAction) ? "double" : doubleAction;
        IsAMoneyPopup = !caption.Contains("swipe", StringComparison.Ordinal) && !caption.Contains("mushbonus", StringComparison.Ordinal);
        if (forceAd)
        {
            ShowQuestion(caption, "", "great", picto, callback, doubleOption);
            return;
        }

        _openings++;
        _popupWasQuestion = false;
        g.SimpleBubble.SetActive(true);
        g.DoubleBubble.SetActive(true);
        CurrentAdPlacement = adPlacement;
        _callback = callback;
        g.PopupText.SetLocText(caption);
        g.PopupBasicOptionText.SetLocText(basicOption);
        g.PopupDoubleOptionText.SetLocText(doubleOption);
        g.PopupPicto.Sprite = picto;
        g.PopupBasicButtonText.SetLocText("ok");
        g.PopupDoubleButtonText.SetLocText(doubleKey);

        RefreshButtons(adPlacement);

        ShowLayer();
    }

    /// <summary>Opens the question popup: a caption with up to two answer buttons.</summary>
    public void ShowQuestion(string caption, string noOption, string yesOption, string picto,
        GameScript.BonusCollectCallback callback, string yesCaption)
    {
        var g = _game;
        _openings++;
        _popupWasQuestion = true;
        CurrentAdPlacement = QuestionPlacement;
        IsAMoneyPopup = !caption.Contains("popup", StringComparison.Ordinal) && !caption.Contains("mushbonus", StringComparison.Ordinal);

        g.SimpleBubble.SetActive(false);
        g.DoubleBubble.SetActive(false);
        SetClickable(g.DoubleBonusButton, true);

        g.SimpleBonusButton.Node.SetActive(!string.IsNullOrEmpty(noOption));
        Skin(g.SimpleBonusButton, g.GreyButton, Color.White, UIMaterial.None);

        Skin(g.DoubleBonusButton, g.GreenButton, Color.White, g.ShineUIMaterial);
        g.DoubleBonusButton.Node.SetActive(!string.IsNullOrEmpty(yesOption));
        SetClickable(g.DoubleBonusButton, true);
        g.BonusInternetNeeded.SetActive(false);

        _callback = callback;
        g.PopupText.SetLocText(caption);
        g.PopupBasicOptionText.SetLocText("");
        g.PopupDoubleOptionText.SetLocText("");
        g.PopupBasicButtonText.SetLocText(noOption);
        g.PopupDoubleButtonText.SetLocText(yesOption);
        g.PopupBonusAdPicto.SetActive(false);

        if (!string.IsNullOrEmpty(yesCaption))
        {
            g.DoubleBubble.SetActive(true);
            g.PopupDoubleOptionText.SetLocText(yesCaption);
        }

        g.CloseBonusPopupButton.SetActive(false);
        g.PopupPicto.Sprite = picto;
        ShowLayer();
    }

    /// <summary>Shows the popup over every other popup (an answer can be asked while one is open) and scales its window in.</summary>
    private void ShowLayer()
    {
        _game.PopupLayer.SetAsLastSibling();
        _game.PopupLayer.SetActive(true);
        GameScript.OpenWindow(_game.PopupWindow);
    }

    /// <summary>
    /// Lays out the two buttons of a bonus popup: before <c>xpLevelsBeforDouble</c> only the basic amount is
    /// offered, from that level on both.
    /// </summary>
    public void RefreshButtons(string adPlacement)
    {
        if (!ConfigManager.IsLoaded || adPlacement == QuestionPlacement) return;
        var g = _game;
        var panel = ConfigManager.Panel;
        g.PopupBonusAdPicto.SetActive(false);
        bool early = g.CurrentXPLevel < panel.xpLevelsBeforDouble;

        if (panel.singleOptionPopups)
        {
            g.CloseBonusPopupButton.SetActive(true);
            g.DoubleBonusButton.Node.SetActive(true);
            g.SimpleBonusButton.Node.SetActive(false);
            if (early)
            {
                g.DoubleBonusButton.Node.SetActive(false);
                g.SimpleBonusButton.Node.SetActive(true);
                Skin(g.SimpleBonusButton, g.GreenButton, Color.White, UIMaterial.None);
                g.PopupBasicOptionText.SetLocText("");
                g.PopupBasicButtonText.SetLocText("great");
                g.SimpleBubble.SetActive(false);
                return;
            }
            OfferBoth();
            return;
        }

        g.CloseBonusPopupButton.SetActive(false);
        g.SimpleBonusButton.Node.SetActive(true);
        if (early)
        {
            if (Services.Current.Device.NetworkReachable)
            {
                Skin(g.SimpleBonusButton, g.GreenButton, Color.White, UIMaterial.None);
                g.DoubleBonusButton.Node.SetActive(false);
                g.BonusInternetNeeded.SetActive(false);
            }
            else
            {
                g.DoubleBonusButton.Node.SetActive(true);
                Skin(g.DoubleBonusButton, g.GreyButton, DisabledButtonTint, UIMaterial.None);
                Skin(g.SimpleBonusButton, g.GreyButton, Color.White, UIMaterial.None);
                SetClickable(g.DoubleBonusButton, false);
                g.BonusInternetNeeded.SetActive(true);
            }
            return;
        }
        g.DoubleBonusButton.Node.SetActive(true);
        OfferBoth();
    }

    private void OfferBoth()
    {
        var g = _game;
        Skin(g.DoubleBonusButton, g.YellowButton, Color.White, g.ShineUIMaterial);
        Skin(g.SimpleBonusButton, g.GreyButton, Color.White, UIMaterial.None);
        SetClickable(g.DoubleBonusButton, true);
        g.BonusInternetNeeded.SetActive(false);
    }

    /// <summary>
    /// Keeps an open bonus popup's layout in step with the internet access; <paramref name="throttled"/>
    /// refreshes at most twice a second (the controller's shared throttle time is <paramref name="lastCheck"/>).
    /// </summary>
    public void RefreshOpen(DateTime now, ref DateTime lastCheck, bool throttled)
    {
        if (!_game.PopupLayer.ActiveInHierarchy || string.IsNullOrEmpty(CurrentAdPlacement)) return;
        if (throttled && (now - lastCheck).TotalSeconds <= 0.5) return;
        RefreshButtons(CurrentAdPlacement);
        lastCheck = now;
    }

    /// <summary>The simple (basic, "no") option.</summary>
    public void SimpleBonusClick()
    {
        if (!BeginClosing()) return;
        bool question = _popupWasQuestion;
        bool money = IsAMoneyPopup;
        _callback?.Invoke(false);
        if (money)
        {
            var fx = _game.PopFXOnFXCamera(_game.bigMoneyFX, _game.SimpleBonusButton.Node);
            fx.Destroy(_game.World.Time.TimeScale);
        }
        if (!question) _game.RequestSave();
    }

    /// <summary>The double ("yes") option.</summary>
    public void DoubleBonusClick()
    {
        if (!BeginClosing()) return;
        bool question = _popupWasQuestion;
        bool money = IsAMoneyPopup;
        _callback?.Invoke(true);
        if (money) _game.MakeItRainFX();
        if (!question) _game.RequestSave();
    }

    /// <summary>The guard of both options: false while the popup is already closing.</summary>
    private bool BeginClosing()
    {
        if (Closing) return false;
        Closing = true;
        _game.Haptic(HapticKind.ImpactLight);
        int opening = _openings;
        Tween.DelayedCall(ClosingDelay, () =>
        {
            if (opening == _openings) _game.PopupLayer.SetActive(false);
            Closing = false;
        }, unscaled: true);
        return true;
    }

    private static void Skin(UIImage button, Color skin, Color tint, UIMaterial material)
    {
        button.Color = skin * tint;
        button.Material = material;
    }

    private static void SetClickable(UIImage button, bool clickable)
    {
        var click = button.Node.GetBehaviour<Button>();
        if (click is not null) click.Interactable = clickable;
    }
}
