using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The game's static fields (the managers' instances, the play count, the chosen game types, the drag
/// latch) outlive a world. Each world starts them from their defaults, as a fresh process would: the first
/// game behaviour to wake in a new world, or <see cref="GameApp.Configure"/>, calls <see cref="Enter"/>.
/// </summary>
internal static class GameStatics
{
    static readonly object gate = new();
    static WeakReference<World> current;

    /// <summary>Starts the static fields over unless they already belong to <paramref name="world"/>.</summary>
    internal static void Enter(World world)
    {
        lock (gate)
        {
            if (current is not null && current.TryGetTarget(out var w) && ReferenceEquals(w, world)) return;
            current = new WeakReference<World>(world);
            gametype.popitGame = false;
            gametype.duelGame = false;
            gametype.duelGame = false;
            LevelManager.playCount = 0;
            LevelManager.Instance = null;
            PoolsManager.Instance = null;
            SoundManager.Instance = null;
            AdController.THIS = null;
            TurnBasedTrading.isClicked = false;
        }
    }
}
