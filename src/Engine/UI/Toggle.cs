namespace BubbleBazaar.Engine;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and fires <see cref="OnValueChanged"/>.
/// <see cref="Graphic"/> (the check mark or knob) is shown only while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;

    Graphic? graphic;

    /// <summary>The check mark or knob, enabled only while on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; UpdateGraphic(); } }
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) { UpdateGraphic(); return; }
        isOn = value;
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void UpdateGraphic()
    {
        if (graphic is not null && graphic.IsAlive) graphic.Enabled = isOn;
    }

    protected internal override void OnEnable() => UpdateGraphic();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = ((Toggle)original).OnValueChanged.Copy();
    }
}
