using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class CompletionTests
{
    static FlowRig Rig(bool popit, int balance = 0, int? rate = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt("FirstTime", 0);
        store.SetInt("COINS", balance);
        if (rate is int r) store.SetInt("Rate", r);
        return new FlowRig(store: store, popit: popit);
    }

    [Theory]
    [InlineData(true, false, false, true, true)]
    [InlineData(false, true, true, false, false)]
    public void The_panel_shows_the_buttons_of_the_game_type(bool popit, bool next, bool home, bool gameType, bool x5)
    {
        using var rig = Rig(popit);
        // An offer left visible by an earlier pop-it panel must not survive into a trading panel.
        rig.X5.SetActive(true);
        rig.LM.LevelComplete(20, true);
        rig.Run(1.05f);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(next, rig.Next.ActiveSelf);
        Assert.Equal(home, rig.TradingHome.ActiveSelf);
        Assert.Equal(gameType, rig.GoToGameType.ActiveSelf);
        Assert.Equal(x5, rig.X5.ActiveSelf);
        Assert.Equal("20 COINS", rig.RewardText.Value);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_panel_keeps_TradeDone_for_its_game_type(bool popit, int before)
    {
        using var rig = Rig(popit);
        rig.Store.SetInt("TradeDone", before);
        rig.LM.LevelComplete(10, true);
        rig.Run(1.05f);
        Assert.Equal(popit ? 1 : 0, rig.Store.GetInt("TradeDone"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_rating_prompt_comes_two_seconds_after_the_panel_at_five_trading_starts(int? rate, bool prompted)
    {
        using var rig = Rig(popit: false, rate: rate);
        var rating = rig.W.Create("Rating");
        rating.SetActive(false);
        rig.W.Create("Menu").AddComponent<UIManager>().Rating = rating;
        LevelManager.playCount = 5;
        rig.LM.LevelComplete(10, true);
        rig.Run(2.9f);
        Assert.Equal(5, LevelManager.playCount);
        Assert.False(rating.ActiveSelf);
        rig.Run(0.15f);
        Assert.Equal(prompted ? 0 : 5, LevelManager.playCount);
        // "Rate" = 0 still counts as present for the panel itself, which shows only while the key is absent.
        Assert.Equal(rate is null, rating.ActiveSelf);
    }

    // Frames from a completion to its panel and from the five-times press to its payment, with the clocks
    // started late in a session, and the level stored afterwards.
    static (int panel, int paid, int level) CompleteLate(double start, int storedLevel)
    {
        using var rig = new FlowRig(store: StoreWith(storedLevel), popit: true, beforeBuild: r => r.W.Time.StartAt(start));
        rig.Frames(2);
        rig.LM.LevelComplete(30, true);
        int panel = 0, paid = 0;
        while (!rig.Panel.ActiveSelf && panel < 600) { rig.Frame(); panel++; }
        int before = rig.Coins;
        rig.LM.GiveX5Reward();
        while (rig.Coins == before && paid < 1200) { rig.Frame(); paid++; }
        return (panel, paid, rig.Store.GetInt("Level", -1));
    }

    static MemorySettingsStore StoreWith(int level)
    {
        var store = new MemorySettingsStore();
        store.SetInt("FirstTime", 0);
        store.SetInt("Level", level);
        return store;
    }

    [Theory]
    [InlineData(1e6, 4, 5)]
    [InlineData(1e8, 4, 5)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    public void The_completion_takes_the_same_frames_late_in_a_session_and_the_level_never_wraps(double start, int storedLevel, int expectedLevel)
    {
        var atStart = CompleteLate(0, 4);
        var late = CompleteLate(start, storedLevel);
        Assert.InRange(atStart.panel, 55, 65);
        Assert.InRange(atStart.paid, 250, 350);
        Assert.Equal(atStart.panel, late.panel);
        Assert.Equal(atStart.paid, late.paid);
        Assert.Equal(expectedLevel, late.level);
    }

    [Fact]
    public void Five_times_pays_once_onto_the_stored_balance_five_seconds_after_the_press()
    {
        using var rig = Rig(popit: true, balance: 70);
        rig.LM.LevelComplete(30, true);
        rig.Run(1.2f);
        Assert.Equal(100, rig.Coins);
        Assert.True(rig.X5.ActiveSelf);

        rig.LM.GiveX5Reward();
        Assert.True(rig.AdTimer.ActiveSelf);
        rig.Run(2f);
        rig.LM.GiveX5Reward();            // pressed again while the advert runs
        rig.Run(2.9f);
        Assert.Equal(100, rig.Coins);
        int before = rig.LM.coins;
        rig.Run(0.2f);

        Assert.Equal(250, rig.Coins);
        Assert.False(rig.X5.ActiveSelf);
        Assert.Equal("150 COINS", rig.RewardText.Value);
        rig.Run(2f);
        Assert.Equal(250, rig.LM.coins);
        Assert.Equal("250", rig.CoinsText.Value);
        Assert.Equal(100, before);

        rig.LM.GiveX5Reward();            // the same completion never pays twice
        rig.Run(6f);
        Assert.Equal(250, rig.Coins);
    }

    [Fact]
    public void Five_times_keeps_what_the_store_spent_while_the_advert_ran()
    {
        using var rig = Rig(popit: true, balance: 70);
        rig.LM.LevelComplete(30, true);
        rig.Run(1.2f);
        rig.LM.GiveX5Reward();
        rig.Run(2f);
        rig.Store.SetInt("COINS", rig.Coins - 60);   // a purchase meanwhile, counter not reloaded
        rig.Run(3.2f);
        Assert.Equal(40 + 150, rig.Coins);
        rig.Run(2f);
        Assert.Equal(190, rig.LM.coins);
    }

    [Fact]
    public void A_new_completion_offers_five_times_again()
    {
        using var rig = Rig(popit: true, balance: 0);
        rig.LM.LevelComplete(10, true);
        rig.Run(1.2f);
        rig.LM.GiveX5Reward();
        rig.Run(5.2f);
        Assert.Equal(60, rig.Coins);
        rig.LM.LevelComplete(4, true);
        rig.Run(1.2f);
        Assert.True(rig.X5.ActiveSelf);
        rig.LM.GiveX5Reward();
        rig.Run(5.2f);
        Assert.Equal(84, rig.Coins);
    }

    [Fact]
    public void Five_times_without_internet_shows_the_no_connection_panel_and_pays_nothing()
    {
        using var rig = Rig(popit: true, balance: 70);
        rig.LM.LevelComplete(30, true);
        rig.Run(1.2f);
        rig.App.InternetReachability = NetworkReachability.NotReachable;
        rig.LM.GiveX5Reward();
        Assert.True(rig.InternetChecker.ActiveSelf);
        Assert.False(rig.AdTimer.ActiveSelf);
        rig.Run(6f);
        Assert.Equal(100, rig.Coins);
        Assert.True(rig.X5.ActiveSelf);   // the offer stays available

        rig.App.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.LM.GiveX5Reward();
        rig.Run(5.2f);
        Assert.Equal(250, rig.Coins);
    }

    [Fact]
    public void Stars_show_on_the_pass_art_and_hide_on_the_fail_art()
    {
        using var w = new World(Platform.Headless(), seed: 1);
        GameObject[] Make(bool fail)
        {
            var host = w.Create(fail ? "failStars" : "passStars");
            host.SetActive(false);
            var s = host.AddComponent<stars>();
            s.isFail = fail;
            s.starz = new[] { w.Create("s1", host.Transform), w.Create("s2", host.Transform) };
            s.starz[0].SetActive(fail);
            host.SetActive(true);
            return s.starz;
        }
        Assert.All(Make(false), g => Assert.True(g.ActiveSelf));
        Assert.All(Make(true), g => Assert.False(g.ActiveSelf));
    }

    [Fact]
    public void StarSpawner_scatters_every_child_within_the_screen()
    {
        using var w = new World(Platform.Headless(), seed: 5);
        w.Screen.Width = 400; w.Screen.Height = 800;
        var host = w.CreateUI("Spawner");
        host.SetActive(false);
        host.AddComponent<StarSpawner>();
        var kids = new RectTransform[6];
        for (int i = 0; i < kids.Length; i++) kids[i] = (RectTransform)w.CreateUI("k" + i, host.Transform).Transform;
        host.SetActive(true);
        var first = kids[0].AnchoredPosition;
        foreach (var k in kids)
        {
            Assert.InRange(k.AnchoredPosition.X, -200f, 200f);
            Assert.InRange(k.AnchoredPosition.Y, -400f, 400f);
        }
        Assert.NotEqual(kids[1].AnchoredPosition, first);
        host.SetActive(false);
        host.SetActive(true);
        Assert.NotEqual(first, kids[0].AnchoredPosition);  // a fresh scatter each time it is shown
    }
}
