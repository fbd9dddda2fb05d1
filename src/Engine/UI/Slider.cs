/*
 * Turns pointer presses and drags, or values set in code, into one number, and places a fill and a
 * handle by moving their anchors. Pointer input goes from OnPointerDown or OnDrag through
 * UpdateDrag to NormalizedValue and Value, so it ends in the same Set as code does. Set limits the
 * number, stores it, moves the visuals and then notifies. Set the range before the value, since a
 * value is limited by the range in force when it arrives.
 */
using System.Numerics;

namespace BubbleBazaar.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (stretched
/// from its parent's start to the value) and a handle (anchored at the value). A press on the slider sets
/// the value under the pointer (a press on the handle keeps the grab offset) and dragging follows it.
/// Every change of the value fires <see cref="OnValueChanged"/>.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    /// <summary>
    /// Pointer position minus the handle's centre, taken when the handle is pressed; zero after a
    /// press elsewhere on the slider.
    /// </summary>
    Vector2 grabOffset;

    /// <summary>
    /// Plain fields: assigning one moves nothing until the next UpdateVisuals.
    /// </summary>
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public Slider()
    {
        // Cancels the inherited press movement, squash and darkening; hover and the disabled tint
        // still apply.
        PressOffset = Vector2.Zero;
        PressScale = Vector2.One;
        PressDarken = 0;
    }

    /// <summary>
    /// A range change limits the value again without firing the event. UpdateVisuals is called here
    /// too because Set returns early when the value stays: 5 in 0..10 sits at 0.5, but in 0..20 at
    /// 0.25.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); UpdateVisuals(); } }
    /// <summary>Shorthands for <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float Min { get => MinValue; set => MinValue = value; }
    public float Max { get => MaxValue; set => MaxValue = value; }

    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); UpdateVisuals(); } }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. Limits may run backwards: 7.5
        // between 10 and 0 gives -2.5 / -10 = 0.25.
        get => MathX.Approximately(minValue, maxValue) ? 0 : MathX.Clamp01((Value - minValue) / (maxValue - minValue));
        set => Value = MathX.Lerp(minValue, maxValue, MathX.Clamp01(value));
    }

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so backward limits are ordered
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and differ from every stored value, itself included.
        if (float.IsNaN(v)) return;
        v = Clamp(v);
        // An unchanged value fires nothing, which also ends the recursion when a listener writes
        // the same value back.
        if (v == value) return;
        value = v;
        // Placed before the event, so listeners see the fill and handle already at the new value.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => Horizontal ? 0 : 1;

    /// <summary>Places the fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is not null && FillRect.IsAlive)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref amin, Axis, 1 - n); else Set(ref amax, Axis, n);
            FillRect.AnchorMin = amin;
            FillRect.AnchorMax = amax;
        }
        if (HandleRect is not null && HandleRect.IsAlive)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            // Equal anchors pin the handle to a point along the axis; across it the anchors still
            // span the parent.
            Set(ref amin, Axis, p); Set(ref amax, Axis, p);
            HandleRect.AnchorMin = amin;
            HandleRect.AnchorMax = amax;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    protected internal override void OnEnable() => UpdateVisuals();

    /// <summary>The rectangle the value is measured across: the handle's parent, else the fill's, else the slider's.</summary>
    RectTransform? Track =>
        HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? Transform as RectTransform;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || e is null) return;
        grabOffset = Vector2.Zero;
        // Pressing the handle only records the offset, so the value doesn't jump; pressing
        // elsewhere sets it at once.
        if (HandleRect is not null && HandleRect.IsAlive && HandleRect.GameObject.ActiveInHierarchy && HandleRect.ContainsWorldPoint(e.Position))
        {
            var local = HandleRect.InverseTransformPoint(new Vector3(e.Position, 0));
            grabOffset = new Vector2(local.X, local.Y) - HandleRect.Rect.Center;
        }
        else UpdateDrag(e);
    }

    /// <summary>
    /// Lets UiSystem begin the drag on the next held frame, without waiting for DragThreshold; it
    /// resets the flag on each press.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) { if (e is not null) e.UseDragThreshold = false; }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsInteractable() || e is null) return;
        UpdateDrag(e);
    }

    void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        if (track is null) return;
        var local3 = track.InverseTransformPoint(new Vector3(e.Position, 0));
        var local = new Vector2(local3.X, local3.Y) - grabOffset;
        var r = track.Rect;
        float size = Get(r.Size, Axis);
        // A track with no length can't be measured, so the value is kept.
        if (size <= 0) return;
        // With a track from -100 to 100, a pointer at 50 gives 150 / 200 = 0.75, or 0.25 when
        // reversed.
        float n = MathX.Clamp01((Get(local, Axis) - Get(r.Min, Axis)) / size);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // The clone gets its own listener list, so later additions or removals on one slider leave
        // the other's alone.
        OnValueChanged = ((Slider)original).OnValueChanged.Copy();
    }
}
