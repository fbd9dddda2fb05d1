/*
 * Checks what game code reads from World.Input after pointer, finger and key changes are made on
 * TestWorld.Input. A change is made between frames and read after the next frame has run, so each
 * step is change, frame, read. Mouse presses show up as touches too, and presses that start on the
 * interface are withheld from the scene's touch count.
 */
using System.Collections.Generic;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Mouse_press_is_touch_zero_with_began_moved_stationary_ended_phases()
    {
        var t = new TestWorld();
        var input = t.World.Input;
        var seen = new List<(bool down, bool held, bool up, TouchPhase? phase)>();
        void Step()
        {
            t.Frames(1);
            // The release frame still reports a touch, in phase Ended and with held already false;
            // the count drops to zero one frame later, which gives the null phase.
            seen.Add((input.PointerDown, input.PointerHeld, input.PointerUp, input.TouchCount > 0 ? input.GetTouch(0).Phase : null));
        }
        t.Input.Press(10, 10); Step();
        t.Input.MoveTo(20, 10); Step();
        Step();
        t.Input.Release(); Step();
        Step();

        Assert.Equal(new (bool, bool, bool, TouchPhase?)[]
        {
            (true, true, false, TouchPhase.Began),
            (false, true, false, TouchPhase.Moved),
            (false, true, false, TouchPhase.Stationary),
            (false, false, true, TouchPhase.Ended),
            (false, false, false, null),
        }, seen);
    }

    [Fact]
    public void Back_key_is_seen_for_exactly_one_frame()
    {
        var t = new TestWorld();
        t.Input.Back();
        t.Frames(1);
        Assert.True(t.World.Input.BackPressed);
        t.Frames(1);
        Assert.False(t.World.Input.BackPressed);
    }

    [Theory]
    // A press that began on the interface is the interface's until it is released, even once the panel under
    // it has gone (the click that opens a level); one that began in the scene is the scene's, as before.
    [InlineData(true, false, 0)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 3)]
    public void A_press_that_began_on_the_interface_never_reaches_the_scene(bool onPanel, bool finger, int sceneTouches)
    {
        var t = new TestWorld();
        var w = t.World;
        GameObject panel = null;
        w.Build(() =>
        {
            var canvas = w.UI.CreateCanvas("Canvas");
            panel = w.CreateUI("Panel", canvas.Transform);
            var rt = (RectTransform)panel.Transform;
            rt.AnchorMin = System.Numerics.Vector2.Zero;
            // Anchors from 0 to 0.5 across with a zero SizeDelta make the panel cover the left
            // half of the canvas, so x = 100 lies on it and Width - 100 does not.
            rt.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
            rt.SizeDelta = System.Numerics.Vector2.Zero;
            panel.AddComponent<Image>();
        });
        t.Frames(1);
        float x = onPanel ? 100 : w.Screen.Width - 100;
        int seen = 0;
        // Sums touches over four frames: in the scene Began, Stationary and Ended give 1 + 1 + 1 +
        // 0 = 3, on the panel the sum stays 0.
        void Step() { t.Frames(1); seen += w.Input.TouchCount; }
        if (finger) t.Input.Fingers.Add(new FingerSample { Id = 3, Position = new System.Numerics.Vector2(x, 300) });
        else t.Input.Press(x, 300);
        Step();
        // PressBeganOverUI is about the mouse press; a finger on the panel leaves it false
        // although its touches are withheld as well.
        Assert.Equal(onPanel && !finger, w.Input.PressBeganOverUI);
        panel.SetActive(false); // the press opened something else where the panel was
        Step();
        if (finger) t.Input.Fingers.Clear();
        else t.Input.Release();
        Step();
        Step();
        Assert.Equal(sceneTouches, seen);
        Assert.False(w.Input.PressBeganOverUI);
    }
}
