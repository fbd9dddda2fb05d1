#pragma warning disable CS8981 // the name is lower-case on purpose
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Which game type the player picked in the menu: pop-it (true) or trading (false).</summary>
public sealed class gametype : Behaviour
{
    public static bool popitGame;

    /// <summary>The duel was picked: the completion panel's NEXT starts another duel.</summary>
    public static bool duelGame;

    protected override void Awake() => GameStatics.Enter(World);

    public void SetGameTypeBool(bool g)
    {
        popitGame = g;
        duelGame = false;
    }
}
