/*
 * Checks point queries against 2D colliders in a fresh TestWorld per test. Boxes are built through
 * a shared helper, posed through their transforms, and then looked up with Physics2D.OverlapPoint
 * or OverlapPointAll. Expected results come from plain geometry, so changing a size, offset or
 * position means working out the matching query points again. The tests also pin down when a
 * change becomes visible, which is at the next query, with no frame needed in between.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class Physics2DTests
{
    static BoxCollider2D Box(TestWorld t, string name, Vector3 position, Vector2? size = null)
    {
        var go = t.World.Create(name);
        go.Transform.Position = position;
        var b = go.AddComponent<BoxCollider2D>();
        b.Size = size ?? Vector2.One;
        return b;
    }

    /// <summary>
    /// Each setup string must match a case label in the test below; a name that matches none leaves
    /// the box unchanged. Cases come in pairs where it helps: with offset 1.2 the box covers x 2.7
    /// to 3.7, so 3.2 hits and the old centre 2 misses.
    /// </summary>
    public static TheoryData<string, float, float, bool> PointCases => new()
    {
        // box centred at (2, 1), size 1 unless the setup changes it
        { "centre", 2f, 1f, true },
        { "inside near a corner", 2.45f, 0.55f, true },
        { "beside", 2.6f, 1f, false },
        { "above", 2f, 1.6f, false },
        { "offset moves the box", 3.2f, 1f, true },
        { "offset leaves the old place", 2f, 1f, false },
        { "scaled wider", 3.4f, 1f, true },
        { "scaled wider, still not above", 2f, 1.6f, false },
        { "rotated 45 degrees reaches along the diagonal", 2f, 1.65f, true },
        { "rotated 45 degrees leaves the old corner", 2.45f, 1.45f, false },
        { "parent scale and rotation", 2f, 2.9f, true },
        { "disabled", 2f, 1f, false },
        { "inactive", 2f, 1f, false },
        { "ignore raycast layer under the default mask", 2f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void Point_query_finds_the_box_under_the_point_and_not_beside_it(string setup, float x, float y, bool expectFound)
    {
        var t = new TestWorld();
        var box = Box(t, "box", new Vector3(2, 1, 0));
        int mask = Layers.AllLayers;
        switch (setup)
        {
            case "offset moves the box": case "offset leaves the old place": box.Offset = new Vector2(1.2f, 0); break;
            case "scaled wider": case "scaled wider, still not above": box.Transform.LocalScale = new Vector3(3, 1, 1); break;
            // Turned 45 degrees, the half diagonal of about 0.707 points along the axes, so 0.65
            // above the centre is inside. The point 0.45 off on both axes is outside, since 0.45 +
            // 0.45 exceeds 0.707, though the unturned box would contain it.
            case "rotated 45 degrees reaches along the diagonal": case "rotated 45 degrees leaves the old corner":
                box.Transform.EulerAngles = new Vector3(0, 0, 45); break;
            case "parent scale and rotation":
                // Under a parent turned 90 degrees and stretched 4x along its x, the box's long side lies along world y.
                var parent = t.World.Create("parent");
                parent.Transform.Position = new Vector3(2, 1, 0);
                parent.Transform.EulerAngles = new Vector3(0, 0, 90);
                parent.Transform.LocalScale = new Vector3(4, 1, 1);
                // With worldPositionStays false the box takes on the parent's scale and rotation.
                // Its half length becomes 2 along world y, covering y -1 to 3, so the point at 2.9
                // is inside.
                box.Transform.SetParent(parent.Transform, worldPositionStays: false);
                box.Transform.LocalPosition = Vector3.Zero;
                break;
            case "disabled": box.Enabled = false; break;
            case "inactive": box.GameObject.SetActive(false); break;
            case "ignore raycast layer under the default mask": box.GameObject.Layer = Layers.IgnoreRaycast; mask = Layers.DefaultRaycastMask; break;
        }

        var found = t.World.Physics2D.OverlapPoint(new Vector2(x, y), mask);

        if (expectFound) Assert.Same(box, found);
        else Assert.Null(found);
        // The collider's own test takes no mask, so it can be compared with the world query only
        // when the mask lets every layer through.
        if (mask == Layers.AllLayers) Assert.Equal(expectFound, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_query_in_the_same_frame_sees_moves_and_hidden_objects()
    {
        var t = new TestWorld();
        var a = Box(t, "a", new Vector3(0, 0, 0));
        var physics = t.World.Physics2D;
        t.World.Frame(TestWorld.Dt);
        Assert.Same(a, physics.OverlapPoint(Vector2.Zero));

        // No frame runs from here on, so each assertion shows that the query itself picks up the
        // latest transform, active state or destruction.
        a.Transform.Position = new Vector3(5, 0, 0);
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        Assert.Same(a, physics.OverlapPoint(new Vector2(5, 0)));

        a.GameObject.SetActive(false); // a popped bubble cannot be popped twice by a second touch
        Assert.Null(physics.OverlapPoint(new Vector2(5, 0)));
        a.GameObject.SetActive(true);
        Assert.Same(a, physics.OverlapPoint(new Vector2(5, 0)));

        t.World.Destroy(a.GameObject);
        Assert.Null(physics.OverlapPoint(new Vector2(5, 0)));
        Assert.Equal(0, physics.ColliderCount);
    }

    [Fact]
    public void Overlapping_colliders_rank_nearest_the_camera_first()
    {
        var t = new TestWorld();
        var back = Box(t, "back", new Vector3(0, 0, 1), new Vector2(4, 4));
        var front = Box(t, "front", new Vector3(0.5f, 0, -1));
        var circleGo = t.World.Create("circle");
        var circle = circleGo.AddComponent<CircleCollider2D>();
        circle.Radius = 1;
        var sameZ = Box(t, "same z as circle", new Vector3(0, 0.4f, 0));
        // This box has the lowest z of them all but does not cover the point, so it must not
        // appear in the results.
        Box(t, "elsewhere", new Vector3(10, 0, -5));

        Assert.Same(front, t.World.Physics2D.OverlapPoint(new Vector2(0.2f, 0)));

        var results = new List<Collider2D> { back }; // the list is cleared first
        Assert.Equal(4, t.World.Physics2D.OverlapPointAll(new Vector2(0.2f, 0.1f), results));
        // Lower z ranks first: -1, then the two at 0, then 1. At equal z the circle, added
        // earlier, is expected before the box.
        Assert.Equal(new Collider2D[] { front, circle, sameZ, back }, results);

        // The circle reaches 0.9 along a diagonal, where a box of the same size would reach farther.
        Assert.True(circle.OverlapPoint(new Vector2(0.6f, 0.6f)));
        // The point is about 1.06 from the centre, beyond the radius of 1, yet inside a square of
        // half width 1.
        Assert.False(circle.OverlapPoint(new Vector2(0.75f, 0.75f)));
    }
}
