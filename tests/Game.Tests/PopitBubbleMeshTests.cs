using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>A bubble's rings: close to a smooth dome up and pressed, and one whole surface over its lip.</summary>
public class PopitBubbleMeshTests
{
    public static TheoryData<string> Layouts() => new() { "dome", "board", "even" };

    static IReadOnlyList<(float, int)> Rings(string layout) => layout switch { "board" => PopitBubbleMesh.BoardRings, "even" => PopitBubbleMesh.EvenRings, _ => PopitBubbleMesh.DomeRings };

    static Mesh Pressed(Mesh m) => SkinnedMeshRenderer.Blended(m, new[] { 100f });

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_bubble_keeps_close_to_a_smooth_dome_up_and_pressed(string layout)
    {
        const float radius = 0.2f;
        // The smooth shape: many rings of many corners, meeting the lip at the same rim.
        var fineRings = Enumerable.Range(1, 48).Select(k => (k / 48f, 96)).ToList();
        fineRings[^1] = (1f, PopitBubbleMesh.Segments);
        var fine = PopitBubbleMesh.Build(radius, "smooth", fineRings);
        var m = PopitBubbleMesh.Build(radius, layout, Rings(layout));
        // The steep band at the rim strays most (its chord under the curve); the rings near the top, with fewer
        // corners, no more than a hundredth of the radius, up or pressed into a dent.
        Assert.True(StandInMeshTests.Farthest(fine, m) <= radius * 0.025f, $"up: {StandInMeshTests.Farthest(fine, m) / radius:0.0000} radii");
        Assert.True(StandInMeshTests.Farthest(Pressed(fine), Pressed(m)) <= radius * 0.01f, $"pressed: {StandInMeshTests.Farthest(Pressed(fine), Pressed(m)) / radius:0.0000} radii");
        var inner = PopitBubbleMesh.Build(radius, "inner", Rings(layout).Where(r => r.Item1 <= 0.5f).Append((1f, PopitBubbleMesh.Segments)).ToList());
        Assert.True(StandInMeshTests.Farthest(Top(fine, radius), inner) <= radius * 0.01f, "the top half of the dome");
    }

    /// <summary>The vertices of <paramref name="m"/> within half the radius of the axis, as a mesh of points.</summary>
    static Mesh Top(Mesh m, float radius) => new()
    {
        Positions = m.Positions.Where(p => p.X * p.X + p.Y * p.Y <= radius * radius * 0.25f).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_bubble_is_one_surface_without_cracks_covering_its_lip_once_up_and_pressed(string layout)
    {
        const float radius = 0.2f;
        var up = PopitBubbleMesh.Build(radius, layout, Rings(layout));
        foreach (var m in new[] { up, Pressed(up) })
        {
            var p = m.Positions;
            var ix = m.Indices;
            // Every edge inside is shared by two triangles; the only open edges are the lip's outer ring.
            var edges = new Dictionary<(int, int), int>();
            for (int t = 0; t < ix.Length; t += 3)
                for (int k = 0; k < 3; k++)
                {
                    int a = ix[t + k], b = ix[t + (k + 1) % 3];
                    var key = a < b ? (a, b) : (b, a);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            Assert.All(edges.Values, n => Assert.InRange(n, 1, 2));
            var open = edges.Where(e => e.Value == 1).Select(e => e.Key).ToList();
            Assert.Equal(PopitBubbleMesh.Segments, open.Count);
            float lip = radius * PopitBubbleMesh.LipScale;
            Assert.All(open, e =>
            {
                Assert.Equal(lip, new Vector2(p[e.Item1].X, p[e.Item1].Y).Length(), 4);
                Assert.Equal(lip, new Vector2(p[e.Item2].X, p[e.Item2].Y).Length(), 4);
            });
            // Seen from the front every triangle faces the viewer, and together they cover the lip's polygon once:
            // no fold, no overlap, no gap.
            double area = 0;
            for (int t = 0; t < ix.Length; t += 3)
            {
                Vector3 a = p[ix[t]], b = p[ix[t + 1]], c = p[ix[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                Assert.True(n.Z < 0, $"triangle {t / 3} faces away");
                area += -n.Z / 2;
            }
            double polygon = 0.5 * PopitBubbleMesh.Segments * lip * lip * System.Math.Sin(System.Math.Tau / PopitBubbleMesh.Segments);
            Assert.Equal(polygon, area, polygon * 1e-4);
        }
    }

    [Fact]
    public void Rings_that_do_not_end_at_the_rim_with_every_corner_are_refused()
    {
        Assert.Throws<System.ArgumentException>(() => PopitBubbleMesh.Build(0.2f, "short", new[] { (0.5f, 12) }));
        Assert.Throws<System.ArgumentException>(() => PopitBubbleMesh.Build(0.2f, "sparse rim", new[] { (0.5f, 12), (1f, 12) }));
    }
}
