/*
 * Keeps a line's upgrade tracks and turns their levels into labels, belt speed, spawn delay and
 * income text. InitLineSequences must build the tracks before anything reads a level; SetLevel
 * then steps them up and calls UpdateLevel, which carries the levels to the labels, the belts and
 * Delay. NewBalancing decides which tracks count: one shared button track, or separate speed,
 * frequency and gain tracks. The DPS text and the "max" label are cached, and Relocalize drops
 * both when the language changes.
 */
using System.Globalization;
using Glyphmill.Config;
using Glyphmill.Core;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Lines;

public partial class LevelScript
{
    /// <summary>
    /// Read from GameScript on each use, so LvlMax and the branches below follow the mode in force
    /// at that moment.
    /// </summary>
    private static bool NewBalancing => GameScript.NewBalancing;


    public static int LvlMax => LineRules.LvlMax(NewBalancing);

    public static int RPMPerLevel(int level) => LineRules.RPMPerLevel(level);

    public static HugeSequencePolynomial ItemGainsSequence(int lineIndex, int prestige) =>
        LineRules.ItemGainsSequence(lineIndex, prestige, ConfigManager.Panel, NewBalancing);

    public static HugeNumber NominalThroughput(int lineIdx, double minutes) =>
        LineRules.NominalThroughput(lineIdx, minutes, ConfigManager.Panel, NewBalancing);

    /// <summary>Rebuilds all five tracks at level 0 for a prestige level and tints the line.</summary>
    public void InitLineSequences(int prestige, bool prestigeUpgraded)
    {
        if (prestige > 0) ApplyPrestigeLook(prestige, prestigeUpgraded);
        else PrestigeSprite?.Node.SetActive(false);

        var panel = ConfigManager.Panel;
        HugeNumber b = LineRules.BaseCost(prestige + _lineIdx, panel);
        ItemGains = LineRules.ItemGainsSequence(_lineIdx, prestige, panel, NewBalancing);
        UpgradeSpeedCosts = LineRules.SpeedCosts(b);
        UpgradeFrequencyCosts = LineRules.FrequencyCosts(b);
        UpgradeGainCosts = LineRules.GainCosts(b);
        UpgradeOneButtonCosts = LineRules.OneButtonCosts(b, panel);
        // Makes the next read of DPS format again, even if the new gain track starts at the value
        // last shown.
        _dpsValid = false;
        EconomyChanged();
        UpdateResetButton();
    }

    private void ApplyPrestigeLook(int prestige, bool prestigeUpgraded)
    {
        // The badge and tint follow the line's own prestige level; a console call that passes a prestige
        // to a line still at level 0 shows the look of the prestige it passed.
        int idx = (PrestigeLevel > 0 ? PrestigeLevel : prestige) - 1;
        var sprites = Factory.PrestigeSprites;
        var colors = Factory.PrestigeColors;
        // A prestige beyond the list keeps the last entry: with 3 sprites, prestige 5 gives idx 4,
        // clamped to 2. The count check must stay, as Math.Clamp throws when its upper bound is
        // -1. Colors are clamped on their own because their list can differ in length.
        if (PrestigeSprite is not null && sprites.Count > 0)
            PrestigeSprite.Sprite = sprites[Math.Clamp(idx, 0, sprites.Count - 1)];
        if (colors.Count > 0)
        {
            Color col = colors[Math.Clamp(idx, 0, colors.Count - 1)];
            // The darker shade is 75% of each channel, so 0.8 becomes 0.6; alpha is set to 1 for
            // both shades.
            Color col2 = new Color(col.R * 0.75f, col.G * 0.75f, col.B * 0.75f, 1f);
            col = col.WithAlpha(1f);
            TintAll(spritesToColor, col, prestigeUpgraded);
            TintAll(spritesToColorDarker, col2, prestigeUpgraded);
        }
        PrestigeSprite?.Node.SetActive(true);
    }

    /// <summary>
    /// Without animate the color is set at once. With it the sprite fades to white for half a
    /// second and then to col for another half, in unscaled time.
    /// </summary>
    private static void TintAll(List<SpriteRenderer> sprites, Color col, bool animate)
    {
        foreach (var sprite in sprites)
        {
            if (sprite is null) continue;
            if (!animate)
            {
                sprite.Color = col;
                continue;
            }
            var s = sprite;
            // Ends a fade still running on this sprite, so two tweens don't write its color in
            // turn. SetTarget on both halves of the fade is what lets Kill find them.
            Tween.Kill(s);
            Tween.To(() => s.Color, c => s.Color = c, Color.White, 0.5f).SetTarget(s).SetEase(Ease.OutQuad).SetUnscaled()
                .OnComplete(() => Tween.To(() => s.Color, c => s.Color = c, col, 0.5f).SetTarget(s).SetEase(Ease.OutQuad).SetUnscaled());
        }
    }

    /// <summary>The targets of <see cref="SetLevel"/>, clamped to the mode's top level; (gain, freq, speed).</summary>
    public static (int gain, int freq, int speed) ClampLevels(int gain, int freq, int speed, bool newBalancing)
    {
        int max = LineRules.LvlMax(newBalancing);
        gain = Math.Clamp(gain, 0, max);
        // The single button has one level, so the freq and speed asked for are ignored: with a top
        // level above 9, (5, 2, 9) becomes (5, 5, 5), while classic mode keeps (5, 2, 9).
        if (newBalancing) return (gain, gain, gain);
        return (gain, Math.Clamp(freq, 0, max), Math.Clamp(speed, 0, max));
    }

