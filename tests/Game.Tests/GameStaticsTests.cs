/*
 * Guards the static fields that outlive a world. A new world has to start them at their defaults
 * and point the singletons at itself, while a scene reload within one world keeps them. The tests
 * dirty the fields, then create a world or reload a scene, and compare.
 */
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class GameStaticsTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it. Making one also replaces the
    /// static singletons, so the order of creation matters.
    /// </summary>
    static World GameWorld()
    {
        var w = new World(Platform.Headless(), seed: 5);
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        w.Frame(1 / 60f);
        return w;
    }

    static void Dirty()
    {
        // Each value differs from its default of 0 or false, so a missed reset shows.
        LevelManager.playCount = 4;
        gametype.popitGame = true;
        TurnBasedTrading.isClicked = true;
    }

    [Fact]
    public void A_new_world_starts_the_static_fields_over_while_the_old_one_is_still_alive()
    {
        using var first = GameWorld();
        var firstManager = LevelManager.Instance;
        Dirty();

        using var second = GameWorld();

        Assert.NotSame(firstManager, LevelManager.Instance);
        Assert.Same(second, LevelManager.Instance.World);
        Assert.Same(second, PoolsManager.Instance.World);
        Assert.Same(second, SoundManager.Instance.World);
        Assert.Same(second, AdController.THIS.World);
        Assert.Equal(0, LevelManager.playCount);
        Assert.False(gametype.popitGame);
        Assert.False(TurnBasedTrading.isClicked);
    }

    [Fact]
    public void A_level_manager_alone_in_a_new_world_starts_them_over_too()
    {
        using var first = GameWorld();
        Dirty();
        // No Configure call here, so the level manager coming up is the only thing that can start
        // the fields over.
        using var second = new World(Platform.Headless(), seed: 5);
        LevelManager lm = null;
        second.Build(() => lm = second.Create("LevelManager").AddComponent<LevelManager>());
        Assert.Same(lm, LevelManager.Instance);
        Assert.Equal(0, LevelManager.playCount);
    }

    [Fact]
    public void A_scene_reload_in_the_same_world_keeps_them()
    {
        using var w = GameWorld();
        Dirty();
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        w.Frame(1 / 60f);

        Assert.Equal(4, LevelManager.playCount);
        Assert.True(gametype.popitGame);
        Assert.Same(w, LevelManager.Instance.World);
    }

    [Fact]
    public void The_scene_root_is_found_through_its_world()
    {
        using var first = GameWorld();
        using var second = GameWorld();
        Assert.NotSame(GameScene.Of(first), GameScene.Of(second));
        Assert.Same(first, GameScene.Of(first).LevelManager.World);

        // Once the consent scene has replaced the game scene, the lookup has to give null instead
        // of the old root.
        first.Scenes.LoadSceneNow(GameApp.ConsentScene);
        first.Frame(1 / 60f);
        Assert.Null(GameScene.Of(first));
    }
}
