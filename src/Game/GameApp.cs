using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Entry point the host calls once: registers the game's scenes with the world and starts the first.</summary>
public static class GameApp
{
    public const int ConsentScene = 0;
    public const int GameScene = 1;

    /// <summary>
    /// Registers every scene of the game and, when no scene has been loaded yet, loads the consent scene (the
    /// game always opens on it). Returns true once the consent scene is registered.
    /// </summary>
    public static bool Configure(World world)
    {
        GameStatics.Enter(world);
        world.Scenes.Register(ConsentScene, "Consent", Game.ConsentScene.Build);
        world.Scenes.Register(GameScene, "Game", Game.GameScene.Build);
        KeyboardPlay.Configure(world);
        if (world.Scenes.ActiveSceneIndex < 0 && !world.Scenes.IsLoadPending) world.Scenes.LoadSceneNow(ConsentScene);
        return world.Scenes.IsRegistered(ConsentScene);
    }
}
