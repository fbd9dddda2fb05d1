/*
 * Plays pointer gestures on buttons, toggles, sliders, scroll views and scrollbars, and checks the
 * events, values and drawing that result. Tests lay out boxes in a UiFixture, run frames so the
 * layout is in place, then send input through Gesture or the scripted input, which takes further
 * frames to be noticed. Draw lists are read after a Refresh. MakeSlider and ScrollView build the
 * larger controls, and EventProbe records the order of pointer events.
 */
using System.Linq;
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class ControlTests
{
    /// <summary>
    /// On is the centre of the 100 by 100 box at (100, 100) that many tests use; Off lies outside
    /// it.
    /// </summary>
    static readonly Vector2 On = new(150, 150), Off = new(500, 500);

    [Theory]
    [InlineData("press and release on it", true, 1)]
    [InlineData("release elsewhere", true, 0)]
    [InlineData("press elsewhere, release on it", true, 0)]
    [InlineData("press and release on it", false, 0)]
    [InlineData("press and release on its label", true, 1)]
    public void Button_clicks_only_for_a_press_and_release_on_it_while_interactable(string gesture, bool interactable, int clicks)
    {
        var f = new UiFixture();
        var img = f.Box("button", new Vector2(100, 100), new Vector2(100, 100));
        var button = f.Add<Button>(img);
        button.Interactable = interactable;
        var label = f.World.CreateUI("label", img.Transform);
        ((RectTransform)label.Transform).Stretch();
        // The label covers the whole button and takes raycasts, so the press lands on it and has
        // to reach the button above it in the hierarchy.
        label.AddComponent<Text>().RaycastTarget = true;
        int n = 0;
        button.OnClick.AddListener(() => n++);
        f.Frames();
        switch (gesture)
        {
            case "release elsewhere": f.Gesture(On, Off); break;
            case "press elsewhere, release on it": f.Gesture(Off, On); break;
            // Serves the rows that press and release on the button and the one that names its
            // label, since the label covers the same area.
            default: f.Gesture(On); break;
        }
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void Button_state_follows_hover_and_press_and_the_press_visual_moves_only_the_drawing()
    {
        var f = new UiFixture();
        var img = f.Box("button", new Vector2(100, 100), new Vector2(100, 100));
        var button = f.Add<Button>(img);
        f.Frames();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        f.Input.MoveTo(On); f.Frames();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        // Several frames, because the press visual needs time to move before its offset is
        // measured.
        f.Input.Press(On); f.Frames(6);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // Brings the draw list up to date; its items carry the visual offset and tint, which the
        // layout rectangles do not.
        f.World.UI.Refresh();
        var item = f.Canvas.DrawList[0];
        var drawnCentre = item.ApplyVisual(new Vector2(150, 150));
        Assert.True(drawnCentre.Y < 150 - 3, $"pressed content moves down, got {drawnCentre}");
        Assert.True(item.Tint.R < 1, "pressed content darkens");
        // The drawing has moved but the hit area has not, so the pointer cannot lose the button by
        // pressing it.
        Assert.Equal("button", f.World.UI.Raycast(On)?.Name);
        // Leaves time for the visual to return to rest, where the drawn centre is the layout
        // centre again.
        f.Input.Release(); f.Frames(20);
        f.World.UI.Refresh();
        Assert.Equal(new Vector2(150, 150), f.Canvas.DrawList[0].ApplyVisual(new Vector2(150, 150)), new Vec2Comparer(0.01f));
        f.Input.MoveTo(Off); f.Frames();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        button.Interactable = false;
        // No frame runs in between: the state follows Interactable at once.
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void Press_target_alone_rides_down_while_the_rest_of_the_button_stays()
    {
        var f = new UiFixture();
        var edge = f.Box("button", new Vector2(100, 100), new Vector2(100, 100));
        var face = f.Box("face", new Vector2(0, 6), new Vector2(100, 94), edge.Transform);
        var label = f.Box("label", new Vector2(10, 10), new Vector2(80, 40), face.Transform);
        var button = f.Add<Button>(edge);
        // Limits the press visual to the face and what lies under it; the edge around it stays
        // put.
        button.PressTarget = (RectTransform)face.Transform;
        f.Frames();
        f.Input.Press(On); f.Frames(6);
        f.World.UI.Refresh();
        var items = f.Canvas.DrawList;
        var p = new Vector2(150, 150);
        Assert.Equal(p, items.First(i => i.Graphic == edge).ApplyVisual(p));
        Assert.True(items.First(i => i.Graphic == face).ApplyVisual(p).Y < 147);
        // The label is a child of the face, so it must shift by the same amount or it would slide
        // across it.
        Assert.Equal(items.First(i => i.Graphic == face).ApplyVisual(p), items.First(i => i.Graphic == label).ApplyVisual(p));
        Assert.Equal(1f, items.First(i => i.Graphic == edge).Tint.R);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_enter_exit_track_the_pointer()
    {
        var f = new UiFixture();
        var parent = f.Box("parent", new Vector2(100, 100), new Vector2(200, 200));
        // The probe sits on the parent only, so events that hit the child have to bubble up to be
        // recorded.
        var probe = parent.GameObject.AddComponent<EventProbe>();
        var child = f.Box("child", new Vector2(0, 0), new Vector2(50, 50), parent.Transform);
        f.Frames();
        f.Input.MoveTo(On); f.Frames();
        f.Gesture(On);
        f.Input.MoveTo(Off); f.Frames();
        // The full list is compared, so a repeated enter or an early exit would fail as well as a
        // missing event.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, probe.Events);
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_reaches_the_handler_that_took_the_press()
    {
        var f = new UiFixture();
        var box = f.Box("box", new Vector2(100, 100), new Vector2(200, 200));
        var probe = box.GameObject.AddComponent<EventProbe>();
        f.Frames();
        f.Input.MoveTo(On); f.Frames();
        // Removes the enter event, leaving only what the gesture itself causes.
        probe.Events.Clear();
        // 5 px: still a press; 25 px: the drag begins (and moves at once); then one more move; then a frame without movement.
        f.Gesture(On, On + new Vector2(5, 0), On + new Vector2(25, 0), On + new Vector2(40, 0), On + new Vector2(40, 0));
        // The steps to 25 and 40 px give one drag each; the 5 px step is under the threshold and
        // the repeated position is no movement. The click still comes, since the same object took
        // both the press and the drag, and it comes before the end of the drag.
        Assert.Equal(new[] { "down", "begindrag", "drag", "drag", "up", "click", "enddrag" }, probe.Events);
        Assert.Equal(On + new Vector2(40, 0), f.World.UI.Pointer.Position);
        // The press position stays where the press began, however far the pointer then moved.
        Assert.Equal(On, f.World.UI.Pointer.PressPosition);
    }

    [Fact]
    public void Dragging_a_scroll_view_cancels_the_click_of_the_button_under_the_press()
    {
        var f = new UiFixture();
        var (scroll, content) = ScrollView(f, new Vector2(100, 100), new Vector2(300, 300), new Vector2(300, 1000));
        var buttonGo = f.World.CreateUI("button", content.Transform);
        ((RectTransform)buttonGo.Transform).Place(new Vector2(0.5f, 1), new Vector2(200, 100), new Vector2(0, -100));
        buttonGo.AddComponent<Image>();
        var button = buttonGo.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Frames();
        var start = ((RectTransform)buttonGo.Transform).WorldRect.Center;
        // The press lands on the button, but the 60 px of movement belong to the scroll view,
        // which has to take the press away from it.
        f.Gesture(start, start + new Vector2(0, 30), start + new Vector2(0, 60));
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.True(content.AnchoredPosition.Y > 40);

        // Stops the leftover fling first, or the content would coast away from the position set
        // next and the tap might miss.
        scroll.StopMovement();
        content.AnchoredPosition = Vector2.Zero;
        f.Frames();
        f.Gesture(start);
        // The same button does click on a plain tap, so the zero before came from the drag.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_click_listener_is_recorded_and_the_other_listeners_still_run()
    {
        var f = new UiFixture();
        var button = f.Add<Button>(f.Box("button", new Vector2(100, 100), new Vector2(100, 100)));
        int after = 0;
        // Added first, so the counter below only rises if the calls go on after an exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        f.Frames();
        f.Gesture(On);
        Assert.Equal(1, after);
        Assert.Contains(f.World.Errors, e => e.Message == "boom");
        // The log line names the event handler as well as the message, so the error can be traced
        // to a click.
        Assert.Contains(f.T.Log.Lines, l => l.Contains("OnPointerClick") && l.Contains("boom"));
    }

    [Fact]
    public void Cloned_button_has_its_own_listeners_and_wiring()
    {
        var f = new UiFixture();
        var img = f.Box("button", new Vector2(100, 100), new Vector2(100, 100));
        var button = f.Add<Button>(img);
        int original = 0, copied = 0, later = 0;
        // Added before cloning, so the clone gets this listener too; those added afterwards belong
        // to one button only.
        button.OnClick.AddListener(() => original++);
        var clone = f.World.Instantiate(img.GameObject, f.Canvas.Transform);
        ((RectTransform)clone.Transform).AnchoredPosition = new Vector2(400, 400);
        var cloneButton = clone.GetComponent<Button>();
        // The reference inside the copied hierarchy must point at the clone's own image, not at
        // the first button's.
        Assert.Same(clone.GetComponent<Image>(), cloneButton.TargetGraphic);
        cloneButton.OnClick.AddListener(() => copied++);
        button.OnClick.AddListener(() => later++);
        f.Frames();
        f.Gesture(new Vector2(450, 450));
        // Clicking the clone runs the listener copied with it and its own new one, but not the one
        // added to the first button later.
        Assert.Equal((1, 1, 0), (original, copied, later));
        f.Gesture(On);
        Assert.Equal((2, 1, 1), (original, copied, later));
    }

    [Fact]
    public void Slider_follows_the_pointer_and_reports_each_change()
    {
        var f = new UiFixture();
        var slider = MakeSlider(f, out var fill, out var handle);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        f.Frames();
        // Track spans x 100..300. Press at the quarter point, drag to 3/4, then past the end.
        f.Gesture(new Vector2(150, 110), new Vector2(250, 110), new Vector2(400, 110));
        // On a 200 px track starting at 100, x = 150 is a quarter of the way and gives 2.5, and
        // 250 gives 7.5. At 400 the pointer is past the end, so the value is held at 10.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen.ToArray());
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(1f, handle.AnchorMin.X);

        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        // Whole numbers round 3.4 to 3, and the fill then shows 3 / 10 of the track.
        Assert.Equal(3f, slider.Value);
        Assert.Equal(0.3f, fill.AnchorMax.X, 4);
        slider.Value = 99;
        Assert.Equal(10f, slider.Value);
        // The silent set changes the value to 5 without an event, and setting 5 again changes
        // nothing, so neither adds to the list.
        int before = seen.Count;
        slider.SetValueWithoutNotify(5);
        slider.Value = 5;
        Assert.Equal(before, seen.Count);

        slider.Interactable = false;
        f.Gesture(new Vector2(110, 110));
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_graphic_only_when_on()
    {
        var f = new UiFixture();
        var bg = f.Box("toggle", new Vector2(100, 100), new Vector2(100, 100));
        var check = f.Box("check", Vector2.Zero, new Vector2(50, 50), bg.Transform);
        var toggle = f.Add<Toggle>(bg);
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        f.Frames();
        Assert.False(check.Enabled);
        f.Gesture(On);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        f.Gesture(On);
        toggle.SetIsOnWithoutNotify(true);
        // Two clicks give two reports. The silent set adds none, yet it must still show the check
        // graphic.
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void Scroll_view_drag_moves_content_then_inertia_decays_to_rest()
    {
        var f = new UiFixture();
        var (scroll, content) = ScrollView(f, new Vector2(100, 100), new Vector2(300, 300), new Vector2(300, 3000));
        // The gesture below also drifts sideways, from 250 to 280, to show that the blocked axis
        // stays at exactly 0.
        scroll.Horizontal = false;
        f.Frames();
        var y0 = content.AnchoredPosition.Y;
        // Flick up: 40 px per frame.
        f.Gesture(new Vector2(250, 150), new Vector2(250, 190), new Vector2(260, 230), new Vector2(270, 270), new Vector2(280, 310));
        var afterDrag = content.AnchoredPosition;
        Assert.Equal(0f, afterDrag.X); // horizontal movement not allowed
        // The pointer rose 160 px in all; the content may lag a little behind it.
        Assert.True(afterDrag.Y - y0 >= 150, $"content followed the drag: {afterDrag.Y - y0}");
        Assert.True(scroll.Velocity.Y > 500, $"fling velocity {scroll.Velocity.Y}");

        // One frame after release gives the speed and position that the later slowdown is compared
        // with.
        f.Frames(1);
        float v1 = scroll.Velocity.Y;
        var p1 = content.AnchoredPosition.Y;
        f.Frames(30);
        Assert.True(content.AnchoredPosition.Y > p1, "content coasts on");
        Assert.True(scroll.Velocity.Y < v1, "and slows down");
        f.Frames(600);
        // Exactly zero, so the decay has to end at some point and not go on in ever smaller steps;
        // the ten frames after it confirm that the content rests.
        Assert.Equal(0f, scroll.Velocity.Y);
        float rest = content.AnchoredPosition.Y;
        f.Frames(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Elastic_scroll_view_springs_back_inside_its_bounds()
    {
        var f = new UiFixture();
        var (scroll, content) = ScrollView(f, new Vector2(100, 100), new Vector2(300, 300), new Vector2(300, 600));
        f.Frames();
        var y0 = content.AnchoredPosition.Y;
        // Pull down past the top edge (content already shows its top).
        f.Gesture(new Vector2(250, 350), new Vector2(250, 300), new Vector2(250, 250), new Vector2(250, 200));
        Assert.True(content.AnchoredPosition.Y < y0 - 20);
        // The pointer went down 150 px. The content must follow by more than 20 but by less than
        // the pointer, because it is already at its limit.
        Assert.True(content.AnchoredPosition.Y > y0 - 150, "rubber band resists");
        f.Frames(120);
        Assert.Equal(y0, content.AnchoredPosition.Y, 1);
        // 1 stands for the top of the content and 0 for the bottom. With 600 units of content in a
        // 300 unit view, going from one to the other moves it by 300, at once and without a frame.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(y0 + 300, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Counts drags and does not call the base method, so the content is left where it is.
    /// </summary>
    sealed class StillScrollRect : ScrollRect
    {
        public int Drags;
        public override void OnDrag(PointerEventData e) => Drags++;
    }

    [Fact]
    public void Scroll_view_subclass_can_replace_the_drag_reaction()
    {
        var f = new UiFixture();
        var (scroll, content) = ScrollView(f, new Vector2(100, 100), new Vector2(300, 300), new Vector2(300, 3000), still: true);
        f.Frames();
        var p0 = content.AnchoredPosition;
        f.Gesture(new Vector2(250, 150), new Vector2(250, 200), new Vector2(250, 260));
        Assert.Equal(p0, content.AnchoredPosition);
        // Both moves are longer than the drag threshold, so each gives one call to the override.
        Assert.Equal(2, ((StillScrollRect)scroll).Drags);
    }

    [Fact]
    public void Scrollbar_handle_spans_its_size_at_its_value()
    {
        var f = new UiFixture();
        var track = f.Box("track", new Vector2(100, 100), new Vector2(20, 400));
        var handleGo = f.World.CreateUI("handle", track.Transform);
        var handle = (RectTransform)handleGo.Transform;
        handle.Stretch();
        handleGo.AddComponent<Image>();
        var bar = f.Add<Scrollbar>(track);
        bar.HandleRect = handle;
        bar.Direction = SliderDirection.BottomToTop;
        bar.Size = 0.25f;
        bar.Value = 1;
        // The handle spans the size and slides over what is left: at value 1 it starts at 1 * (1 -
        // 0.25) = 0.75 and ends at 1. The anchors follow the setters, with no frame needed.
        Assert.Equal(0.75f, handle.AnchorMin.Y, 4);
        Assert.Equal(1f, handle.AnchorMax.Y, 4);
        bar.Size = 0;
        // With size 0 the handle shrinks to a line, its two anchors meeting.
        Assert.Equal(handle.AnchorMin.Y, handle.AnchorMax.Y);
    }

    // ---------------------------------------------------------------- fixtures

    /// <summary>A 0..10 slider whose track spans x 100..300 at y 100..120.</summary>
    static Slider MakeSlider(UiFixture f, out RectTransform fill, out RectTransform handle)
    {
        var bg = f.Box("slider", new Vector2(100, 100), new Vector2(200, 20));
        var fillArea = f.World.CreateUI("fillArea", bg.Transform); ((RectTransform)fillArea.Transform).Stretch();
        // Stretched over its area, so the slider can show its value by moving the fill's anchors
        // alone.
        var fillGo = f.World.CreateUI("fill", fillArea.Transform); fill = (RectTransform)fillGo.Transform; fill.Stretch();
        fillGo.AddComponent<Image>();
        var handleArea = f.World.CreateUI("handleArea", bg.Transform); ((RectTransform)handleArea.Transform).Stretch();
        var handleGo = f.World.CreateUI("handle", handleArea.Transform); handle = (RectTransform)handleGo.Transform;
        // Anchored to a point on the left edge; the slider moves this anchor along the track, and
        // the centred pivot set next keeps the handle's middle on the value.
        handle.Place(new Vector2(0, 0.5f), new Vector2(20, 30), Vector2.Zero);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handleGo.AddComponent<Image>();
        var s = f.Add<Slider>(bg);
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = 0;
        s.MaxValue = 10;
        return s;
    }

    /// <summary>A masked viewport at <paramref name="min"/> with content anchored at its top.</summary>
    static (ScrollRect, RectTransform) ScrollView(UiFixture f, Vector2 min, Vector2 viewSize, Vector2 contentSize, bool still = false)
    {
        var view = f.Box("scroll", min, viewSize);
        view.GameObject.AddComponent<Mask>();
        var contentGo = f.World.CreateUI("content", view.Transform);
        var content = (RectTransform)contentGo.Transform;
        // Zero offset from the top anchor, so the view starts out showing the top of the content.
        content.Place(new Vector2(0.5f, 1), contentSize, Vector2.Zero);
        // The subclass has to be chosen here, as the component is added, for its override to
        // receive the drags; the caller casts back to read its count.
        ScrollRect scroll = still ? view.GameObject.AddComponent<StillScrollRect>() : view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        return (scroll, content);
    }
}
