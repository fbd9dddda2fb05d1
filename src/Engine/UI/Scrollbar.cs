/*
 * Turns a pointer position on a track into a value from 0 to 1 and shows it by setting the
 * handle's anchors. Pointer presses and drags go through Follow to Value, and Set then limits,
 * snaps, stores and draws the value before telling listeners. SetValueWithoutNotify takes the same
 * path but stays silent.
 */
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// A scroll position 0..1 shown by a handle whose length is <see cref="Size"/> of the track (the handle's
/// parent). Dragging the handle moves the value; a scroll view keeps its bars in step with its content.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    float value, size = 0.2f;
    Vector2 grabOffset;

    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>0 for a continuous value; otherwise the value snaps to this many evenly spaced steps.</summary>
    public int NumberOfSteps;
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public Scrollbar()
    {
        PressOffset = Vector2.Zero;
        PressScale = Vector2.One;
        PressDarken = 0;
    }

    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>Handle length as a fraction of the track, 0..1.</summary>
    public float Size { get => size; set { size = MathX.Clamp01(value); UpdateVisuals(); } }

    /// <summary>
    /// NaN is dropped. With 5 steps, 0.3 becomes round(1.2) / 4 = 0.25. An unchanged result ends
    /// here, so a drag within one step raises no event; the guard above 1 avoids dividing by zero.
    /// </summary>
    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = MathX.Clamp01(v);
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// The handle travels over the part of the track it does not cover: value 0.25 and size 0.2
    /// give 0.2 to 0.4, or 0.6 to 0.8 when reversed.
    /// </summary>
    public void UpdateVisuals()
    {
        if (HandleRect is null || !HandleRect.IsAlive) return;
        float start = value * (1 - size);
        if (Reversed) start = 1 - start - size;
        var amin = Vector2.Zero; var amax = Vector2.One;
        if (Horizontal) { amin.X = start; amax.X = start + size; }
        else { amin.Y = start; amax.Y = start + size; }
        HandleRect.AnchorMin = amin;
        HandleRect.AnchorMax = amax;
    }

    protected internal override void OnEnable() => UpdateVisuals();

    public void OnInitializePotentialDrag(PointerEventData e) { if (e is not null) e.UseDragThreshold = false; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || e is null || HandleRect is null) return;
        // Holds the grab point relative to the handle's centre, so the handle does not jump when
        // gripped. It is zero for a press beside the handle, which Follow therefore centres on the
        // pointer.
        grabOffset = Vector2.Zero;
        if (HandleRect.ContainsWorldPoint(e.Position))
        {
            var l = HandleRect.InverseTransformPoint(new Vector3(e.Position, 0));
            grabOffset = new Vector2(l.X, l.Y) - HandleRect.Rect.Center;
        }
        else Follow(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsInteractable() || e is null) return;
        Follow(e);
    }

    void Follow(PointerEventData e)
    {
        if (HandleRect?.Parent is not RectTransform track) return;
        var l3 = track.InverseTransformPoint(new Vector3(e.Position, 0));
        var l = new Vector2(l3.X, l3.Y) - grabOffset;
        var r = track.Rect;
        float len = Horizontal ? r.Width : r.Height;
        // On a track of 200 with size 0.2, the handle takes 40 and leaves 160 free; a pointer at
        // 100 gives (100 - 20) / 160 = 0.5. A handle that fills the track cannot move, and
        // returning avoids dividing by zero.
        float free = len * (1 - size);
        if (free <= 0) return;
        float pos = (Horizontal ? l.X - r.X : l.Y - r.Y) - len * size * 0.5f;
        float v = MathX.Clamp01(pos / free);
        Value = Reversed ? 1 - v : v;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = ((Scrollbar)original).OnValueChanged.Copy();
    }
}
