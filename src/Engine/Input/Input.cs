using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Input as the game sees it in the current frame. On a desktop the mouse is the primary pointer and,
/// while its left button is held, also touch 0 (phase Began on the press frame, Moved or Stationary while
/// held, Ended on the release frame), so touch-reading toys work with a mouse; host fingers follow.
/// </summary>
public sealed class Input
{
    readonly World world;
    readonly InputSample sample = new();
    readonly List<Touch> touches = new(4);
    readonly List<Touch> previousFingers = new(4);
    bool prevHeld;
    bool pointerTouchActive;
    bool pointerPressOnUI;
    readonly List<int> fingersOnUI = new(4);
    Vector2 prevPointer;

    internal Input(World world)
    {
        this.world = world;
        Focus = new FocusNavigator(world);
    }

    /// <summary>Keys and pad: focus, presses without a mouse and the pad's cursor.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The pad's Start button went down in this frame.</summary>
    public bool MenuPressed { get; private set; }

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary pointer's button went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer's button went up in this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The primary pointer's button is held (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>
    /// The primary pointer's press began over the interface. Such a press never reaches the scene: its touch
    /// is left out of <see cref="Touches"/> until it is released, so the click that opens a level does not
    /// also press the toy that appears under it.
    /// </summary>
    public bool PressBeganOverUI => pointerPressOnUI;

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The back key as pressed, before a full-screen modal took it.</summary>
    internal bool RawBackPressed { get; private set; }

    /// <summary>While it answers true, a full-screen modal (an advert) takes the back key and the game sees none.</summary>
    internal Func<bool>? ModalTakesBack;

    /// <summary>A focus key or a pad button is held in this frame.</summary>
    public bool NavHeld => sample.KeysHeld != NavKeys.None || (sample.Pad.Connected && sample.Pad.Held != PadButtons.None);

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];

    /// <summary>True when the primary pointer is over a UI element that takes pointer input.</summary>
    public bool IsPointerOverUI() => world.IsOverUI(PointerPosition);

    /// <summary>True when the screen position is over a UI element that takes pointer input.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => world.IsOverUI(screenPosition);

    internal void Sample(IInputSource source)
    {
        sample.Clear();
        source?.Sample(sample);
        Focus.Apply(sample);
        MenuPressed = Focus.MenuPressed;

        var pos = sample.PointerPosition;
        bool held = sample.PointerHeld;
        PointerDelta = pos - prevPointer;
        PointerPosition = pos;
        PointerDown = held && !prevHeld;
        PointerUp = !held && prevHeld;
        PointerHeld = held;
        RawBackPressed = sample.BackPressed;
        BackPressed = RawBackPressed && !(ModalTakesBack?.Invoke() ?? false);

        if (PointerDown) pointerPressOnUI = world.IsOverUI(pos);
        else if (!held && !PointerUp) pointerPressOnUI = false;
        touches.Clear();
        if (!sample.PointerIsFinger)
        {
            if (held)
            {
                var phase = PointerDown || !pointerTouchActive ? TouchPhase.Began
                    : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                if (!pointerPressOnUI)
                    touches.Add(new Touch { FingerId = 0, Position = pos, DeltaPosition = PointerDown ? Vector2.Zero : PointerDelta, Phase = phase });
                pointerTouchActive = true;
            }
            else if (pointerTouchActive)
            {
                if (!pointerPressOnUI)
                    touches.Add(new Touch { FingerId = 0, Position = pos, DeltaPosition = PointerDelta, Phase = TouchPhase.Ended });
                pointerTouchActive = false;
            }
        }
        else pointerTouchActive = false;

        // Fingers: compare with last frame's to give each a phase; a finger that left is reported once as Ended.
        // A finger that landed on the interface stays the interface's until it lifts, like the pointer.
        foreach (var f in sample.Fingers)
        {
            int prev = FindFinger(previousFingers, f.Id);
            if (prev < 0 && world.IsOverUI(f.Position) && !fingersOnUI.Contains(f.Id)) fingersOnUI.Add(f.Id);
            if (fingersOnUI.Contains(f.Id)) continue;
            var phase = prev < 0 ? TouchPhase.Began : previousFingers[prev].Position != f.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = prev < 0 ? Vector2.Zero : f.Position - previousFingers[prev].Position;
            touches.Add(new Touch { FingerId = f.Id, Position = f.Position, DeltaPosition = delta, Phase = phase });
        }
        foreach (var pf in previousFingers)
            if (!ContainsFinger(sample.Fingers, pf.FingerId))
            {
                if (!fingersOnUI.Remove(pf.FingerId))
                    touches.Add(new Touch { FingerId = pf.FingerId, Position = pf.Position, Phase = TouchPhase.Ended });
            }
        previousFingers.Clear();
        foreach (var f in sample.Fingers) previousFingers.Add(new Touch { FingerId = f.Id, Position = f.Position });

        prevHeld = held;
        prevPointer = pos;
    }

    static int FindFinger(List<Touch> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].FingerId == id) return i;
        return -1;
    }

    static bool ContainsFinger(List<FingerSample> list, int id)
    {
        foreach (var f in list) if (f.Id == id) return true;
        return false;
    }
}
