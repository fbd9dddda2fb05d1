using System.Collections.Generic;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class TradingTurnTests
{
    /// <summary>A trade with one player toy on the table and the opponent's answer finished.</summary>
    static TradingRig OneToyDown(Dictionary<string, int> owned = null, int level = 0)
    {
        var r = new TradingRig(owned, level: level);
        r.Frames(3);
        r.HandOver(0);
        r.Run(2f);
        // Whatever the opponent answered, give the turn back to the player with no request open.
        r.T.opponent = false;
        r.T.opponetDragging = false;
        r.T.more = false;
        r.T.accept = false;
        r.T.tradeEnded = false;
        return r;
    }

    [Fact]
    public void A_player_proposal_is_confirmed_1_1_s_after_the_turn_passes_and_pays_by_the_slider()
    {
        using var r = OneToyDown();
        int coins = r.Store.GetInt("COINS", 0);
        var expect = Counts(r);
        var bought = OnTable(r);
        bought.Remove("Bunny");
        foreach (var n in bought) expect[n]++;
        r.T.sliderval = r.Slider.Value = 0.75f;
        r.Click(r.T.playerAccept);
        Assert.True(r.T.isBusy);
        r.Run(1.1f);                                       // the player's hand: 0.1 s to the button, 1 s shake
        Assert.True(r.T.opponent);
        Assert.True(r.T.accept);
        r.Run(1.0f);
        Assert.False(r.T.tradeEnded);
        r.Run(0.2f);                                       // the opponent's hand: another 0.1 s + 1 s
        Assert.True(r.T.tradeEnded);
        Assert.Contains(r.Log.Lines, l => l.StartsWith("Val85.......coins"));
        Assert.Equal(coins + 85, r.Store.GetInt("COINS", 0));
        Assert.Equal(expect, Counts(r));      // each toy the opponent put down, and the handed-over one stays gone
    }

    /// <summary>The toys on the table now, by name, as the pool put them there.</summary>
    static List<string> OnTable(TradingRig r)
    {
        var names = new List<string>();
        var parent = r.T.itemParent;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.ActiveSelf) names.Add(parent.GetChild(i).GameObject.Name);
        return names;
    }

    static Dictionary<string, int> Counts(TradingRig r)
    {
        var d = new Dictionary<string, int>();
        foreach (var n in TradingRig.Names) d[n] = r.Owned(n);
        return d;
    }

    /// <summary>
    /// One whole trade on the table: the player hands toy <paramref name="index"/> over, the opponent puts one
    /// more toy down, and the trade ends. Returns the owned counts the trade must leave.
    /// </summary>
    static Dictionary<string, int> OneTrade(TradingRig r, int index, bool success)
    {
        var expect = Counts(r);
        r.T.Reset();
        r.Frames(3);
        r.HandOver(index);                 // with one toy down and nothing proposed the opponent never ends it
        r.Run(2f);
        Assert.False(r.T.tradeEnded);
        r.T.opponent = true;
        r.T.opponetDragging = false;
        r.T.Act(OpponentMove.Offer);
        r.Run(1.05f);
        var table = OnTable(r);
        table.Remove(TradingRig.Names[index]);   // the player's own toy; the rest came from the opponent
        Assert.NotEmpty(table);
        if (success)
        {
            expect[TradingRig.Names[index]]--;
            foreach (var n in table) expect[n]++;
            r.T.TradeSuccess();
        }
        else r.T.TradeDeny();
        return expect;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Each_trade_on_the_same_table_settles_only_its_own_toys(bool firstSucceeds, bool secondSucceeds)
    {
        using var r = new TradingRig(new Dictionary<string, int> { ["Bunny"] = 4, ["Bear"] = 3 });
        r.Frames(3);
        var afterFirst = OneTrade(r, 0, firstSucceeds);
        Assert.Equal(afterFirst, Counts(r));
        var afterSecond = OneTrade(r, 1, secondSucceeds);
        Assert.Equal(afterSecond, Counts(r));
        foreach (var n in TradingRig.Names) Assert.Equal(0, r.Store.GetInt(TurnBasedTrading.PendingKey(n), 0));
    }

    [Fact]
    public void A_successful_trade_adds_one_count_per_opponent_toy_duplicates_included()
    {
        using var r = OneToyDown(new Dictionary<string, int> { ["Bunny"] = 4 });
        r.T.PlayerPurchasedItems.Clear();
        r.T.PlayerPurchasedItems.AddRange(new[] { "Frog", "Frog", "Owl" });
        r.T.TradeSuccess();
        Assert.Equal(2, r.Owned("Frog"));
        Assert.Equal(1, r.Owned("Owl"));
        Assert.Equal(3, r.Owned("Bunny"));                 // the handed-over one is gone
        Assert.Equal(0, r.Store.GetInt(TurnBasedTrading.PendingKey("Bunny"), 0));
    }

    [Fact]
    public void A_refusal_gives_back_every_toy_handed_over_and_nothing_of_the_opponents()
    {
        using var r = new TradingRig(new Dictionary<string, int> { ["Bunny"] = 3, ["Bear"] = 2 });
        r.Frames(3);
        r.HandOver(0);
        r.Run(2f);
        r.T.opponent = false; r.T.opponetDragging = false; r.T.more = false;
        r.HandOver(1);
        r.Run(2f);
        r.T.opponent = false; r.T.opponetDragging = false; r.T.more = false; r.T.tradeEnded = false;
        Assert.Equal(2, r.Owned("Bunny"));
        Assert.Equal(1, r.Owned("Bear"));

        r.Click(r.T.playerDeny);
        r.Run(1.2f);
        Assert.True(r.T.tradeEnded);
        Assert.Equal(3, r.Owned("Bunny"));
        Assert.Equal(2, r.Owned("Bear"));
        foreach (var n in TradingRig.Names)
            if (n != "Bunny" && n != "Bear") Assert.Equal(0, r.Owned(n));
        Assert.Contains(r.Log.Lines, l => l.StartsWith("Val0.......coins"));
    }

    [Fact]
    public void Once_a_trade_has_ended_the_3D_buttons_and_the_list_do_nothing_until_reset()
    {
        using var r = OneToyDown();
        r.Click(r.T.playerDeny);
        r.Run(1.2f);
        Assert.True(r.T.tradeEnded);
        int Completions() { int n = 0; foreach (var l in r.Log.Lines) if (l.StartsWith("Val")) n++; return n; }
        var completions = Completions();

        r.Click(r.T.playerDeny);
        r.Click(r.T.playerAccept);
        r.Run(1.5f);
        Assert.False(r.T.isBusy);
        Assert.Equal(completions, Completions());
        TurnBasedTrading.isClicked = false;
        r.T.TradeBy(0);
        Assert.False(r.T.dragging);

        r.T.Reset();
        Assert.False(r.T.tradeEnded);
    }

    [Fact]
    public void An_abandoned_trade_gives_the_toys_back_on_reset_and_after_a_crash()
    {
        var store = new MemorySettingsStore();
        using (var r = new TradingRig(new Dictionary<string, int> { ["Bunny"] = 4 }))
        {
            r.Frames(3);
            r.T.opponetDragging = true;     // the opponent's hand is still busy: nothing of its own on the table
            r.HandOver(0);
            Assert.Equal(3, r.Owned("Bunny"));
            Assert.Empty(OnTable(r).FindAll(n => n != "Bunny"));
            r.T.Reset();
            Assert.Equal(4, r.Owned("Bunny"));
            Assert.DoesNotContain(r.Log.Lines, l => l.StartsWith("Val"));

            // A crash mid-trade: the hand-over is on disk, the trade's end never came.
            r.HandOver(0);
            Assert.Equal(3, r.Owned("Bunny"));
            foreach (var k in new[] { "Bunny", TurnBasedTrading.PendingKey("Bunny") }) store.SetInt(k, r.Store.GetInt(k, 0));
        }
        store.SetInt("FirstTime", 0);
        var next = new World(Platform.Headless(store), seed: 1);
        next.Build(() =>
        {
            var t = next.Create("Trading").AddComponent<TurnBasedTrading>();
            t.items = new[] { "Bunny" };
        });
        Assert.Equal(4, store.GetInt("Bunny", 0));
        Assert.Equal(0, store.GetInt(TurnBasedTrading.PendingKey("Bunny"), 0));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 4)]
    [InlineData(6, 6)]
    [InlineData(8, 6)]
    public void The_opponent_chooses_among_the_first_entries_for_its_level(int level, int range)
    {
        using var r = OneToyDown(level: level);
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            r.T.opponent = true;
            r.T.Act(OpponentMove.Offer);
            r.Run(1.05f);
        }
        foreach (var n in r.T.PlayerPurchasedItems) seen.Add(n);
        Assert.Equal(range, seen.Count);
        foreach (var n in seen) Assert.True(System.Array.IndexOf(TradingRig.Names, n) < range);
    }

    [Fact]
    public void The_opponent_decides_on_the_slider_value_from_before_the_new_toy_counts()
    {
        // Owl is worth 0.5: once counted, the slider's target drops to 0; the decision still sees 0.5.
        using var r = new TradingRig(new Dictionary<string, int> { ["Owl"] = 4 });
        r.Frames(3);
        Assert.Equal(0.5f, r.Slider.Value, 5);
        float seen = float.NaN;
        r.T.slider.OnValueChanged.AddListener(v => { if (float.IsNaN(seen)) seen = v; });
        r.HandOver(4);
        Assert.Equal(0f, r.T.sliderval, 5);
        // The hand-over frame ran the opponent's decision before the slider step moved the value.
        Assert.True(seen < 0.5f && seen > 0.45f, $"first slider move {seen}");
    }

    [Fact]
    public void After_the_opponent_asks_for_more_only_deny_works_and_a_new_pick_clears_the_request()
    {
        using var r = OneToyDown();
        r.T.opponent = true;
        r.T.Act(OpponentMove.AskForMore);
        r.Run(1.4f);
        Assert.True(r.T.more);
        Assert.False(r.T.opponent);

        r.Click(r.T.PlayerMore);
        r.Click(r.T.playerAccept);
        Assert.False(r.T.isBusy);
        r.Click(r.T.playerDeny);
        Assert.True(r.T.isBusy);
    }

    [Fact]
    public void A_new_pick_clears_an_open_request()
    {
        using var r = OneToyDown();
        r.T.more = true;
        r.T.accept = true;
        TurnBasedTrading.isClicked = false;
        r.In.Press(360, 80);
        r.Frames(1);
        r.T.TradeBy(0);
        Assert.True(r.T.dragging);
        Assert.False(r.T.more);
        Assert.False(r.T.accept);
    }
}
