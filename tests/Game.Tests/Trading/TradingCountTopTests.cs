using System.Collections.Generic;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>Owned counts at the top of their range (hand-edited or long-lived) stay there through trades.</summary>
public sealed class TradingCountTopTests
{
    [Theory]
    [InlineData(int.MaxValue, 2, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 2, int.MaxValue)]
    [InlineData(int.MaxValue - 2, 2, int.MaxValue)]
    [InlineData(5, 2, 7)]
    public void Toys_won_in_a_trade_never_wrap_the_owned_count(int frogs, int won, int expected)
    {
        using var r = new TradingRig(new Dictionary<string, int> { ["Bunny"] = 4, ["Frog"] = frogs });
        r.Frames(3);
        r.HandOver(0);
        r.Run(2f);
        r.T.PlayerPurchasedItems.Clear();
        for (int i = 0; i < won; i++) r.T.PlayerPurchasedItems.Add("Frog");
        r.T.TradeSuccess();
        Assert.Equal(expected, r.Owned("Frog"));
        Assert.Equal(3, r.Owned("Bunny"));
    }
}
