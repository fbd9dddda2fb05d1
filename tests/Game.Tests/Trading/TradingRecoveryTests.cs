using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class TradingRecoveryTests
{
    [Theory]
    [InlineData(1, 2, 3)]
    // A count near the top must not wrap to a negative number of toys.
    [InlineData(int.MaxValue - 1, 2, int.MaxValue)]
    public void Toys_left_on_the_table_by_a_killed_run_are_owned_again_as_soon_as_the_game_scene_loads(
        int owned, int pending, int expected)
    {
        // What a run killed mid-trade leaves behind: the toy off its count, recorded as pending.
        string toy = ToyCatalogue.Names[2];
        var store = new MemorySettingsStore();
        store.SetInt("FirstTime", 0);
        store.SetInt("privacyAccepted", 1);
        store.SetInt(toy, owned);
        store.SetInt(TurnBasedTrading.PendingKey(toy), pending);

        using var w = new World(Platform.Headless(store), seed: 1) { RethrowErrors = true };
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        w.Frame(1 / 60f);

        // The trading table has not been opened: the store and the menu must still see every toy.
        Assert.False(GameScene.Of(w).Screens.UIManager is null);
        Assert.Equal(expected, store.GetInt(toy, 0));
        Assert.Equal(0, store.GetInt(TurnBasedTrading.PendingKey(toy), 0));
    }
}
