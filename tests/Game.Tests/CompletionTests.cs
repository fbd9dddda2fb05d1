/*
 * Checks what follows a finished level or duel: the completion panel, the stored keys, the rating
 * prompt, the five-times coin offer and the star effects. Most tests build a FlowRig over a
 * prepared MemorySettingsStore, call LevelComplete or DuelComplete, run the clock past the one
 * second wait before the panel, and then read the scene or the store. Offer tests go on to
 * GiveX5Reward, which pays about five seconds after the press, based on the reward of the latest
 * completion. LevelManager.playCount is static, so the rating test sets it itself.
 */
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;
using System;
using System.Linq;

namespace BubbleBazaar.Game.Tests;

public sealed class CompletionTests
{
    /// <summary>
    /// Rate is written only when given, because the rating prompt treats an absent key differently
    /// from a stored 0.
    /// </summary>
    static FlowRig Rig(bool popit, int balance = 0, int? rate = null, bool ads = false)
    {
        var store = new MemorySettingsStore();
        store.SetInt("FirstTime", 0);
        store.SetInt("COINS", balance);
        if (rate is int r) store.SetInt("Rate", r);
        return new FlowRig(store: store, popit: popit, ads: ads);
    }

    [Theory]
    [InlineData(true, 20, false, true, false, false, true, true)]
    [InlineData(false, 20, false, true, true, true, false, false)]
    [InlineData(false, 0, true, false, true, true, false, false)]
    public void The_panel_shows_the_art_and_buttons_of_the_game_type(bool popit, int reward, bool fail, bool pass, bool next, bool home, bool gameType, bool x5)
    {
        using var rig = Rig(popit);
        // Every part starts in the state opposite to the one the panel must leave it in.
        var parts = new[] { (rig.Fail, fail), (rig.Pass, pass), (rig.Next, next), (rig.TradingHome, home), (rig.GoToGameType, gameType), (rig.X5, x5) };
        foreach (var (go, shown) in parts) go.SetActive(!shown);
        // Success is derived from the reward, so the row with 0 coins is the failed game and
        // expects the fail art.
        rig.LM.LevelComplete(reward, reward > 0);
        rig.Run(1.05f);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(parts.Select(p => p.Item2), parts.Select(p => p.Item1.ActiveSelf));
        Assert.Equal(reward + " COINS", rig.RewardText.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_completion_after_a_duel_shows_the_panel_own_titles_again(bool cheer)
    {
        using var rig = Rig(popit: true);
        Text passTitle = null, failTitle = null;
        rig.W.Build(() =>
        {
            passTitle = rig.W.CreateUI("Title", rig.Pass.Transform).AddComponent<Text>();
            failTitle = rig.W.CreateUI("Title", rig.Fail.Transform).AddComponent<Text>();
        });
        passTitle.Value = "LEVEL COMPLETE";
        failTitle.Value = "LEVEL FAILED";
        rig.LM.DuelComplete(0, cheer, "PLAYER 2 WINS", null);
        rig.Run(1.05f);
        // The cheer flag decides which title the duel overwrites: the pass title when true, the
        // fail title when false. Both are checked after the next completion, so neither may keep
        // the duel's text.
        if (cheer) Assert.NotEqual("LEVEL COMPLETE", passTitle.Value);
        else Assert.Equal("PLAYER 2 WINS", failTitle.Value);

        rig.LM.LevelComplete(cheer ? 10 : 0, cheer);
        rig.Run(1.05f);
        Assert.Equal("LEVEL COMPLETE", passTitle.Value);
        Assert.Equal("LEVEL FAILED", failTitle.Value);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_panel_keeps_TradeDone_for_its_game_type(bool popit, int before)
    {
        using var rig = Rig(popit);
        // The seeded value is the opposite of the expected one in both rows, so a completion that
        // writes nothing fails the test.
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
        var menu = rig.W.Create("Menu");
        menu.AddComponent<UIManager>().Rating = rating;
        menu.SetActive(false);              // the menu object may be hidden behind the panel
        LevelManager.playCount = 5;
        rig.LM.LevelComplete(10, true);
        // The prompt is due three seconds after the completion, one for the panel and two more:
        // 2.9 falls just short and 3.05 just past.
        rig.Run(2.9f);
        Assert.Equal(5, LevelManager.playCount);
        Assert.False(rating.ActiveSelf);
        rig.Run(0.15f);
        // The counter and the panel follow different conditions on Rate: a stored 0 resets the
        // count, as an absent key does, yet leaves the panel hidden.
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
        // The limits of 600 and 1200 frames end the loops if the panel or the payment fails to
        // come; the count then falls outside the range the caller expects.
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

    /// <summary>
    /// Late starts expose clocks kept in single precision: near 1e8 neighbouring floats are 8
    /// apart, so adding 1/60 would change nothing. The last row stores the largest int, where
    /// adding one would wrap to a negative level.
    /// </summary>
    [Theory]
    [InlineData(1e6, 4, 5)]
    [InlineData(1e8, 4, 5)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    public void The_completion_takes_the_same_frames_late_in_a_session_and_the_level_never_wraps(double start, int storedLevel, int expectedLevel)
    {
        var atStart = CompleteLate(0, 4);
        var late = CompleteLate(start, storedLevel);
        // The ranges leave slack around 60 frames for the panel and 300 for the payment, but the
        // late run must match this baseline to the frame.
        Assert.InRange(atStart.panel, 55, 65);
        Assert.InRange(atStart.paid, 250, 350);
        Assert.Equal(atStart.panel, late.panel);
        Assert.Equal(atStart.paid, late.paid);
        Assert.Equal(expectedLevel, late.level);
    }

    // What happens two seconds into the advert, and the stored balance once the offer has paid.
    public static TheoryData<string, Action<FlowRig>, int> WhileTheAdvertRuns => new()
    {
        { "nothing else", r => { }, 250 },
        { "the button pressed again", r => r.LM.GiveX5Reward(), 250 },
        { "a purchase of 60, counter not reloaded", r => r.Store.SetInt("COINS", r.Coins - 60), 190 },
    };

    [Theory]
    [MemberData(nameof(WhileTheAdvertRuns))]
    public void Five_times_shows_the_R1_advert_then_pays_once_onto_the_stored_balance(string what, Action<FlowRig> meanwhile, int paid)
    {
        // The balance is 70 + 30 = 100 at the panel, and five times 30 adds 150 to make 250. In
        // the purchase row 100 - 60 = 40 is stored when the payment arrives, so it ends at 190;
        // paying onto a balance remembered at the press would give 250. Thus paid - 150 is the
        // balance just before payment.
        using var rig = Rig(popit: true, balance: 70, ads: true);
        var button = rig.X5.AddComponent<Button>();
        // Starting greyed makes the later Interactable check prove that the completion enables the
        // button.
        button.Interactable = false;
        rig.SettleAds();
        rig.LM.LevelComplete(30, true);
        rig.Run(1.2f);
        Assert.Equal(100, rig.Coins);
        Assert.True(rig.X5.ActiveSelf);
        Assert.True(button.Interactable);

        // The delay is shorter than the half second the advert is left up below, so the Close call
        // there succeeds.
        rig.Sdk.Overlay.CloseDelay = 0.4f;
        rig.LM.GiveX5Reward();
        Assert.True(rig.AdTimer.ActiveSelf);
        Assert.False(button.Interactable);   // greyed while its advert runs
        rig.SettleAds();                  // the R1 advert it asked for loads
        rig.Run(2f);
        meanwhile(rig);
        // This brings the clock to 3.8 seconds after the press, just before the advert is due at
        // 4. A second press at 2 seconds must not move that moment.
        rig.Run(1.8f);
        Assert.False(rig.Sdk.Overlay.IsShowing, what);
        Assert.Equal(paid - 150, rig.Coins);
        rig.Run(0.2f);                    // four seconds after the press
        Assert.True(rig.Sdk.Overlay.IsShowing);
        Assert.Same(rig.Ads.r1interstitialAd, rig.Sdk.Overlay.Current);
        Assert.Equal(paid - 150, rig.Coins);
        rig.Run(0.5f);
        Assert.True(rig.Sdk.Overlay.Close());   // the player closes the advert
        rig.Run(0.5f);                    // one second after it showed: paid

        Assert.Equal(paid, rig.Coins);
        Assert.False(rig.X5.ActiveSelf);
        Assert.Equal("150 COINS", rig.RewardText.Value);
        Assert.InRange(int.Parse(rig.CoinsText.Value), paid - 150, paid - 1);   // counting up, not landed
        rig.Run(2f);
        Assert.Equal(paid.ToString(), rig.CoinsText.Value);
        Wallet.Grant(rig.W, 7);           // once landed, the label follows the balance again
        Assert.Equal((paid + 7).ToString(), rig.CoinsText.Value);
        paid += 7;

        rig.LM.GiveX5Reward();            // the same completion never pays twice
        // Six seconds outlasts the five a payment takes, so a second one would have shown in the
        // balance.
        rig.Run(6f);
        Assert.Equal(paid, rig.Coins);
    }

    /// <summary>Makes the advert request raise, as an SDK error would, by failing its first log line.</summary>
    sealed class FailingRequest : ILogSink
    {
        public bool On = true;
        public void Write(string line)
        {
            // Only this exact line raises, so other log lines pass and the exception surfaces
            // inside the R1 request itself.
            if (On && line == "Requesting R1_Interstitial ad.") throw new InvalidOperationException("SDK not ready");
        }
    }

    [Fact]
    public void Five_times_whose_advert_request_fails_pays_nothing_and_stays_on_offer()
    {
        using var rig = Rig(popit: true, balance: 70, ads: true);
        rig.SettleAds();
        rig.LM.LevelComplete(30, true);
        rig.Run(1.2f);
        var button = rig.X5.AddComponent<Button>();
        UIManager ui = null;
        rig.W.Build(() => ui = rig.W.Create("UIManager").AddComponent<UIManager>());
        var fault = new FailingRequest();
        rig.Log.Next = fault;
        // Greyed by hand, as the button was added after the completion had run; the failed request
        // has to make it pressable again. The UIManager is there so the end of the advert break
        // can be observed.
        button.Interactable = false;
        rig.LM.GiveX5Reward();
        rig.Run(6f);
        Assert.Contains("TRY Exception for Requesting R1 before Waiting time", rig.Log.Lines);
        Assert.Equal(100, rig.Coins);
        Assert.True(rig.X5.ActiveSelf);
        Assert.True(button.Interactable);
        Assert.False(rig.Sdk.Overlay.IsShowing);
        Assert.False(ui.AdvertRunning);      // the break it began is over

        fault.On = false;
        rig.LM.GiveX5Reward();
        rig.Run(5.2f);
        Assert.Equal(250, rig.Coins);
    }

    [Fact]
    public void A_new_completion_offers_five_times_again()
    {
        // The sums run 0 + 10 = 10, then + 50 = 60, then + 4 = 64, then + 20 = 84. Reusing the
        // first reward for the second payment would give 114.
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
        // The connection is cut only after the panel is up, so the check has to happen at the
        // press. Once it is back, the same offer still pays 150.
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
            // The host stays inactive until isFail and starz are set, because the component acts
            // when its object becomes active and needs both by then.
            host.SetActive(false);
            var s = host.AddComponent<stars>();
            s.isFail = fail;
            s.starz = new[] { w.Create("s1", host.Transform), w.Create("s2", host.Transform) };
            // The first star starts in the state opposite to the expected one, so doing nothing
            // would fail either way.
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
        // The children have to exist before the host is activated, since the scatter happens at
        // that moment.
        host.SetActive(false);
        host.AddComponent<StarSpawner>();
        var kids = new RectTransform[6];
        for (int i = 0; i < kids.Length; i++) kids[i] = (RectTransform)w.CreateUI("k" + i, host.Transform).Transform;
        host.SetActive(true);
        var first = kids[0].AnchoredPosition;
        foreach (var k in kids)
        {
            // The limits are half the width, 400 / 2, and half the height, 800 / 2, on either side
            // of zero.
            Assert.InRange(k.AnchoredPosition.X, -200f, 200f);
            Assert.InRange(k.AnchoredPosition.Y, -400f, 400f);
        }
        Assert.NotEqual(kids[1].AnchoredPosition, first);
        host.SetActive(false);
        host.SetActive(true);
        Assert.NotEqual(first, kids[0].AnchoredPosition);  // a fresh scatter each time it is shown
    }
}
