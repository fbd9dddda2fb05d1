using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A toy in the trading list: pressing it picks the toy up, so the same press drags it to the table.</summary>
public sealed class TradeListEntry : Behaviour, IPointerDownHandler
{
    public TurnBasedTrading trading;
    public int index;

    public void OnPointerDown(PointerEventData e) => trading?.TradeBy(index);
}
