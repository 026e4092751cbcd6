/*
 * Keeps a line's upgrade button in step with the line's level and the player's balance. Each frame
 * Update calls Refresh to rewrite the level, cost and gain labels, then picks one of three looks:
 * maxed, affordable, or still saving up with a partly filled bar. Both methods do nothing until
 * level is set, and the parts of the button may be missing.
 */
using System.Globalization;
using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Lines;

/// <summary>The single upgrade button of a line in the new balancing; it opens the upgrade popup.</summary>
public class OneButtonUpgradePanel : Behaviour
{
    public static readonly Color Grey = new(0.56f, 0.56f, 0.56f, 1f);
    public static readonly Color Ready = new(0.93f, 0.36f, 0.32f, 1f);
    public static readonly Color DimWhite = new(1f, 1f, 1f, 0.9f);
    public const float FillWidth = 270f;

    public UIText levelText = null!;
    public UIText gainText = null!;
    public UIText costText = null!;
    public UIImage UpgradeButton = null!;
    public UIImage ArrowButton = null!;
    public Button eventTrigger = null!;
    public UIImage FillButton = null!;
    public LevelScript level = null!;
    public Node UpgradeReady = null!;

    // What the labels show now, so that they are formatted again only on a change.
    private int _shownLevel = -1;
    private bool _shownMaxed;
    private HugeNumber _shownCost;
    /// <summary>
    /// Needed because a default _shownCost could equal a real cost; while false, the first refresh
    /// writes the label whatever the price is.
    /// </summary>
    private bool _costShown;

    public void Refresh()
    {
        if (level is null) return;
        bool maxed = level.IsMaxed;
        int lvl = level.UpgradeOneButtonCosts.level;
        // The starting _shownLevel of -1 differs from level 0, so the first pass writes the text.
        // Levels count from 0 but show from 1: level 4 reads as 5. Reaching the maximum also
        // triggers a rewrite.
        if (levelText is not null && (lvl != _shownLevel || maxed != _shownMaxed))
        {
            levelText.Text = maxed
                ? LocalizationManager.Instance.Localize("all_maxed")
                : LocalizationManager.Instance.Format("lvlformat", (lvl + 1).ToString(CultureInfo.InvariantCulture));
        }
        _shownLevel = lvl;
        _shownMaxed = maxed;

        HugeNumber cost = level.UpgradeOneButtonCosts.CurrentValue;
        if (costText is not null && (!_costShown || cost != _shownCost))
        {
            costText.Text = "$" + cost.ToString();
            _shownCost = cost;
            _costShown = true;
        }
        if (gainText is not null) gainText.Text = level.DPS;
    }

    public override void Update()
    {
        if (level is null) return;
        Refresh();
        HugeNumber price = level.UpgradeOneButtonCosts.CurrentValue;
        HugeNumber balance = level.Factory.Wallet.Balance;
        // Tested before the price, so a maxed line looks grey even when the balance would cover
        // the cost.
        if (level.IsMaxed)
        {
            if (UpgradeButton is not null) UpgradeButton.Color = Grey;
            UpgradeReady?.SetActive(false);
            FillButton?.Node.SetActive(false);
        }
        else if (price <= balance)
        {
            if (UpgradeButton is not null) UpgradeButton.Color = Ready;
            if (ArrowButton is not null) ArrowButton.Color = Color.White;
            if (costText is not null) costText.Color = Color.White;
            if (levelText is not null) levelText.Color = Color.White;
            FillButton?.Node.SetActive(false);
            UpgradeReady?.SetActive(true);
        }
        else
        {
            if (UpgradeButton is not null) UpgradeButton.Color = Grey;
            if (ArrowButton is not null) ArrowButton.Color = DimWhite;
            if (costText is not null) costText.Color = DimWhite;
            if (levelText is not null) levelText.Color = DimWhite;
            if (FillButton is not null)
            {
                FillButton.Node.SetActive(true);
                var rect = FillButton.Node.GetBehaviour<UIRect>();
                // Only reached while the price exceeds the balance, so the bar stays short of full
                // width: a ratio of 0.25 gives 270 * 0.25 = 67.5. The height is kept.
                if (rect is not null) rect.Size = new Vector2(FillWidth * (float)balance.Ratio(price), rect.Size.Y);
            }
            UpgradeReady?.SetActive(false);
        }
    }
}
