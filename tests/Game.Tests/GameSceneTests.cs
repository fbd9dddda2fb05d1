/*
 * Plays the real game scene from the fixture through its buttons and its level manager. Most tests
 * click a button by its place on screen, run frames until the timed effects are over, then compare
 * the visible objects, labels and stored values. A fresh store gives every test 1500 coins and
 * level 1, and the expected numbers build on that.
 */
using System.Linq;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class GameSceneTests : GameSceneFixture
{
    /// <summary>
    /// Sends a pointer click to the centre of the button's rectangle instead of calling its
    /// handler, so the button has to be reachable there. The two frames let the click be handled
    /// and its effects show before the caller asserts.
    /// </summary>
    void Click(Button b)
    {
        Input.Click(((RectTransform)b.Transform).WorldRect.Center);
        w.Frame(1 / 60f);
        w.Frame(1 / 60f);
    }

    [Fact]
    public void The_scene_registers_its_managers_grants_the_first_coins_and_shows_them()
    {
        Assert.Same(r.LevelManager, LevelManager.Instance);
        Assert.Same(r.Pool, PoolsManager.Instance);
        Assert.Same(r.Sound, SoundManager.Instance);
        Assert.Equal(1500, store.GetInt("COINS"));
        Assert.Equal("1500", r.LevelManager.coinsText.Value);
        Assert.Equal("1", r.LevelManager.levelText.Value);
        Assert.NotNull(w.MainCamera);
        Assert.True(w.Lights.Count >= 1);
        Assert.False(r.CompletionPanel.ActiveSelf);
        // Looks for each bank name in the manager's list and also demands a loaded clip, so an
        // entry with a name but no sound fails.
        Assert.All(SoundBank.Names, n => Assert.Contains(r.Sound.clips, c => c.name == n && c.clip is not null));
    }

    [Fact]
    public void Every_level_manager_reference_is_set()
    {
        var lm = r.LevelManager;
        // The list is kept by hand, so a reference added to the level manager is covered only once
        // it is added here too.
        object[] refs =
        {
            lm.LevelCompleteUI, lm.fail, lm.pass, lm.x5coins, lm.goToGameType, lm.tradingHome, lm.RewardText, lm.LevelUPText,
            lm.NextButton, lm.confettiSuccess, lm.confettiFailed, lm.tradeCamera, lm.defaultCamera, lm.slider, lm.itemContainer,
            lm.Ground, lm.Timer, lm.levelText, lm.coinsText, lm.CoinLabelTransform, lm.star, lm.Levels,
        };
        Assert.All(refs, Assert.NotNull);
    }

    void StartPopits()
    {
        Click(r.Screens.PopitButton);
        Assert.False(r.Menu.ActiveSelf);
        Assert.True(r.LevelManager.CurrentLevelGO.ActiveInHierarchy);
        Assert.True(r.HomeButton.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Home_leaves_the_level_for_the_menu()
    {
        Assert.True(r.Menu.ActiveInHierarchy);
        Assert.False(r.HomeButton.GameObject.ActiveInHierarchy);
        StartPopits();
        var level = r.LevelManager.CurrentLevelGO;
        Click(r.HomeButton);
        Assert.True(r.Menu.ActiveInHierarchy);
        Assert.False(level.ActiveSelf);
    }

    [Fact]
    public void The_trading_view_can_be_left_for_the_menu()
    {
        foreach (var toy in ToyCatalogue.Toys.Take(4)) store.SetInt(toy.Name, 1);
        Click(r.Screens.TradeButton);
        Assert.False(r.Menu.ActiveSelf);
        Assert.True(r.HomeButton.GameObject.ActiveInHierarchy);
        Click(r.HomeButton);
        Assert.True(r.Menu.ActiveInHierarchy);
        // The ground and the slider belong to the trading view, so leaving for the menu has to
        // switch them off as well.
        Assert.False(r.LevelManager.Ground.ActiveSelf);
        Assert.False(r.LevelManager.slider.ActiveSelf);
    }

    [Fact]
    public void The_first_level_hint_shows_while_playing_until_a_completion_and_the_level_label_follows()
    {
        var lm = r.LevelManager;
        Assert.False(r.Hint.ActiveInHierarchy);     // not over the menu
        StartPopits();
        Assert.True(r.Hint.ActiveInHierarchy);
        lm.LevelComplete(10, true);
        w.Frame(1 / 60f);
        Assert.False(r.Hint.ActiveSelf);
        Assert.Equal("2", lm.levelText.Value);
        // The completion panel opens a second after the completion, so its next button cannot be
        // clicked before this wait.
        Run(1.6f);
        Click(r.NextPopitButton);
        Assert.False(r.Hint.ActiveSelf);            // once hidden, it stays hidden
    }

    [Fact]
    public void A_pop_it_completion_opens_the_card_with_its_reward_and_next_continues()
    {
        var lm = r.LevelManager;
        StartPopits();
        var first = lm.CurrentLevelGO;
        lm.LevelComplete(40, true);
        Assert.True(lm.confettiSuccess.IsPlaying);
        Run(1.6f); // the panel opens after 1 s and its card drops in
        Assert.True(r.CompletionPanel.ActiveInHierarchy);
        Assert.Equal("40 COINS", lm.RewardText.Value);
        Assert.True(lm.pass.ActiveSelf);
        Assert.True(lm.x5coins.ActiveInHierarchy);
        Assert.False(lm.NextButton.GameObject.ActiveSelf);
        // The first grant of 1500 plus the reward of 40.
        Assert.Equal("1540", lm.coinsText.Value);
        Assert.Equal(1, store.GetInt("TradeDone"));

        Click(r.NextPopitButton);
        Assert.False(r.CompletionPanel.ActiveSelf);
        Assert.NotSame(first, lm.CurrentLevelGO);
        Assert.True(lm.CurrentLevelGO.ActiveInHierarchy);

        // The next completion's card drops in again from above.
        lm.LevelComplete(10, true);
        // At 1.05 s the panel has only just opened, so the card is still over 100 units above its
        // resting place. After another 0.6 s it must be within 1 unit of it.
        Run(1.05f);
        var card = r.CompletionPanel.Transform.GetChild(0);
        Assert.True(card.LocalPosition.Y > 100f);
        Run(0.6f);
        Assert.True(System.MathF.Abs(card.LocalPosition.Y) < 1f);
    }

    [Fact]
    public void The_five_times_button_pays_through_a_real_click_once()
    {
        var lm = r.LevelManager;
        StartPopits();
        lm.LevelComplete(30, true);
        Run(1.6f);
        // Read after the reward of 30 is already paid, so it is 1530 here and the button has to
        // add 30 times 5, which makes 1680.
        int balance = store.GetInt("COINS");
        Click(r.X5Button);
        Assert.False(r.X5Button.Interactable);
        // The second click lands on a button that is no longer interactable. If it counted, the
        // balance would rise by 300 instead of 150.
        Click(r.X5Button);
        Run(5.2f);
        Assert.Equal(balance + 150, store.GetInt("COINS"));
        Assert.False(lm.x5coins.ActiveSelf);

        // A new completion has to bring the button back and make it clickable again, since the
        // payment left it hidden and disabled.
        lm.LevelComplete(2, true);
        Run(1.1f);
        Assert.True(lm.x5coins.ActiveSelf);
        Assert.True(r.X5Button.Interactable);
    }

    [Fact]
    public void A_flying_coin_lands_on_the_coin_label()
    {
        var lm = r.LevelManager;
        lm.AddReward(new System.Numerics.Vector3(0, 0, 0));
        // Single also proves that one call to AddReward sends exactly one coin.
        var coin = lm.ActiveCoins.Single();
        Assert.True(coin.ActiveInHierarchy);
        // The flight takes one second, so this ends just after the landing, when the coin is
        // hidden and the counter has gone from 1500 to 1501.
        Run(1.05f);
        Assert.Empty(lm.ActiveCoins);
        Assert.False(coin.ActiveSelf);
        Assert.Equal("1501", lm.coinsText.Value);
    }
}
