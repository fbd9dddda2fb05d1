/*
 * Fixes the conventions of the engine's maths: angles in degrees, forward along +z, a screen
 * origin at the bottom left, and counts kept between 0 and int.MaxValue. Values are either sent
 * through a conversion and back or compared with a result worked out by hand. The camera tests
 * build a TestWorld, while the others call the static helpers, Plane and GameRandom directly.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class MathAndCameraTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 180, 0)]
    [InlineData(350, 10, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Compares rotations, not angles, because different angle triples can describe the same
        // rotation, as 350 and -10 degrees do.
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Y_rotation_of_90_turns_forward_towards_plus_x()
    {
        var v = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, v) < 1e-5f);
    }

    /// <summary>
    /// The result is b - a brought within half a turn: 10 - 350 = -340 becomes 20, 350 - 10 = 340
    /// becomes -20, and exactly half a turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    public void DeltaAngle_is_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(a, b), 3);

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0f)]
    // A banner strip at the bottom (or top): the view is the rest of the window.
    [InlineData(false, 75f, 0f)]
    [InlineData(true, 75f, 0f)]
    [InlineData(false, 0f, 40f)]
    public void Screen_to_world_to_screen_round_trips_and_ray_passes_through_the_point(bool ortho, float insetBottom, float insetTop)
    {
        var t = new TestWorld();
        t.World.Screen.Width = 540;
        t.World.Screen.Height = 960;
        t.World.Screen.InsetBottom = insetBottom;
        t.World.Screen.InsetTop = insetTop;
        var cam = t.World.Create("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.EulerAngles = new Vector3(20, 0, 0);

        var screen = new Vector3(100, 700, 8);
        var world = cam.ScreenToWorldPoint(screen);
        var back = cam.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(screen, back) < 1e-2f, $"{back}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Measured from the ray's own origin, since an orthographic camera casts parallel rays
        // that need not start at its position. A dot product above 0.9999 allows less than one
        // degree of error.
        var toPoint = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, Vector3.Normalize(ray.Direction)) > 0.9999f);

        // What the camera looks straight at sits in the middle of the part of the window it draws in.
        float usable = 960 - insetBottom - insetTop;
        Assert.Equal(540f / usable, cam.Aspect, 4);
        var ahead = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 8);
        Assert.Equal(270f, ahead.X, 2);
        // Y counts from the bottom, so a bottom inset of 75 puts the centre at 75 + 885 / 2 =
        // 517.5, and a top inset of 40 puts it at 460.
        Assert.Equal(insetBottom + usable / 2, ahead.Y, 2);
    }

    [Fact]
    public void Screen_origin_is_bottom_left()
    {
        var t = new TestWorld();
        var cam = t.World.Create("cam").AddComponent<Camera>();
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        var left = cam.WorldToScreenPoint(new Vector3(-1, 0, 5));
        Assert.True(above.Y > t.World.Screen.Height / 2f);
        Assert.True(left.X < t.World.Screen.Width / 2f);
    }

    [Fact]
    public void Ray_meets_plane_at_the_expected_point()
    {
        var plane = new Plane(new Vector3(0, 0, -1), Vector3.Zero);
        var ray = new Ray(new Vector3(1, 2, -5), new Vector3(0, 0, 1));
        Assert.True(plane.Raycast(ray, out float d));
        Assert.Equal(5f, d, 4);
        Assert.False(plane.Raycast(new Ray(new Vector3(0, 0, -5), new Vector3(0, 1, 0)), out _));
    }

    [Fact]
    public void Random_ranges_are_half_open_for_ints_and_closed_for_floats_and_seeded()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 2000; i++)
        {
            int n = a.Range(0, 3);
            Assert.InRange(n, 0, 2);
            Assert.Equal(n, b.Range(0, 3));
            Assert.InRange(a.Range(1f, 2f), 1f, 2f);
            // The value is thrown away; the call keeps b at the same place in its stream as a, so
            // the next integers still match.
            b.Range(1f, 2f);
        }
        // An empty integer range gives back its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Theory]
    [InlineData(1500, 38, 1538, true)]
    [InlineData(int.MaxValue, 38, int.MaxValue, false)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue, true)]
    [InlineData(100, -150, 0, false)]
    [InlineData(150, -150, 0, true)]
    [InlineData(-5, 1, 0, false)]
    [InlineData(int.MinValue, -1, 0, false)]
    public void Counts_add_without_wrapping_or_going_below_zero(int count, int delta, int stored, bool exact)
    {
        // The sum is clamped, and CanAddCount is true only if no clamping was needed: 100 - 150 =
        // -50 is stored as 0 and is not exact, 150 - 150 = 0 is. In plain int arithmetic
        // int.MinValue - 1 would wrap to int.MaxValue.
        Assert.Equal(stored, MathX.AddCount(count, delta));
        Assert.Equal(exact, MathX.CanAddCount(count, delta));
    }
}
