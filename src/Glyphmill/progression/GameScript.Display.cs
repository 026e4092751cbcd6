using System.Globalization;
using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Game;

// What shows the wallet: the balance label, the XP label and bar, the next line's price and the upgrade
// buttons. They follow the wallet's signal: any change of the money or the XP during a frame has them
// shown again once, at the end of that frame, whichever line sold last.
public partial class GameScript
{
    // Level bar and level-up controls of the top bar.
    public Node LevelUpButton = null!;
    public Node LevelUpButtonOff = null!;
    public Node FreeFillButton = null!;
    public string LevelUpPicto = "";
    public UIMaterial ShineUIMaterial = UIMaterial.Shine;

    private bool _moneyDisplayInvalid = true;
    private HugeNumber _shownBalance = new(-1);
    private bool _shownXp;
    private HugeNumber _shownXpAmount, _shownXpNeeded;

    private void OnWalletChanged() => _moneyDisplayInvalid = true;

    /// <summary>
    /// Something the money display shows besides the wallet changed (a price, the XP needed, the open lines,
    /// the end of the free fill's animation): it is shown again at the end of this frame.
    /// </summary>
    public void InvalidateMoneyDisplay() => _moneyDisplayInvalid = true;

    private void OnFrameEnding()
    {
        if (!_initialized) return;
        if (_moneyDisplayInvalid)
        {
            _moneyDisplayInvalid = false;
            ShowMoney();
        }
        if (SaveSchedule.IsDue(Time.UnscaledTimeAsDouble)) SaveGame();
    }

    private void ShowMoney()
    {
        UpdateBalanceLabel();
        UpdateXpLabel();
        UpdateLevelBar();
        ShowNextLinePrice();
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++) Levels[i].UpdateButtons();
        Lines.UpgradeButton.UpdateBigIncrements(Wallet.Balance);
    }

    /// <summary>Size of the compact amount beside the balance's digits (the tag of <see cref="BalanceLabel"/>).</summary>
    public const float BalanceCompactSize = 56f;

    /// <summary>"$" and the full digits; above 1000 the compact form beside them, smaller.</summary>
    public static string BalanceLabel(HugeNumber balance) => new(WriteBalanceLabel(balance, stackalloc char[2 * HugeNumber.MaxLongLength]));

    /// <summary>The text of <see cref="BalanceLabel"/> written into <paramref name="buffer"/> (2 × <see cref="HugeNumber.MaxLongLength"/> always holds it).</summary>
    public static ReadOnlySpan<char> WriteBalanceLabel(HugeNumber balance, Span<char> buffer)
    {
        // The amounts are written by their own writers, not through an interpolated string: its handler is
        // shared code that boxes a struct until the runtime has optimised it for HugeNumber.
        buffer[0] = '$';
        balance.TryFormatLong(buffer[1..], out int n);
        n++;
        if (balance > new HugeNumber(1, 1))
        {
            Append(buffer, ref n, "  <size=56>");
            balance.TryFormat(buffer[n..], out int shortForm);
            n += shortForm;
            Append(buffer, ref n, "</size>");
        }
        return buffer[..n];
    }

    private static void Append(Span<char> buffer, ref int at, string text)
    {
        text.CopyTo(buffer[at..]);
        at += text.Length;
    }

    private void UpdateBalanceLabel()
    {
        var balance = CurrentBalance;
        if (balance == _shownBalance) return;
        _shownBalance = balance;
        Span<char> text = stackalloc char[2 * HugeNumber.MaxLongLength];
        BalanceText.SetText(WriteBalanceLabel(balance, text));
    }

    // The label is formatted again only when what it shows changes.
    private void UpdateXpLabel()
    {
        var xp = CurrentXP;
        if (_shownXp && xp == _shownXpAmount && NextLevelXpNeeded == _shownXpNeeded) return;
        _shownXpAmount = xp;
        _shownXpNeeded = NextLevelXpNeeded;
        Span<char> text = stackalloc char[2 * HugeNumber.MaxShortLength + 3];
        xp.TryFormat(text, out int n);
        Append(text, ref n, " / ");
        NextLevelXpNeeded.TryFormat(text[n..], out int needed);
        XPText.SetText(text[..(n + needed)]);
        _shownXp = true;
    }

    /// <summary>The share of the XP needed for the next level that is gathered, from 0 to 1.</summary>
    private double XpRatio()
    {
        double ratio = Math.Min(1.0, NextLevelXpNeeded > HugeNumber.Zero ? CurrentXP.Ratio(NextLevelXpNeeded) : 1.0);
        return double.IsNaN(ratio) ? 0 : ratio;
    }

    private void UpdateLevelBar()
    {
        if (_inFreeFill) return;
        var rect = LevelBar.Node.GetBehaviour<UIRect>();
        if (rect is not null) rect.SizeDelta = new Vector2(58f + 620f * (float)Math.Clamp(XpRatio(), 0, 1), 49f);
    }

    /// <summary>The price on the next line's unlock button, green and shining when the balance covers it.</summary>
    private void ShowNextLinePrice()
    {
        if (_currentFactoryLevel + 1 >= Levels.Count) return;
        var next = Levels[_currentFactoryLevel + 1];
        if (_currentXPLevel < next.UnlockLevel) return;
        next.UnlockCostText.Text = "$" + NextLevelUnlockCost.ToString();
        bool affordable = CurrentBalance >= NextLevelUnlockCost;
        next.ButtonUnlock.Color = affordable ? Scene.Palette.Green : Scene.Palette.Dark;
        next.ButtonUnlock.Material = affordable ? ShineUIMaterial : UIMaterial.None;
    }
}
