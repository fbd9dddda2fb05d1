using System.Numerics;

namespace BubbleBazaar.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the interactive controls. It tracks hover and press from the UI pointer events and animates
/// the visuals the renderer shows for its whole subtree: hover brightens, a press moves the content down
/// and darkens it, the release springs back with a back-out ease; a control that is not interactable is
/// greyed and ignores the pointer. The visuals never move the rectangle itself, so hit tests stay put.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IFocusFirst
{
    bool interactable = true;
    bool hovered, pressed;
    float press;            // 0 rest .. 1 fully pressed; overshoots below 0 while springing back
    float releaseClock = -1;
    float hover;

    Vector2 pressOffset = new(0, -4), pressScale = new(1.02f, 0.96f);
    float pressDarken = 0.08f, hoverBrighten = 0.08f;
    Color disabledTint = new(0.8f, 0.8f, 0.84f, 1f);
    RectTransform? pressTarget;

    /// <summary>The graphic the control belongs to (defaults to the first graphic on its object).</summary>
    public Graphic? TargetGraphic;

    // The visuals below reach the UI draw lists, so each change is reported to them.
    /// <summary>Offset of the content at full press, in canvas units.</summary>
    public Vector2 PressOffset { get => pressOffset; set { pressOffset = value; VisualChanged(); } }
    /// <summary>Scale of the content at full press (a small squash).</summary>
    public Vector2 PressScale { get => pressScale; set { pressScale = value; VisualChanged(); } }
    public float PressDarken { get => pressDarken; set { pressDarken = value; VisualChanged(); } }
    public float HoverBrighten { get => hoverBrighten; set { hoverBrighten = value; VisualChanged(); } }
    public Color DisabledTint { get => disabledTint; set { disabledTint = value; VisualChanged(); } }
    /// <summary>Seconds of the spring back after a release.</summary>
    public float ReleaseDuration = 0.12f;

    /// <summary>The screen's main action: keyboard and pad focus lands here first (and Enter on a slider presses it).</summary>
    public bool FocusFirst { get; set; }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) { pressed = false; } VisualChanged(); }
    }

    /// <summary>Interactable, and no enclosing canvas group forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    public bool IsPressed => pressed;
    public bool IsHovered => hovered;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>The animated press amount (0 at rest, 1 held; briefly below 0 while springing back).</summary>
    public float PressAmount => press;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        pressed = hovered = false;
        press = 0; hover = 0; releaseClock = -1;
    }

    void VisualChanged() => GameObject?.World.UI.MarkChanged();

    protected internal override void Update()
    {
        // At rest, untouched: nothing moves (the common case for every control on a screen).
        if (!pressed && !hovered && press == 0 && hover == 0 && releaseClock < 0) return;
        float dt = Time.UnscaledDeltaTime;
        float wasPress = press, wasHover = hover;
        bool on = IsInteractable();
        if (pressed && on)
        {
            releaseClock = -1;
            press = MathF.Min(1f, press + dt / 0.05f);
        }
        else if (press != 0 || releaseClock >= 0)
        {
            if (releaseClock < 0) releaseClock = 0;
            releaseClock += dt;
            float t = ReleaseDuration <= 0 ? 1 : MathX.Clamp01(releaseClock / ReleaseDuration);
            press = 1f - BackOut(t);
            if (t >= 1) { press = 0; releaseClock = -1; }
        }
        float hoverTarget = hovered && on ? 1 : 0;
        hover += MathF.Sign(hoverTarget - hover) * MathF.Min(MathF.Abs(hoverTarget - hover), dt / 0.08f);
        if (press != wasPress || hover != wasHover) VisualChanged();
    }

    static float BackOut(float t)
    {
        const float s = 1.70158f;
        t -= 1;
        return t * t * ((s + 1) * t + s) + 1;
    }

    /// <summary>
    /// When set, only this part of the control moves, squashes and darkens on a press (a candy button's
    /// face riding down onto its edge); hover and the disabled tint still cover the whole control.
    /// </summary>
    public RectTransform? PressTarget { get => pressTarget; set { pressTarget = value; VisualChanged(); } }

    /// <summary>Adds the whole-control visuals (disabled tint, hover) to a draw state (used by the UI refresh).</summary>
    internal void ApplyTint(ref Color tint, ref float brighten)
    {
        if (!IsInteractable()) { tint *= DisabledTint; return; }
        if (hover > 0) brighten += HoverBrighten * hover * (1 - MathX.Clamp01(press));
    }

    /// <summary>Adds the press visual for the part <paramref name="rt"/> to a draw state.</summary>
    internal void ApplyPress(UiSystem ui, RectTransform? rt, ref Vector2 scale, ref Vector2 offset, ref Color tint, float canvasScale)
    {
        float p = press;
        if (p == 0 || rt is null || !IsInteractable()) return;
        // Squash about the part's centre and move, inside the visual of any enclosing control.
        var c = ui.ReadRect(rt).Center;
        var k = Vector2.One + (PressScale - Vector2.One) * p;
        var move = PressOffset * canvasScale * p;
        offset = (c - c * k + move) * scale + offset;
        scale *= k;
        float d = 1f - PressDarken * MathX.Clamp01(p);
        tint = tint * new Color(d, d, d, 1);
    }

    RectTransform? RectTransform => Transform as RectTransform;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => pressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => hovered = false;

    protected internal override void OnCloned(Component original)
    {
        pressed = hovered = false;
        press = hover = 0;
        releaseClock = -1;
    }
}
