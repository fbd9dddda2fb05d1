using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Keeps the scrollbar on its object at a zero-size handle.</summary>
public sealed class FackeScrollbar : Behaviour
{
    Scrollbar scrollbar;

    protected override void Start() => scrollbar = GetComponent<Scrollbar>();

    protected override void Update()
    {
        if (scrollbar is not null) scrollbar.Size = 0f;
    }
}
