using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The balance's own rules, with a coin display that records what it was told.</summary>
public class WalletTests
{
    sealed class Display : Behaviour, ICoinDisplay
    {
        public int? Shown;
        public void ShowBalance(int balance) => Shown = balance;
    }

    static (World w, MemorySettingsStore s, Display d) Rig(int coins)
    {
        var s = new MemorySettingsStore();
        s.SetInt("COINS", coins);
        var w = new World(Platform.Headless(s), seed: 1);
        Display d = null;
        w.Build(() => d = w.Create("Label").AddComponent<Display>());
        return (w, s, d);
    }

    [Theory]
    // balance, floor -> raised, balance after
    [InlineData(100, 750, true, 750)]
    [InlineData(749, 750, true, 750)]
    [InlineData(750, 750, false, 750)]   // at the floor already: not raised
    [InlineData(900, 750, false, 900)]
    [InlineData(0, 0, false, 0)]
    public void Raising_to_a_floor_only_ever_adds(int coins, int floor, bool raised, int after)
    {
        var (w, s, d) = Rig(coins);
        Assert.Equal(raised, Wallet.RaiseTo(w, floor));
        Assert.Equal(after, s.GetInt("COINS"));
        Assert.Equal(raised ? after : null, d.Shown);
        w.Dispose();
    }

    [Theory]
    // balance, price -> spent, balance after
    [InlineData(300, 300, true, 0)]      // exactly the price
    [InlineData(299, 300, false, 299)]
    [InlineData(300, 0, true, 300)]      // nothing to pay is paid
    [InlineData(300, -1, false, 300)]    // a negative price never adds coins
    [InlineData(0, int.MinValue, false, 0)]
    public void Spending_takes_the_price_or_nothing(int coins, int price, bool spent, int after)
    {
        var (w, s, d) = Rig(coins);
        bool wrote = false;
        Assert.Equal(spent, Wallet.TrySpend(w, price, _ => wrote = true));
        Assert.Equal(after, s.GetInt("COINS"));
        Assert.Equal(spent, wrote);
        Assert.Equal(spent ? after : null, d.Shown);
        w.Dispose();
    }
}
