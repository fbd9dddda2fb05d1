/*
 * Tests the level manager's rules on the cut-down rig: the first grant, the order of levels, the
 * trading view, completions and the coin counter. A completion pays into the store at once, while
 * the panel, the stored level number and the next index follow about a second later, so tests run
 * 1.1 s before they start the next level. Two coin values are kept apart throughout: the balance
 * in the store and the manager's running counter. Many tests first put objects or values into the
 * opposite state, so that a passing assertion shows the call's own effect.
 */
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class LevelFlowTests
{
    [Fact]
    public void First_run_grants_1500_once()
    {
        var store = new MemorySettingsStore();
        using (var rig = new FlowRig(store: store))
        {
            Assert.Equal(1500, rig.Coins);
            Assert.Equal(1500, rig.LM.coins);
            Assert.True(store.HasKey("FirstTime"));
        }
        // The store now holds the FirstTime key, so a second start must leave these 20 coins
        // alone. The manager's counter stays at 0 there, as starting up does not load the balance
        // into it.
        store.SetInt("COINS", 20);
        using (var rig = new FlowRig(store: store))
        {
            Assert.Equal(20, rig.Coins);
            Assert.Equal(0, rig.LM.coins);
        }
    }

    [Fact]
    public void A_second_level_manager_neither_registers_nor_grants()
    {
        using var rig = new FlowRig();
        // A balance of 7 is one that no grant leaves behind, so a second grant of 1500 would show.
        rig.Store.SetInt("COINS", 7);
        var store2 = rig.Store;
        // A second manager in the same scene: the first stays registered, nothing is granted again.
        var second = rig.W.Create("LM2").AddComponent<LevelManager>();
        Assert.Same(rig.LM, LevelManager.Instance);
        Assert.Equal(7, store2.GetInt("COINS"));
        Assert.Equal(0, second.coins);
        // The order matters: the unregistered manager goes first and must not clear Instance, then
        // the registered one goes and must clear it.
        rig.W.Destroy(second.GameObject);
        rig.W.Frame(FlowRig.Dt);
        Assert.Same(rig.LM, LevelManager.Instance);             // the loser going leaves the registered one
        rig.W.Destroy(rig.LM.GameObject);
        rig.W.Frame(FlowRig.Dt);
        Assert.Null(LevelManager.Instance);
    }

    // level number, index before, reshuffled?, index shown
    [Theory]
    [InlineData(5, 2, true, 0)]   // a multiple of the count: new order, first entry
    [InlineData(6, 2, false, 2)]  // otherwise the current entry of the same order
    [InlineData(6, 5, false, 0)]  // past the end wraps to the first entry
    [InlineData(10, 5, true, 0)]  // past the end on a multiple: reshuffled first
    [InlineData(1, 0, false, 0)]
    [InlineData(6, 4, false, 4)]  // the last entry is still in range
    [InlineData(6, -1, false, 0)] // a negative index starts the list again
    public void PlayPopits_shuffles_on_multiples_and_wraps_past_the_end(int levelNumber, int index, bool shuffled, int shown)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", levelNumber);
        using var rig = new FlowRig(levels: 5, store: store);
        rig.LM.currentLevel = index;
        // A copy is needed, because the call may reorder the manager's own array and the old order
        // would be lost.
        var before = rig.LM.Levels.ToArray();
        // Start from the trading view with every level showing, so each hide below is the call's own doing.
        foreach (var g in before.Append(rig.Slider).Append(rig.Ground).Append(rig.ItemContainer)) g.SetActive(true);

        rig.LM.PlayPopits();

        var after = rig.LM.Levels;
        // Sorting by name compares the two lists as sets, so a shuffle that lost or doubled a
        // level fails.
        Assert.Equal(before.OrderBy(g => g.Name), after.OrderBy(g => g.Name));
        // A fair shuffle of five levels can return the same order once in 120 times. The rig's
        // fixed seed keeps the outcome repeatable, but a change in how random numbers are drawn
        // could upset this line.
        Assert.Equal(shuffled, !before.SequenceEqual(after));
        Assert.Equal(shown, rig.LM.currentLevel);
        Assert.Same(after[shown], rig.LM.CurrentLevelGO);
        // Exactly one level may be showing, and it is the one at the expected index.
        Assert.Equal(new[] { after[shown] }, after.Where(l => l.ActiveSelf));
        Assert.Equal(new Vector3(0, 3, -6), rig.W.MainCamera.Transform.Position);
        Assert.False(rig.Slider.ActiveSelf || rig.Ground.ActiveSelf || rig.ItemContainer.ActiveSelf);
    }

    [Fact]
    public void Levels_play_in_order_and_a_trading_completion_moves_the_index_on_too()
    {
        var store = new MemorySettingsStore();
        // The three pop-it starts see levels 2, 3 and 4, the trading level takes 5, and the last
        // pop-it start sees 6. The one multiple of 5 falls on the trading start, so the order is
        // never reshuffled.
        store.SetInt("Level", 2); // no multiple of 5 comes up at any pop-it start here
        using var rig = new FlowRig(levels: 5, store: store);
        var order = rig.LM.Levels.ToArray();
        var seen = new System.Collections.Generic.List<GameObject>();
        for (int k = 0; k < 3; k++)
        {
            rig.LM.PlayPopits();
            seen.Add(rig.LM.CurrentLevelGO);
            rig.LM.CurrentLevelGO.GetComponent<TestLevel>().Finish(10);
            // The level number and the index move on only after the wait, so starting again sooner
            // would show the same level.
            rig.Run(1.1f);
        }
        Assert.Equal(order.Take(3), seen);

        rig.LM.Play();                 // a trading level
        // A failed trade with no reward still counts: the index goes from 3 to 4 and the level
        // number from 5 to 6.
        rig.LM.LevelComplete(0, false);
        rig.Run(1.1f);
        Assert.Equal(4, rig.LM.currentLevel);
        rig.LM.PlayPopits();
        Assert.Same(order[4], rig.LM.CurrentLevelGO);
        Assert.Equal(6, store.GetInt("Level"));
    }

    [Fact]
    public void Play_sets_up_the_trading_view_and_logs_the_start()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", 7);
        // The key's presence alone marks a later start, even with the value 0. Without it the
        // grant would disturb the 321 coins set below.
        store.SetInt("FirstTime", 0);
        store.SetInt("TradeDone", 1);
        store.SetInt("COINS", 321);
        store.SetInt("Table", 2);
        using var rig = new FlowRig(store: store);
        var models = Tables(rig);
        // The panel and a pop-it level are shown first, so that Play has something to hide.
        rig.Panel.SetActive(true);
        rig.LM.PlayPopits();
        var popit = rig.LM.CurrentLevelGO;

        rig.LM.Play();

        Assert.Contains("0-.-..--.-.-.-.-.-7", rig.Log.Lines);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt("TradeDone", -1));
        // The time is the level plus 2 or 3, so level 7 gives 9 or 10.
        Assert.InRange(store.GetInt("tradTime"), 9, 10);
        Assert.Equal(store.GetInt("tradTime"), rig.LM.TradeTimePref);
        Assert.Equal(321, rig.LM.coins);
        Assert.Equal(7, rig.LM.level);
        // The static count started at 0 with this rig's world, and the two starts together,
        // PlayPopits and Play, have raised it by one.
        Assert.Equal(1, LevelManager.playCount);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.False(rig.Timer.ActiveSelf);
        Assert.False(popit.ActiveSelf);
        Assert.True(rig.Slider.ActiveSelf && rig.ItemContainer.ActiveSelf && rig.Ground.ActiveSelf);
        var cam = rig.W.MainCamera.Transform;
        Assert.Equal(new Vector3(0, 9, -5), cam.Position);
        // A dot product near 1 means the two rotations agree. The small tolerance allows for
        // rounding in the conversion from angles.
        Assert.True(Quaternion.Dot(rig.LM.tradeCamera.Rotation, cam.Rotation) > 0.9999f);
        // Table n is child n + 1, because child 0 is the base and stays on. The stored table 2
        // therefore shows the last of the four objects.
        Assert.Equal(new[] { true, false, false, true }, models.Select(m => m.ActiveSelf));   // the stored table
        Assert.Equal("321", rig.CoinsText.Value);
        Assert.Equal("7", rig.LevelText.Value);

        // The store closing shows the table chosen meanwhile.
        store.SetInt("Table", 0);
        rig.LM.ResetTradingUI();
        Assert.Equal(new[] { true, true, false, false }, models.Select(m => m.ActiveSelf));
    }

    /// <summary>Puts the table set-up on the ground: child 0 left alone, then one model per table.</summary>
    static GameObject[] Tables(FlowRig rig)
    {
        rig.Ground.AddComponent<FidgetTable>();
        var kids = new GameObject[4];
        // The creation order sets the child index, which decides the model shown for a table, so
        // the base has to come first.
        for (int i = 0; i < kids.Length; i++) kids[i] = rig.W.Create(i == 0 ? "Base" : "Model" + (i - 1), rig.Ground.Transform);
        return kids;
    }

    [Fact]
    public void TradTime_at_level_12_is_14_or_15_and_both_come_up()
    {
        var seen = new System.Collections.Generic.HashSet<int>();
        var store = new MemorySettingsStore();
        using var rig = new FlowRig(store: store);
        // Each start draws one of two values, so forty starts make it very unlikely that one of
        // them stays unseen.
        for (int i = 0; i < 40; i++)
        {
            store.SetInt("Level", 12);
            rig.LM.Play();
            seen.Add(store.GetInt("tradTime"));
        }
        Assert.Equal(new[] { 14, 15 }, seen.OrderBy(x => x));
    }

    [Theory]
    // value, win -> balance, sound, fail art, the label at once (null: not a count-up)
    [InlineData(0, false, 100, "failed", true, null)]
    [InlineData(0, true, 100, "win", true, "100")]    // passed, but a reward of 0 shows the fail art
    [InlineData(40, true, 140, "win", false, "103")]  // the label counts up from the balance before
    [InlineData(40, false, 140, "win", false, "103")]   // a reward is a pass whatever the flag says
    public void LevelComplete_pays_at_once_and_opens_the_panel_a_second_later(int value, bool win, int balance, string clip, bool failArt, string label)
    {
        var store = new MemorySettingsStore();
        store.SetInt("FirstTime", 0);
        store.SetInt("COINS", 100);
        store.SetInt("Level", 3);
        using var rig = new FlowRig(store: store);
        // The counter is deliberately out of step with the stored balance of 100. This shows which
        // one the label follows: a count-up starts from the balance and reads 103 after its first
        // step of 3, while a plain failure leaves 1500 standing.
        rig.LM.coins = 1500;
        rig.LM.currentLevel = 1;
        rig.CoinsText.Value = "1500";
        // Switched on beforehand, so the check below proves that the completion turned looping
        // off.
        rig.Sound.aSource.Loop = true;

        rig.LM.LevelComplete(value, win);

        Assert.Contains($"Val{value}.......coins1500", rig.Log.Lines);
        Assert.Equal(label ?? "1500", rig.CoinsText.Value);
        Assert.False(rig.Sound.aSource.Loop);     // the sound plays once
        Assert.Equal(balance, rig.Coins);         // written before any count-up ran
        Assert.Equal(1, rig.Played(clip));
        // The opposite sound must stay silent, so a completion that played both would fail.
        Assert.Equal(0, rig.Played(clip == "win" ? "failed" : "win"));
        Assert.Equal(clip == "win", rig.LM.confettiSuccess.IsPlaying);
        Assert.Equal(clip == "failed", rig.LM.confettiFailed.IsPlaying);
        Assert.False(rig.Star.ActiveSelf);
        // The level in memory moves to 4 at once, while the store keeps 3 until the wait is over.
        Assert.Equal(4, rig.LM.level);
        Assert.Equal(3, store.GetInt("Level"));   // stored only after the wait
        Assert.False(rig.Panel.ActiveSelf);

        // The two runs bracket the one second delay: closed at about 0.9 s, open at about 1.05 s.
        rig.Run(0.9f);
        Assert.False(rig.Panel.ActiveSelf);
        rig.Run(0.15f);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(failArt, rig.Fail.ActiveSelf);
        Assert.Equal(!failArt, rig.Pass.ActiveSelf);
        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal(2, rig.LM.currentLevel);
        Assert.Equal(value, rig.LM.x5Temp);
        Assert.Equal(1, rig.LM.adCount);
        Assert.Equal(balance, rig.LM.coins);      // the count-up has ended on the balance
        if (label is not null) Assert.Equal(balance.ToString(), rig.CoinsText.Value);
    }

    [Fact]
    public void Without_levels_a_pop_it_start_still_leaves_the_trading_view()
    {
        // An empty list offers no level to show, yet the call still has to hide the trading
        // objects and move the camera.
        using var rig = new FlowRig(levels: 0);
        foreach (var g in new[] { rig.Slider, rig.Ground, rig.ItemContainer }) g.SetActive(true);
        rig.LM.PlayPopits();
        Assert.False(rig.Slider.ActiveSelf || rig.Ground.ActiveSelf || rig.ItemContainer.ActiveSelf);
        Assert.Equal(new Vector3(0, 3, -6), rig.W.MainCamera.Transform.Position);
        // Without a pose for the view the camera stays where it is.
        rig.LM.tradeCamera = null;
        rig.LM.Play();
        Assert.Equal(new Vector3(0, 3, -6), rig.W.MainCamera.Transform.Position);
    }

    [Fact]
    public void A_completion_at_the_end_of_the_list_does_not_move_the_index_past_it()
    {
        using var rig = new FlowRig(levels: 3);
        // Index 3 is one past the last of three levels. The completion has to work without reading
        // a level there, and must not raise the index further.
        rig.LM.currentLevel = 3;
        rig.LM.LevelComplete(5, true);
        rig.Run(1.1f);
        Assert.Equal(3, rig.LM.currentLevel);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("5 COINS", rig.RewardText.Value);          // counted as untimed
        // The same holds for an index below the list, where no level can be looked up either.
        rig.LM.currentLevel = -1;
        rig.LM.LevelComplete(6, true);
        rig.Run(1.1f);
        Assert.Equal("6 COINS", rig.RewardText.Value);
        rig.LM.currentLevel = 1;
        rig.W.Destroy(rig.LM.Levels[1]);                        // a level object gone from the scene
        rig.LM.LevelComplete(7, true);
        rig.Run(1.1f);
        Assert.Equal("7 COINS", rig.RewardText.Value);
    }

    // level index, timed -> the reward the panel shows for a completion worth 5 after 12 coins flew
    [Theory]
    [InlineData(0, true, 12)]
    [InlineData(1, true, 12)]
    [InlineData(0, false, 5)]
    public void A_timed_level_pays_out_what_its_bubbles_sent(int index, bool timed, int shown)
    {
        using var rig = new FlowRig();
        // Only the level at this index gets the component, and the other levels have none. The
        // flag on it decides which of the two amounts is paid.
        rig.W.Build(() => rig.LM.Levels[index].AddComponent<Popit2D>().timeBased = timed);
        rig.LM.currentLevel = index;
        // The two amounts differ, so the panel tells them apart: a timed level shows the 12
        // already sent, an untimed one the 5 passed to LevelComplete.
        rig.LM.currentReward = 12;
        rig.LM.LevelComplete(5, true);
        rig.Run(1.1f);
        Assert.Equal($"{shown} COINS", rig.RewardText.Value);
        Assert.Equal(shown, rig.LM.x5Temp);
    }

    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(2, new[] { 3, -1 })]
    [InlineData(3, new[] { 3, 0 })]
    [InlineData(4, new[] { 3, 3, -2 })]
    [InlineData(7, new[] { 3, 3, 3, -2 })]
    public void The_count_up_moves_the_counter_frame_by_frame(int val, int[] steps)
    {
        // The counter climbs by 3 until it reaches or passes the sum, then one last step corrects
        // it. For 4 that is 3, 3 and -2, and for 3 the correction is 0. A value of 0 makes no
        // climb at all.
        using var rig = new FlowRig();
        rig.LM.coins = 100;
        int last = 100;
        var seen = new System.Collections.Generic.List<int>();
        // The first step is taken inside this call, before any frame runs, so it is recorded ahead
        // of the loop.
        rig.LM.StartSequence(rig.LM.AddCoin(val));
        seen.Add(rig.LM.coins - last); last = rig.LM.coins;
        // Runs three frames more than the steps need. In those a change is recorded only if the
        // counter still moves, so a count-up that goes on too long makes the lists differ.
        for (int f = 1; f < steps.Length + 3; f++)
        {
            Assert.Equal(rig.LM.coins.ToString(), rig.CoinsText.Value);   // the label follows every step
            rig.Frame();
            if (rig.LM.coins != last || f < steps.Length) { seen.Add(rig.LM.coins - last); last = rig.LM.coins; }
        }
        Assert.Equal(steps, seen);
        Assert.Equal(100 + val, rig.LM.coins);
        Assert.Equal((100 + val).ToString(), rig.CoinsText.Value);   // the label ends on the sum, not the overshoot
    }

    [Fact]
    public void Flying_coins_land_in_order_one_second_after_each_was_sent()
    {
        using var rig = new FlowRig();
        rig.LM.coins = 50;
        rig.LM.currentReward = 0;
        var sent = new System.Collections.Generic.List<GameObject>();
        var landedAt = new System.Collections.Generic.List<(float t, int coins)>();
        int lastCoins = 50;
        for (int k = 0; k < 3; k++)
        {
            rig.LM.AddReward(new Vector3(0, 0, 0));
            sent.Add(rig.LM.ActiveCoins[^1]);
            Assert.True(sent[^1].ActiveSelf);
            // Twelve frames are 0.2 s, so the coins leave at 0, 0.2 and 0.4 s and are due at 1,
            // 1.2 and 1.4 s.
            for (int f = 0; f < 12; f++) { rig.Frame(); Record(); }
        }
        // A further 1.5 s, enough for the last coin to land and for any surplus change to show.
        for (int f = 0; f < 90; f++) { rig.Frame(); Record(); }

        // Looks at the counter after every frame and notes the time of a change. Two coins landing
        // in one frame would give a single entry and fail the comparison with 51, 52 and 53.
        void Record()
        {
            if (rig.LM.coins != lastCoins) { landedAt.Add((rig.W.Time.Time, rig.LM.coins)); lastCoins = rig.LM.coins; }
        }

        Assert.Equal(new[] { 51, 52, 53 }, landedAt.Select(l => l.coins));
        Assert.Equal(1f, landedAt[0].t, 1);
        Assert.Equal(1.2f, landedAt[1].t, 1);
        Assert.Equal(1.4f, landedAt[2].t, 1);
        Assert.Equal(3, rig.Played("coin"));
        Assert.Equal(3, rig.LM.currentReward);
        Assert.Empty(rig.LM.ActiveCoins);
        Assert.Equal(sent, rig.Pool.Trash);            // given back oldest first
        Assert.All(sent, c => Assert.False(c.ActiveSelf));
        Assert.Equal(3, rig.Log.Lines.Count(l => l == "Coin"));
        // Still the first grant. Flying coins raise only the counter, and the balance is paid by
        // LevelComplete.
        Assert.Equal(1500, rig.Coins);                  // flying coins leave the stored balance alone
    }

    [Fact]
    public void A_coin_starts_at_the_screen_point_of_the_world_point_and_ends_on_the_label()
    {
        using var rig = new FlowRig();
        var cam = rig.W.MainCamera;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var point = new Vector3(1, 2, 0);
        rig.LM.AddReward(point);
        var coin = rig.LM.ActiveCoins[0];
        // (1, 2) seen from 10 units back on a 720x1280 screen.
        Assert.Equal(497.25f, coin.Transform.Position.X, 1);
        Assert.Equal(914.50f, coin.Transform.Position.Y, 1);
        Assert.Equal(0f, coin.Transform.Position.Z);
        // Run works in whole frames. After 59 of them only 0.983 s have passed, so a 60th runs and
        // the flight has reached its end.
        rig.Run(0.99f);
        Assert.True(Vector3.Distance(rig.CoinLabel.Transform.Position, coin.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Without_a_coin_label_a_coin_still_lands_on_the_counter()
    {
        using var rig = new FlowRig();
        rig.LM.coins = 10;
        // Only the target of the flight is removed. The text itself stays wired, so the counter
        // can still be shown.
        rig.LM.CoinLabelTransform = null;
        rig.LM.AddReward(Vector3.Zero);
        rig.Run(1.1f);
        Assert.Equal(11, rig.LM.coins);
        Assert.Equal("11", rig.CoinsText.Value);
        Assert.Empty(rig.LM.ActiveCoins);
    }

    [Fact]
    public void Without_a_coin_template_nothing_flies()
    {
        using var rig = new FlowRig();
        // The name matches nothing in the pool, so no coin can be made and the call has to return
        // quietly.
        rig.LM.coinTemplateName = "NoSuchCoin";
        rig.LM.AddReward(Vector3.Zero);
        // Longer than a flight, so a late landing or its sound would be noticed.
        rig.Run(1.2f);
        Assert.Empty(rig.LM.ActiveCoins);
        Assert.Equal(0, rig.Played("coin"));
    }

    [Fact]
    public void UpdateCoins_reloads_the_counter_and_store_helpers_hide_and_show_the_level()
    {
        using var rig = new FlowRig();
        rig.LM.PlayPopits();
        // The store is changed behind the manager's back, so the counter can learn of it only
        // through UpdateCoins.
        rig.Store.SetInt("COINS", 42);
        rig.LM.UpdateCoins();
        Assert.Equal(42, rig.LM.coins);
        Assert.Equal("42", rig.CoinsText.Value);

        rig.LM.HideCurrentLevel();
        Assert.False(rig.LM.CurrentLevelGO.ActiveSelf);
        // Hiding keeps CurrentLevelGO set, so the same level can be shown again when the store
        // closes.
        rig.LM.ResetTradingUI();
        Assert.True(rig.LM.CurrentLevelGO.ActiveSelf);
    }
}
