/*
 * Checks that toy counts survive the two ways toys come back to their owner: a finished trade, run
 * through TradingRig, and ReturnPendingToys, called directly on a settings store.
 */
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
        // Clearing drops whatever the opponent put down during the run, so only the added frogs
        // are won. With int.MaxValue - 1 owned, plain addition of two would turn negative; the
        // count must stop at int.MaxValue.
        r.T.PlayerPurchasedItems.Clear();
        for (int i = 0; i < won; i++) r.T.PlayerPurchasedItems.Add("Frog");
        r.T.TradeSuccess();
        Assert.Equal(expected, r.Owned("Frog"));
        Assert.Equal(3, r.Owned("Bunny"));
    }

    [Fact]
    public void A_negative_pending_count_beside_a_real_one_takes_no_toys_away()
    {
        // Hand-edited: one toy left on the table, and a pending count below zero under another.
        var s = new MemorySettingsStore();
        s.SetInt("Frog", 1);
        s.SetInt(TurnBasedTrading.PendingKey("Frog"), 2);
        s.SetInt("Bunny", 3);
        s.SetInt(TurnBasedTrading.PendingKey("Bunny"), -2);
        // Frog becomes 1 + 2 = 3, while Bunny's -2 is ignored and its 3 stay.
        TurnBasedTrading.ReturnPendingToys(s, new[] { "Bunny", "Frog" });
        Assert.Equal(3, s.GetInt("Frog", -1));
        Assert.Equal(3, s.GetInt("Bunny", -1));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, s.GetInt(TurnBasedTrading.PendingKey("Frog"), -1));
    }

    [Fact]
    public void Returning_pending_toys_without_a_store_or_a_list_changes_nothing()
    {
        var s = new MemorySettingsStore();
        s.SetInt("Frog", 1);
        s.SetInt(TurnBasedTrading.PendingKey("Frog"), 2);
        // With either argument null, the pending count must stay as well, or those toys would be
        // lost.
        TurnBasedTrading.ReturnPendingToys(s, null);
        TurnBasedTrading.ReturnPendingToys(null, new[] { "Frog" });
        Assert.Equal(1, s.GetInt("Frog", -1));
        Assert.Equal(2, s.GetInt(TurnBasedTrading.PendingKey("Frog"), -1));
    }
}
