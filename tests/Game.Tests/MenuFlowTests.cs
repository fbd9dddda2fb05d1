/*
 * Presses the menu's cards and store controls against a world that holds a LevelManager with one
 * level, then checks the static game-type flag, which screen or level is active, and the coin
 * balance. Each test fills a settings store, builds a Flow from it and acts through the references
 * returned by GameScreens.Build. Balances are checked both in the settings store and in the
 * manager's own coins field, since a change must reach both.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The menu screens with a level manager behind them.</summary>
public class MenuFlowTests
{
    sealed class Flow : IDisposable
    {
        public readonly ScreensWorld T;
        public readonly GameScreensRefs R;
        public LevelManager Lm;
        public GameObject Level;

        /// <summary>
        /// The manager and its inactive level are created before the screens, and one frame runs
        /// before a test presses anything. Because Level starts inactive, finding it active later
        /// shows that a press started it.
        /// </summary>
        public Flow(MemorySettingsStore settings)
        {
            T = new ScreensWorld(settings);
            var w = T.World;
            w.Build(() =>
            {
                var go = w.Create("LevelManager");
                go.AddComponent<gametype>();
                Lm = go.AddComponent<LevelManager>();
                Level = w.Create("Level0");
                Level.SetActive(false);
                Lm.Levels = new[] { Level };
            });
            R = GameScreens.Build(w, w.UI.CreateCanvas("Canvas"));
            T.Frame();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Game_type_cards_set_the_type_hide_the_menu_and_start_a_level()
    {
        var settings = new MemorySettingsStore();
        using var f = new Flow(settings);

        f.R.PopitButton.OnClick.Invoke();
        Assert.True(gametype.popitGame);
        Assert.False(f.R.MainMenu.ActiveSelf);
        Assert.Same(f.Level, f.Lm.CurrentLevelGO);
        Assert.True(f.Level.ActiveSelf);

        // The first card hid the menu, so it is shown again by hand. The flag is true at this
        // point, so reading false below proves the trade card wrote it.
        f.R.MainMenu.SetActive(true);
        f.R.TradeButton.OnClick.Invoke();
        Assert.False(gametype.popitGame);
        Assert.False(f.R.MainMenu.ActiveSelf);
        Assert.Contains(f.T.Log.Lines, l => l.EndsWith("-.-..--.-.-.-.-.-1", StringComparison.Ordinal));
    }

    [Fact]
    public void Store_hides_the_level_refreshes_the_coin_counter_and_gives_the_level_back_on_close()
    {
        var settings = new MemorySettingsStore();
        using var f = new Flow(settings); // first run: 1500 coins
        f.R.PopitButton.OnClick.Invoke();
        Assert.True(f.Level.ActiveSelf);

        f.R.UIManager.ToggleStore();
        Assert.False(f.Level.ActiveSelf);

        f.R.Store.Purchase(0); // the cheapest toy, the circle pop-it at 150
        // 1500 - 150 = 1350. A purchase that saved the balance without refreshing the manager
        // would fail on the next line.
        Assert.Equal(1350, settings.GetInt("COINS"));
        Assert.Equal(1350, f.Lm.coins);
        Assert.Equal(1, settings.GetInt("PopitCircle"));

        f.R.UIManager.ToggleStore();
        Assert.False(f.R.StoreScreen.ActiveSelf);
        Assert.True(f.Level.ActiveSelf);
    }

    [Fact]
    public void Top_up_and_advert_coins_show_on_the_coin_counter_at_once()
    {
        var settings = new MemorySettingsStore();
        // A stored FirstTime of 0 keeps the first-run 1500 coins from replacing the 100 set here.
        settings.SetInt("FirstTime", 0);
        settings.SetInt("COINS", 100);
        using var f = new Flow(settings);
        f.Lm.UpdateCoins();
        Assert.Equal(100, f.Lm.coins);

        f.R.UIManager.ToggleStore(); // no toys: topped up to 750
        Assert.Equal(750, f.Lm.coins);

        f.R.Store.WatchAdButton(GameScreens.AdvertCoins);
        f.T.Run(5.1f);
        // 750 + 100 = 850, so this figure depends on GameScreens.AdvertCoins being 100.
        Assert.Equal(850, settings.GetInt("COINS"));
        Assert.Equal(850, f.Lm.coins);
    }
}