    public void SetLevel(int gain, int freq, int speed, int prestige)
    {
        // The loops below only step upward, so the tracks go back to level 0 first; that is how a
        // lower level than the present one can be set. ItemGains and the one-button track both
        // follow the gain level.
        InitLineSequences(prestige, false);
        var (g, f, s) = ClampLevels(gain, freq, speed, NewBalancing);
        while (UpgradeOneButtonCosts.level < g) UpgradeOneButtonCosts.Next();
        while (UpgradeSpeedCosts.level < s) UpgradeSpeedCosts.Next();
        while (UpgradeFrequencyCosts.level < f) UpgradeFrequencyCosts.Next();
        while (UpgradeGainCosts.level < g) UpgradeGainCosts.Next();
        while (ItemGains.level < g) ItemGains.Next();
        UpdateLevel();
        UpdateButtons();
    }

    /// <summary>Refreshes labels, belt speed, spawn interval and the prestige button after a level change.</summary>
    public void UpdateLevel()
    {
        int rpm = RPMPerLevel(UpgradeFrequencyCosts.level);
        if (NewBalancing)
        {
            OneButtonUpgrades?.Refresh();
        }
        else
        {
            // Fetched before the labels below because CostLabel returns it for a track at its top
            // level.
            if (string.IsNullOrEmpty(maxStr)) maxStr = LocalizationManager.Instance.Localize("max");
            // Gain and speed are shown counted from 1, so level 0 reads "1"; the frequency button
            // shows its rpm instead.
            ButtonGain.SetLabels(CostLabel(UpgradeGainCosts), (UpgradeGainCosts.level + 1).ToString(CultureInfo.InvariantCulture));
            ButtonSpeed.SetLabels(CostLabel(UpgradeSpeedCosts), (UpgradeSpeedCosts.level + 1).ToString(CultureInfo.InvariantCulture));
            ButtonFrequency.SetLabels(CostLabel(UpgradeFrequencyCosts),
                LocalizationManager.Instance.Format("rpm", rpm.ToString(CultureInfo.InvariantCulture)));
        }
        UpdateConveyerSpeed();
        // Read from the frequency track in both modes, which works because SetLevel and LoadData
        // give it the gain level under new balancing.
        Delay = LineRules.SpawnDelay(UpgradeFrequencyCosts.level);
        UpdateResetButton();
        EconomyChanged();
    }

    /// <summary>Writes the line's labels again in the language now in force.</summary>
    public void Relocalize()
    {
        // An empty maxStr makes UpdateLevel look the word up again. A locked line keeps its old
        // labels until Unlock calls UpdateLevel.
        maxStr = "";
        _dpsValid = false;
        if (Unlocked) UpdateLevel();
    }

    private string CostLabel(in HugeSequencePolynomial track) =>
        track.level < LvlMax ? "$" + track.CurrentValue.ToString() : maxStr;

    /// <summary>
    /// LateUpdate calls this each frame once the line is ready, so a change of FrienzyRatio reaches
    /// the belts without a level change. The chute's speed is derived from the belt's.
    /// </summary>
    public void UpdateConveyerSpeed()
    {
        float v = LineRules.BeltSpeed(UpgradeSpeedCosts.level, Factory.FrienzyRatio, NewBalancing);
        Conveyer.Speed = v;
        ConveyerChute.Speed = LineRules.ChuteSpeed(v);
    }

    public bool IsMaxed
    {
        get
        {
            int max = LvlMax;
            if (NewBalancing) return UpgradeOneButtonCosts.level >= max;
            return UpgradeSpeedCosts.level >= max && UpgradeFrequencyCosts.level >= max && UpgradeGainCosts.level >= max;
        }
    }

    public bool HasBeenUpgraded => NewBalancing
        ? UpgradeOneButtonCosts.level != 0
        : UpgradeSpeedCosts.level != 0 || UpgradeFrequencyCosts.level != 0 || UpgradeGainCosts.level != 0;

    public bool CanUpgrade => Factory.Wallet.CanAfford(NewBalancing ? UpgradeOneButtonCosts.CurrentValue : UpgradeSpeedCosts.CurrentValue);

    /// <summary>
    /// _dpsGain and _dpsTick hold the inputs _dps was written from. This flag covers what they
    /// can't show, such as a new language with the same numbers.
    /// </summary>
    private bool _dpsValid;
    private HugeNumber _dpsGain;
    private float _dpsTick;
    private string _dps = "";

    /// <summary>The gain label of the single-button panel; formatted again only when the item value changes.</summary>
    public string DPS
    {
        get
        {
            if (!_dpsValid || _dpsGain != ItemGains.CurrentValue || _dpsTick != TickInterval)
            {
                _dpsGain = ItemGains.CurrentValue;
                _dpsTick = TickInterval;
                _dpsValid = true;
                string amount = TickInterval > 0f && float.IsFinite(TickInterval)
                    ? LineRules.DpsAmountText(_dpsGain, TickInterval)
                    : "0";
                // The amount is "0" for a zero, negative, infinite or NaN TickInterval, so
                // DpsAmountText only receives positive finite ones.
                _dps = LocalizationManager.Instance.Format("rps", "$" + amount);
            }
            return _dps;
        }
    }

    /// <summary>Plays the prestige particles for 3 real seconds.</summary>
    public void Shine()
    {
        if (PrestigeParticles is null) return;
        PrestigeParticles.SetActive(true);
        GameScript.FXSetAllSimulationsSpeedToOne(PrestigeParticles, 1, false);
        // The delayed call hides the node that was started here, even if PrestigeParticles is set
        // to another one meanwhile.
        var particles = PrestigeParticles;
        Tween.DelayedCall(3f, () => particles.SetActive(false), true);
    }
}
