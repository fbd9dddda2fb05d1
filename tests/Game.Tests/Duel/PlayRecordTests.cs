/*
 * Checks the counts PlayRecord keeps in a settings store: pops by day, levels, trades and duel
 * results, and how the stats panel shows them. One test calls PlayRecord directly; the others
 * drive a headless game scene or a trading rig and then read the store or the panel. All of them
 * run under a replaced PlayRecord.Today, which is static, so the constructor installs a fake day
 * and Dispose puts the real one back.
 */
using System.Collections.Generic;
using System.Linq;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class PlayRecordTests : System.IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the delegate as it was
    /// before the swap.
    /// </summary>
    readonly System.Func<int> calendar = PlayRecord.Today;
    int today = 9000;

    /// <summary>
    /// The lambda reads the field on each call, so a test can move the day after construction.
    /// </summary>
    public PlayRecordTests() => PlayRecord.Today = () => today;

    public void Dispose() => PlayRecord.Today = calendar;

    // stored day, that day's pops, best day; today, pops now -> that day's pops, best day
    [Theory]
    [InlineData(null, 0, 0, 9000, 3, 3, 3)]                 // the first pops ever
    [InlineData(9000, 5, 7, 9000, 4, 9, 9)]                 // the same day adds up and beats the best
    [InlineData(9000, 5, 20, 9000, 4, 9, 20)]               // the best day stays when today is smaller
    [InlineData(8999, 50, 50, 9000, 2, 2, 50)]              // a new day starts from its own pops
    [InlineData(9000, int.MaxValue - 1, int.MaxValue - 1, 9000, 5, int.MaxValue, int.MaxValue)] // held at the top
    public void Pops_count_by_day_and_keep_the_best_day(int? day, int dayPops, int best, int now, int n, int expectDay, int expectBest)
    {
        var s = new MemorySettingsStore();
        // A null day leaves the key unset, which is how the first-ever case differs from a stored
        // day.
        if (day is int d) s.SetInt(PlayRecord.Day, d);
        s.SetInt(PlayRecord.DayBubbles, dayPops);
        s.SetInt(PlayRecord.BestDay, best);
        // The lifetime total starts one below the top, so even the smallest case, 2 pops, would
        // overflow a plain addition; it must stop at int.MaxValue.
        s.SetInt(PlayRecord.Bubbles, int.MaxValue - 1);
        today = now;
        PlayRecord.Popped(s, n);
        Assert.Equal(expectDay, s.GetInt(PlayRecord.DayBubbles));
        Assert.Equal(expectBest, s.GetInt(PlayRecord.BestDay));
        Assert.Equal(now, s.GetInt(PlayRecord.Day));
        Assert.Equal(int.MaxValue, s.GetInt(PlayRecord.Bubbles));
    }

    [Fact]
    public void A_pop_it_level_played_by_pointer_counts_its_bubbles_once_and_the_level_with_its_payment()
    {
        var store = new MemorySettingsStore();
        using var w = new World(Platform.Headless(store, new HeadlessApp()), seed: 3);
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        var r = GameScene.Of(w);
        w.Frame(1 / 60f);
        var input = (ScriptedInput)w.Platform.Input;
        void Run(float seconds) { float end = w.Time.Time + seconds; while (w.Time.Time < end) w.Frame(1 / 60f); }

        r.Screens.PopitButton.OnClick.Invoke();
        Run(0.5f);
        var toy = r.LevelManager.CurrentLevelGO.GetComponentInChildren<TwoSidedBlendShapes>();
        Assert.NotNull(toy);
        int coins = store.GetInt("COINS");
        foreach (var face in new[] { toy.Front, toy.Back })
        {
            // A drag across a row pops several bubbles in one frame; the whole face here is one long stroke.
            foreach (var b in face.Take(toy.total))
            {
                // The point is worked out just before each press, so bubbles on the back are aimed
                // at where they stand after the first face is done.
                var p = w.MainCamera.WorldToScreenPoint(Aim.Bubble(b));
                input.Press(p.X, p.Y);
                w.Frame(1 / 60f);
            }
            // Ends the stroke, then gives the toy time to settle before the other face is pressed.
            input.Release();
            Run(2f);
        }
        Run(1.5f);
        Assert.True(r.CompletionPanel.ActiveSelf);
        // Each face gives toy.total pops, so a bubble counted twice under the held pointer would
        // break this sum. The store began empty and the day stays at 9000, so the best day equals
        // the total.
        Assert.Equal(2 * toy.total, store.GetInt(PlayRecord.Bubbles));
        Assert.Equal(2 * toy.total, store.GetInt(PlayRecord.BestDay));
        Assert.Equal(1, store.GetInt(PlayRecord.Levels));
        Assert.Equal(coins + 2 * toy.total, store.GetInt("COINS"));
    }

    [Fact]
    public void Trades_count_completed_and_refused_and_an_abandoned_one_counts_nothing()
    {
        using var r = new TradingRig(new Dictionary<string, int> { ["Bunny"] = 4, ["Bear"] = 3 });
        r.Frames(3);
        // Clears the table, hands one toy over and lets the trade play on for two seconds, leaving
        // it open for the caller to accept, deny or abandon.
        void Down(int toy) { r.T.Reset(); r.Frames(3); r.HandOver(toy); r.Run(2f); }
        Down(0);
        r.T.TradeSuccess();
        Down(1);
        r.T.TradeDeny();
        Down(0);
        r.T.Reset();                                   // a new trade over one left standing gives its toys back
        r.Frames(3);
        // Three trades were begun, but only the accepted and the denied one count; the reset one
        // adds to neither.
        Assert.Equal(1, r.Store.GetInt(PlayRecord.Trades));
        Assert.Equal(1, r.Store.GetInt(PlayRecord.TradesRefused));
    }

    [Fact]
    public void The_stats_panel_shows_the_stored_counts_and_the_toys_owned()
    {
        var store = new MemorySettingsStore();
        foreach (var (k, v) in new[] { (PlayRecord.Bubbles, 12345), (PlayRecord.WonKey(DuelLevel.Easy), 3), (PlayRecord.LostKey(DuelLevel.Easy), 1),
            (PlayRecord.LostKey(DuelLevel.Hard), 2), ("PopitHeart", 2), ("FirstTime", 0) })
            store.SetInt(k, v);
        using var w = new World(Platform.Headless(store, new HeadlessApp()), seed: 3);
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        var r = GameScene.Of(w);
        w.Frame(1 / 60f);
        r.Screens.StatsPanel.SetActive(true);
        w.Frame(1 / 60f);
        var p = r.Screens.StatsPanel.GetComponent<StatsPanel>();
        Assert.Equal("12,345", p.BubblesValue.Value);
        Assert.Equal("3 won · 1 lost", p.DuelLines[0].Value);
        // 3 wins and 1 loss make 3 / 4 = 0.75 of the full bar width, compared to three decimals.
        Assert.Equal(StatsPanel.BarWidth * 0.75f, p.WonBars[0].SizeDelta.X, 3);
        Assert.False(p.WonBars[2].GameObject.ActiveSelf);       // no win against Hard: no bar
        var owned = p.ToySlots.Where(s => s.ActiveSelf).Select(s => s.Name).ToArray();
        Assert.Equal(new[] { "Owned PopitHeart" }, owned);
        Assert.False(p.NoToys.GameObject.ActiveSelf);

        // Counts that moved while it was closed show when it opens again.
        r.Screens.StatsPanel.SetActive(false);
        // Written while the panel is inactive, so the new text can only come from reading the
        // store again on opening.
        store.SetInt(PlayRecord.WonKey(DuelLevel.Hard), 2);
        r.Screens.StatsPanel.SetActive(true);
        Assert.Equal("2 won · 2 lost", p.DuelLines[2].Value);
        Assert.True(p.WonBars[2].GameObject.ActiveSelf);
    }
}
