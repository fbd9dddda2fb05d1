/*
 * Moves a content rectangle inside a view by drag, inertia, spring or scroll bar. The drag
 * handlers place the content straight from the pointer, while Update does the motion after
 * release, measures the velocity during a drag and reports changes. Both rely on UpdateBounds,
 * which measures view and content in the view's local space, and on CalculateOffset, which gives
 * the correction that brings the content back within its limits. Those rectangles are cached, so
 * UpdateBounds has to run after a move before they are read again. Bars call SetNormalized when
 * the user moves them, and get their values back without notification, which keeps the two from
 * calling each other in a loop.
 */
using System.Numerics;

namespace BubbleBazaar.Engine;

public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (this object's own
/// rectangle when unset) along the allowed axes; on release it keeps its <see cref="Velocity"/> and slows
/// down by <see cref="DecelerationRate"/> per second (<see cref="Inertia"/>); with Elastic movement, content
/// pulled past an edge springs back in about <see cref="Elasticity"/> seconds. Velocity is in canvas units
/// per second. Everything runs on unscaled time. Subclasses override the drag handlers to change the
/// reaction to the pointer.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate = 0.135f;
    public Scrollbar? HorizontalScrollbar;
    public Scrollbar? VerticalScrollbar;
    public Vector2 Velocity;
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// The pointer start is in the view's local space; the other two are anchored positions of the
    /// content. prevPosition means something only while hasPrev is true.
    /// </summary>
    Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    bool dragging, hasPrev;
    Rect viewBounds, contentBounds;

    public bool IsDragging => dragging;

    RectTransform? ViewRect => Viewport is not null && Viewport.IsAlive ? Viewport : Transform as RectTransform;

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    // The bars listened to; reconciled every frame, so bars may be assigned at any time.
    Scrollbar? listenedH, listenedV;
    /// <summary>
    /// Kept in fields so that RemoveListener gets the same delegate that AddListener got. They are
    /// null until the first Update, and until then no bar is listened to.
    /// </summary>
    Action<float>? onH, onV;

    /// <summary>
    /// Makes the next Update take the content's position as a fresh start: it refreshes the bars
    /// but raises no change event and derives no velocity from an old position.
    /// </summary>
    protected internal override void OnEnable() => hasPrev = false;

    /// <summary>
    /// Lets go of the bars as well; listenedH and listenedV become null, so the next Update after
    /// enabling subscribes again.
    /// </summary>
    protected internal override void OnDisable()
    {
        Listen(ref listenedH, null, onH);
        Listen(ref listenedV, null, onV);
        dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Swaps the subscription from the current bar to the wanted one; either may be null. Does
    /// nothing when they are equal, so calling it per frame adds no duplicate listeners.
    /// </summary>
    static void Listen(ref Scrollbar? current, Scrollbar? wanted, Action<float>? handler)
    {
        if (current == wanted || handler is null) return;
        current?.OnValueChanged.RemoveListener(handler);
        wanted?.OnValueChanged.AddListener(handler);
        current = wanted;
    }

    void SetHorizontalFromBar(float v) => SetNormalized(v, 0);
    void SetVerticalFromBar(float v) => SetNormalized(v, 1);

    /// <summary>
    /// Feeds screen pixels in as a world point with z 0. Without a view the screen position comes
    /// back unchanged.
    /// </summary>
    Vector2 LocalInView(Vector2 screen)
    {
        if (ViewRect is not { } view) return screen;
        var p = view.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A press on content that is still gliding stops it, even if no drag follows.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e is null || e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // From the press point, so the content stays under the finger across the drag threshold.
        pointerStartLocal = LocalInView(e.PressPosition);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    /// <summary>
    /// Works from the positions stored at the start of the drag rather than adding up steps, so
    /// content held back at an edge picks up the pointer again exactly where it left it.
    /// </summary>
    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || e is null || Content is null || !IsActiveAndEnabled) return;
        UpdateBounds();
        var delta = LocalInView(e.Position) - pointerStartLocal;
        var position = contentStartPosition + delta;
        // The bounds were measured at the content's current position, so the offset is asked for
        // the distance from there to the proposed one. Adding it puts the content at the edge; for
        // Elastic the softened overshoot is then given back, with the opposite sign.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e) => dragging = false;

    /// <summary>
    /// Softens a pull past the edge: the result grows ever more slowly and approaches viewSize.
    /// With a view of 500, a pull of 50 gives (1 - 1 / 1.055) * 500, about 26. The lower limit on
    /// the divisor avoids dividing by zero for an empty view.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Moves the content, respecting the allowed axes.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (position != cur) Content.AnchoredPosition = position;
    }

    /// <summary>
    /// The order matters: motion comes first, then the velocity is measured against prevPosition,
    /// then the change is reported, and prevPosition is replaced last.
    /// </summary>
    protected internal override void Update()
    {
        onH ??= SetHorizontalFromBar;
        onV ??= SetVerticalFromBar;
        Listen(ref listenedH, HorizontalScrollbar, onH);
        Listen(ref listenedV, VerticalScrollbar, onV);
        if (Content is null || !Content.IsAlive) return;
        float dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? Velocity.X : Velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // The target is the edge, since pos + off is the position at which the offset
                    // becomes zero. Speeds under one unit per second are cut to zero so the motion
                    // ends.
                    pos = SmoothDamp(pos, pos + off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of the frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second, in however
                    // many frames.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; Velocity.X = vel; } else { position.Y = pos; Velocity.Y = vel; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // The inertia step may have carried the content past an edge, so it is checked
                // again at its new position before being applied.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0 && hasPrev)
        {
            // Blends in the speed of the drag so that one jerky frame does not decide the throw.
            // At 60 frames per second the new value weighs about a sixth; from a dt of 0.1 up it
            // replaces the old one.
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!hasPrev || Content.AnchoredPosition != prevPosition)
        {
            UpdateBounds();
            UpdateScrollbars();
            if (hasPrev) OnValueChanged.Invoke(NormalizedPosition);
        }
        // Read after the event, so a move made by a listener is not reported as another change in
        // the next frame.
        prevPosition = Content.AnchoredPosition;
        hasPrev = true;
    }

    /// <summary>
    /// Critically damped spring step, with exp approximating e^-x. From 0 to 100 at rest, with
    /// smoothTime 0.1 and dt 0.02, omega is 20, exp about 0.67, and the step ends near 6.2 with a
    /// velocity near 536.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both comparisons agree when the step has passed the target; it then stops there with
        // zero velocity. The division needs dt above zero, which Update ensures.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    void UpdateScrollbars()
    {
        if (HorizontalScrollbar is not null && HorizontalScrollbar.IsAlive)
        {
            // The handle shrinks while content is pulled past an edge: a view of 500 over content
            // of 1000 gives 0.5, but 0.45 when overstretched by 50.
            HorizontalScrollbar.Size = contentBounds.Width > 0 ? MathX.Clamp01((viewBounds.Width - MathF.Abs(CalculateOffset(Vector2.Zero).X)) / contentBounds.Width) : 1;
            HorizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (VerticalScrollbar is not null && VerticalScrollbar.IsAlive)
        {
            VerticalScrollbar.Size = contentBounds.Height > 0 ? MathX.Clamp01((viewBounds.Height - MathF.Abs(CalculateOffset(Vector2.Zero).Y)) / contentBounds.Height) : 1;
            VerticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view?.Rect ?? default;
        if (Content is null || view is null) { contentBounds = default; return; }
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        var w2l = view.WorldToLocal;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], w2l);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        var size = max - min;
        // For example, content 300 high in a view of 500 with pivot.Y 1 has an excess of 200, all
        // added below, so it rests at the top.
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        contentBounds = Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Gives the move that would close a gap between content and view after shifting by delta, or
    /// zero if there is none or the axis is locked. UpdateBounds makes the content at least
    /// view-sized, so an axis has a gap on one side at most.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.X) offset.X = viewBounds.X - min.X;
            else if (max.X < viewBounds.XMax) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.Y) offset.Y = viewBounds.Y - min.Y;
        }
        return offset;
    }

    /// <summary>0 shows the content's left (bottom) edge, 1 its right (top) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Needs fresh bounds. A view from 0 to 500 over content from -250 to 750 gives 250 / 500 =
    /// 0.5. The result is not clamped, so overstretched content gives values below 0 or above 1.
    /// Content that fits has no range to divide by and gives 0 or 1.
    /// </summary>
    float Normalized(int axis)
    {
        float cs = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float vs = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float cmin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float vmin = axis == 0 ? viewBounds.X : viewBounds.Y;
        if (cs <= vs) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// The inverse of Normalized: 0.5 with 500 hidden puts the content's lower edge 250 before the
    /// view's. It writes the position directly, so neither the Horizontal and Vertical switches nor
    /// an override of SetContentAnchoredPosition apply.
    /// </summary>
    void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float cs = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float vs = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float cmin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float vmin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float hidden = cs - vs;
        float desiredMin = vmin - value * hidden;
        float delta = desiredMin - cmin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        UpdateBounds();
    }

    protected internal override void OnCloned(Component original)
    {
        OnValueChanged = ((ScrollRect)original).OnValueChanged.Copy();
        listenedH = listenedV = null;
        // A delegate bound to the original would scroll the original's content, so the clone
        // creates its own in its first Update.
        onH = onV = null;
        dragging = hasPrev = false;
        Velocity = Vector2.Zero;
    }
}
