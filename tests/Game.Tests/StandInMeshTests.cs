using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The lighter meshes drawn for toys seen small: each stays within its stated stray of the full mesh.</summary>
public class StandInMeshTests
{
    /// <summary>
    /// Shapes are picked by name because attribute arguments must be constants and cannot hold a
    /// mesh; an unknown name throws.
    /// </summary>
    static Mesh Build(string kind) => kind switch
    {
        "small slab" => ToyShapes.Slab(PopitOutline.RoundedRect(0.26f, 0.16f, 0.07f), 0.04f),
        "base slab" => ToyShapes.Slab(PopitOutline.RoundedRect(2.5f, 2.3f, 0.5f), 0.3f),
        "pop-it body" => PopitBodyMesh.Build(PopitOutline.Heart(2.4f), 0.4f, new[] { new Vector2(-0.4f, 0.1f), new Vector2(0.4f, 0.1f) },
            new[] { new Vector2(0f, -0.3f) }, 0.22f),
        "dome" => ToyShapes.Dome(0.3f, 0.12f, 48),
        "rounded cylinder" => ToyShapes.RoundedCylinder(0.42f, 0.2f, 0.08f, 48),
        // A squashed piece strays by its largest scale.
        "kit" => new MeshKit().Add(ToyShapes.RoundedCylinder(0.2f, 0.14f, 0.05f, 48), Color.White, Vector3.Zero, new Vector3(2f, 0.5f, 1.5f))
            .Add(ToyShapes.RoundedCylinder(0.34f, 0.2f, 0.08f, 48), Color.White, new Vector3(0, 0.3f, 0)).ToMesh("kit"),
        _ => throw new System.ArgumentException(kind),
    };

    [Theory]
    [InlineData("small slab")]
    [InlineData("base slab")]
    [InlineData("pop-it body")]
    [InlineData("dome")]
    [InlineData("rounded cylinder")]
    [InlineData("kit")]
    public void Every_stand_in_stays_within_its_stated_stray_both_ways(string kind)
    {
        var full = Build(kind);
        Assert.NotNull(full.Coarse);
        int links = 0;
        float lastError = 0f;
        for (var m = full; m.Coarse is { } c; m = c, links++)
        {
            // Each step must drop at least a quarter of the triangles; the division rounds down,
            // so 101 allows at most 75.
            Assert.True(c.TriangleCount <= m.TriangleCount * 3 / 4, $"{c.TriangleCount} triangles against {m.TriangleCount}");
            // Errors must grow strictly from step to step. The factor 2.1 leaves room for the kit,
            // whose largest scale of 2 can double a piece's stray.
            Assert.True(m.CoarseError > lastError && m.CoarseError <= MeshDetail.Tolerances[^1] * 2.1f, $"stray {m.CoarseError}");
            lastError = m.CoarseError;
            // Past its stray by a hair (float rounding), in neither direction: no corner of one off the other's surface.
            float slack = m.CoarseError * 1.02f + 1e-5f;
            Assert.True(Farthest(full, c) <= slack, $"full off the stand-in by {Farthest(full, c)} > {m.CoarseError}");
            Assert.True(Farthest(c, full) <= slack, $"stand-in off the full mesh by {Farthest(c, full)} > {m.CoarseError}");
            Assert.Equal(full.Bounds.Center.X, c.Bounds.Center.X, 2);
            Assert.Equal(full.Colors.Length > 0, c.Colors.Length > 0);
        }
        Assert.True(links >= 1);
    }

