/*
 * Checks what LevelManager does when a trading or pop-it level starts or completes, run in the
 * scene FlowRig sets up. Ad requests are counted as exact lines in the rig's log, so rewording a
 * log message breaks these counts. Each test makes its own rig and disposes it at the end.
 */
using System.Linq;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class TradingStartTests
{
    [Fact]
    public void Play_shows_and_resets_the_trading_game_and_shows_the_balance_and_level()
    {
        var store = new MemorySettingsStore();
        store.SetInt("FirstTime", 0);
        store.SetInt("COINS", 640);
        store.SetInt("Level", 9);
        using var rig = new FlowRig(store: store);
        var tradingGo = rig.W.Create("Trading", rig.Ground.Transform);
        // Off at first, so the check after Play proves that Play switched it on.
        tradingGo.SetActive(false);
        var trading = tradingGo.AddComponent<TestTrading>();
        rig.LM.tradGame = trading;

        rig.LM.Play();

        Assert.True(tradingGo.ActiveInHierarchy);
        Assert.Equal(1, trading.resets);
        Assert.Same(tradingGo, rig.LM.CurrentLevelGO);
        Assert.Equal("640", rig.CoinsText.Value);
        Assert.Equal("9", rig.LevelText.Value);

        // The trading game has to be active after this pair of calls, whatever hiding the level
        // did to it.
        rig.LM.HideCurrentLevel();
        rig.LM.ResetTradingUI();
        Assert.True(tradingGo.ActiveInHierarchy);
    }

    [Fact]
    public void Trading_starts_ask_for_an_interstitial_once_two_panels_were_shown()
    {
        using var rig = new FlowRig(popit: false, ads: true);
        rig.Frame();
        // The requests go through this static controller, so it has to be the rig's own for the
        // log to count them.
        Assert.Same(rig.Ads, AdController.THIS);
        const string asked = "Request Default Int If Not Available";
        int Asked() => rig.Log.Lines.Count(l => l == asked);

        rig.LM.Play();
        rig.LM.LevelComplete(10, true);
        rig.Run(1.1f);
        rig.LM.Play();
        Assert.Equal(0, Asked());

        rig.LM.LevelComplete(10, true);
        rig.Run(1.1f);
        rig.LM.Play();
        Assert.Equal(1, Asked());
        // A further start asks again with no new panel in between, so asking does not reset the
        // panel count.
        rig.LM.Play();
        Assert.Equal(2, Asked());
    }

    [Fact]
    public void A_pop_it_level_asks_for_a_banner_and_a_trading_level_takes_it_away()
    {
        using var rig = new FlowRig(popit: true, ads: true);
        rig.SettleAds();
        int Asked() => rig.Log.Lines.Count(l => l == "Requesting Banner ad.");
        // Settling may already have logged requests, so only the increase counts.
        int before = Asked();
        rig.LM.PlayPopits();
        Assert.Equal(before + 1, Asked());
        rig.SettleAds();
        // Kept before Play, so the check afterwards looks at the very banner that was showing.
        var banner = rig.Ads.bannerView;
        Assert.True(banner.IsVisible);
        rig.LM.Play();
        Assert.True(banner.IsDestroyed);
    }

    [Fact]
    public void A_timed_board_completes_with_the_coins_it_collected_and_switches_off_the_level_up_line()
    {
        using var rig = new FlowRig(levels: 2);
        var board = rig.LevelObjects[1].AddComponent<Popit2D>();
        var levelUp = rig.W.CreateUI("LevelUP");
        var line = levelUp.AddComponent<Text>();
        rig.LM.LevelUPText = levelUp;
        rig.Store.SetInt("Level", 3);
        rig.LM.level = 3;
        rig.LM.currentLevel = 1;
        rig.LM.PlayPopits();
        Assert.False(board.timeBased);       // showing a board clears its timed flag

        // Set only after PlayPopits, which would have cleared it.
        board.timeBased = true;
        rig.LM.currentReward = 0;
        for (int i = 0; i < 4; i++) rig.LM.AddReward(System.Numerics.Vector3.Zero);
        rig.Run(1.1f);
        // The 99 passed in must not show up: four AddReward calls of one coin each make the reward
        // 4.
        rig.LM.LevelComplete(99, true);
        rig.Run(1.1f);

        Assert.False(line.Enabled);
        Assert.Equal(4, rig.LM.x5Temp);
        Assert.Equal("4 COINS", rig.RewardText.Value);
    }
}
