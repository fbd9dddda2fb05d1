/*
 * Checks the parts of fidget toys one by one and together: buttons, lights, switches, spinners,
 * keypads and the composite toys that count them. The builders make parts from box colliders under
 * an optional owner, and the tests call them in the rig's build callback, keep the references and
 * drive the parts by pointer. A part used for the first time sets its tick and adds one to its
 * owner's count; until the owner is reset, using it again adds nothing. Where the state during a
 * press matters, Press and Release are sent separately with frames between them.
 */
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ToysFidgetTests
{
    /// <summary>
    /// The position is set in world space after parenting, so callers can aim at the same
    /// coordinates whatever the parent.
    /// </summary>
    static GameObject Boxed(World w, string name, Transform parent, Vector3 at, float size = 0.4f)
    {
        var go = w.Create(name, parent);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return go;
    }

    /// <summary>
    /// The axis picks the direction in which the button sinks, and snap is how far: 0.1 units here.
    /// </summary>
    static Button3D Button(World w, Transform parent, Vector3 at, Axis axis = Axis.Up)
    {
        var b = Boxed(w, "Button", parent, at).AddComponent<Button3D>();
        b.SnapTowards = axis;
        b.snap = 0.1f;
        return b;
    }

    static FidgetLight Light(World w, Transform parent, Vector3 at)
    {
        var go = Boxed(w, "Light", parent, at);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("lens");
        return go.AddComponent<FidgetLight>();
    }

    /// <summary>A switch at <paramref name="at"/> with its Up target on the left and Down on the right.</summary>
    static SwitchButton Switch(World w, Transform parent, Vector3 at, bool upEnabled = true)
    {
        var lever = w.Create("Switch", parent);
        lever.Transform.Position = at;
        var up = Boxed(w, "Up", lever.Transform, at + new Vector3(-0.3f, 0, 0), 0.3f).GetComponent<BoxCollider>();
        var down = Boxed(w, "Down", lever.Transform, at + new Vector3(0.3f, 0, 0), 0.3f).GetComponent<BoxCollider>();
        // Exactly one of the two targets starts enabled, and that decides which press the switch
        // can take first.
        up.Enabled = upEnabled;
        down.Enabled = !upEnabled;
        var s = lever.AddComponent<SwitchButton>();
        s.Up = up;
        s.Down = down;
        return s;
    }

    static RotatableFidget Spinner(World w, Transform parent, Vector3 at, float required)
    {
        // Despite its name the threshold is compared with held time in seconds, so a value of 2
        // means two seconds of holding.
        var s = Boxed(w, "Spinner", parent, at).AddComponent<RotatableFidget>();
        s.angleRequiredToTick = required;
        return s;
    }

    /// <summary>
    /// The point to tap for any part that has a collider. It is worked out at the time of the call,
    /// so it follows a part that has moved.
    /// </summary>
    static Vector3 At(Component c) => Aim.Collider(c.GetComponent<Collider>());

    /// <summary>
    /// Callers that pass 10 put completion out of reach of their few presses, so they can watch the
    /// count alone.
    /// </summary>
    static T Owner<T>(World w, int required) where T : CompositeFidget, new()
    {
        var t = w.Create("Toy").AddComponent<T>();
        t.numberOfClickedRequired = required;
        return t;
    }

    [Fact]
    public void A_button_sinks_while_held_rises_on_release_and_reports_once_until_its_owner_resets()
    {
        NutFidget owner = null; Button3D b = null;
        using var rig = new ToysRig(build: r => { owner = Owner<NutFidget>(r.W, 10); b = Button(r.W, owner.Transform, new Vector3(0, 0.2f, 0)); });
        var rest = b.Transform.Position;
        rig.In.Press(rig.ScreenOf(At(b)));
        rig.Frame(6);
        // Six frames are enough for the button to reach its full depth, 0.1 below rest along its
        // own up direction.
        Assert.True(Vector3.Distance(rest - b.Transform.Up * 0.1f, b.Transform.Position) < 1e-4f);
        // The collider is off while the button is down and must come back on release, or the
        // button could not be pressed again.
        Assert.False(b.GetComponent<Collider>().Enabled);
        Assert.Contains("button", rig.Clips);
        // The report comes with the release: the count is still 0 while the button is held.
        Assert.Equal(0, owner.count);
        rig.In.Release();
        rig.Frame(6);
        Assert.True(Vector3.Distance(rest, b.Transform.Position) < 1e-4f);
        Assert.True(b.GetComponent<Collider>().Enabled);
        Assert.Equal(1, owner.count);
        Assert.True(b.tick);

        rig.Tap(At(b), holdFrames: 5);
        Assert.Equal(1, owner.count);
        // Reset clears the parts' ticks but leaves the count alone, so the next press takes it
        // from 1 to 2.
        owner.Reset();
        Assert.False(b.tick);
        Assert.Equal(1, owner.count);
        rig.Tap(At(b), holdFrames: 5);
        Assert.Equal(2, owner.count);
    }

    [Fact]
    public void A_button_without_an_owner_still_works_but_stays_unticked()
    {
        Button3D b = null;
        using var rig = new ToysRig(build: r => b = Button(r.W, null, new Vector3(0, 0.2f, 0)));
        var rest = b.Transform.Position;
        rig.Tap(At(b), holdFrames: 6);
        rig.Frame(6);
        Assert.Contains("button", rig.Clips);
        Assert.True(Vector3.Distance(rest, b.Transform.Position) < 1e-4f);
        Assert.False(b.tick);
    }

    [Fact]
    public void A_button_with_an_unknown_axis_does_not_move_yet_sounds_and_comes_back_pressable()
    {
        Button3D b = null;
        // Casting 7 gives an axis that the button has no direction for.
        using var rig = new ToysRig(build: r => b = Button(r.W, null, new Vector3(0, 0.2f, 0), (Axis)7));
        var rest = b.Transform.Position;
        rig.In.Press(rig.ScreenOf(At(b)));
        rig.Frame(6);
        // Compares exactly, without a tolerance, because the button must not have moved at all.
        Assert.Equal(rest, b.Transform.Position);
        Assert.False(b.GetComponent<Collider>().Enabled);
        Assert.Contains("button", rig.Clips);
        rig.In.Release();
        rig.Frame(6);
        Assert.Equal(b.Orignal, b.Transform.LocalPosition);
        Assert.True(b.GetComponent<Collider>().Enabled);
    }

    [Fact]
    public void A_light_switches_its_glow_on_every_press_and_reports_only_the_first()
    {
        NutFidget owner = null; FidgetLight light = null;
        using var rig = new ToysRig(build: r => { owner = Owner<NutFidget>(r.W, 10); light = Light(r.W, owner.Transform, new Vector3(0, 0.2f, 0)); });
        for (int i = 1; i <= 3; i++)
        {
            rig.Tap(At(light));
            // Odd presses switch the glow on and even ones off, so three presses end with it on
            // while the owner has counted one.
            Assert.Equal(i % 2 == 1, light.rendere.Material.IsKeywordEnabled(Material.EmissionKeyword));
            Assert.Equal(i % 2 == 1, light.light);
        }
        Assert.Equal(1, owner.count);
    }

    [Fact]
    public void A_keypad_completes_with_ten_on_its_fifth_press_and_keeps_counting_after()
    {
        ButtonPressManager pad = null; GameObject key = null, plain = null;
        using var rig = new ToysRig(build: r =>
        {
            pad = r.W.Create("Keypad").AddComponent<ButtonPressManager>();
            pad.numberOfTickRequired = 5;
            key = Boxed(r.W, "Key", pad.Transform, new Vector3(-0.5f, 0, 0));
            key.Tag = "Button";
            plain = Boxed(r.W, "Plate", pad.Transform, new Vector3(0.5f, 0, 0));
        });
        var rest = key.Transform.Position;
        var plateRest = plain.Transform.Position;

        // Untagged colliders and empty space push nothing, and their release does nothing.
        rig.Tap(plain.Transform.Position, holdFrames: 5);
        rig.Tap(new Vector3(3, 3, 0), holdFrames: 5);
        Assert.Equal(0, pad.count);
        Assert.Equal(rest, key.Transform.Position);
        Assert.Equal(plateRest, plain.Transform.Position);

        // Goes one press past the five required, to show that the count carries on to 6 while the
        // completion stays at one.
        for (int i = 1; i <= 6; i++)
        {
            rig.In.Press(rig.ScreenOf(rest));
            rig.Frame(5);
            Assert.True(Vector3.Distance(rest - key.Transform.Up * 0.1f, key.Transform.Position) < 1e-4f);
            Assert.False(key.GetComponent<Collider>().Enabled);
            rig.In.Release();
            rig.Frame(5);
            Assert.True(Vector3.Distance(rest, key.Transform.Position) < 1e-4f);
            Assert.True(key.GetComponent<Collider>().Enabled);
            Assert.Equal(i, pad.count);
            // Before the fifth press there is no completion; from the fifth on there is exactly
            // one.
            Assert.Equal(i < 5 ? 0 : 1, rig.Completions.Count);
        }
        Assert.Equal(new[] { 10 }, rig.Completions);
        Assert.Equal(6, rig.Clips.Count(c => c == "pop"));
        // The keypad logs its count, so the sixth press leaves a line "6".
        Assert.Contains("6", rig.Log.Lines);
    }

    [Fact]
    public void A_keypad_key_clicked_quickly_over_and_over_comes_back_to_rest()
    {
        ButtonPressManager pad = null; GameObject key = null;
        using var rig = new ToysRig(build: r =>
        {
            pad = r.W.Create("Keypad").AddComponent<ButtonPressManager>();
            key = Boxed(r.W, "Key", pad.Transform, Vector3.Zero);
            key.Tag = "Button";
        });
        var rest = key.Transform.Position;
        // No frames are added between taps, so a new press can arrive while the key is still
        // moving. If the rest position were taken again from a moving key, it would drift a little
        // with each tap.
        for (int i = 0; i < 4; i++) rig.Tap(rest);
        rig.Frame(10);
        Assert.True(Vector3.Distance(rest, key.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(typeof(NutFidget), 50)]
    [InlineData(typeof(PencilFidget), 30)]
    public void A_composite_completes_when_its_third_distinct_part_is_first_used(System.Type kind, int reward)
    {
        CompositeFidget toy = null; Button3D button = null; FidgetLight light = null; SwitchButton sw = null;
        using var rig = new ToysRig(build: r =>
        {
            var go = r.W.Create("Toy");
            // AddComponent needs the type at compile time, so the kind from the test data is
            // turned into one of two calls.
            toy = (CompositeFidget)(kind == typeof(NutFidget) ? go.AddComponent<NutFidget>() : go.AddComponent<PencilFidget>());
            toy.numberOfClickedRequired = 3;
            button = Button(r.W, go.Transform, new Vector3(-0.8f, 0, 0));
            light = Light(r.W, go.Transform, new Vector3(0, 0, 0));
            sw = Switch(r.W, go.Transform, new Vector3(0.9f, 0, 0));
        });
        // The button and the light are used twice each, which makes four taps but two distinct
        // parts, so the count stays at 2. The switch is the third part and completes the toy.
        rig.Tap(At(button), holdFrames: 4);
        rig.Tap(At(button), holdFrames: 4);
        rig.Tap(At(light));
        rig.Tap(At(light));
        Assert.Equal(2, toy.count);
        Assert.Empty(rig.Completions);
        rig.Tap(At(sw.Up));
        Assert.Equal(new[] { reward }, rig.Completions);
        Assert.Equal(3, toy.count);
    }

    [Fact]
    public void A_spinner_adds_up_held_time_across_presses_and_reports_once_past_the_threshold()
    {
        NutFidget owner = null; RotatableFidget spin = null;
        using var rig = new ToysRig(build: r => { owner = Owner<NutFidget>(r.W, 10); spin = Spinner(r.W, owner.Transform, Vector3.Zero, 2f); });
        // Held time must survive the release: 1.5 s here and 0.6 s in the next press make 2.1 s,
        // just past the threshold of 2. Neither press would reach it alone.
        rig.Hold(At(spin), 1.5f);
        Assert.Equal(0, owner.count);
        rig.In.Press(rig.ScreenOf(At(spin)));
        rig.Run(0.6f);
        Assert.Equal(1, owner.count);
        // Holding for another second must not bring a second report.
        rig.Run(1f);
        rig.In.Release();
        rig.Frame();
        Assert.Equal(1, owner.count);
        Assert.True(spin.tick);
    }

    [Fact]
    public void A_spinner_model_turns_while_held_and_coasts_to_a_stop_after()
    {
        RotatableFidget spin = null; Transform cap = null;
        using var rig = new ToysRig(build: r =>
        {
            spin = Spinner(r.W, null, Vector3.Zero, 5f);
            cap = r.W.Create("Cap", spin.Transform).Transform;
            spin.GameObject.AddComponent<SpinWhileHeld>().Model = cap;
        });
        rig.Run(0.5f);
        // An untouched spinner must not turn by itself.
        Assert.Equal(Quaternion.Identity, cap.LocalRotation);
        rig.In.Press(rig.ScreenOf(At(spin)));
        rig.Run(0.3f);
        Assert.True(MathX.Angle(cap.LocalRotation, Quaternion.Identity) > 30f);
        rig.In.Release();
        // Two seconds are allowed for coasting. After that the rotation has to stay exactly the
        // same for another half second, so a very slow creep would fail.
        rig.Run(2f);
        var stopped = cap.LocalRotation;
        rig.Run(0.5f);
        Assert.Equal(stopped, cap.LocalRotation);
    }

    [Fact]
    public void A_spinner_held_exactly_as_long_as_required_has_not_reported_yet()
    {
        NutFidget owner = null; RotatableFidget spin = null, alone = null;
        using var rig = new ToysRig(build: r =>
        {
            owner = Owner<NutFidget>(r.W, 10);
            spin = Spinner(r.W, owner.Transform, Vector3.Zero, 1f);
            alone = Spinner(r.W, null, new Vector3(1, 0, 0), 1f);
        });
        // Quarter-second frames add up to the threshold exactly.
        for (int i = 0; i < 4; i++) { rig.W.Frame(0.25f); spin.TickBehivour(); alone.TickBehivour(); }
        // Four quarters are exactly 1 in binary floating point, so no tolerance is needed.
        // TickBehivour is called by hand to add one frame's time per call.
        Assert.Equal(1f, spin.currentAngle);
        // Reaching the threshold is not enough: the time must exceed it, which the fifth quarter
        // does at 1.25.
        Assert.False(spin.tick);
        Assert.Equal(0, owner.count);
        rig.W.Frame(0.25f);
        spin.TickBehivour();
        alone.TickBehivour();
        Assert.Equal(1, owner.count);
        // Without an owning toy it keeps adding up and never ticks.
        Assert.Equal(1.25f, alone.currentAngle);
        Assert.False(alone.tick);
    }

    [Fact]
    public void A_switch_pressed_down_first_reports_nothing_then_its_up_press_reports()
    {
        NutFidget owner = null; SwitchButton sw = null;
        // Starts with Down as the pressable side, the reverse of the builder's default.
        using var rig = new ToysRig(build: r => { owner = Owner<NutFidget>(r.W, 10); sw = Switch(r.W, owner.Transform, Vector3.Zero, upEnabled: false); });
        rig.Tap(At(sw.Down));
        rig.Run(0.3f);
        // Down tilts the lever to +15 degrees about X and Up to -15. Pressing one side disables it
        // and enables the other, so the two can only be used in turn.
        Assert.True(MathX.Angle(sw.Transform.LocalRotation, MathX.Euler(15, 0, 0)) < 0.01f);
        Assert.True(sw.Up.Enabled);
        Assert.False(sw.Down.Enabled);
        // Moving the lever down is not what the owner counts; the report belongs to the Up press.
        Assert.Equal(0, owner.count);
        Assert.Single(rig.Clips, c => c == "switch");

        rig.Tap(At(sw.Up));
        rig.Run(0.3f);
        Assert.True(MathX.Angle(sw.Transform.LocalRotation, MathX.Euler(-15, 0, 0)) < 0.01f);
        Assert.Equal(1, owner.count);

        // After a reset the next Up press reports again, once Down has made Up pressable.
        owner.Reset();
        // This tap does nothing, because the earlier Up press left the Up target disabled and
        // Reset does not enable it.
        rig.Tap(At(sw.Up));
        Assert.Equal(1, owner.count);
        rig.Tap(At(sw.Down));
        rig.Tap(At(sw.Up));
        Assert.Equal(2, owner.count);
    }

    [Fact]
    public void A_press_on_one_switch_turns_only_that_switch()
    {
        SwitchButton a = null, b = null; GameObject other = null;
        // Both switches have targets named "Up" and "Down", so finding them by name alone would
        // turn the wrong one as well.
        using var rig = new ToysRig(build: r =>
        {
            a = Switch(r.W, null, new Vector3(-0.8f, 0, 0));
            b = Switch(r.W, null, new Vector3(0.8f, 0, 0));
            other = Boxed(r.W, "Up", null, new Vector3(0, -1f, 0), 0.3f);
        });
        var start = b.Transform.LocalRotation;
        rig.Tap(At(a.Up));
        rig.Run(0.3f);
        Assert.True(MathX.Angle(a.Transform.LocalRotation, MathX.Euler(-15, 0, 0)) < 0.01f);
        Assert.Equal(start, b.Transform.LocalRotation);
        Assert.True(b.Up.Enabled);
        Assert.False(b.Down.Enabled);

        // An object merely named "Up" belongs to no switch.
        rig.Tap(other.Transform.Position);
        rig.Run(0.3f);
        Assert.Equal(start, b.Transform.LocalRotation);
        // One sound in all: neither the second switch nor the loose box has added another.
        Assert.Single(rig.Clips, c => c == "switch");
    }
}
