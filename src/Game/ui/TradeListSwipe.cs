using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Routes drags on the trading list. A drag that starts mostly sideways pages the list: the row follows the
/// finger and the paged list's own drag-end rule picks the page (a fast swipe one page, otherwise the nearest).
/// A drag that starts mostly upwards on a card picks that toy up. Sits on the list's panel, so drags in the
/// gaps between cards and along the panel's edges page the list too; the cards forward their drags here.
/// It also keeps the page dots to as many as the list has pages.
/// </summary>
public sealed class TradeListSwipe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public TurnBasedTrading trading;
    public ScrollSnapElement pager;
    /// <summary>Parent of the page dots, one dot per list entry; those past the page count are hidden.</summary>
    public RectTransform dots;
    public float dotSpacing = 30f;

    enum Gesture { None, Paging, Picking }
    Gesture gesture;
    Vector2 contentStart;
    int shownDots = -1;

    public bool IsPaging => gesture == Gesture.Paging;

    public void OnBeginDrag(PointerEventData e) => Begin(e, -1);
    public void OnDrag(PointerEventData e) => Drag(e);
    public void OnEndDrag(PointerEventData e) => End(e);

    /// <summary>A drag has begun on card <paramref name="index"/> (-1: not on a card).</summary>
    public void Begin(PointerEventData e, int index)
    {
        gesture = Gesture.None;
        if (e is null) return;
        var d = e.Position - e.PressPosition;
        if (System.MathF.Abs(d.X) > System.MathF.Abs(d.Y))
        {
            var content = pager?._container;
            if (content is null) return;
            gesture = Gesture.Paging;
            pager.OnBeginDrag(e);
            pager.OnDrag(e);          // records where and when the drag started
            contentStart = content.AnchoredPosition;
            Follow(e);
        }
        else if (d.Y > 0 && index >= 0 && trading is not null)
        {
            gesture = Gesture.Picking;
            trading.TradeBy(index);
        }
    }

    public void Drag(PointerEventData e)
    {
        if (gesture != Gesture.Paging || e is null) return;
        Follow(e);
        pager.OnDrag(e);
    }

    public void End(PointerEventData e)
    {
        if (gesture == Gesture.Paging && pager is not null) pager.OnEndDrag(e);
        gesture = Gesture.None;
    }

    // The row stays under the finger: the pointer's travel since the press, in the content's own units.
    void Follow(PointerEventData e)
    {
        var content = pager._container;
        var parent = content.Parent;
        if (parent is null) return;
        var a = parent.InverseTransformPoint(new Vector3(e.PressPosition, 0));
        var b = parent.InverseTransformPoint(new Vector3(e.Position, 0));
        content.AnchoredPosition = new Vector2(contentStart.X + (b.X - a.X), contentStart.Y);
    }

    protected override void OnDisable()
    {
        // A drag cut short (the list hidden under the finger) leaves the row where it is; the next rebuild lays it out.
        gesture = Gesture.None;
    }

    protected override void Update()
    {
        if (dots is null || pager is null) return;
        int pages = pager._pageCount;
        if (pages == shownDots) return;
        shownDots = pages;
        int n = System.Math.Min(pages, dots.ChildCount);
        float x0 = -(n - 1) * dotSpacing / 2f;
        for (int i = 0; i < dots.ChildCount; i++)
        {
            var dot = dots.GetChild(i);
            bool on = i < n;
            dot.GameObject.SetActive(on);
            if (on && dot is RectTransform rt) rt.AnchoredPosition = new Vector2(x0 + i * dotSpacing, 0f);
        }
        // One page needs no dots.
        dots.GameObject.SetActive(n > 1);
    }
}
