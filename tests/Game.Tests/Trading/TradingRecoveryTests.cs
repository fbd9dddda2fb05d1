using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class TradingRecoveryTests
{
    [Fact]
    public void Toys_left_on_the_table_by_a_killed_run_are_owned_again_as_soon_as_the_game_scene_loads()
    {
        // What a run killed mid-trade leaves behind: the toy off its count, recorded as pending.
        string toy = ToyCatalogue.Names[2];
        var store = new MemorySettingsStore();
        store.SetInt("FirstTime", 0);
        store.SetInt("privacyAccepted", 1);
        store.SetInt(toy, 1);
        store.SetInt(TurnBasedTrading.PendingKey(toy), 2);

        using var w = new World(Platform.Headless(store), seed: 1) { RethrowErrors = true };
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        w.Frame(1 / 60f);

        // The trading table has not been opened: the store and the menu must still see every toy.
        Assert.False(GameScene.Of(w).Screens.UIManager is null);
        Assert.Equal(3, store.GetInt(toy, 0));
        Assert.Equal(0, store.GetInt(TurnBasedTrading.PendingKey(toy), 0));
    }
}
