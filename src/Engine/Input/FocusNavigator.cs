using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Play without a mouse. Arrow keys (or the D-pad) move a focus between the targets on screen (interface
/// controls and the pressable parts of toys), Tab walks them in reading order, and Enter or Space (or A)
/// presses the focused one by holding the pointer at its point for as long as the key is held, so the
/// press takes the same path as a touch; arrows held during a press drag it. A focused slider takes
/// Left, Right, Home and End, and Enter on it presses the screen's main action. The pad's left stick
/// instead moves a soft cursor that is the pointer (<see cref="PadCursor"/>). B is the back key; Start is
/// <see cref="Input.MenuPressed"/>. Using the mouse or a finger hides the ring and the cursor.
/// </summary>
public sealed class FocusNavigator
{
    const float RepeatDelay = 0.4f, RepeatEvery = 0.12f, RetryEvery = 0.15f, PartGrace = 1.5f;
    const NavKeys Moves = NavKeys.Arrows | NavKeys.Tab | NavKeys.Home | NavKeys.End;

    readonly World world;
    readonly List<FocusTarget> list = new();
    FocusTarget focus;
    Vector2 lastPoint;
    bool keyboardMode;
    bool pressing;
    Vector2 pressPoint;
    NavKeys repeatKeys;
    float repeatClock, retryAt, partLostAt = float.NegativeInfinity;
    PadButtons padPrev;
    Vector2 lastMouse;
    bool lastMouseHeld, mouseKnown;

    internal FocusNavigator(World world)
    {
        this.world = world;
        Targets = new FocusTargets(world);
    }

    /// <summary>What can be focused, and the game's rules for pressable parts.</summary>
    public FocusTargets Targets { get; }

    public PadCursor Cursor { get; } = new();

    /// <summary>Speed of a held press moved with the arrows, in screen heights per second.</summary>
    public float DragSpeed = 0.5f;

    /// <summary>The focus ring shows (keys or the D-pad were used last and something has the focus).</summary>
    public bool RingVisible => keyboardMode && !focus.IsEmpty;

    /// <summary>The focused target as of this frame's input.</summary>
    public FocusTarget Focused => focus;

    /// <summary>A key or A is holding a press.</summary>
    public bool Pressing => pressing;

    internal bool MenuPressed { get; private set; }

    internal void Apply(InputSample s)
    {
        float dt = world.Time.UnscaledDeltaTime;
        float w = world.Screen.Width, h = world.Screen.Height;

        bool pointerUsed = s.Fingers.Count > 0 || (mouseKnown && (s.PointerPosition != lastMouse || (s.PointerHeld && !lastMouseHeld)));
        mouseKnown = true;
        lastMouse = s.PointerPosition;
        lastMouseHeld = s.PointerHeld;

        var pad = s.Pad;
        var padHeld = pad.Connected ? pad.Held : PadButtons.None;
        var padDown = padHeld & ~padPrev;
        padPrev = padHeld;
        if ((padDown & PadButtons.B) != 0) s.BackPressed = true;
        MenuPressed = (padDown & PadButtons.Start) != 0;

        if (pointerUsed && !pressing && !Cursor.Pressed)
        {
            keyboardMode = false;
            Cursor.Hide();
        }
        if ((s.KeysPressed & (Moves | NavKeys.Submit)) != 0 && !Cursor.Pressed) Cursor.Hide();

        if (!pressing)
        {
            Cursor.Update(pad, dt, w, h, RingVisible ? focus.Point : Clamp(lastMouse, w, h));
            if (Cursor.Visible)
            {
                keyboardMode = false;
                s.PointerPosition = Cursor.Position;
                s.PointerHeld = Cursor.Pressed;
                return;
            }
        }

        // Without the cursor the D-pad and A are the arrows and Enter.
        var held = s.KeysHeld | AsKeys(padHeld);
        var pressed = s.KeysPressed | AsKeys(padDown);
        if (pressing) { ContinuePress(s, held, dt, w, h); return; }
        pressed |= Repeat(held, dt);
        Step(s, held, pressed);
    }

    /// <summary>
    /// Screen pixels moved this frame at a speed in screen heights per second, at most
    /// <see cref="MaxStep"/> of the height however long the frame: a drag's rules may drop a move that
    /// is too long for one frame, as they do for a flicked mouse.
    /// </summary>
    internal static float StepLength(float speed, float dt, float height) => MathF.Min(speed * dt, MaxStep) * height;

    /// <summary>The longest step of a key drag or the pad's cursor in one frame, in screen heights.</summary>
    public const float MaxStep = 0.02f;

    static Vector2 Clamp(Vector2 p, float w, float h) =>
        new(Math.Clamp(p.X, 0, MathF.Max(0, w - 1)), Math.Clamp(p.Y, 0, MathF.Max(0, h - 1)));

    static NavKeys AsKeys(PadButtons b)
    {
        var k = NavKeys.None;
        if ((b & PadButtons.DPadUp) != 0) k |= NavKeys.Up;
        if ((b & PadButtons.DPadDown) != 0) k |= NavKeys.Down;
        if ((b & PadButtons.DPadLeft) != 0) k |= NavKeys.Left;
        if ((b & PadButtons.DPadRight) != 0) k |= NavKeys.Right;
        if ((b & PadButtons.A) != 0) k |= NavKeys.Submit;
        return k;
    }

    // A held arrow (or Tab) repeats after a short delay.
    NavKeys Repeat(NavKeys held, float dt)
    {
        var k = held & (NavKeys.Arrows | NavKeys.Tab);
        if (k != repeatKeys) { repeatKeys = k; repeatClock = 0; return NavKeys.None; }
        if (k == NavKeys.None) return NavKeys.None;
        repeatClock += dt;
        if (repeatClock < RepeatDelay) return NavKeys.None;
        repeatClock -= RepeatEvery;
        return k;
    }

    void Step(InputSample s, NavKeys held, NavKeys pressed)
    {
        if ((pressed & (Moves | NavKeys.Submit)) == 0)
        {
            if (keyboardMode) Keep();
            return;
        }
        bool valid = keyboardMode && Current();
        keyboardMode = true;
        if (!valid)
        {
            // The first key shows where the focus is; Enter presses it at once.
            if (!Rehome()) return;
            if ((pressed & NavKeys.Submit) != 0) StartPress(s);
            return;
        }
        if (focus.Control is Slider slider && (pressed & (NavKeys.Left | NavKeys.Right | NavKeys.Home | NavKeys.End)) != 0)
        {
            Adjust(slider, pressed);
            pressed &= ~(NavKeys.Left | NavKeys.Right | NavKeys.Home | NavKeys.End);
        }
        if ((pressed & Moves) != 0) Move(pressed, held);
        if ((pressed & NavKeys.Submit) != 0) StartPress(s);
    }

    static void Adjust(Slider s, NavKeys pressed)
    {
        float lo = MathF.Min(s.MinValue, s.MaxValue), hi = MathF.Max(s.MinValue, s.MaxValue);
        float step = s.WholeNumbers ? 1f : (hi - lo) / 20f;
        if ((pressed & NavKeys.Home) != 0) s.Value = lo;
        else if ((pressed & NavKeys.End) != 0) s.Value = hi;
        else if ((pressed & NavKeys.Right) != 0) s.Value = s.Value + step;
        else if ((pressed & NavKeys.Left) != 0) s.Value = s.Value - step;
    }

    void Move(NavKeys pressed, NavKeys held)
    {
        Targets.Gather(list);
        int i;
        if ((pressed & NavKeys.Tab) != 0)
        {
            int at = IndexOf(focus.Control);
            int step = (held & NavKeys.Shift) != 0 ? -1 : 1;
            i = list.Count == 0 ? -1 : at < 0 ? 0 : ((at + step) % list.Count + list.Count) % list.Count;
        }
        else
        {
            var dir = (pressed & NavKeys.Up) != 0 ? Vector2.UnitY : (pressed & NavKeys.Down) != 0 ? -Vector2.UnitY
                : (pressed & NavKeys.Left) != 0 ? -Vector2.UnitX : (pressed & NavKeys.Right) != 0 ? Vector2.UnitX : Vector2.Zero;
            i = dir == Vector2.Zero ? -1 : FocusTargets.InDirection(list, focus, dir);
        }
        if (i >= 0) SetFocus(list[i]);
        list.Clear();
    }

    int IndexOf(Component c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Control == c) return i;
        return -1;
    }

    void SetFocus(in FocusTarget t)
    {
        focus = t;
        lastPoint = t.Point;
    }

    // The focus follows its target as it moves; a target that went away (pressed, covered, hidden) hands
    // the focus on.
    void Keep()
    {
        if (Current()) return;
        if (world.Time.UnscaledTime < retryAt) return;
        if (!Rehome()) retryAt = world.Time.UnscaledTime + RetryEvery;
    }

    /// <summary>
    /// The ring lost its target and there is something to take it (a panel's controls came in): the next
    /// frame rehomes rather than waiting out the retry timer. Until then the screen has not settled, since a
    /// key in that gap would only show the ring instead of moving it.
    /// </summary>
    internal bool RehomeDue()
    {
        if (!keyboardMode || Current()) return false;
        Targets.Gather(list);
        bool any = list.Count > 0;
        list.Clear();
        if (any) retryAt = float.NegativeInfinity;
        return any;
    }

    bool Current()
    {
        if (focus.IsEmpty || !Targets.Refresh(focus, out var now)) return false;
        focus = now;
        return true;
    }

    /// <summary>
    /// Focus for a new screen or a lost target: the main action when one shows; else, after a toy's part,
    /// the nearest part (waiting a little for one, while a toy turns over); else the first part of a toy;
    /// else the first control in reading order.
    /// </summary>
    bool Rehome()
    {
        // A part gone for a moment (its toy turning over) is waited for; a part a panel now covers is not.
        if (focus.IsWorld) partLostAt = Targets.UnderInterface(focus) ? float.NegativeInfinity : world.Time.UnscaledTime;
        bool fromPart = world.Time.UnscaledTime - partLostAt < PartGrace;
        focus = default;
        Targets.Gather(list);
        int pick = -1;
        for (int i = 0; i < list.Count && pick < 0; i++)
            if (list[i].Control is IFocusFirst { FocusFirst: true }) pick = i;
        if (pick < 0 && fromPart)
        {
            float best = float.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].IsWorld) continue;
                float d = Vector2.DistanceSquared(list[i].Point, lastPoint);
                if (d < best) { best = d; pick = i; }
            }
        }
        for (int i = 0; i < list.Count && pick < 0; i++)
            if (list[i].IsWorld) pick = i;
        // A toy between faces (turning over, refilling) has no part for a moment: wait for one rather
        // than hand Space to the home button.
        if (pick < 0 && list.Count > 0 && !fromPart) pick = 0;
        if (pick >= 0) SetFocus(list[pick]);
        list.Clear();
        return pick >= 0;
    }

    void StartPress(InputSample s)
    {
        var target = focus;
        if (target.Control is Slider)
        {
            // Enter on a slider confirms the screen: its main action.
            target = default;
            Targets.Gather(list);
            foreach (var t in list)
                if (t.Control is IFocusFirst { FocusFirst: true }) { target = t; break; }
            list.Clear();
            if (target.IsEmpty) return;
        }
        if (target.IsEmpty) return;
        pressing = true;
        pressPoint = target.Point;
        s.PointerPosition = pressPoint;
        s.PointerHeld = true;
    }

    void ContinuePress(InputSample s, NavKeys held, float dt, float w, float h)
    {
        if ((held & NavKeys.Submit) != 0)
        {
            var d = Vector2.Zero;
            if ((held & NavKeys.Up) != 0) d.Y += 1;
            if ((held & NavKeys.Down) != 0) d.Y -= 1;
            if ((held & NavKeys.Right) != 0) d.X += 1;
            if ((held & NavKeys.Left) != 0) d.X -= 1;
            pressPoint = Clamp(pressPoint + d * StepLength(DragSpeed, dt, h), w, h);
            s.PointerPosition = pressPoint;
            s.PointerHeld = true;
            return;
        }
        // The release lands where the press is, so a click ends on the control it began on.
        s.PointerPosition = pressPoint;
        s.PointerHeld = false;
        pressing = false;
        lastPoint = pressPoint;
        repeatKeys = held & (NavKeys.Arrows | NavKeys.Tab);
        repeatClock = 0;
    }
}