    [Fact]
    public void A_simplified_outline_keeps_its_points_and_normals_and_strays_no_more_than_asked()
    {
        var o = PopitOutline.RoundedRect(2.5f, 2.3f, 0.5f);
        foreach (float t in new[] { 0.0005f, 0.002f, 0.01f })
        {
            var s = o.Simplified(t);
            Assert.True(s.Points.Length < o.Points.Length);
            for (int i = 0; i < s.Points.Length; i++)
            {
                // Exact equality is meant: a kept point that was moved even slightly gives -1
                // here.
                int at = System.Array.IndexOf(o.Points, s.Points[i]);
                Assert.True(at >= 0);
                Assert.Equal(o.Normal(at), s.Normal(i));
            }
            // Every point of the full outline lies within the tolerance of the thinned one, and the normal shading
            // blends there from the kept points either side within the stated angle of its own.
            int k = 0;
            for (int i = 0; i < o.Points.Length; i++)
            {
                var p = o.Points[i];
                float d = float.MaxValue;
                // The modulo joins the last kept point to the first, so the closing segment counts
                // too.
                for (int j = 0; j < s.Points.Length; j++) d = MathF.Min(d, PopitOutline.SegmentDistance(p, s.Points[j], s.Points[(j + 1) % s.Points.Length]));
                Assert.True(d <= t * 1.0001f, $"{d} > {t}");
                int a = System.Array.IndexOf(o.Points, s.Points[k]);
                int nextK = (k + 1) % s.Points.Length;
                int b = System.Array.IndexOf(o.Points, s.Points[nextK]);
                // On reaching the next kept point, the walk moves on to the segment that starts
                // there. It stops advancing at the last kept point, whose segment wraps round to
                // the start.
                if (nextK != 0 && i == b) { k = nextK; a = b; b = System.Array.IndexOf(o.Points, s.Points[(k + 1) % s.Points.Length]); }
                // Steps from a to b going forwards round the outline. The remainder can be
                // negative in C#, hence the added length: with 100 points, a = 90 and b = 0 give
                // 10, and point 95 then lies at f = 0.5.
                int span = ((b - a) % o.Points.Length + o.Points.Length) % o.Points.Length;
                if (span == 0) span = o.Points.Length;
                float f = (((i - a) % o.Points.Length + o.Points.Length) % o.Points.Length) / (float)span;
                var blend = Vector2.Normalize(Vector2.Lerp(s.Normal(k), s.Normal((k + 1) % s.Points.Length), f));
                // Rounding can push the dot product just above 1, where Acos returns NaN and the
                // check below would fail; Min prevents that.
                float degrees = MathF.Acos(MathF.Min(1f, Vector2.Dot(blend, o.Normal(i)))) * 180f / MathF.PI;
                Assert.True(degrees <= PopitOutline.SimplifiedNormalDegrees + 0.01f, $"normal off by {degrees} at point {i}");
            }
        }
        // The straight sides keep no points of their own: only the round corners do.
        var coarse = o.Simplified(0.01f);
        Assert.True(coarse.Points.Length * 3 < o.Points.Length, $"{coarse.Points.Length} points");
        // A kept point this near either centre line would lie on a straight side.
        Assert.DoesNotContain(coarse.Points, p => MathF.Abs(p.X) < 0.5f || MathF.Abs(p.Y) < 0.5f);
    }

    /// <summary>How far the farthest corner of <paramref name="from"/> lies from <paramref name="to"/>'s surface.</summary>
    internal static float Farthest(Mesh from, Mesh to)
    {
        var p = to.Positions;
        var ix = to.Indices;
        float worst = 0f;
        // Only corners are sampled, not points inside faces. Repeated positions are skipped since
        // they cannot change the maximum.
        foreach (var q in from.Positions.Distinct())
        {
            float best = float.MaxValue;
            // Distances stay squared until the single root at the end; a distance of 0 cannot be
            // beaten, so the search stops there.
            for (int t = 0; t < ix.Length && best > 0f; t += 3)
                best = MathF.Min(best, Vector3.DistanceSquared(q, Closest(q, p[ix[t]], p[ix[t + 1]], p[ix[t + 2]])));
            worst = MathF.Max(worst, best);
        }
        return MathF.Sqrt(worst);
    }

    /// <summary>The point of triangle abc nearest <paramref name="q"/> (by its Voronoi regions).</summary>
    static Vector3 Closest(Vector3 q, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, aq = q - a;
        float d1 = Vector3.Dot(ab, aq), d2 = Vector3.Dot(ac, aq);
        // The signs of the projections onto the two edges tell which region q is in. Here it lies
        // behind both edges leaving a, so the corner itself is nearest.
        if (d1 <= 0 && d2 <= 0) return a;
        var bq = q - b;
        float d3 = Vector3.Dot(ab, bq), d4 = Vector3.Dot(ac, bq);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Beside edge ab, the nearest point is q's projection onto it. With a (0,0), b (4,0), c
        // (0,4) and q (1,-2), d1 is 4 and d3 is -12, giving 4 / 16 = 0.25 and the point (1,0).
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cq = q - c;
        float d5 = Vector3.Dot(ab, cq), d6 = Vector3.Dot(ac, cq);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        // The two differences are q's projections along edge bc, measured from b and from c, so
        // their share gives the position on that edge.
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6));
        // With corners and edges ruled out, q projects inside the triangle; va, vb and vc are the
        // weights of a, b and c once divided by their sum.
        float den = 1f / (va + vb + vc);
        return a + ab * (vb * den) + ac * (vc * den);
    }
}
