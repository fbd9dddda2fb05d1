/*
 * Drives keyboard, pad and mouse input through a test world and checks where the focus ring goes
 * and what gets pressed. Screen lays out named buttons and logs their clicks, and Grid gives most
 * tests the same five buttons; Scene builds 3D parts with colliders instead. Input is set on the
 * fixture and takes effect when frames run, so tests alternate between the two. From a hidden
 * ring, a Tab, arrow or d-pad key just shows it, which is why many tests spend one key before the
 * one they examine.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class FocusNavigatorTests
{
    /// <summary>
    /// A UI world with labelled buttons, a log of clicks in the order they came, and the focused
    /// control's name as plain text for the assertions.
    /// </summary>
    sealed class Screen
    {
        public readonly UiFixture F = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();
        public FocusNavigator Focus => F.World.Input.Focus;
        /// <summary>
        /// Null has two causes: the ring is hidden, or it is visible with no control under it.
        /// </summary>
        public string Focused => Focus.RingVisible ? Focus.Focused.Control?.GameObject.Name : null;

        // Buttons by name and centre (100 x 80 each).
        public Screen(params (string name, float x, float y)[] buttons)
        {
            foreach (var (name, x, y) in buttons) Add(name, x, y, F.Canvas.Transform);
            F.Frames();
        }

        /// <summary>
        /// Turns a centre into the lower left corner that Box takes: C at (300, 700) starts at
        /// (250, 660). The position is relative to the parent, so screen coordinates still hold
        /// under a backdrop placed at zero.
        /// </summary>
        public Button Add(string name, float x, float y, Transform parent)
        {
            var b = F.Add<Button>(F.Box(name, new Vector2(x - 50, y - 40), new Vector2(100, 80), parent));
            b.OnClick.AddListener(() => Clicks.Add(name));
            Buttons[name] = b;
            return b;
        }

        /// <summary>
        /// A tap has no effect until frames run, so both are done here and the result can be read
        /// straight after.
        /// </summary>
        public void Tap(NavKeys k) { F.Input.Tap(k); F.Frames(); }
    }

    // Reading order: A and B share the top row though B sits a little higher; C alone; D and E at the bottom.
    static Screen Grid() => new(("E", 500, 300), ("C", 300, 700), ("A", 100, 1000), ("D", 100, 300), ("B", 500, 1020));

    /// <summary>
    /// Grid creates its buttons in a shuffled order, so creation order cannot pass for reading
    /// order. A at y 1000 and B at y 1020 count as one row, and A comes first as the left one.
    /// </summary>
    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        var s = Grid();
        var seen = new List<string>();
        // Five controls and six taps: the last one shows the wrap from E to A.
        for (int i = 0; i < 6; i++) { s.Tap(NavKeys.Tab); seen.Add(s.Focused); }
        // The first key only shows the focus, on the first control.
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "A" }, seen);
        // Shift stays held while Tab is tapped, and from A the walk back wraps to E.
        s.F.Input.KeysHeld = NavKeys.Shift;
        s.Tap(NavKeys.Tab);
        Assert.Equal("E", s.Focused);
    }

    /// <summary>
    /// From A, Down picks D in the same column at a distance of 700, though C is nearer at about
    /// 361. From C no button shares the column: Up takes A (about 361 away) over B (about 377), and
    /// Down finds D and E equally far and takes D, the earlier in reading order. With nothing that
    /// way, the focus stays.
    /// </summary>
    [Theory]
    [InlineData("A", NavKeys.Right, "B")]
    [InlineData("B", NavKeys.Left, "A")]
    [InlineData("A", NavKeys.Down, "D")]
    [InlineData("B", NavKeys.Down, "E")]
    [InlineData("C", NavKeys.Down, "D")]
    [InlineData("C", NavKeys.Up, "A")]
    [InlineData("D", NavKeys.Right, "E")]
    [InlineData("E", NavKeys.Up, "B")]
    [InlineData("A", NavKeys.Up, "A")]
    [InlineData("A", NavKeys.Left, "A")]
    public void Arrows_move_along_the_row_or_column_first_then_to_the_nearest_that_way_and_stop_at_the_edge(string from, NavKeys key, string to)
    {
        var s = Grid();
        // The first Tab shows the ring and the loop walks it to the start. The name must be one of
        // Grid's buttons, since the loop ends only when it is reached.
        s.Tap(NavKeys.Tab);
        while (s.Focused != from) s.Tap(NavKeys.Tab);
        s.Tap(key);
        Assert.Equal(to, s.Focused);
    }

    /// <summary>
    /// One frame and twenty frames held give the same single click, so holding the key does not
    /// repeat it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 1)]
    public void Enter_clicks_the_focused_control_once_when_it_is_let_go(int heldFrames, int clicks)
    {
        var s = Grid();
        // Shows the ring on A without moving it, so the Submit that follows presses A.
        s.Tap(NavKeys.Down);
        s.F.Input.KeyDown(NavKeys.Submit);
        s.F.Frames(heldFrames);
        // While the key is down the button is pressed but not clicked; the click belongs to the
        // release.
        Assert.Empty(s.Clicks);
        Assert.True(s.Buttons["A"].IsPressed);
        s.F.Input.KeyUp(NavKeys.Submit);
        s.F.Frames(2);
        Assert.Equal(Enumerable.Repeat("A", clicks), s.Clicks);
    }

    /// <summary>
    /// The key goes down and up before a frame runs, yet must still produce a whole press and
    /// release.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_a_frame_still_clicks_and_the_pointer_goes_back_to_the_mouse()
    {
        var s = Grid();
        // Parks the mouse away from the buttons, so the position checked below can only be the
        // mouse's own and not the place of the key press.
        s.F.Input.MoveTo(10, 10);
        s.F.Frames();
        // With no key before it, Submit acts at once on the first control, unlike Tab and the
        // arrows, which spend their first key on showing the ring.
        s.Tap(NavKeys.Submit);
        s.F.Frames(2);
        Assert.Equal(new[] { "A" }, s.Clicks);
        Assert.Equal(new Vector2(10, 10), s.F.World.Input.PointerPosition);
        // The pointer's trip to the button and back must not count as mouse movement, which would
        // hide the ring.
        Assert.True(s.Focus.RingVisible);
    }

    /// <summary>
    /// The backdrop fills the 720 by 1280 screen above the grid, so its own button is the one
    /// control left to focus.
    /// </summary>
    [Fact]
    public void A_modal_backdrop_hides_what_is_beneath_and_closing_it_hands_the_focus_back()
    {
        var s = Grid();
        // Names the control that gets the focus once the backdrop is gone; in plain reading order
        // it would be A.
        s.Buttons["C"].FocusFirst = true;
        var backdrop = s.F.Box("Backdrop", Vector2.Zero, new Vector2(720, 1280));
        s.Add("OK", 360, 640, backdrop.Transform);
        s.F.Frames();
        var seen = new HashSet<string>();
        // Tab wraps from OK to itself; a button reachable beneath the backdrop would add its name
        // to the set.
        for (int i = 0; i < 6; i++) { s.Tap(NavKeys.Tab); seen.Add(s.Focused); }
        Assert.Equal(new[] { "OK" }, seen);

        backdrop.GameObject.SetActive(false);
        s.F.Frames(2);
        Assert.Equal("C", s.Focused);
    }

    /// <summary>
    /// Settled has to wait for the ring: a script that sends its next key as soon as the world
    /// settles would otherwise lose that key to showing the ring.
    /// </summary>
    [Fact]
    public void A_panel_whose_controls_come_in_late_takes_the_ring_before_the_screen_reports_settled()
    {
        var s = Grid();
        s.Tap(NavKeys.Tab);
        Assert.Equal("A", s.Focused);
        // The panel's controls take no input while it drops in, so the ring has nowhere to go at first.
        var backdrop = s.F.Box("Backdrop", Vector2.Zero, new Vector2(720, 1280));
        var yes = s.Add("YES", 260, 640, backdrop.Transform);
        var no = s.Add("NO", 460, 640, backdrop.Transform);
        yes.Interactable = no.Interactable = false;
        s.F.Frames(2);
        // The grid is covered and the panel's buttons are not interactable, so there is no control
        // to name.
        Assert.Null(s.Focused);

        yes.Interactable = no.Interactable = true;
        s.F.Frames();
        // Waits for Settled but gives up after 30 rounds, so a world that does not settle cannot
        // hang the test.
        for (int i = 0; i < 30 && !s.F.World.Settled; i++) s.F.Frames();
        // YES and NO are at the same height, so the left one is first.
        Assert.Equal("YES", s.Focused);
        // So the next key, sent once the screen settles, moves the ring rather than only showing it.
        s.Tap(NavKeys.Tab);
        Assert.Equal("NO", s.Focused);
    }

    /// <summary>
    /// FocusFirst decides where the ring appears but leaves the Tab order alone: from D the walk
    /// goes on to E, wraps to A, passes over the disabled B to C and returns to D.
    /// </summary>
    [Fact]
    public void The_first_key_lands_on_the_main_action_and_a_greyed_control_is_skipped()
    {
        var s = Grid();
        s.Buttons["D"].FocusFirst = true;
        s.Buttons["B"].Interactable = false;
        s.Tap(NavKeys.Up);
        Assert.Equal("D", s.Focused);
        var order = new List<string>();
        for (int i = 0; i < 4; i++) { s.Tap(NavKeys.Tab); order.Add(s.Focused); }
        Assert.Equal(new[] { "E", "A", "C", "D" }, order);
    }

    /// <summary>
    /// Once hidden, the ring starts afresh: the second Down shows it on A again instead of moving
    /// from A to D.
    /// </summary>
    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_a_key_brings_it_back()
    {
        var s = Grid();
        s.Tap(NavKeys.Down);
        Assert.True(s.Focus.RingVisible);
        s.F.Input.MoveTo(5, 5);
        s.F.Frames();
        Assert.False(s.Focus.RingVisible);
        s.Tap(NavKeys.Down);
        Assert.Equal("A", s.Focused);
    }

    /// <summary>
    /// Starting at 12 in a range of 6 to 70, a step is 1: Right gives 13, and Right, Right, Left
    /// gives 13 as well. End and Home jump to the limits, and a further step there is held at the
    /// limit.
    /// </summary>
    public static TheoryData<NavKeys[], float> SliderKeys() => new()
    {
        { new[] { NavKeys.Right }, 13 },
        { new[] { NavKeys.Right, NavKeys.Right, NavKeys.Left }, 13 },
        { new[] { NavKeys.End }, 70 },
        { new[] { NavKeys.End, NavKeys.Right }, 70 },
        { new[] { NavKeys.Home }, 6 },
        { new[] { NavKeys.Home, NavKeys.Left }, 6 },
    };

    /// <summary>
    /// Left and Right belong to the slider while it has the focus, so they change its value instead
    /// of moving the ring.
    /// </summary>
    [Theory]
    [MemberData(nameof(SliderKeys))]
    public void A_focused_slider_takes_left_right_home_and_end_and_enter_presses_the_main_action(NavKeys[] keys, float value)
    {
        var s = new Screen(("OK", 360, 300));
        s.Buttons["OK"].FocusFirst = true;
        var go = s.F.Box("Slider", new Vector2(160, 600), new Vector2(400, 60)).GameObject;
        var slider = go.AddComponent<Slider>();
        // The range is set before the value, so 12 is judged against 6 to 70.
        slider.MinValue = 6;
        slider.MaxValue = 70;
        slider.WholeNumbers = true;
        slider.Value = 12;
        var changes = new List<float>();
        // Subscribed after the setup, so the log holds only changes made by the keys.
        slider.OnValueChanged.AddListener(changes.Add);
        s.F.Frames();
        // Down shows the ring on OK, the FocusFirst control; Up then moves it to the slider above.
        s.Tap(NavKeys.Down);
        s.Tap(NavKeys.Up);
        Assert.Equal("Slider", s.Focused);
        foreach (var k in keys) s.Tap(k);
        Assert.Equal(value, slider.Value);
        // Last throws on an empty list, so this also requires that the event was raised at all.
        Assert.Equal(value, changes.Last());
        Assert.Equal("Slider", s.Focused);
        // A slider has no click of its own, so Submit goes to the FocusFirst button and leaves the
        // value alone.
        s.Tap(NavKeys.Submit);
        s.F.Frames(2);
        Assert.Equal(new[] { "OK" }, s.Clicks);
        Assert.Equal(value, slider.Value);
    }

    [Fact]
    public void The_pad_dpad_and_a_move_and_press_like_the_arrows_and_enter()
    {
        var s = Grid();
        s.F.Input.Pad.Connected = true;
        // Holds a button for some frames and then lets go for some, so two calls in a row make two
        // separate presses.
        void Pad(PadButtons b) { s.F.Input.Pad.Held = b; s.F.Frames(); s.F.Input.Pad.Held = PadButtons.None; s.F.Frames(); }
        // Shows the ring on A; the d-pad press after it moves to B.
        Pad(PadButtons.DPadDown);
        Pad(PadButtons.DPadRight);
        Assert.Equal("B", s.Focused);
        Pad(PadButtons.A);
        Assert.Equal(new[] { "B" }, s.Clicks);
    }

    /// <summary>
    /// Button, expected BackPressed, expected MenuPressed. The A row checks that another button
    /// sets neither.
    /// </summary>
    public static TheoryData<PadButtons, bool, bool> PadKeys() => new()
    {
        { PadButtons.B, true, false },
        { PadButtons.Start, false, true },
        { PadButtons.A, false, false },
    };

    [Theory]
    [MemberData(nameof(PadKeys))]
    public void The_pad_b_is_the_back_key_and_start_the_menu_key_for_one_frame(PadButtons button, bool back, bool menu)
    {
        var t = new TestWorld();
        t.Input.Pad = new GamePadSample { Connected = true, Held = button };
        t.Frames(1);
        Assert.Equal(back, t.World.Input.BackPressed);
        Assert.Equal(menu, t.World.Input.MenuPressed);
        // The button is still held in this second frame, so the flags must mark the moment of
        // pressing and not the holding.
        t.Frames(1);
        Assert.False(t.World.Input.BackPressed || t.World.Input.MenuPressed);
        // A pad that is not connected presses nothing.
        t.Input.Pad = new GamePadSample { Connected = false, Held = PadButtons.None };
        // A frame with nothing held comes first, so the button below would count as a new press if
        // the pad were connected.
        t.Frames(1);
        t.Input.Pad = new GamePadSample { Connected = false, Held = button };
        t.Frames(1);
        Assert.False(t.World.Input.BackPressed || t.World.Input.MenuPressed);
    }

    /// <summary>
    /// Walks one cursor through its life: it appears at the mouse, follows the stick, yields to the
    /// mouse, presses a button and times out. The steps build on one another, so their order
    /// matters.
    /// </summary>
    [Fact]
    public void The_pad_cursor_is_the_pointer_with_a_as_its_button_and_hides_when_idle_or_when_the_mouse_moves()
    {
        var s = Grid();
        var input = s.F.Input;
        input.MoveTo(300, 700);   // the mouse rests on C
        s.F.Frames();
        input.Pad.Connected = true;
        input.Pad.LeftStick = new Vector2(0, 1);
        s.F.Frames(1);
        var cursor = s.Focus.Cursor;
        Assert.True(cursor.Visible);
        // Full tilt for half a second: 0.8 screen heights a second upwards, from where the mouse was.
        s.F.Frames(29);
        // 0.8 * 1280 is 1024 units a second; the 30 frames run so far are half a second, so the
        // cursor climbs 512 from 700 to 1212.
        Assert.Equal(700 + 0.8f * 1280 * 30 / 60f, cursor.Position.Y, 1f);
        Assert.Equal(300, cursor.Position.X, 1f);
        Assert.Equal(cursor.Position, s.F.World.Input.PointerPosition);

        // Back onto B and press it with A; the pointer is held while A is.
        input.Pad.LeftStick = Vector2.Zero;
        // Ten units of mouse movement are enough to hide the cursor and give the pointer back to
        // the mouse.
        input.MoveTo(310, 700);
        s.F.Frames();
        Assert.False(cursor.Visible);
        Assert.Equal(new Vector2(310, 700), s.F.World.Input.PointerPosition);
        var target = new Vector2(500, 1020);
        // Steers again from the actual position each round and stops within 30 units of B's
        // centre, inside its 100 by 80 box. The distance stays above 30 in the body, so
        // normalizing cannot meet a zero vector. The count of 400 ends a chase that gets nowhere.
        for (int i = 0; i < 400 && Vector2.Distance(cursor.Position, target) > 30; i++)
        {
            var d = target - cursor.Position;
            input.Pad.LeftStick = Vector2.Normalize(d) * 0.6f;
            s.F.Frames();
        }
        input.Pad.LeftStick = Vector2.Zero;
        input.Pad.Held = PadButtons.A;
        s.F.Frames(3);
        Assert.True(s.F.World.Input.PointerHeld);
        Assert.Empty(s.Clicks);
        input.Pad.Held = PadButtons.None;
        s.F.Frames();
        Assert.Equal(new[] { "B" }, s.Clicks);

        // Idle: still there just before the timeout, gone after it.
        s.F.Frames((int)(PadCursor.HideAfterSeconds * 60) - 10);
        Assert.True(cursor.Visible);
        s.F.Frames(20);
        Assert.False(cursor.Visible);
        Assert.Equal(new Vector2(310, 700), s.F.World.Input.PointerPosition);
    }

    // ------------------------------------------------------------ parts of the scene

    sealed class PressCounter : Behaviour
    {
        /// <summary>
        /// OnPointerHeld adds to its count on every call, so Helds tells how many frames reported a
        /// hold, while Downs and Ups should be 1 for one press.
        /// </summary>
        public int Downs, Ups, Helds;
        protected internal override void OnPointerDown() => Downs++;
        protected internal override void OnPointerHeld() => Helds++;
        protected internal override void OnPointerUp() => Ups++;
    }

    /// <summary>
    /// Two candidate targets: near qualifies with no tag, through its collider and pointer
    /// behaviour, while far has just a collider and the tag made pressable below. The wall spans x
    /// 1 to 3 at z 0, between the camera at z -10 and far at z 3, and covers it.
    /// </summary>
    static (UiFixture f, PressCounter near, GameObject far) Scene()
    {
        var f = new UiFixture();
        var cam = f.World.Create("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var near = f.World.Create("near");
        near.Transform.Position = new Vector3(-2, 0, 0);
        near.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var counter = near.AddComponent<PressCounter>();
        // A tagged part hidden behind a plain box: no press could reach it.
        var far = f.World.Create("far");
        far.Tag = "obj";
        far.Transform.Position = new Vector3(2, 0, 3);
        far.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var wall = f.World.Create("wall");
        wall.Transform.Position = new Vector3(2, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        f.World.Input.Focus.Targets.PressableTags.Add("obj");
        f.Frames();
        return (f, counter, far);
    }

    /// <summary>
    /// Of the ten frames the key is held, the first reports the press and the other nine the hold,
    /// which gives (1, 9, 1).
    /// </summary>
    [Fact]
    public void A_key_press_on_a_part_reaches_it_as_a_pointer_press_held_while_the_key_is()
    {
        var (f, near, _) = Scene();
        f.Input.Tap(NavKeys.Down);
        f.Frames();
        Assert.Equal("near", f.World.Input.Focus.Focused.Control.GameObject.Name);
        f.Input.KeyDown(NavKeys.Submit);
        f.Frames(10);
        f.Input.KeyUp(NavKeys.Submit);
        f.Frames(2);
        Assert.Equal((1, 9, 1), (near.Downs, near.Helds, near.Ups));
        // The press was touch 0 too, as the mouse's is.
        Assert.Empty(f.World.Input.Touches);
    }

    [Fact]
    public void Parts_hidden_behind_the_scene_or_under_the_interface_are_not_targets()
    {
        var (f, _, far) = Scene();
        // The same list goes to all three Gather calls and is compared whole each time, so Gather
        // has to clear it before filling it.
        var list = new List<FocusTarget>();
        f.World.Input.Focus.Targets.Gather(list);
        Assert.Equal(new[] { "near" }, list.Select(t => t.Control.GameObject.Name));

        // With the wall gone far can be reached, which shows that the wall was what kept it out
        // and not its tag or place.
        f.World.Find("wall").SetActive(false);
        f.Frames();
        f.World.Input.Focus.Targets.Gather(list);
        Assert.Equal(new[] { "near", "far" }, list.Select(t => t.Control.GameObject.Name));

        // A graphic over the whole screen takes the pointer before any part behind it, so no
        // target remains.
        f.Box("panel", Vector2.Zero, new Vector2(720, 1280));
        f.Frames();
        f.World.Input.Focus.Targets.Gather(list);
        Assert.Empty(list);
        _ = far;
    }
}
