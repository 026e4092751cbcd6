using Glyphmill.Core;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;

namespace Glyphmill.Game;

// What the screen shows beside the rules' own labels: the income per second under the balance.
public partial class GameScript
{
    /// <summary>The card at the top of the screen (level, balance, income); the stack scrolls under it.</summary>
    public Node TopCard = null!;

    /// <summary>What the open lines earn each second, under the balance.</summary>
    public UIText IncomeText = null!;

    /// <summary>The short message over everything (a link that could not open).</summary>
    public Scene.Notice Notice = null!;

    /// <summary>Shows a short message to the player for a few seconds.</summary>
    public void ShowNotice(string text) => Notice?.Show(text);

    private HugeNumber _shownIncome = new(-1);
    private string? _shownIncomeTable;

    /// <summary>Money a second of every open line at its current levels, with the factors that run now.</summary>
    public HugeNumber IncomePerSecond()
    {
        var sum = HugeNumber.Zero;
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++) sum += Levels[i].IncomePerSecond;
        return sum;
    }

    /// <summary>"+$12.3/s" under the balance; formatted again only when the amount or the language changes.</summary>
    private void UpdateIncomeLabel()
    {
        if (IncomeText is null) return;
        var income = IncomePerSecond();
        var table = LocalizationManager.Instance.LocalizationFile;
        if (income == _shownIncome && ReferenceEquals(table, _shownIncomeTable)) return;
        _shownIncome = income;
        _shownIncomeTable = table;
        IncomeText.Text = "+" + LocalizationManager.Instance.Format("rps", "$" + HugeNumber.Round(income).ToString());
    }
}
