using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A toy in the trading list. Its drags go to the list's router: upwards picks this toy up (and the same drag
/// carries it to the table), sideways pages the list. Without a router an upward drag still picks the toy.
/// </summary>
public sealed class TradeListEntry : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IFocusFirst
{
    public TurnBasedTrading trading;
    public TradeListSwipe swipe;
    public int index;

    public void OnBeginDrag(PointerEventData e)
    {
        if (swipe is not null) swipe.Begin(e, index);
        else if (e is not null && e.Position.Y > e.PressPosition.Y) trading?.TradeBy(index);
    }

    public void OnDrag(PointerEventData e) => swipe?.Drag(e);

    public void OnEndDrag(PointerEventData e) => swipe?.End(e);

    /// <summary>The toys are the trading screen's main action: keys and the pad start on the first one shown.</summary>
    public bool FocusFirst => true;
}
