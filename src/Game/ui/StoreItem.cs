using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>One toy on sale: its buy button (whose label shows the price), price, owned-count label and key.</summary>
public sealed class StoreItem
{
    /// <summary>The entry's button; its text label shows the price.</summary>
    public GameObject item;
    public int price;
    /// <summary>Shows how many the player owns.</summary>
    public Text counterText;
    /// <summary>The stored-settings key of this toy's owned count (the toy's name).</summary>
    public string name;
}
