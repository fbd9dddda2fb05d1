/*
 * Exercises 3D ray casts and rigid body simulation through a real TestWorld. The first half places
 * colliders and casts rays, mostly without running a frame, to check filtering, hit data, order
 * and freshness of poses. The second half builds scenes with bodies, advances them with Frames or
 * World.Frame, and compares transforms with ranges that allow for solver inaccuracy. Many bounds
 * follow from unit boxes and a table whose top lies at y = 0, so a box at rest has its centre near
 * y = 0.5. Changing those helper sizes shifts the expected numbers in many tests.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class PhysicsTests
{
    static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// The position is assigned after parenting, so it is a world position whether or not a parent
    /// is given. The collider is added last, at its final pose.
    /// </summary>
    static GameObject Box(TestWorld t, string name, Vector3 position, Vector3? size = null, Transform parent = null)
    {
        var go = t.World.Create(name, parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return go;
    }

    /// <summary>
    /// Compares by distance between the points, so the tolerance bounds the whole error and not
    /// each axis by itself.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The target is a unit box centred at z = 5, so its near face is 4.5 from the ray's origin.
    /// That is why a length of 4.4 misses and 4.6 hits.
    /// </summary>
    public static TheoryData<string, bool> FilterCases => new()
    {
        { "plain", true },
        { "collider disabled", false },
        { "collider disabled then enabled", true },
        { "object inactive", false },
        { "parent inactive", false },
        { "object destroyed", false },
        { "ignore raycast layer, default mask", false },
        { "ignore raycast layer, all layers", true },
        { "layer outside mask", false },
        { "layer inside mask", true },
        { "too short", false },
        { "long enough", true },
        { "zero length", false },
        { "no direction", false },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Ray_casts_honour_enabled_flags_active_objects_layers_and_length(string setup, bool expectHit)
    {
        var t = new TestWorld();
        var parent = t.World.Create("parent");
        var go = Box(t, "target", new Vector3(0, 0, 5), parent: parent.Transform);
        var col = go.GetComponent<BoxCollider>();
        float max = float.PositiveInfinity;
        int mask = Layers.DefaultRaycastMask;
        var ray = Forward;
        switch (setup)
        {
            case "collider disabled": col.Enabled = false; break;
            // The frame in between lets the world run once with the collider disabled, so enabling
            // it has to bring it back and not merely cancel a pending change.
            case "collider disabled then enabled": col.Enabled = false; t.World.Frame(TestWorld.Dt); col.Enabled = true; break;
            case "object inactive": go.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            case "object destroyed": t.World.Destroy(go); break;
            case "ignore raycast layer, default mask": go.Layer = Layers.IgnoreRaycast; break;
            case "ignore raycast layer, all layers": go.Layer = Layers.IgnoreRaycast; mask = Layers.AllLayers; break;
            // The mask has one bit per layer: 1 << 8 selects layer 8 alone, and its complement
            // selects every layer but that one.
            case "layer outside mask": go.Layer = 8; mask = ~(1 << 8); break;
            case "layer inside mask": go.Layer = 8; mask = 1 << 8; break;
            case "too short": max = 4.4f; break;
            case "long enough": max = 4.6f; break;
            case "zero length": max = 0; break;
            // A zero direction gives the ray nowhere to go; the query must report a miss and not
            // throw.
            case "no direction": ray = new Ray(Vector3.Zero, Vector3.Zero); break;
        }

        bool hit = t.World.Physics.Raycast(ray, out var h, max, mask);

        Assert.Equal(expectHit, hit);
        // On a miss the out value must carry no collider, so callers cannot pick up a stale one.
        if (hit) Assert.Same(col, h.Collider);
        else Assert.Null(h.Collider);
    }

    static readonly Vector3 Back = -Vector3.UnitZ;

    /// <summary>
    /// For the sphere off centre, a ray at x = 0.6 meets a unit sphere where the depth is sqrt(1 -
    /// 0.36) = 0.8, so the point is at z = 5 - 0.8 = 4.2 and the normal is (0.6, 0, -0.8).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> ShapeCases => new()
    {
        // name, ray origin (the ray runs along +z), expected point, expected normal; target centred at z = 5
        { "box", Vector3.Zero, new Vector3(0, 0, 4), Back },
        { "box with centre and scale", Vector3.Zero, new Vector3(0, 0, 2), Back },
        { "rotated box", new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0, 4), Back },
        { "sphere", Vector3.Zero, new Vector3(0, 0, 4), Back },
        { "sphere off centre", new Vector3(0.6f, 0, 0), new Vector3(0.6f, 0, 4.2f), new Vector3(0.6f, 0, -0.8f) },
        { "sphere scaled unevenly stays round", Vector3.Zero, new Vector3(0, 0, 2), Back },
        { "convex hull of a mesh", Vector3.Zero, new Vector3(0, 0, 4), Back },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Ray_hit_reports_point_normal_distance_and_collider(string shape, Vector3 origin, Vector3 point, Vector3 normal)
    {
        var t = new TestWorld();
        var go = t.World.Create("target");
        go.Transform.Position = new Vector3(0, 0, 5);
        Collider col;
        switch (shape)
        {
            case "box": col = go.AddComponent<BoxCollider>(); ((BoxCollider)col).Size = new Vector3(2, 2, 2); break;
            case "box with centre and scale":
                go.Transform.LocalScale = new Vector3(1, 1, 2);
                var b = go.AddComponent<BoxCollider>();
                b.Center = new Vector3(0, 0, -1); // local -1 is world -2 under the scale
                b.Size = new Vector3(1, 1, 1);    // world depth 2: faces at z = 2 and 4
                col = b;
                break;
            case "rotated box":
                // Turned about x, the long local z side stands along world y and the short y side faces the ray.
                go.Transform.EulerAngles = new Vector3(90, 0, 0);
                // Half of the short y side is 1, putting the near face at z = 4. Were the rotation
                // ignored, half of the 6 long z side would put it at z = 2.
                col = go.AddComponent<BoxCollider>(); ((BoxCollider)col).Size = new Vector3(2, 2, 6);
                break;
            case "sphere": case "sphere off centre":
                col = go.AddComponent<SphereCollider>(); ((SphereCollider)col).Radius = 1; break;
            case "sphere scaled unevenly stays round":
                // The largest scale is on y, across the ray, while z is shrunk. A near point at z
                // = 5 - 3 = 2 therefore shows that the radius follows the largest axis and not the
                // one along the ray.
                go.Transform.LocalScale = new Vector3(1, 6, 0.5f);
                col = go.AddComponent<SphereCollider>(); // radius 0.5 x largest scale 6 = 3
                break;
            // Any shape name without a case of its own ends here, including the mesh case. The
            // cube of size 2 has its near face at z = 4.
            default:
                var mc = go.AddComponent<MeshCollider>();
                mc.Mesh = CubeMesh(2);
                col = mc;
                break;
        }

        Assert.True(t.World.Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var hit));

        Assert.Same(col, hit.Collider);
        Assert.Same(go, hit.GameObject);
        Near(point, hit.Point);
        // The direction has unit length, so the hit distance equals the plain distance from origin
        // to point; it is compared to three decimals.
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 3);
        Near(normal, hit.Normal, 2e-3f);
    }

    [Fact]
    public void Nearest_collider_wins_and_raycast_all_lists_every_hit_in_order()
    {
        var t = new TestWorld();
        // Created out of depth order, so a result that followed creation order would fail. The
        // near faces lie at 2.5, 5.5 and 8.5 along the ray.
        var far = Box(t, "far", new Vector3(0, 0, 9));
        var near = Box(t, "near", new Vector3(0, 0, 3));
        var mid = Box(t, "mid", new Vector3(0, 0, 6));
        Box(t, "aside", new Vector3(3, 0, 6));

        Assert.True(t.World.Physics.Raycast(Forward, out var hit));
        Assert.Same(near, hit.GameObject);

        var all = new List<RaycastHit>();
        Assert.Equal(3, t.World.Physics.RaycastAll(Forward, all));
        Assert.Equal(new[] { near, mid, far }, all.ConvertAll(h => h.GameObject));
        // A limit of 6 takes in the faces at 2.5 and 5.5 but not the one at 8.5. What counts is
        // where the ray enters, not where the box is centred.
        Assert.Equal(2, t.World.Physics.RaycastAll(Forward, all, maxDistance: 6));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_through_it_to_the_next()
    {
        var t = new TestWorld();
        // The table's top is at y = -0.5, exactly where the toy's bottom face is.
        var table = Box(t, "table", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        var toy = Box(t, "toy", Vector3.Zero, new Vector3(1, 1, 1));

        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(0, 0, 0.25f), -Vector3.UnitY), out var hit, 1000));

        // The distance of 0.5 would also fit the ray leaving the toy, so the identity of the hit
        // object is what tells the two apart.
        Assert.Same(table, hit.GameObject);
        Assert.Equal(0.5f, hit.Distance, 3);
        Assert.False(toy.GetComponent<Collider>().Raycast(new Ray(new Vector3(0, 0, 0.25f), -Vector3.UnitY), out _));
    }

    /// <summary>
    /// No frame runs in this test, so each cast must notice by itself a change to the transform, to
    /// a parent's transform or to the collider's size. The first cast, made before any change,
    /// gives a cached pose the chance to go stale.
    /// </summary>
    [Fact]
    public void A_ray_cast_right_after_a_move_sees_the_new_pose()
    {
        var t = new TestWorld();
        var parent = t.World.Create("parent");
        var go = Box(t, "target", new Vector3(0, 0, 5), parent: parent.Transform);
        var physics = t.World.Physics;
        Assert.True(physics.Raycast(Forward, out _));

        go.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(physics.Raycast(Forward, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);

        parent.Transform.Position = new Vector3(5, 0, 0); // moves the child with it
        Assert.False(physics.Raycast(Forward, out _));

        // Putting the parent back returns the child to z = 8, the centre from which the next
        // distances are worked out: 8 - 2.5 = 5.5 and then 8 - 7.5 = 0.5.
        parent.Transform.Position = Vector3.Zero;
        go.Transform.LocalScale = new Vector3(1, 1, 5);   // faces now at z = 5.5 and 10.5
        Assert.True(physics.Raycast(Forward, out hit));
        Assert.Equal(5.5f, hit.Distance, 3);

        go.GetComponent<BoxCollider>().Size = new Vector3(1, 1, 3); // depth 15: near face at 0.5
        Assert.True(physics.Raycast(Forward, out hit));
        Assert.Equal(0.5f, hit.Distance, 3);
    }

    /// <summary>
    /// A collider scaled to nothing has no volume to hit. It must drop out of the casts without an
    /// error and return once the scale does, with no frame in between.
    /// </summary>
    [Fact]
    public void Zero_scale_collider_is_not_hit_until_it_grows_back()
    {
        var t = new TestWorld();
        var go = Box(t, "target", new Vector3(0, 0, 5));
        go.Transform.LocalScale = Vector3.Zero;
        Assert.False(t.World.Physics.Raycast(Forward, out _));
        go.Transform.LocalScale = Vector3.One;
        Assert.True(t.World.Physics.Raycast(Forward, out _));
    }

    /// <summary>
    /// Lays a table with its top at y = 0 and a unit box above it. Only the box has a Rigidbody, so
    /// the table is static. A height of 0.5 starts the box already touching the table; larger
    /// heights leave it to fall.
    /// </summary>
    static (GameObject table, GameObject box, Rigidbody rb) DropScene(TestWorld t, float height = 3f)
    {
        var table = Box(t, "table", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = Box(t, "box", new Vector3(0, height, 0));
        var rb = box.AddComponent<Rigidbody>();
        return (table, box, rb);
    }

    [Fact]
    public void A_dropped_box_falls_and_comes_to_rest_on_a_static_box()
    {
        var t = new TestWorld();
        var (_, box, rb) = DropScene(t);

        // The first check runs while the box is still in the air, so a body that never moved, or
        // was placed at rest straight away, would be noticed.
        t.Frames(20);
        Assert.True(box.Transform.Position.Y < 2.9f, "the box falls");
        Assert.True(rb.Velocity.Y < -1f);

        t.Frames(280);
        var p = box.Transform.Position;
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.05f);
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f, $"at rest: velocity {rb.Velocity}");
        // A quaternion and its negation describe the same rotation, so a dot product near 1 or
        // near -1 both mean no turn.
        Assert.True(Quaternion.Dot(Quaternion.Identity, box.Transform.Rotation) is > 0.999f or < -0.999f, "lands flat");

        // Ray casts see where it came to rest.
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(box, hit.GameObject);
        // The box's top rests at about y = 1, which is 4 below the ray's start; one decimal leaves
        // room for settling.
        Assert.Equal(4f, hit.Distance, 1);
    }

    /// <summary>
    /// The box is put to sleep a few frames into a fall from height 5, well clear of the table, so
    /// nothing but the sleeping state can hold it up.
    /// </summary>
    [Fact]
    public void A_sleeping_body_hangs_still_until_woken()
    {
        var t = new TestWorld();
        var (_, box, rb) = DropScene(t, height: 5f);
        t.Frames(5);

        rb.Sleep();
        Assert.True(rb.IsSleeping);
        t.Frames(2);
        // The reference height is read two frames after Sleep, so only movement after that point
        // counts against the body.
        float y = box.Transform.Position.Y;
        t.Frames(30);
        Assert.True(rb.IsSleeping);
        Assert.Equal(y, box.Transform.Position.Y, 4);

        rb.WakeUp();
        Assert.False(rb.IsSleeping);
        t.Frames(10);
        Assert.True(box.Transform.Position.Y < y - 0.1f);
    }

    public static TheoryData<string> Disturbances => new()
    {
        "impulse", "velocity set", "woken", "lifted", "made kinematic and moved", "table moved away", "table destroyed", "kinematic pusher",
    };

    /// <summary>While every body sleeps the simulation is not stepped; whatever disturbs a sleeper must still move it.</summary>
    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_body_asleep_on_a_quiet_table_moves_again_when_disturbed(string how)
    {
        var t = new TestWorld();
        var (table, box, rb) = DropScene(t, height: 0.5f);
        // Long enough for the box, which starts in contact with the table, to be put to sleep by
        // the simulation itself and not by a call to Sleep.
        t.Frames(400);
        Assert.True(rb.IsSleeping, "came to rest");
        var rest = box.Transform.Position;
        t.Frames(30);
        Near(rest, box.Transform.Position);

        switch (how)
        {
            case "impulse": rb.AddForce(new Vector3(0, 5, 0), ForceMode.Impulse); break;
            // Here the velocity is followed by an explicit WakeUp, whereas the impulse case relies
            // on AddForce alone to start the body moving.
            case "velocity set": rb.Velocity = new Vector3(3, 0, 0); rb.WakeUp(); break;
            case "woken": box.Transform.Position += new Vector3(0, 2, 0); rb.WakeUp(); break;
            // Differs from the case above by leaving out WakeUp: writing the transform must be
            // enough.
            case "lifted": box.Transform.Position += new Vector3(0, 2, 0); break;
            case "made kinematic and moved": rb.IsKinematic = true; rb.MovePosition(rest + new Vector3(1, 0, 0)); break;
            // The table is 10 wide, so shifted by 20 it covers x 15 to 25 and nothing is left
            // under the box.
            case "table moved away": table.Transform.Position += new Vector3(20, 0, 0); rb.WakeUp(); break;
            case "table destroyed": t.World.Destroy(table); rb.WakeUp(); break;
            case "kinematic pusher":
                var pusher = Box(t, "pusher", rest + new Vector3(-2, 0, 0)).AddComponent<Rigidbody>();
                pusher.IsKinematic = true;
                // The faces are 1 apart, so at 0.05 a frame contact comes after about 20 frames
                // and the rest of the 3 units of travel pushes the box. Frames must run inside the
                // loop, because each target builds on the position reached so far.
                for (int i = 0; i < 60; i++) { pusher.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0)); t.World.Frame(TestWorld.Dt); }
                break;
        }
        t.Frames(20);
        // Measured as distance from the resting place, so one bound covers rising, sliding and
        // falling alike.
        Assert.True(Vector3.Distance(rest, box.Transform.Position) > 0.2f, $"{how}: still at {box.Transform.Position}");
    }

    [Fact]
    public void Nothing_moves_while_time_is_stopped()
    {
        var t = new TestWorld();
        var (_, box, _) = DropScene(t);
        // Set before the first frame, so the box must stay at its starting height of 3 however
        // many frames follow.
        t.World.Time.TimeScale = 0;
        t.Frames(30);
        Assert.Equal(3f, box.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_move_position_and_its_transform_and_ignores_gravity()
    {
        var t = new TestWorld();
        var hand = t.World.Create("hand");
        var toy = Box(t, "toy", new Vector3(0, 2, 0), parent: hand.Transform);
        var rb = toy.AddComponent<Rigidbody>();
        rb.IsKinematic = true;

        t.Frames(30);
        // Nothing supports the toy, so staying at y = 2 shows that gravity does not act on it
        // while it is kinematic.
        Near(new Vector3(0, 2, 0), toy.Transform.Position);

        rb.MovePosition(new Vector3(1, 2, 3));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        t.World.Frame(TestWorld.Dt);
        Near(new Vector3(1, 2, 3), toy.Transform.Position);
        // The absolute value accepts either sign of the quaternion, since both stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(toy.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2))) > 0.9999f);

        // On a fast display most frames run no simulation step; a move asked for every frame still counts.
        for (int i = 0; i < 100; i++)
        {
            rb.MovePosition(toy.Transform.Position + new Vector3(0.01f, 0, 0));
            t.World.Frame(1 / 144f);
        }
        // 100 moves of 0.01 add up to 1, from x = 1 to x = 2. If requests made on frames without a
        // step were lost, the toy would fall short.
        Near(new Vector3(2, 2, 3), toy.Transform.Position);

        hand.Transform.Position = new Vector3(0, 10, 0); // the toy is carried by its parent
        t.Frames(5);
        Near(new Vector3(2, 12, 3), toy.Transform.Position);
        // Casting at the new height checks that the collider followed the parent, not just the
        // transform.
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(2, 12, 0), Vector3.UnitZ), out var hit));
        Assert.Same(toy, hit.GameObject);

        // Released, it falls.
        rb.IsKinematic = false;
        t.Frames(30);
        Assert.True(toy.Transform.Position.Y < 11f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_off_the_table()
    {
        var t = new TestWorld();
        var (_, box, _) = DropScene(t, height: 0.5f);
        var pusher = Box(t, "pusher", new Vector3(-2, 0.5f, 0));
        var rb = pusher.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // Gives the box time to settle before the pusher moves, so the push has to act on a body
        // at rest.
        t.Frames(60);

        // The pusher travels 120 x 0.05 = 6, from x = -2 to 4, and meets the box when its own
        // centre is at -1. The check asks for the box to be past x = 2.
        for (int i = 0; i < 120; i++)
        {
            rb.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            t.World.Frame(TestWorld.Dt);
        }

        Assert.True(box.Transform.Position.X > 2f, $"pushed along: {box.Transform.Position}");
    }

    /// <summary>
    /// Follows which body a collider belongs to as objects are built, reparented and stripped of
    /// their body. AttachedRigidbody is read straight after setup, before a frame has run, so the
    /// link must not depend on stepping.
    /// </summary>
    [Fact]
    public void Child_colliders_are_shapes_of_the_parent_body_whatever_the_enable_order()
    {
        var t = new TestWorld();
        Box(t, "table", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var toy = t.World.Create("toy");
        toy.Transform.Position = new Vector3(0, 3, 0);
        var own = toy.AddComponent<SphereCollider>();       // enabled before the body exists
        // The position is in world space, one below the toy, and the leg is added before the
        // Rigidbody as well.
        var leg = Box(t, "leg", new Vector3(0, 2, 0), new Vector3(0.5f, 1f, 0.5f), toy.Transform);
        var rb = toy.AddComponent<Rigidbody>();
        var loose = Box(t, "loose", new Vector3(5, 3, 5));

        Assert.Same(rb, own.AttachedRigidbody);
        Assert.Same(rb, leg.GetComponent<Collider>().AttachedRigidbody);
        Assert.Null(loose.GetComponent<Collider>().AttachedRigidbody);

        t.Frames(200);
        // Resting on the leg: the leg's bottom (1.5 below the toy's origin) is on the table.
        Assert.InRange(toy.Transform.Position.Y, 1.3f, 1.7f);
        // The offset is allowed to drift by 0.05, which leaves room for a slight tilt but not for
        // the leg coming away from the toy.
        Near(new Vector3(0, -1, 0), leg.Transform.Position - toy.Transform.Position, 0.05f);
        Near(new Vector3(5, 3, 5), loose.Transform.Position);

        // Moved under the body, a loose collider becomes one of its shapes; moved out, it is static again.
        var looseCollider = loose.GetComponent<Collider>();
        loose.Transform.SetParent(toy.Transform);
        t.World.Frame(TestWorld.Dt);
        Assert.Same(rb, looseCollider.AttachedRigidbody);
        // No frame follows the detachment, so the ray and the null body both show that the
        // collider turns static at once. The ray at x = 5, z = 5 also shows that it kept its
        // place.
        loose.Transform.SetParent(null);
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(5, 10, 5), -Vector3.UnitY), out var looseHit));
        Assert.Same(looseCollider, looseHit.Collider);
        Assert.Null(looseCollider.AttachedRigidbody);

        // Without its body the collider stays where it was, static.
        t.World.Destroy(rb);
        Assert.Null(own.AttachedRigidbody);
        var y = toy.Transform.Position.Y;
        t.Frames(30);
        Assert.Equal(y, toy.Transform.Position.Y, 4);
    }

    [Fact]
    public void Deactivated_destroyed_and_cloned_bodies_leave_and_join_the_simulation()
    {
        var t = new TestWorld();
        var (_, box, rb) = DropScene(t, height: 5f);
        var physics = t.World.Physics;
        // Counts are read right after each change. The table adds a collider but no body, hence
        // one body and two colliders.
        Assert.Equal(1, physics.BodyCount);
        Assert.Equal(2, physics.ColliderCount);

        box.SetActive(false);
        Assert.Equal(0, physics.BodyCount);
        Assert.Equal(1, physics.ColliderCount);
        t.Frames(30);
        Assert.Equal(5f, box.Transform.Position.Y, 4);

        box.SetActive(true);
        // Reactivation must link the collider to the same Rigidbody again.
        Assert.Same(rb, box.GetComponent<Collider>().AttachedRigidbody);
        t.Frames(10);
        Assert.True(box.Transform.Position.Y < 5f);
        Assert.True(rb.Velocity.Y < -1f);
        box.SetActive(false); // as a pool hides a falling toy
        box.SetActive(true);
        // Leaving the simulation drops the velocity, so an object taken back into use does not
        // carry on with its old fall.
        Assert.Equal(Vector3.Zero, rb.Velocity);

        var copy = t.World.Instantiate(box);
        // Moved 3 along x so that the copy and the source, both one wide, fall without touching
        // and each lands flat on the table.
        copy.Transform.Position = new Vector3(3, 5, 0);
        var crb = copy.GetComponent<Rigidbody>();
        Assert.NotSame(rb, crb);
        // The copy's collider must belong to the copy's own body, not to the one it was cloned
        // from.
        Assert.Same(crb, copy.GetComponent<Collider>().AttachedRigidbody);
        Assert.Equal(2, physics.BodyCount);

        t.Frames(300);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.X, 2.9f, 3.1f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        t.World.Destroy(box);
        Assert.Equal(1, physics.BodyCount);
        // The table's top is 5 below the ray's start, out of reach at 4.8, while a box left behind
        // would be hit at about 4. A miss thus proves that the box is gone.
        Assert.False(physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 4.8f));
    }

    /// <summary>
    /// Casts a ray from inside the deactivation callback, when the object's parts have only partly
    /// left the physics world. The hit result is discarded, since what matters is that the query
    /// gets through.
    /// </summary>
    sealed class ProbeOnDisable : Behaviour
    {
        protected internal override void OnDisable() => World.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out _);
    }

    [Fact]
    public void A_ray_cast_while_a_body_is_being_deactivated_is_safe()
    {
        var t = new TestWorld();
        // Together with the check that Errors is empty, this keeps a failure inside the callback
        // from passing unnoticed.
        t.World.RethrowErrors = true;
        var toy = t.World.Create("toy");
        toy.AddComponent<Rigidbody>();
        toy.AddComponent<ProbeOnDisable>(); // runs after the body has left, before the child collider does
        Box(t, "part", new Vector3(0, 1, 0), parent: toy.Transform);

        toy.SetActive(false);

        Assert.Empty(t.World.Errors);
        Assert.False(t.World.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out _));
        Assert.Equal(0, t.World.Physics.ColliderCount);
    }

    [Fact]
    public void Triggers_are_hit_by_rays_but_do_not_stop_bodies()
    {
        var t = new TestWorld();
        var (_, box, _) = DropScene(t, height: 4f);
        var gate = Box(t, "gate", new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4));
        gate.GetComponent<Collider>().IsTrigger = true;

        // Aimed at x and z = 1.5, inside the gate's half width of 2 but clear of the box, which
        // reaches only 0.5 from the centre.
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(1.5f, 3, 1.5f), -Vector3.UnitY), out var hit));
        Assert.Same(gate, hit.GameObject);

        t.Frames(200);
        // A solid gate, with its top at 2.1, would hold the box at about y = 2.6. Reaching 0.5
        // shows that it fell through.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Supplies positions alone, with no triangles, because the collider under test is built from
    /// the hull of the points. The eight corners lie at plus and minus half the size on each axis.
    /// </summary>
    static Mesh CubeMesh(float size)
    {
        float h = size / 2;
        var p = new List<Vector3>();
        foreach (var x in new[] { -h, h })
        foreach (var y in new[] { -h, h })
        foreach (var z in new[] { -h, h })
            p.Add(new Vector3(x, y, z));
        p.Add(Vector3.Zero); // an interior point the hull ignores
        return new Mesh { Positions = p.ToArray() };
    }
}
