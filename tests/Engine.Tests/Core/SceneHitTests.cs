/*
 * Tests how a screen point is turned into the scene collider under it, through World.TryHitScene
 * and TryScreenRay. The Scene fixture lines up a tagged camera and two boxes; a test alters that
 * set-up and asks what lies under a point. An interface panel that takes raycasts blocks both the
 * ray and the hit, whereas a miss in open space still yields a ray. Disabling a collider or moving
 * the camera must show in the next query, without a frame in between.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class SceneHitTests
{
    static readonly Vector2 Centre = new(360, 640);

    /// <summary>A camera at z = -10 looking at two boxes on its axis, "front" before "back".</summary>
    sealed class Scene
    {
        public readonly UiFixture F = new();
        public readonly GameObject Camera, Front, Back;

        public Scene()
        {
            Camera = F.World.Create("cam");
            Camera.Tag = "MainCamera";
            // Inside this class Camera is the game object field, whereas the type argument names
            // the engine's component.
            Camera.AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0, 0, -10);
            Front = Box("front", 0);
            Back = Box("back", 3);
        }

        GameObject Box(string name, float z)
        {
            var go = F.World.Create(name);
            go.Transform.Position = new Vector3(0, 0, z);
            // A depth of 1 puts the near faces at z = -0.5 and 2.5, so from the camera at -10 the
            // front box is 9.5 away and the back one 12.5.
            go.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
            return go;
        }
    }

    public static TheoryData<string, Vector2, string> Cases => new()
    {
        { "clear", Centre, "front" },
        { "front collider disabled", Centre, "back" },
        { "front on the ignored layer", Centre, "back" },
        { "panel over the point", Centre, null },
        { "panel that lets the pointer through", Centre, "front" },
        { "no main camera", Centre, null },
        { "beside the boxes", new Vector2(20, 20), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_reaches_the_nearest_collider_under_it_unless_the_interface_takes_it(string setup, Vector2 point, string expected)
    {
        var s = new Scene();
        // Setups without a case here, "clear" and "beside the boxes", use the scene as built.
        switch (setup)
        {
            case "front collider disabled": s.Front.GetComponent<BoxCollider>().Enabled = false; break;
            case "front on the ignored layer": s.Front.Layer = Layers.IgnoreRaycast; break;
            case "panel over the point": s.F.Box("panel", Centre - new Vector2(50, 50), new Vector2(100, 100)); break;
            case "panel that lets the pointer through":
                s.F.Box("panel", Centre - new Vector2(50, 50), new Vector2(100, 100)).RaycastTarget = false;
                break;
            case "no main camera": s.Camera.Tag = "Untagged"; break;
        }
        s.F.Frames();

        bool found = s.F.World.TryHitScene(point, out var ray, out var hit);
        Assert.Equal(expected, found ? hit.GameObject.Name : null);
        // A miss must leave hit at its default value.
        Assert.Equal(expected is null ? default : hit, hit);
        // The ray is the camera's whenever the interface leaves the point to the scene.
        bool rayExpected = setup is not ("panel over the point" or "no main camera");
        // A default ray has a zero direction, which tells "no ray" from a ray that hit nothing, as
        // happens beside the boxes.
        Assert.Equal(rayExpected, ray.Direction != Vector3.Zero);
        Assert.Equal(rayExpected, s.F.World.TryScreenRay(point, out _));
    }

    /// <summary>Each frame's press goes to every reader in turn; the first takes what it hit.</summary>
    sealed class Taker : Behaviour
    {
        public readonly List<string> Took = new();
        protected internal override void Update()
        {
            if (!World.Input.PointerDown || !World.TryHitScene(World.Input.PointerPosition, out var hit)) return;
            Took.Add(hit.GameObject.Name);
            // Takes effect at once, so the Taker updated next in this frame gets the box behind.
            hit.Collider.Enabled = false;
        }
    }

    [Fact]
    public void A_collider_one_reader_took_is_not_handed_to_the_next_in_the_same_frame()
    {
        var s = new Scene();
        var first = s.F.World.Create("first").AddComponent<Taker>();
        var second = s.F.World.Create("second").AddComponent<Taker>();
        s.F.Frames();

        s.F.Input.Click(Centre);
        s.F.Frames(2);
        Assert.Equal(new[] { "front" }, first.Took);
        Assert.Equal(new[] { "back" }, second.Took);
        Assert.Null(s.F.World.PressedCollider);

        // The next press finds the scene as the readers left it.
        s.F.Input.Click(Centre);
        s.F.Frames(2);
        // Both boxes are disabled by now, so the second click adds nothing to either list.
        Assert.Equal(new[] { "front" }, first.Took);
        Assert.Equal(new[] { "back" }, second.Took);
    }

    [Fact]
    public void A_moved_camera_casts_its_own_ray_in_the_same_frame()
    {
        var s = new Scene();
        s.F.Frames();
        Assert.True(s.F.World.TryHitScene(Centre, out var before));
        Assert.Equal("front", before.GameObject.Name);

        // Looking past the boxes now: the earlier answer for this point no longer holds.
        s.Camera.Transform.Position = new Vector3(20, 0, -10);
        // At x = 20 the view axis runs 18 units clear of the boxes, whose half width is 2. No
        // frame runs before this query, so an answer kept from the old camera position would fail
        // here.
        Assert.False(s.F.World.TryHitScene(Centre, out _));
    }
}
