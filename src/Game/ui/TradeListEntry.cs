using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A toy in the trading list: pressing it picks the toy up, so the same press drags it to the table.</summary>
public sealed class TradeListEntry : Behaviour, IPointerDownHandler, IFocusFirst
{
    public TurnBasedTrading trading;
    public int index;

    public void OnPointerDown(PointerEventData e) => trading?.TradeBy(index);

    /// <summary>The toys are the trading screen's main action: keys and the pad start on the first one shown.</summary>
    public bool FocusFirst => true;
}
