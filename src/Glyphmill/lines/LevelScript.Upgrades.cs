/*
 * Sells levels on the speed, frequency and gain tracks, grants them free after a rewarded ad, and
 * opens the line. The public NexSpeedLevel, NexFrequencyLevel and NexGainLevel overloads all end
 * in Buy, which pays, steps the track, refreshes the line through UpdateLevel and asks for a save.
 * An ad reaches the same path from OnUpgradeAdDone with withAds set, which skips the wallet.
 */
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.PlayerServices;

namespace Glyphmill.Lines;

public partial class LevelScript
{
    public const string SmallFlashPath = "Button/Flash";
    public const string BigFlashPath = "LargeIncrementButton/Button/Flash";

    private enum Track { Speed, Frequency, Gain }

    public void NexSpeedLevel() => NexSpeedLevel(false, false);
    public void NexFrequencyLevel() => NexFrequencyLevel(false, false);
    public void NexGainLevel() => NexGainLevel(false, false);

    public void NexSpeedLevelBig() => NexSpeedLevel(true, false);
    public void NexFrequencyLevelBig() => NexFrequencyLevel(true, false);
    public void NexGainLevelBig() => NexGainLevel(true, false);

    public void NexSpeedLevel(bool bigIncrement, bool withAds) => Buy(Track.Speed, bigIncrement, withAds);
    public void NexFrequencyLevel(bool bigIncrement, bool withAds) => Buy(Track.Frequency, bigIncrement, withAds);
    public void NexGainLevel(bool bigIncrement, bool withAds) => Buy(Track.Gain, bigIncrement, withAds);

    /// <summary>
    /// Returned by reference so that Buy steps the line's own field; a plain return would hand it a
    /// copy and the level would be lost.
    /// </summary>
    private ref HugeSequencePolynomial TrackCosts(Track track)
    {
        switch (track)
        {
            case Track.Speed: return ref UpgradeSpeedCosts;
            case Track.Frequency: return ref UpgradeFrequencyCosts;
            default: return ref UpgradeGainCosts;
        }
    }

    private UpgradeButton? TrackButton(Track track) => track switch
    {
        Track.Speed => ButtonSpeed,
        Track.Frequency => ButtonFrequency,
        _ => ButtonGain,
    };

    private void Buy(Track track, bool bigIncrement, bool withAds)
    {
        ref HugeSequencePolynomial costs = ref TrackCosts(track);
        var wallet = Factory.Wallet;
        if (!withAds && !wallet.CanAfford(costs.CurrentValue)) return;
        int max = LvlMax;
        if (costs.level >= max) return;

        int n = bigIncrement ? UpgradeButton.BigIncrementLevelsCount : 1;
        for (int k = 0; k < n; k++)
        {
            // The count was worked out for this balance; the checks only guard against a stale count.
            if (costs.level >= max) break;
            // Each level is paid at its own price before Next moves to the following one. With
            // prices 10, 12 and 15 and a balance of 25, two levels are bought and 3 is left;
            // levels already paid for are kept.
            if (!withAds && !wallet.TrySpend(costs.CurrentValue)) break;
            costs.Next();
            // The item value must stay at the level of the gain costs: only that level is saved,
            // and LoadData sets both tracks from it.
            if (track == Track.Gain) ItemGains.Next();
        }

        UpdateLevel();
        Factory.Haptic(HapticKind.ImpactLight);
        Factory.RequestSave();
        // Holds off the timer mode of LateUpdate for another FakeModeAfterSeconds.
        _lastInteraction = Time.Time;

        var button = TrackButton(track);
        if (button is not null)
        {
            GameScript.FlashButton(button.Node, bigIncrement ? BigFlashPath : SmallFlashPath);
            // Comes after the loop so the next big step is worked out from the new level and the
            // remaining balance.
            button.SetBigIncrement(costs, wallet.Balance);
        }
    }

    /// <summary>Locks each classic button whose track is at the top or whose price exceeds the balance.</summary>
    public void UpdateButtons()
    {
        int max = LvlMax;
        HugeNumber balance = Factory.Wallet.Balance;
        // A balance equal to the price leaves the button open.
        ButtonSpeed.SetLocked(UpgradeSpeedCosts.level >= max || balance < UpgradeSpeedCosts.CurrentValue);
        ButtonFrequency.SetLocked(UpgradeFrequencyCosts.level >= max || balance < UpgradeFrequencyCosts.CurrentValue);
        ButtonGain.SetLocked(UpgradeGainCosts.level >= max || balance < UpgradeGainCosts.CurrentValue);
    }

    /// <summary>One free level on every track for a rewarded ad.</summary>
    public void UpgradeWithAd()
    {
        var ads = AdsManager.Instance;
        // Without an ads manager the request counts as a failed ad, so the unlock-with-ads state
        // is still refreshed.
        if (ads is null) OnUpgradeAdDone(false);
        else ads.ShowRewarded(AdPlacements.Upgrade, OnUpgradeAdDone);
    }

    private void OnUpgradeAdDone(bool success)
    {
        if (success)
        {
            LastUpgradeWithAds = Services.Current.Clock.UtcNow;
            // A track already at its top is left as it is, while the others still gain their
            // level.
            NexSpeedLevel(false, true);
            NexFrequencyLevel(false, true);
            NexGainLevel(false, true);
            // Needed when all three tracks are at the top: Buy then returns before its own save
            // request, and the new LastUpgradeWithAds still has to be stored.
            Factory.RequestSave();
        }
        Factory.RefreshUnlockWithAds();
    }

    public void Unlock()
    {
        Unlocked = true;
        UpdateLevel();
        UpdateResetButton();
        ButtonUnlock.Node.SetActive(false);
        ButtonLocked.Node.SetActive(false);
        ButtonUnlockWithAds.Node.SetActive(false);
        // SetProcessor leaves the chosen machine's animator at speed 0 while the line is locked,
        // so it is started here.
        var animator = triggerDetector.TransformerAnimator;
        if (animator is not null) animator.Speed = 1f;
    }

    public void UpgradeClicked() => Factory.ShowUpgradePopup(_lineIdx);
}
