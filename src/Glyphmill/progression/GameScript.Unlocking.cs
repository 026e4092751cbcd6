/*
 * Moves the player along two ladders, the open lines and the XP levels, and keeps the buttons that
 * offer those steps current. The current factory level and XP level are the shared state; the next
 * price and the next XP need are cached from them, so each change of a level is followed by the
 * matching update call. An unlock checks level and payment, opens the line, then picks its emoji
 * and scrolls to it. The late frame step drives the rest: sponsor offers refresh about once a
 * second, the level label and progress buttons every frame.
 */
using System.Globalization;
using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;
using Glyphmill.Progression;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Lines;

namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>True when the controller exists and the player's settings ask for the one-button balancing.</summary>
    public static bool NewBalancing => _instance is not null && _instance._settings.NewBalancing;

    public SettingsData settings => _settings;

    /// <summary>
    /// Caches the XP that the current level needs; it must run after a change of the XP level or of
    /// the panel, because the level-up check compares against the cached number.
    /// </summary>
    public void UpdateLevelXPNeeded()
    {
        var p = ConfigManager.Panel;
        NextLevelXpNeeded = Progression.ProgressionRules.XpNeeded(_currentXPLevel, p.xpToLevelUpOverride,
            p.xpToLeveRatioM, p.xpToLeveRatioL, p.xpToLeveRatioA, p.LevelPerLinesPower, p.LevelPerLinesMul,
            LevelScript.NominalThroughput);
        InvalidateMoneyDisplay();
    }

    public void UpdateUnlockCost()
    {
        var p = ConfigManager.Panel;
        NextLevelUnlockCost = Progression.ProgressionRules.UnlockCost(_currentFactoryLevel, p.unlockLineCost,
            p.unlockRatioM, p.unlockRatioA, LevelScript.NominalThroughput);
        InvalidateMoneyDisplay();
    }

    /// <summary>Opens the next line: state and visuals only, no price and no checks.</summary>
    public void UnlockNextLevelUI()
    {
        // With the top line open there is nothing above to unlock; an empty list of lines stops
        // here too, since 0 >= -1.
        if (_currentFactoryLevel >= Levels.Count - 1) return;
        int old = _currentFactoryLevel;
        _currentFactoryLevel++;
        if (old == 0) _nextBonus = Engine.Platform.Services.Current.Clock.UtcNow.AddSeconds(30);
        // The price must follow the increment: it now belongs to the line after the one being
        // opened, and that line's label is written from it below.
        UpdateUnlockCost();
        Levels[_currentFactoryLevel].Unlock();
        if (_currentFactoryLevel + 1 < Levels.Count)
        {
            var above = Levels[_currentFactoryLevel + 1];
            above.UnlockCostText.Text = "$" + NextLevelUnlockCost.ToString();
        }
        // Each open line shifts the fog one spacing down and 5 units in depth: at factory level 2,
        // z is 5 * 2 + 2 = 12.
        FogSprite.LocalPosition = new Vector3(0, _nominalFogY - _spacing * _currentFactoryLevel, 5 * _currentFactoryLevel + 2);
    }

    /// <summary>Gives the highest unlocked line the emoji <paramref name="emojiIdx"/>.</summary>
    public void SetLastLine(int emojiIdx)
    {
        if (FactoriesIdx.Count == _currentFactoryLevel + 1 && FactoriesIdx.Count > 0)
            FactoriesIdx[^1] = emojiIdx;
        else
            FactoriesIdx.Add(emojiIdx);
        int lineIdx = FactoriesIdx.Count - 1;
        // An index outside the catalogue is still stored and saved, but the line keeps the
        // template it had.
        if (lineIdx < Levels.Count && emojiIdx >= 0 && emojiIdx < LevelObjects.Count)
            Levels[lineIdx].InputTemplate = LevelObjects[emojiIdx];
        RequestSave();
    }

    public List<int> GetAvailableEmojis(int limit) =>
        Progression.ProgressionRules.AvailableEmojis(LevelObjects.Count, FactoriesIdx, limit);

    /// <summary>Refreshes the prestige button of every line after the balancing mode was applied.</summary>
    public void SwitchBalancingMode()
    {
        for (int i = 0; i < LevelObjects.Count && i < Levels.Count; i++)
            Levels[i].UpdateResetButton();
    }

    /// <summary>Marks the lines the camera shows.</summary>
    public void UpdateSeenByCamera(float curCamy)
    {
        // Half the view height plus one line spacing, so a line whose centre is just off screen
        // still counts as seen. With a size of 5 and a spacing of 3.5, centres closer than 8.5
        // units qualify.
        float reach = MainCamera.OrthographicSize + _spacing;
        foreach (var line in Levels)
            line.SeenByCamera = MathF.Abs(curCamy - line.Node.WorldPosition.Y) < reach;
    }

    /// <summary>Bound to each line's unlock button.</summary>
    public void UnlockNextLevel() => UnlockNextLevel(false);

    /// <summary>Buys the next line with money, or completes the unlock paid by sponsor breaks.</summary>
    public void UnlockNextLevel(bool withAds)
    {
        if (_currentFactoryLevel >= Levels.Count - 1) return;
        var next = Levels[_currentFactoryLevel + 1];
        // Sponsor breaks replace both conditions: the XP level is waived and the count of breaks
        // stands in for the money.
        bool levelOk = _currentXPLevel >= next.UnlockLevel || withAds;
        bool paid = withAds ? _unlockWithAdsCount >= AdsNeededToUnlockNextLine : Wallet.CanAfford(NextLevelUnlockCost);
        if (levelOk && paid)
        {
            Haptic(HapticKind.ImpactLight);
            // The money must go before the line opens, because opening it overwrites the cached
            // price with that of the following line.
            if (!withAds) Wallet.TrySpend(NextLevelUnlockCost);
            // Cleared on either route, so breaks watched for this line never count towards the
            // next one.
            _unlockWithAdsCount = 0;
            UnlockNextLevelUI();
            UpdateProgress("Line", _currentFactoryLevel);
            ConfigManager.Instance?.UpdatePanels();
            UpdatePushNotifs();
            ChooseEmojiForNewLine(next);
            ScrollToNewLine();
        }
        else if (!withAds && levelOk)
            next.ButtonUnlock?.Node.GetBehaviour<Scene.PressFeedback>()?.Refuse(next.UnlockCostText);
        RefreshUnlockWithAds();
    }

    /// <summary>
    /// The new line's emoji: drawn on the emoji wheel from the configured line on, else the lowest free one,
    /// followed by the wheel's closing step without showing it.
    /// </summary>
    private void ChooseEmojiForNewLine(LevelScript next)
    {
        var p = ConfigManager.Panel;
        // The factory level was already raised, so it is the index of the new line. On this branch
        // the emoji is left to the wheel, and the line is not marked ready here.
        if (_currentFactoryLevel >= p.EmojiWheelStartLine && p.EmojiWheelActive)
        {
            WheelPopup.Open(multiplierMode: false);
            return;
        }
        var free = GetAvailableEmojis(1);
        // When every emoji is in use, the line falls back to index 0 and shares it.
        SetLastLine(free.Count > 0 ? free[0] : 0);
        next.Ready = true;
        WheelPopup.multiplierMode = false;
        WheelPopup.ClosePopup();
    }

    /// <summary>Bound to each line's unlock-by-sponsor-break button.</summary>
    public void UnlockWithAds()
    {
        var ads = Glyphmill.PlayerServices.AdsManager.Instance;
        if (ads is null) return;
        // The count rises only on success. If three breaks are needed, the third success calls the
        // unlock, which resets the count; a failed break just refreshes the offers.
        ads.ShowRewarded("Unlock", success =>
        {
            if (success)
            {
                _unlockWithAdsCount++;
                if (_unlockWithAdsCount >= AdsNeededToUnlockNextLine) UnlockNextLevel(true);
            }
            RefreshUnlockWithAds();
        });
    }

    /// <summary>Sponsor breaks needed for the next line; the last entry of the list serves every higher line.</summary>
    public int AdsNeededToUnlockNextLine => ProgressionRules.AdsNeeded(ConfigManager.Panel.unlockWithAdsNeededPerLine, _currentFactoryLevel);

    private static bool RewardedAdAvailable => Glyphmill.PlayerServices.AdsManager.Instance?.IsRewardedAdAvailable() ?? false;

    /// <summary>Refreshes the sponsor-break offers: free fill, unlock by ads, free upgrades of the lines.</summary>
    public void RefreshUnlockWithAds()
    {
        var p = ConfigManager.Panel;
        var now = Engine.Platform.Services.Current.Clock.UtcNow;
        bool adReady = RewardedAdAvailable;
        AddTimeOfferStep();
        // The free fill needs the XP level, the cool-down since the last level-up and an available
        // ad. The result is kept for the per-frame display step, which decides whether the button
        // shows.
        _canFreeRefill = _currentXPLevel >= p.fillWithAdsLevel && now >= Core.SaturatingTime.AddMinutes(_lastLevelUpTime, p.fillWithAdsCoolDown) && adReady;

        if (_currentFactoryLevel + 1 < Levels.Count)
        {
            var next = Levels[_currentFactoryLevel + 1];
            next.ButtonUnlockWithAds.Color = adReady ? Scene.Palette.Green : Scene.Palette.Dark;
            next.ButtonUnlockWithAds.Material = adReady ? ShineUIMaterial : UIMaterial.None;
            // Written again every second: into the label's own buffer, unchanged most of the time.
            Span<char> count = stackalloc char[24];
            // An int takes at most 11 characters, so two of them and the slash need 23 of the 24.
            // One break watched out of three gives "1/3".
            _unlockWithAdsCount.TryFormat(count, out int n, default, CultureInfo.InvariantCulture);
            count[n++] = '/';
            AdsNeededToUnlockNextLine.TryFormat(count[n..], out int needed, default, CultureInfo.InvariantCulture);
            next.UnlockWithAdsCostText.SetText(count[..(n + needed)]);
        }

        // One buffer serves all lines; allocating it inside the loop would take more stack on
        // every pass.
        Span<char> left = stackalloc char[ProgressionRules.CooldownLabelLength];
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++)
        {
            var line = Levels[i];
            var buttonNode = line.AdUpgradeButton.Node;
            if (i < p.upgradeWithAdsLineStart || line.IsMaxed)
            {
                buttonNode.SetActive(false);
                continue;
            }
            buttonNode.SetActive(true);
            // A stamp in the future, as after the clock is set back, would stretch the wait. One
            // 60 minutes ahead with a 10 minute cool-down would block for 70 minutes; pulled to
            // now, it blocks for 10.
            if (line.LastUpgradeWithAds > now) line.LastUpgradeWithAds = now;
            var elapsed = now - line.LastUpgradeWithAds;
            var click = buttonNode.GetBehaviour<Button>();
            if (elapsed.TotalMinutes < p.upgradeWithAdsCooldown)
            {
                // With a 10 minute cool-down and 2.5 minutes elapsed, 450 seconds remain and the
                // label reads "7:30".
                line.AdUpgradeText.SetText(ProgressionRules.WriteCooldownLabel(p.upgradeWithAdsCooldown, elapsed, left));
                line.AdUpgradeButton.Color = Scene.Palette.Grey;
                line.AdUpgradeButton.Material = UIMaterial.None;
                line.AdUpgradeText.Color = Scene.Palette.Grey;
                if (line.AdUpgradePlate is not null) line.AdUpgradePlate.Color = UpgradeButton.LockedPlate;
                if (click is not null) click.Interactable = false;
            }
            else
            {
                // Set once: the label keeps it (a language switch shows it again) until the countdown writes over it.
                if (line.AdUpgradeText.Revision != line.FreeUpgradeTextRevision)
                {
                    line.AdUpgradeText.SetLocText("freeupgrade");
                    // Read after the text is set, so the stamp matches the label until something
                    // else writes to it.
                    line.FreeUpgradeTextRevision = line.AdUpgradeText.Revision;
                }
                // The cool-down is over, but without an available ad the button stays visible,
                // grey and not clickable.
                line.AdUpgradeButton.Color = adReady ? Scene.Palette.Green : Scene.Palette.Grey;
                line.AdUpgradeButton.Material = adReady ? ShineUIMaterial : UIMaterial.None;
                line.AdUpgradeText.Color = adReady ? Color.White : Scene.Palette.Grey;
                if (line.AdUpgradePlate is not null) line.AdUpgradePlate.Color = adReady ? UpgradeButton.UnlockedPlate : UpgradeButton.LockedPlate;
                if (click is not null) click.Interactable = adReady;
            }
        }
    }

    /// <summary>Bound to the level-up button: the next XP level, and its reward through the bonus popup.</summary>
    public void LevelUpClicked()
    {
        if (Wallet.XP < NextLevelXpNeeded) return;
        Haptic(HapticKind.ImpactLight);
        // XP beyond the need is dropped, not carried over: 130 XP against a need of 100 still
        // restarts at zero.
        Wallet.XP = HugeNumber.Zero;
        _currentXPLevel++;
        // Also restarts the cool-down of the free fill.
        _lastLevelUpTime = Engine.Platform.Services.Current.Clock.UtcNow;
        UpdateLevelXPNeeded();

        var p = ConfigManager.Panel;
        var gain = CurrentOfflineThroughput(p.bonusThroughputTime);
        // The level was already raised, so the comparison uses the level just reached. Rounding
        // comes after this factor, so the label and the single payout use the same amount.
        if (_currentXPLevel < p.xpLevelsBeforDouble) gain *= p.bonusRatioBeforeDouble;
        gain.Round();
        var reward = gain;
        var doubled = HugeNumber.Round(reward * 2);
        // Nothing is paid yet: the wallet earns when the popup runs this callback, whose argument
        // chooses the single or the doubled reward.
        ShowBonus("$levelupbonus\n\n<size=100><color=#FFFF00>+$" + reward.ToLongString() + "</color></size>",
            "+$" + reward.ToString(), "+$" + doubled.ToString(), LevelUpPicto,
            doubleBonus => Wallet.Earn(doubleBonus ? reward * 2 : reward, HugeNumber.Zero), "LevelUp", "", false);

        RequestSave();
        UpdatePushNotifs();
        UpdateProgress("Level", _currentXPLevel);
        ConfigManager.Instance?.UpdatePanels();
        FlashButton(LevelUpButton, "Flash");
    }

    /// <summary>Reports a progression step: the previous one complete, this one started. Analytics never stop play.</summary>
    public static void UpdateProgress(string kind, int step)
    {
        try
        {
            var analytics = Engine.Platform.Services.Current.Analytics;
            analytics.ProgressionEvent(ProgressionStatus.Complete, kind, (step - 1).ToString(CultureInfo.InvariantCulture));
            analytics.ProgressionEvent(ProgressionStatus.Start, kind, step.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Engine.Platform.Log.Error("Analytics> progression report failed: " + e.Message);
        }
    }

    /// <summary>
    /// No level equals -1, so the first display step always writes the label.
    /// </summary>
    private int _shownLevel = -1;
    private string? _shownLevelText, _shownLevelTable;

    /// <summary>
    /// The next line's lock and unlock buttons, the level label and the level-up and free-fill buttons; the
    /// amounts themselves follow the wallet (GameScript.Display.cs).
    /// </summary>
    private void ProgressDisplayStep()
    {
        var p = ConfigManager.Panel;
        if (_currentFactoryLevel + 1 < Levels.Count)
        {
            var next = Levels[_currentFactoryLevel + 1];
            bool reachable = _currentXPLevel >= next.UnlockLevel;
            next.ButtonLocked.Node.SetActive(!reachable);
            next.ButtonUnlock.Node.SetActive(reachable);
            bool adsOffer = _currentFactoryLevel >= p.unlockLineWithAdsStart - 1 &&
                            _currentXPLevel >= next.UnlockLevel - p.unlockLineWithAdsLevelsAhead;
            next.ButtonUnlockWithAds.Node.SetActive(adsOffer);
        }

        // References are compared, which is cheap every frame; the label is rewritten after a
        // level change, a language switch or a write by other code. The number shown is one above
        // the stored level, so level 0 reads as 1.
        if (_shownLevel != _currentXPLevel || !ReferenceEquals(LevelText.Text, _shownLevelText) ||
            !ReferenceEquals(_shownLevelTable, LocalizationManager.Instance.LocalizationFile))
        {
            LevelText.SetLocText("lvlformat", (_currentXPLevel + 1).ToString(CultureInfo.InvariantCulture));
            _shownLevel = _currentXPLevel;
            _shownLevelText = LevelText.Text;
            _shownLevelTable = LocalizationManager.Instance.LocalizationFile;
        }

        // Exactly one of the three buttons is switched on: level-up when the bar is full,
        // otherwise free fill if it is allowed and no popup covers the game, otherwise the
        // disabled level-up.
        bool full = XpRatio() >= 1.0;
        LevelUpButton.SetActive(full);
        if (full)
        {
            FreeFillButton.SetActive(false);
            LevelUpButtonOff.SetActive(false);
        }
        else
        {
            bool fill = _canFreeRefill && !_inFreeFill && !PopupLayer.ActiveInHierarchy;
            FreeFillButton.SetActive(fill);
            LevelUpButtonOff.SetActive(!fill);
        }
    }

    partial void AddTimeOfferStep();
}
