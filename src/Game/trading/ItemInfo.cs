using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A trading toy's value on the balance slider's scale (a fair trade balances at 0.5).</summary>
public sealed class ItemInfo : Behaviour
{
    public float price;
}
