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
}
