/*
 * Covers the wallet's arithmetic and its Changed signal on a bare Wallet, then the texts that show
 * the amounts. The display tests check the label's format as a pure function, and then force one
 * sale in a running game to see that the balance and XP texts match the wallet in that same frame.
 */
using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Game;

namespace Glyphmill.Tests.Game;

public class WalletTests
{
    [Theory]
    [InlineData(10, 4, true, 6)]
    [InlineData(10, 10, true, 0)]      // a price equal to the balance is paid
    [InlineData(10, 10.5, false, 10)]
    [InlineData(0, 0, true, 0)]
    public void APurchaseIsPaidOnlyWhenTheBalanceCoversThePrice(double balance, double price, bool paid, double left)
    {
        var wallet = new Wallet { Balance = balance };
        Assert.Equal(paid, wallet.TrySpend(price));
        // A refused price must leave the balance whole: 10 stays 10 when 10.5 is asked.
        Assert.Equal(new HugeNumber(left), wallet.Balance);
    }

    [Fact]
    public void EveryChangeOfMoneyOrXpIsSignalledAndNothingElse()
    {
        var wallet = new Wallet();
        int signals = 0;
        wallet.Changed += () => signals++;

        // Money and XP arrive in one call and raise one signal, so two calls to Earn count as 2,
        // not 3 or 4.
        wallet.Earn(5, 5);
        wallet.Earn(3, HugeNumber.Zero);   // a reward that pays money only
        Assert.Equal((new HugeNumber(8), new HugeNumber(5)), (wallet.Balance, wallet.XP));
        Assert.Equal(2, signals);

        Assert.False(wallet.TrySpend(9));  // refused: nothing changes
        wallet.Earn(HugeNumber.Zero, HugeNumber.Zero);
        // XP is 5 already; setting an equal value must stay silent.
        wallet.XP = 5;
        Assert.Equal(2, signals);

        Assert.True(wallet.TrySpend(8));
        wallet.XP = HugeNumber.Zero;
        Assert.Equal(4, signals);
    }

    [Fact]
    public void EarningsBeyondMachineNumbersAddUp()
    {
        var wallet = new Wallet { Balance = new HugeNumber(999, 40) };
        // The exponent counts powers of a thousand, so 999 + 1 at exponent 40 carries over to 1 at
        // exponent 41.
        wallet.Earn(new HugeNumber(1, 40), new HugeNumber(1, 40));
        Assert.Equal(new HugeNumber(1, 41), wallet.Balance);
        Assert.True(wallet.TrySpend(new HugeNumber(1, 41)));
        Assert.Equal(HugeNumber.Zero, wallet.Balance);
    }
}

/// <summary>The amounts on screen follow the wallet within the frame that changed it.</summary>
[Collection("Game")]
public sealed class WalletDisplayTests : GameTest
{
    [Theory]
    [InlineData(0.0, 0UL)]
    [InlineData(1.0, 0UL)]
    [InlineData(999.9, 0UL)]
    [InlineData(1.0, 1UL)]
    [InlineData(1.0001, 1UL)]
    [InlineData(12.5, 1UL)]
    [InlineData(100.4067852214, 12UL)]
    [InlineData(999.99999, 40UL)]
    [InlineData(-3.5, 2UL)]
    public void TheBalanceLabelIsTheFullDigitsWithTheShortFormBesideThemAboveAThousand(double mantissa, ulong exponent)
    {
        var balance = new HugeNumber(mantissa, exponent);
        // The comparison is strict: exactly 1000 (mantissa 1, exponent 1) shows no short form,
        // while 1000.1 does.
        string expected = "$" + balance.ToLongString() +
                          (balance > new HugeNumber(1, 1) ? "  <size=" + GameScript.BalanceCompactSize + ">" + balance.ToString() + "</size>" : "");
        Assert.Equal(expected, GameScript.BalanceLabel(balance));
    }

    [Fact]
    public void ASaleShowsOnTheBalanceLabelAndTheXpBarInTheFrameOfTheSale()
    {
        var game = Launch();
        var c = game.Controller;
        // Line 1 is built after the controller, so it sells after the controller's late step: a label that
        // read the balance in that step would show this sale a frame late.
        c.UnlockNextLevelUI();
        c.SetLastLine(1);
        var line = c.Levels[1];
        line.Ready = true;
        // Speed level 1 sets the belt going; at level 0 it would stand still.
        line.SetLevel(0, 0, 1, 0);
        // Brings the line into view, since a line left off camera stops handling real items after
        // a while.
        c.UpdateSeenByCamera(line.Node.WorldPosition.Y);
        for (int i = 0; i < 600 && line._objects.Count == 0; i++) game.RunFrames(1);
        var item = Assert.IsType<Glyphmill.Engine.Scene.Node>(line._objects[0]);

        var before = GameScript.CurrentBalance;
        // Puts the item just past the sale point, so the next frame must sell it.
        item.LocalPosition = new Vector3(LevelScriptSalePoint + 0.3f, item.LocalPosition.Y, item.LocalPosition.Z);
        // Only one frame is run; a second would let a label that lags by a frame catch up
        // unnoticed.
        game.RunFrames(1);

        Assert.True(GameScript.CurrentBalance > before, "nothing was sold");
        Assert.Equal(GameScript.BalanceLabel(GameScript.CurrentBalance), c.BalanceText.Text);
        Assert.Equal(GameScript.CurrentXP.ToString() + " / " + GameScript.NextLevelXpNeeded.ToString(), c.XPText.Text);
    }

    private const float LevelScriptSalePoint = Glyphmill.Lines.LevelScript.SalePointX;
}
