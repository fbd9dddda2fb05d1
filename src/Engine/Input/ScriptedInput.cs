using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Input for headless runs: set the pointer and press state, then run frames. A press held for
/// one frame is seen as went-down in that frame; <see cref="Click"/> queues down-then-up over two frames.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    bool backQueued;
    readonly Queue<(Vector2 pos, bool held)> queued = new();
    public readonly List<FingerSample> Fingers = new();

    /// <summary>Navigation keys held (arrows, Tab, Enter or Space, ...).</summary>
    public NavKeys KeysHeld;
    NavKeys keysPressed;

    /// <summary>The pad as the next samples report it.</summary>
    public GamePadSample Pad;

    /// <summary>Holds keys down from the next frame on (they count as pressed in that frame).</summary>
    public void KeyDown(NavKeys k) { keysPressed |= k & ~KeysHeld; KeysHeld |= k; }
    public void KeyUp(NavKeys k) => KeysHeld &= ~k;

    /// <summary>A key pressed and let go within one frame.</summary>
    public void Tap(NavKeys k) => keysPressed |= k;

    public void MoveTo(float x, float y) => PointerPosition = new Vector2(x, y);
    public void MoveTo(Vector2 p) => PointerPosition = p;
    public void Press(float x, float y) { PointerPosition = new Vector2(x, y); PointerHeld = true; }
    public void Press(Vector2 p) => Press(p.X, p.Y);
    public void Release() => PointerHeld = false;
    public void Back() => backQueued = true;

    /// <summary>Queues a press at a point for one frame, then a release in the next frame.</summary>
    public void Click(float x, float y)
    {
        queued.Enqueue((new Vector2(x, y), true));
        queued.Enqueue((new Vector2(x, y), false));
    }

    public void Click(Vector2 p) => Click(p.X, p.Y);

    public bool HasQueued => queued.Count > 0;

    public void Sample(InputSample into)
    {
        if (queued.Count > 0)
        {
            var (pos, held) = queued.Dequeue();
            PointerPosition = pos;
            PointerHeld = held;
        }
        into.PointerPosition = PointerPosition;
        into.PointerHeld = PointerHeld;
        into.BackPressed = backQueued;
        backQueued = false;
        into.KeysHeld = KeysHeld;
        into.KeysPressed = keysPressed;
        keysPressed = NavKeys.None;
        into.Pad = Pad;
        foreach (var f in Fingers) into.Fingers.Add(f);
    }
}
