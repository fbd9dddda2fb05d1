namespace BubbleBazaar.Engine;

/// <summary>
/// A clickable control: <see cref="OnClick"/> fires when a press that began on the button is released
/// over it (and no drag of another control took the press), while the button is interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnClick = ((Button)original).OnClick.Copy();
    }
}
