using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.Prestige;

namespace Glyphmill.Lines;

// A line's share of prestige: the button that replaces its upgrades once it is maxed, and the reset itself.
public partial class LevelScript
{
    /// <summary>The line may be prestiged now: maxed, below the top prestige level, with prestige switched on.</summary>
    public bool PrestigeEligible => PrestigeRules.IsEligible(IsMaxed, PrestigeLevel, ConfigManager.Panel.PrestigeEnabled);

    /// <summary>Switches an open line between its upgrade panel and its prestige button.</summary>
    public void UpdateResetButton()
    {
        if (!Unlocked) return;
        var shown = PrestigeRules.ControlsFor(PrestigeEligible, NewBalancing);
        ButtonUpgrades?.SetActive(shown.ButtonUpgrades);
        OneButtonUpgrades?.Node.SetActive(shown.OneButtonUpgrades);
        ButtonReset?.SetActive(shown.ButtonReset);
    }

    public void ResetClicked()
    {
        if (!PrestigeEligible) return;
        Factory.ShowResetPopup(_lineIdx);
    }

    /// <summary>
    /// The reset: one prestige level more, every track back to level 0 on the dearer and richer sequences of the
    /// new level, the new tint and badge, a shine, and the save. A line that is no longer eligible (a load or a
    /// console command changed it while the card was open) is left as it is.
    /// </summary>
    public void UpgradePrestige()
    {
        if (!PrestigeEligible)
        {
            Log.Info("Line " + _lineIdx + " is not ready for a prestige; nothing changed");
            return;
        }
        PrestigeLevel += 1;
        InitLineSequences(PrestigeLevel, true);
        Shine();
        UpdateLevel();
        if (NewBalancing) OneButtonUpgrades?.Node.SetActive(true);
        else ButtonUpgrades?.SetActive(true);
        ButtonReset?.SetActive(false);
        UpdateButtons();
        Factory.RequestSave();
    }
}
