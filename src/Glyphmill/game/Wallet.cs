using Glyphmill.Core;

namespace Glyphmill.Game;

/// <summary>
/// The player's money and XP, with one owner. Sales and rewards <see cref="Earn"/>, purchases
/// <see cref="TrySpend"/>; whatever shows the amounts (the balance label, the XP bar, the upgrade buttons)
/// follows <see cref="Changed"/> instead of reading the amounts every frame.
/// </summary>
public sealed class Wallet
{
    private HugeNumber _balance;
    private HugeNumber _xp;

    /// <summary>Raised after the balance or the XP changed; several changes in one frame raise it several times.</summary>
    public event Action? Changed;

    /// <summary>The money. Setting it (a loaded save, the developer console) replaces the amount.</summary>
    public HugeNumber Balance
    {
        get => _balance;
        set
        {
            if (value == _balance) return;
            _balance = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The XP gathered towards the next XP level. Setting it (a level-up, a loaded save) replaces the amount.</summary>
    public HugeNumber XP
    {
        get => _xp;
        set
        {
            if (value == _xp) return;
            _xp = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Adds <paramref name="money"/> to the balance and <paramref name="xp"/> to the XP: a sale, a reward, the away earnings.</summary>
    public void Earn(HugeNumber money, HugeNumber xp)
    {
        var balance = _balance + money;
        var gathered = _xp + xp;
        if (balance == _balance && gathered == _xp) return;
        _balance = balance;
        _xp = gathered;
        Changed?.Invoke();
    }

    /// <summary>Pays <paramref name="price"/> when the balance covers it (price ≤ balance); false, and nothing paid, otherwise.</summary>
    public bool TrySpend(HugeNumber price)
    {
        if (price > _balance) return false;
        Balance = _balance - price;
        return true;
    }

    /// <summary>The balance covers <paramref name="price"/>.</summary>
    public bool CanAfford(HugeNumber price) => price <= _balance;
}
