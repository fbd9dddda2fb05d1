using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Entry point the host calls once: registers the game's scenes with the world.</summary>
public static class GameApp
{
    public const int ConsentScene = 0;
    public const int GameScene = 1;

    /// <summary>Registers every scene of the game. Returns false while the game has no scenes yet.</summary>
    public static bool Configure(World world)
    {
        // wire: world.Scenes.Register(ConsentScene, "Consent", Game.ConsentScene.Build);
        world.Scenes.Register(GameScene, "Game", Game.GameScene.Build);
        return world.Scenes.IsRegistered(ConsentScene);
    }
}
