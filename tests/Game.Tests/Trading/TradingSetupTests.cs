/*
 * Checks the set-up and the drag half of a trade: the toy list with its counts, the choice between
 * hint and store panel, and picking, moving and releasing a toy. Tests build a TradingRig, step a
 * few frames so the list is ready, then call TradeBy or HandOver and read game state, stored
 * counts and the log. Before picking again after a hand-over, a test clears the static isClicked
 * and the opponent flag, so that what it then sees has another cause.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class TradingSetupTests
{
    /// <summary>
    /// A name given twice keeps its last count, since the indexer overwrites.
    /// </summary>
    static Dictionary<string, int> Owned(params (string, int)[] counts)
    {
        var d = new Dictionary<string, int>();
        foreach (var (n, c) in counts) d[n] = c;
        return d;
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Rebuild_shows_the_hint_only_above_three_owned_toys(int bunnies, bool hint)
    {
        // The total is (bunnies - 1) + 1 + 0, which equals the parameter: 3 is at the limit and
        // opens the store, 4 passes it and starts the hint.
        using var r = new TradingRig(Owned(("Bunny", bunnies - 1), ("Frog", 1), ("Bear", 0)));
        r.Frames(4);
        // The hint loop is a chain of tweens on the hint; with too few toys it never starts.
        Assert.Equal(hint, r.W.Tweens.IsTweening(r.Tutorial.Transform));
        Assert.Equal(!hint, r.StorePanel.ActiveSelf);
        Assert.True(r.T.Buttons[0].ActiveSelf);
        Assert.False(r.T.Buttons[1].ActiveSelf);                  // Bear: 0 owned, no entry
        Assert.Equal((bunnies - 1).ToString(), r.Label(0));
        Assert.Contains("0 :: Bunny:: " + (bunnies - 1), r.Log.Lines);
    }

    [Fact]
    public void Closing_the_store_over_the_trading_level_rebuilds_the_list_and_reopens_the_store_while_toys_are_few()
    {
        using var r = new TradingRig(Owned(("Bunny", 2), ("Bear", 1)));
        r.LM.tradGame = r.T;
        r.LM.CurrentLevelGO = r.T.GameObject;
        r.W.FindObjectOfType<UIManager>(true).GameObject.SetActive(false);   // the menu object itself may be hidden
        r.Frames(4);
        Assert.True(r.StorePanel.ActiveSelf);                       // three toys: the store opens instead

        r.Store.SetInt("Frog", 2);                                  // two bought, then the store closes
        // The panel is closed by hand, so finding it still closed later shows that ResetTradingUI
        // did not reopen it at 2 + 1 + 2 = 5 toys.
        r.StorePanel.SetActive(false);
        r.LM.ResetTradingUI();
        r.Frames(4);
        Assert.Equal("2", r.Label(2));
        Assert.True(r.T.Buttons[2].ActiveSelf);
        Assert.False(r.StorePanel.ActiveSelf);                      // five now: the list stays

        r.Store.SetInt("Frog", 0);
        r.LM.ResetTradingUI();
        r.Frames(4);
        Assert.False(r.T.Buttons[2].ActiveSelf);
        Assert.True(r.StorePanel.ActiveSelf);
    }

    [Fact]
    public void Handing_over_the_last_toy_leaves_its_entry_at_zero_and_a_press_on_it_does_nothing()
    {
        using var r = new TradingRig(Owned(("Bunny", 3), ("Bear", 1)));
        r.Frames(3);
        r.HandOver(1);
        Assert.True(r.T.opponent);
        Assert.Equal(0, r.Owned("Bear"));
        Assert.Equal("0", r.Label(1));
        Assert.True(r.T.Buttons[1].ActiveSelf);
        Assert.Equal(0.2f, r.T.p1, 5);
        Assert.Contains("Bear0.2", r.Log.Lines);

        r.Run(1.5f);                                             // the opponent's answer
        // With both flags cleared, the zero count is the reason left to refuse the drag.
        TurnBasedTrading.isClicked = false;
        r.T.opponent = false;
        r.T.TradeBy(1);
        Assert.False(r.T.dragging);
    }

    [Fact]
    public void Two_entries_pressed_in_one_frame_start_one_drag()
    {
        using var r = new TradingRig();
        r.Frames(3);
        r.In.Press(360, 80);
        r.Frames(1);
        r.T.TradeBy(0);
        var first = r.T.current;
        // No frame runs between the two calls, so the second must be refused on state the first
        // one set at once.
        r.T.TradeBy(1);
        Assert.Same(first, r.T.current);
        Assert.Equal(0, r.T.currentItemIndex);
        Assert.Single(PoolsManager.Instance.ActiveObjects);
    }

    [Theory]
    [InlineData(1280, 1f)]
    [InlineData(2560, 0.5f)]
    public void Drag_speed_scales_with_screen_height_not_frame_rate_and_large_moves_are_dropped(int height, float ratio)
    {
        using var r = new TradingRig(screenHeight: height);
        r.Frames(3);
        Assert.Equal(ratio, r.T.ratio, 5);
        r.In.Press(360, 80);
        r.Frames(1);
        r.T.TradeBy(0);
        var start = r.T.current.Transform.Position;

        r.In.MoveTo(360 + 60, 80);                               // 60 px in one slow frame: still 0.1 x ratio units
        r.W.Frame(1 / 20f);
        var moved = r.T.current.Transform.Position;
        // The frame lasts 1/20 s, yet the expected move uses the fixed Dt: 60 px gives 0.1 units
        // at ratio 1 and 0.05 at ratio 0.5.
        Assert.Equal(60f * TradingRig.Dt * 0.1f * ratio, moved.X - start.X, 3);

        // Pixels worth 0.5 units plus 10 more: 310 px at ratio 1, 610 px at ratio 0.5. It is added
        // to 420, the last pointer position, because a move is measured from there.
        float tooFar = 0.5f / (TradingRig.Dt * 0.1f * ratio) + 10f;
        r.In.MoveTo(420 + tooFar, 80);
        r.Frames(1);
        Assert.Equal(moved.X, r.T.current.Transform.Position.X, 4);
    }

    [Fact]
    public void A_release_off_the_table_sends_the_toy_back_and_keeps_the_count()
    {
        // Without its usual tag the table does not count as a drop target, so the same HandOver
        // gesture ends as a miss.
        using var r = new TradingRig(configure: rig => rig.Table.Tag = "Untagged");
        r.Frames(3);
        r.HandOver(0);
        Assert.False(r.T.opponent);
        Assert.Equal(3, r.Owned("Bunny"));
        r.Run(0.3f);
        Assert.True(r.T.Buttons[0].ActiveSelf);
        Assert.False(r.T.Empty.ActiveSelf);
        Assert.Empty(PoolsManager.Instance.ActiveObjects);
    }

    [Fact]
    public void A_drop_flag_left_by_an_earlier_drag_does_not_hand_over_the_next_toy()
    {
        using var r = new TradingRig();
        r.Frames(3);
        r.HandOver(0);
        Assert.True(r.T.DropObj);
        r.Run(2f);
        // DropObj is not cleared here, so a stale value would reach the next drag.
        r.T.opponent = false;
        r.T.opponetDragging = false;
        TurnBasedTrading.isClicked = false;

        // Picked and released at once, before any probe saw the table: the toy goes back.
        r.In.Press(360, 80);
        r.Frames(1);
        r.T.TradeBy(1);
        r.In.Release();
        r.Frames(1);
        Assert.False(r.T.opponent);
        Assert.Equal(2, r.Owned("Bear"));
    }
}
