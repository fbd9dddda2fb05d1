/*
 * Drives a hand-built TwoSidedBlendShapes toy with simulated pointer presses and checks its
 * bubbles, turning, rewards, drawing, sound and reset. All but one of the tests get the toy from
 * Rig, which builds the Fixture inside a ToysRig whose constructor runs one frame, so the toy has
 * started before the first press. Tests move time on by running frames, and Press itself uses two,
 * so the waits are chosen around the toy's half-second delay after the last bubble of a face.
 * Results are read from the toy's count and isFront, each bubble's blend weight and collider, and
 * the rig's logs.
 */
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ToysTwoSidedTests
{
    /// <summary>A 4 x 3 pop-it (12 bubbles a face) with an optional back face, at the origin.</summary>
    static TwoSidedBlendShapes Fixture(World w, bool twoSided = true, int columns = 4, int rows = 3)
    {
        var mesh = PopitBubbleMesh.Build(0.18f);
        var mat = new Material("bubble");
        var root = w.Create("Toy");
        // The turning node sits between the root and the faces, so the body and both faces rotate
        // together while the root stays still.
        var turn = w.Create("Turn", root.Transform);
        var body = w.Create("Body", turn.Transform).AddComponent<MeshRenderer>();
        body.SharedMaterial = new Material("body");
        GameObject Face(string name, float yaw)
        {
            var face = w.Create(name, turn.Transform);
            face.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    var b = w.Create($"{name} {r}-{c}", face.Transform);
                    b.Tag = "obj";
                    // Centres the grid on the face, row by row from the top. With 4 columns x runs
                    // from -0.75 to 0.75, and with 3 rows y runs from 0.5 down to -0.5. The
                    // negative z lifts bubbles off the front; the back face's 180 degree yaw
                    // carries the same offset to the other side.
                    b.Transform.LocalPosition = new Vector3((c - (columns - 1) / 2f) * 0.5f, ((rows - 1) / 2f - r) * 0.5f, -0.17f);
                    var smr = b.AddComponent<SkinnedMeshRenderer>();
                    smr.SharedMesh = mesh;
                    smr.SharedMaterial = mat;
                    // The radius matches the mesh, and with centres 0.5 apart it leaves a gap of
                    // 0.14 between neighbours, so an aimed tap meets one bubble.
                    b.AddComponent<SphereCollider>().Radius = 0.18f;
                }
            return face;
        }
        var toy = root.AddComponent<TwoSidedBlendShapes>();
        toy.Rotatable = turn.Transform;
        toy.Main = body;
        toy.FrontParent = Face("Front", 0);
        // A one-sided toy has no back parent at all, rather than an empty face.
        toy.BackParent = twoSided ? Face("Back", 180) : null;
        toy.isRotatable = twoSided;
        return toy;
    }

    static ToysRig Rig(out TwoSidedBlendShapes toy, bool twoSided = true, bool sound = true)
    {
        // A lambda cannot capture an out parameter, so the callback fills a local that is copied
        // out afterwards.
        TwoSidedBlendShapes t = null;
        var rig = new ToysRig(sound: sound, build: r => t = Fixture(r.W, twoSided));
        toy = t;
        return rig;
    }

    /// <summary>
    /// Weight 0 is a raised bubble and 100 one fully pressed in.
    /// </summary>
    static float Weight(SkinnedMeshRenderer b) => b.GetBlendShapeWeight(0);
    static bool Pressable(SkinnedMeshRenderer b) => b.GetComponent<Collider>().Enabled;

    /// <summary>Presses the bubble for one frame, then lifts the pointer.</summary>
    static void Press(ToysRig rig, SkinnedMeshRenderer b) => rig.Tap(Aim.Bubble(b));

    [Fact]
    public void Both_faces_pressed_complete_with_twice_one_face_half_a_second_after_the_last_press()
    {
        using var rig = Rig(out var toy);
        Assert.Equal(12, toy.total);
        Assert.All(toy.Back, b => Assert.False(Pressable(b)));

        foreach (var b in toy.Front) Press(rig, b);
        Assert.Equal(12, toy.count);

        // The turn starts 0.5 s after the last press; the back face is live at once.
        rig.Run(0.45f);
        Assert.All(toy.Front, b => Assert.Equal(100, Weight(b)));
        Assert.True(toy.isFront);
        // The last press already used two frames, so the earlier check fell about 0.48 s after it
        // and this one falls at about 0.58 s, on either side of the half-second delay.
        rig.Run(0.1f);
        Assert.False(toy.isFront);
        // The count covers one face at a time and starts again from zero for the back.
        Assert.Equal(0, toy.count);
        Assert.All(toy.Back, b => Assert.True(Pressable(b)));

        // Mid-turn: a back bubble can be pressed while the front ones are still pressed in.
        rig.Run(0.4f);
        Assert.NotEqual(0f, MathX.Angle(toy.Rotatable.Rotation, MathX.Euler(0, 180, 0)));
        Press(rig, toy.Back[5]);
        Assert.Equal(1, toy.count);
        Assert.False(Pressable(toy.Back[5]));
        Assert.Equal(100, Weight(toy.Front[0]));

        // Brings the time since the turn began to about 1.2 s, by which the turn must be over and
        // the front bubbles raised again.
        rig.Run(0.7f);
        Assert.True(MathX.Angle(toy.Rotatable.Rotation, MathX.Euler(0, 180, 0)) < 0.01f);
        Assert.All(toy.Front, b => Assert.Equal(0, Weight(b)));

        int coins = rig.Coins;
        // Bubble 5 was pressed during the turn and its collider is off, so eleven presses take the
        // count from 1 to 12.
        foreach (var b in toy.Back.Where(Pressable).ToArray()) Press(rig, b);
        Assert.Equal(12, toy.count);
        rig.Run(0.45f);
        Assert.Empty(rig.Completions);
        rig.Run(0.1f);
        // The reward is twice one face's bubbles, 2 x 12 = 24, paid once and only after the back
        // is done.
        Assert.Equal(new[] { 24 }, rig.Completions);
        Assert.Equal(coins + 24, rig.Coins);

        // Finished: it stays turned over with its front up and live.
        Assert.True(toy.isFront);
        Assert.All(toy.Front, b => Assert.True(Pressable(b)));
    }

    /// <summary>
    /// A bubble counts as drawn only when it is both enabled and in the world's renderer list, so
    /// failing either one satisfies a check for false.
    /// </summary>
    static void Drawn(World w, SkinnedMeshRenderer[] face, bool drawn) =>
        Assert.All(face, b => Assert.Equal(drawn, b.Enabled && w.Renderers.Contains(b)));

    // The face turned away is drawn only when it may show: not with the camera square in front of the other
    // face, both faces while the toy turns or when the camera looks from the side.
    [Fact]
    public void Only_the_face_in_sight_is_drawn_and_both_while_turning()
    {
        using var rig = Rig(out var toy);
        ((MeshRenderer)toy.Main).Mesh = PopitBodyMesh.Build(PopitOutline.RoundedRect(3.2f, 2.6f, 0.4f), 0.34f,
            System.Array.Empty<Vector2>(), System.Array.Empty<Vector2>(), 0f);
        rig.Run(0.05f);
        Drawn(rig.W, toy.Front, true);
        Drawn(rig.W, toy.Back, false);

        // While it turns both faces draw (the tween may move it after the look at the camera).
        foreach (var b in toy.Front) Press(rig, b);
        rig.Run(0.5f);
        // Steps frame by frame through about 0.9 s of the turn, so a face that vanished for even
        // one frame would be caught.
        for (int f = 0; f < 55; f++)
        {
            rig.Run(ToysRig.Dt);
            Drawn(rig.W, toy.Front, true);
            Drawn(rig.W, toy.Back, true);
        }

        rig.Run(0.3f);
        Drawn(rig.W, toy.Front, false);
        Drawn(rig.W, toy.Back, true);

        var at = rig.Cam.Transform.Position;
        // Moves the camera far to the side and beyond the toy's plane in z without turning the
        // toy, so the change in drawing can come only from the viewpoint.
        rig.Cam.Transform.Position = new Vector3(at.X + 6f, at.Y, 1f);
        rig.Run(0.05f);
        Drawn(rig.W, toy.Front, true);
        Drawn(rig.W, toy.Back, true);

        rig.Cam.Transform.Position = at;
        // Reset brings the front forward without the timed turn: three frames later only the front
        // may be drawn.
        toy.Reset();
        rig.Run(0.05f);
        Drawn(rig.W, toy.Front, true);
        Drawn(rig.W, toy.Back, false);
    }

    [Fact]
    public void A_press_runs_the_dome_through_eleven_weights_and_a_second_touch_does_nothing()
    {
        using var rig = Rig(out var toy);
        var b = toy.Front[5];
        rig.In.Press(rig.ScreenOf(Aim.Bubble(b)));
        var seen = new System.Collections.Generic.List<float>();
        // The first frame registers the press at weight 0, each later frame adds 10, and the
        // eleventh reaches 100. The twelfth sample shows that it stays there while the pointer is
        // still down.
        for (int i = 0; i < 12; i++) { rig.Frame(); seen.Add(Weight(b)); }
        Assert.Equal(new float[] { 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 100 }, seen);
        rig.In.Release();
        rig.Frame();

        // The bubble is already down, so this press must change neither the count nor the number
        // of pops.
        Press(rig, b);
        Assert.Equal(1, toy.count);
        Assert.Equal(1, rig.Clips.Count(c => c == "pop"));
        // The neighbours were never touched.
        Assert.Equal(0, Weight(toy.Front[4]));
    }

    [Fact]
    public void A_finger_dragged_across_the_face_presses_every_bubble_it_passes()
    {
        using var rig = Rig(out var toy);
        var row = toy.Front.Take(4).ToArray();
        rig.In.Press(rig.ScreenOf(Aim.Bubble(row[0])));
        // The pointer stays down and moves one bubble per frame, so the later bubbles are pressed
        // by the drag and not by new presses.
        foreach (var b in row)
        {
            rig.In.MoveTo(rig.ScreenOf(Aim.Bubble(b)));
            rig.Frame();
        }
        rig.In.Release();
        // The last bubble needs eleven frames to sink fully, so twelve more are enough for the
        // whole row.
        rig.Frame(12);
        Assert.Equal(4, toy.count);
        Assert.All(row, b => Assert.Equal(100, Weight(b)));
    }

    /// <summary>
    /// The stored setting is inverted: 0 or no stored value means vibration is on, and 1 turns it
    /// off.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Each_press_pops_at_about_full_volume_and_pulses_only_while_vibration_is_on(int? vibration, int pulses)
    {
        using var rig = Rig(out var toy);
        if (vibration is int v) rig.Store.SetInt(CONSTANTS.VIBRATION, v);
        Press(rig, toy.Front[0]);
        var pop = Assert.Single(rig.Audio.Log, p => p.Clip == "pop");
        Assert.True(pop.OneShot);
        Assert.InRange(pop.Volume, 1f - SoundBank.PopVariation, 1f);
        // Repeating zero times gives an empty sequence, so the vibration-off case expects no pulse
        // at all.
        Assert.Equal(Enumerable.Repeat(HapticType.SoftImpact, pulses), rig.Haptics.Pulses);
    }

    [Fact]
    public void Without_a_sound_manager_bubbles_still_press_and_count()
    {
        using var rig = Rig(out var toy, sound: false);
        foreach (var b in toy.Front.Take(3)) Press(rig, b);
        Assert.Equal(3, toy.count);
        Assert.Empty(rig.Audio.Log);
    }

    [Fact]
    public void A_face_without_a_back_refills_half_a_second_after_its_last_bubble_and_never_completes()
    {
        using var rig = Rig(out var toy, twoSided: false);
        // The second round shows that a refilled face takes presses and refills again, not just
        // once.
        for (int round = 0; round < 2; round++)
        {
            foreach (var b in toy.Front) Press(rig, b);
            Assert.All(toy.Front, b => Assert.False(Pressable(b)));
            rig.Run(0.6f);
            Assert.All(toy.Front, b => Assert.True(Pressable(b)));
            Assert.All(toy.Front, b => Assert.Equal(0, Weight(b)));
            Assert.Equal(0, toy.count);
        }
        Assert.Empty(rig.Completions);
        Assert.True(MathX.Angle(toy.Rotatable.Rotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// Rainbow blocks both changes whatever the dimple flag says; dimple alone blocks only the
    /// bubbles.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, false)]
    public void SetMaterial_recolours_body_and_bubbles_unless_dimple_or_rainbow(bool rainbow, bool dimple, bool bodyChanged, bool bubblesChanged)
    {
        using var rig = Rig(out var toy);
        toy.isRainbow = rainbow;
        toy.isDimple = dimple;
        var m = new Material("new");
        toy.SetMaterial(m);
        Assert.Equal(bodyChanged, toy.Main.SharedMaterial == m);
        Assert.All(toy.Front.Concat(toy.Back), b => Assert.Equal(bubblesChanged, b.SharedMaterial == m));
    }

    [Fact]
    public void SetMaterial_before_start_up_collects_the_bubbles_first()
    {
        using var rig = new ToysRig();
        TwoSidedBlendShapes toy = null;
        // The toy is added after the rig's first frame and no frame follows, so SetMaterial has to
        // gather the bubbles itself. The total of 12 proves that it did, and counts one face only.
        rig.W.Build(() => toy = Fixture(rig.W));
        var m = new Material("new");
        toy.SetMaterial(m);
        Assert.Equal(12, toy.total);
        Assert.All(toy.Front, b => Assert.Same(m, b.SharedMaterial));
    }

    [Fact]
    public void A_finished_toy_shown_again_is_unplayed_front_forward()
    {
        using var rig = Rig(out var toy);
        foreach (var b in toy.Front) Press(rig, b);
        // Long enough for the half-second delay and the whole turn, so the back faces the camera
        // before it is pressed.
        rig.Run(1.6f);
        foreach (var b in toy.Back) Press(rig, b);
        rig.Run(0.6f);
        Assert.Single(rig.Completions);

        toy.GameObject.SetActive(false);
        rig.Frame();
        toy.GameObject.SetActive(true);
        rig.Frame();
        Assert.True(MathX.Angle(toy.Rotatable.Rotation, Quaternion.Identity) < 0.01f);
        Assert.All(toy.Front, b => Assert.True(Pressable(b) && Weight(b) == 0));
        // The negated condition requires each back bubble to be both unpressable and fully raised.
        Assert.All(toy.Back, b => Assert.False(Pressable(b) || Weight(b) != 0));

        // And it plays through again.
        foreach (var b in toy.Front) Press(rig, b);
        rig.Run(1.6f);
        foreach (var b in toy.Back) Press(rig, b);
        rig.Run(0.6f);
        Assert.Equal(new[] { 24, 24 }, rig.Completions);
    }

    [Fact]
    public void A_toy_hidden_while_a_bubble_sinks_shows_that_bubble_up_and_pressable_again()
    {
        using var rig = Rig(out var toy);
        var b = toy.Front[3];
        rig.Tap(Aim.Bubble(b));
        // The tap's two frames and these two make four, which puts the weight at 30, part of the
        // way down.
        rig.Frame(2);
        Assert.InRange(Weight(b), 1, 99);
        toy.GameObject.SetActive(false);
        rig.Frame();
        toy.GameObject.SetActive(true);
        // Twelve frames would be enough for an interrupted sink to reach 100 if it carried on
        // after the toy is shown again.
        rig.Frame(12);
        Assert.Equal(0, Weight(b));
        Assert.True(Pressable(b));
    }

    [Fact]
    public void Reset_just_before_the_turn_cancels_it()
    {
        using var rig = Rig(out var toy);
        foreach (var b in toy.Front) Press(rig, b);
        toy.Reset();
        // Two seconds outlast both the delay and the turn, so a turn still pending after Reset
        // would show up in the checks below.
        rig.Run(2f);
        Assert.True(toy.isFront);
        Assert.True(MathX.Angle(toy.Rotatable.Rotation, Quaternion.Identity) < 0.01f);
        Assert.All(toy.Back, b => Assert.False(Pressable(b)));
        Assert.All(toy.Front, b => Assert.True(Pressable(b)));
    }
}
