using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A scroll view whose content never follows the pointer; the paged list moves it instead.</summary>
public sealed class CustomScrollRect : ScrollRect
{
    public bool drag;

    public override void OnDrag(PointerEventData e) { }

    public void StopScroller() => drag = false;
    public void StartScroller() => drag = true;
}
