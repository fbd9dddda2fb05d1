using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Something on screen that shows the coin balance; the wallet tells it after every change.</summary>
public interface ICoinDisplay
{
    void ShowBalance(int balance);
}

/// <summary>
/// The one way coins move. The stored "COINS" is the balance; a grant or a spend writes it, together with
/// whatever else belongs to the same deal, in one settings transaction, and then every coin display shows
/// the new balance. Amounts saturate: the balance never wraps past int.MaxValue nor drops below 0.
/// </summary>
public static class Wallet
{
    public static int Balance(ISettingsStore s) => s.GetInt(CONSTANTS.COINS, 0);

    /// <summary>Adds <paramref name="amount"/> (held to the count range) and refreshes the displays; returns the new balance.</summary>
    public static int Grant(World world, int amount, System.Action<ISettingsStore> alongside = null)
    {
        var s = world.Settings;
        int balance = 0;
        s.Atomically(() =>
        {
            balance = MathX.AddCount(Balance(s), amount);
            s.SetInt(CONSTANTS.COINS, balance);
            alongside?.Invoke(s);
        });
        Refresh(world);
        return balance;
    }

    /// <summary>Sets the balance to at least <paramref name="floor"/>; true when it was raised.</summary>
    public static bool RaiseTo(World world, int floor)
    {
        if (Balance(world.Settings) >= floor) return false;
        Set(world, floor);
        return true;
    }

    /// <summary>Sets the balance outright (the first-run grant), with <paramref name="alongside"/>'s writes in the same transaction.</summary>
    public static void Set(World world, int balance, System.Action<ISettingsStore> alongside = null)
    {
        var s = world.Settings;
        s.Atomically(() =>
        {
            s.SetInt(CONSTANTS.COINS, System.Math.Max(0, balance));
            alongside?.Invoke(s);
        });
        Refresh(world);
    }

    /// <summary>
    /// Takes <paramref name="price"/> from the balance and makes <paramref name="alongside"/>'s writes in the
    /// same transaction, or changes nothing and returns false when the balance is short.
    /// </summary>
    public static bool TrySpend(World world, int price, System.Action<ISettingsStore> alongside = null)
    {
        if (price < 0) return false;
        var s = world.Settings;
        int balance = Balance(s);
        if (balance < price) return false;
        s.Atomically(() =>
        {
            s.SetInt(CONSTANTS.COINS, balance - price);
            alongside?.Invoke(s);
        });
        Refresh(world);
        return true;
    }

    /// <summary>Every coin display of the scene (shown or not) shows the stored balance.</summary>
    public static void Refresh(World world)
    {
        int balance = Balance(world.Settings);
        foreach (var d in world.FindObjectsOfType<ICoinDisplay>(true)) d.ShowBalance(balance);
    }
}
