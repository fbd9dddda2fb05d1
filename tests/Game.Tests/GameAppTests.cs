/*
 * Checks how the game starts: Configure opens the consent scene, and accepting there leads to the
 * game scene with the first coins granted. A second Configure on a running world must not load
 * anything again.
 */
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class GameAppTests
{
    [Fact]
    public void The_game_opens_on_consent_and_reaches_the_game_scene_with_its_first_coins()
    {
        var store = new MemorySettingsStore();
        using var w = new World(Platform.Headless(store), seed: 4);
        Assert.True(GameApp.Configure(w));
        Assert.Equal(GameApp.ConsentScene, w.Scenes.ActiveSceneIndex);
        w.Frame(1 / 60f);

        w.FindObjectOfType<PrivacyPolicy>(true).PrivacyAccepted();
        // The scene change may take some frames, so up to five are allowed. The loop stops early
        // on arrival, and the assertion below fails if they were not enough.
        for (int i = 0; i < 5 && w.Scenes.ActiveSceneIndex != GameApp.GameScene; i++) w.Frame(1 / 60f);

        Assert.Equal(GameApp.GameScene, w.Scenes.ActiveSceneIndex);
        w.Frame(1 / 60f);
        Assert.NotNull(LevelManager.Instance);
        Assert.Equal(1500, store.GetInt("COINS"));
        Assert.True(store.HasKey("FirstTime"));
        Assert.Equal(1, store.GetInt("privacyAccepted"));
        Assert.True(GameScene.Of(w).Menu.ActiveInHierarchy);
        Assert.Equal("1500", LevelManager.Instance.coinsText.Value);
    }

    [Fact]
    public void Configure_leaves_a_scene_already_loaded_alone()
    {
        using var w = new World(Platform.Headless(), seed: 4);
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        // The count is taken after the manual load, so any increase could only come from the
        // second Configure.
        int loads = w.Scenes.LoadCount;
        GameApp.Configure(w);
        Assert.Equal(loads, w.Scenes.LoadCount);
        Assert.Equal(GameApp.GameScene, w.Scenes.ActiveSceneIndex);
    }
}
