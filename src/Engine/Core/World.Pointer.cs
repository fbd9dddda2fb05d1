/*
 * Turns the sampled pointer state into OnPointerDown, OnPointerHeld and OnPointerUp calls.
 * DispatchPointerEvents looks for a collider only on the down frame and keeps it in
 * pressedCollider, which gets the later events even if the pointer has moved off it. Send passes
 * each event to the active behaviours on that collider's object.
 */
using System.Collections.Generic;

namespace BubbleBazaar.Engine;

public sealed partial class World
{
    Collider? pressedCollider;
    readonly List<Behaviour> pointerTargets = new(4);

    /// <summary>The collider that the current press began on (null when none).</summary>
    public Collider? PressedCollider => pressedCollider;

    void DispatchPointerEvents()
    {
        if (Input.PointerDown)
        {
            pressedCollider = null;
            if (TryHitScene(Input.PointerPosition, out var hit) && hit.Collider is { } pressed)
            {
                pressedCollider = pressed;
                Send(pressed, PointerEvent.Down);
            }
        }
        else if (Input.PointerHeld)
        {
            if (pressedCollider is not null) Send(pressedCollider, PointerEvent.Held);
        }
        // Not an else branch, so a press and release within one frame sends both Down and Up. The
        // field is cleared first, so PressedCollider is already null inside OnPointerUp.
        if (Input.PointerUp && pressedCollider is not null)
        {
            var c = pressedCollider;
            pressedCollider = null;
            Send(c, PointerEvent.Up);
        }
    }

    enum PointerEvent { Down, Held, Up }

    void Send(Collider c, PointerEvent e)
    {
        if (!c.IsAlive) { if (pressedCollider == c) pressedCollider = null; return; }
        pointerTargets.Clear();
        c.GameObject.GetComponents(pointerTargets);
        for (int i = 0; i < pointerTargets.Count; i++)
        {
            var b = pointerTargets[i];
            // Checked per behaviour because an earlier handler may have destroyed or disabled this
            // one.
            if (!b.IsAlive || !b.IsActiveAndEnabled) continue;
            switch (e)
            {
                case PointerEvent.Down: Guard(b, static x => x.OnPointerDown(), "OnPointerDown"); break;
                case PointerEvent.Held: Guard(b, static x => x.OnPointerHeld(), "OnPointerHeld"); break;
                default: Guard(b, static x => x.OnPointerUp(), "OnPointerUp"); break;
            }
        }
        pointerTargets.Clear();
    }
}
