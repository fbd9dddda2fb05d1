/*
 * Checks that TableSpots.Take moves a requested place until the toy's box fits the table. A table
 * remembers what it gave out, so the order of Take calls matters: later toys give way to earlier
 * ones. Places are Vector2 values whose Y holds the table's z.
 */
using System.Numerics;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class TableSpotsTests
{
    static readonly Vector2 Half = new(0.47f, 0.47f);

    static TableSpots Table(float w = 4.2f, float d = 4.6f, PopitOutline top = null) =>
        new() { MinX = -w / 2, MaxX = w / 2, MinZ = -d / 2, MaxZ = d / 2, Surface = top is null ? null : () => top };

    /// <summary>
    /// Two boxes of half size h meet only when they are closer than 2h on both axes. At (0.7, 0.7)
    /// the centres are 0.99 apart, yet each axis is within 0.94, so they overlap.
    /// </summary>
    static bool Overlap(Vector2 a, Vector2 b, Vector2 h) => System.MathF.Abs(a.X - b.X) < 2 * h.X && System.MathF.Abs(a.Y - b.Y) < 2 * h.Y;

    [Theory]
    [InlineData(0f, 0f)]        // dropped right on it
    [InlineData(0.7f, 0.7f)]    // diagonal: round footprints would clear, the boxes' corners meet
    [InlineData(0.9f, 0.1f)]
    public void A_toy_put_down_beside_another_is_nudged_clear_of_its_box(float x, float z)
    {
        var t = Table();
        var first = t.Take(Vector2.Zero, Half);
        var second = t.Take(new Vector2(x, z), Half);
        Assert.False(Overlap(first, second, Half), $"{first} and {second}");
        Assert.True(Vector2.Distance(second, new Vector2(x, z)) < 1.2f, $"{second} went far from where it was let go");
    }

    [Fact]
    public void A_box_corner_never_lands_on_a_button()
    {
        var t = Table();
        // The three numbers are x, z and radius.
        t.KeepOut.Add(new Vector3(1.35f, 2.0f, 0.45f));
        // Its centre clears the button as a circle would, but the corner toward the button is on it.
        var at = t.Take(new Vector2(0.67f, 1.24f), Half);
        // Measures from the button's centre to the nearest point of the box. At the requested
        // place the gaps are 0.21 and 0.29, about 0.36 in all, which is inside 0.45.
        float dx = System.MathF.Max(System.MathF.Abs(1.35f - at.X) - Half.X, 0), dz = System.MathF.Max(System.MathF.Abs(2.0f - at.Y) - Half.Y, 0);
        Assert.True(System.MathF.Sqrt(dx * dx + dz * dz) >= 0.45f, $"{at}");
    }

    [Fact]
    public void On_a_round_top_a_toy_let_go_at_a_corner_comes_inside_the_curve()
    {
        var top = PopitOutline.RoundedRect(4.0f, 4.4f, 1.9f);
        var at = Table(top: top).Take(new Vector2(1.9f, 2.1f), Half);
        foreach (var c in new[] { at + Half, at - Half, new Vector2(at.X + Half.X, at.Y - Half.Y), new Vector2(at.X - Half.X, at.Y + Half.Y) })
            Assert.True(top.Contains(c), $"corner {c} of a toy at {at} is off the top");
    }

    [Fact]
    public void On_a_full_table_a_toy_let_go_on_another_spreads_between_them_rather_than_piling_on_it()
    {
        // Room for two toys, one at each end, not three.
        var t = Table(w: 2.1f, d: 1.0f);
        // Centres can run from -0.58 to 0.58, a span of 1.16. Two toys need 0.94 between them,
        // three would need 1.88.
        var a = t.Take(new Vector2(-1f, 0f), Half);
        var b = t.Take(new Vector2(1f, 0f), Half);
        Assert.False(Overlap(a, b, Half));
        var c = t.Take(a, Half);
        Assert.True(Vector2.Distance(c, a) > 0.3f && Vector2.Distance(c, b) > 0.3f, $"{c} piles on {a} or {b}");
        Assert.InRange(c.X, t.MinX + Half.X - 1e-3f, t.MaxX - Half.X + 1e-3f);
    }
}
