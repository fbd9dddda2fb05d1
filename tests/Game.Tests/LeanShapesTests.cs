using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>
/// The lean solids, and the hands and trade buttons built from them: every corner on the smooth surface,
/// every point of every triangle inside it and within the stated stray, each solid closed and facing out.
/// </summary>
public class LeanShapesTests
{
    public static TheoryData<float, float, float, int> Ellipsoids => new()
    {
        { 0.5f, 0.5f, 0.004f, 64 },      // a sphere
        { 0.525f, 0.21f, 0.007f, 24 },   // squashed, as the palm, its segments capped
        { 0.11f, 0.4f, 0.005f, 24 },     // long, as a finger
        { 0.11f, 0.31f, 0.016f, 24 },    // long and coarse
        { 0.3f, 0.3f, 0.05f, 24 },       // so coarse the segment count bottoms out
    };

    [Theory, MemberData(nameof(Ellipsoids))]
    public void EllipsoidStaysWithinItsStray(float radial, float half, float tolerance, int maxSegments)
    {
        var m = LeanShapes.Ellipsoid(radial, half, tolerance, maxSegments);
        Assert.Null(m.Coarse);
        float Distance(Vector3 p) => EllipseDistance(new Vector2(MathF.Sqrt(p.X * p.X + p.Z * p.Z), p.Y), radial, half);
        AssertWithin(m, Distance, tolerance);
        AssertClosedAndOutward(m, Vector3.Zero);
        // Lit per vertex, a normal off the surface's shows as a seam where rings are unevenly spaced.
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var p = m.Positions[i];
            var n = Vector3.Normalize(new Vector3(p.X / (radial * radial), p.Y / (half * half), p.Z / (radial * radial)));
            Assert.True(Vector3.Dot(n, m.Normals[i]) > MathF.Cos(0.5f * MathF.PI / 180f), $"the normal at {p} is {m.Normals[i]}, the surface's {n}");
        }
    }

    public static TheoryData<float, float, float, float, int> Cylinders => new()
    {
        { 0.42f, 0.14f, 0.05f, 0.004f, 32 },   // the buttons' base, its segments capped
        { 0.34f, 0.2f, 0.08f, 0.0095f, 32 },   // their face, coarse
        { 0.42f, 0.45f, 0.1f, 0.007f, 24 },    // the hand's cuff
        { 0.2f, 0.1f, 0.3f, 0.002f, 64 },      // a bevel wider than the height allows
    };

    [Theory, MemberData(nameof(Cylinders))]
    public void RoundedCylinderStaysWithinItsStray(float radius, float height, float bevel, float tolerance, int maxSegments)
    {
        var m = LeanShapes.RoundedCylinder(radius, height, bevel, tolerance, maxSegments);
        bevel = MathF.Min(bevel, MathF.Min(radius, height / 2f));
        AssertWithin(m, p => RoundedCylinderDistance(p, radius, height, bevel), tolerance);
        AssertClosedAndOutward(m, new Vector3(0, height / 2f, 0));
    }

    [Fact]
    public void TheChecksCatchABrokenSolid()
    {
        var m = LeanShapes.Ellipsoid(0.525f, 0.21f, 0.01f, 24);
        float Distance(Vector3 p) => EllipseDistance(new Vector2(MathF.Sqrt(p.X * p.X + p.Z * p.Z), p.Y), 0.525f, 0.21f);
        // Built coarser than it claims.
        Assert.ThrowsAny<Exception>(() => AssertWithin(m, Distance, 0.005f));
        // One triangle gone: a crack.
        var cracked = new Mesh { Positions = m.Positions, Normals = m.Normals, Indices = m.Indices[3..] };
        Assert.ThrowsAny<Exception>(() => AssertClosedAndOutward(cracked, Vector3.Zero));
        // One triangle turned over.
        var turned = (int[])m.Indices.Clone();
        (turned[0], turned[1]) = (turned[1], turned[0]);
        Assert.ThrowsAny<Exception>(() => AssertClosedAndOutward(new Mesh { Positions = m.Positions, Normals = m.Normals, Indices = turned }, Vector3.Zero));
    }

    public static TheoryData<string> HandDetails => new() { nameof(HandModel.Trading), nameof(HandModel.Close) };

    [Theory, MemberData(nameof(HandDetails))]
    public void HandAndItsStandInsStayWithinTheirStrays(string which)
    {
        var detail = which == nameof(HandModel.Trading) ? HandModel.Trading : HandModel.Close;
        var pieces = HandModel.Pieces;
        float Distance(Vector3 p)
        {
            float best = float.PositiveInfinity;
            foreach (var (at, radii, yaw, _) in pieces)
            {
                var q = Vector3.Transform(p - at, Quaternion.Inverse(MathX.Euler(new Vector3(0, yaw, 0))));
                best = MathF.Min(best, MathF.Abs(EllipsoidDistance(q, radii)));
            }
            var c = Vector3.Transform(p - new Vector3(0, 0, -0.62f), Quaternion.Inverse(MathX.Euler(new Vector3(-90f, 0, 0))));
            // Inside the union, or outside it by the same stray: no piece stands out past another's surface.
            return -MathF.Min(best, MathF.Abs(RoundedCylinderDistance(c, 0.42f, 0.45f, 0.1f)));
        }
        int level = 0, last = int.MaxValue;
        float stray = detail.Strays[0];
        for (var m = HandModel.BuildMesh("hand", HandModel.WarmSkin, HandModel.WarmCuff, detail); m is not null; stray = m.CoarseError, m = m.Coarse, level++)
        {
            Assert.Contains(stray, detail.Strays);
            Assert.True(m.TriangleCount < last, $"level {level} is no lighter than the one before");
            last = m.TriangleCount;
            AssertWithin(m, Distance, stray);
            AssertClosed(m);
        }
        Assert.True(level > 1);
    }

    [Theory, MemberData(nameof(TradeButtonCoverTests.Symbols), MemberType = typeof(TradeButtonCoverTests))]
    public void ButtonAndItsStandInsStayWithinTheirStrays(TradeSymbol symbol)
    {
        // The base and the face round it (the symbol's bars sit on the face, above its top at 0.25).
        float Distance(Vector3 p) => -MathF.Min(MathF.Abs(RoundedCylinderDistance(p, 0.42f, 0.14f, 0.05f)),
            MathF.Abs(RoundedCylinderDistance(p - new Vector3(0, 0.05f, 0), 0.34f, 0.2f, 0.08f)));
        int level = 0;
        float stray = TradeButtonModels.Strays[0];
        for (var m = TradeButtonModels.BuildMesh(symbol, Color.White, "button"); m is not null; stray = m.CoarseError, m = m.Coarse, level++)
        {
            Assert.Contains(stray, TradeButtonModels.Strays);
            var keep = new List<int>();
            for (int i = 0; i + 2 < m.Indices.Length; i += 3)
                if (m.Positions[m.Indices[i]].Y <= 0.2501f && m.Positions[m.Indices[i + 1]].Y <= 0.2501f && m.Positions[m.Indices[i + 2]].Y <= 0.2501f)
                    keep.AddRange(m.Indices[i..(i + 3)]);
            var lathes = new Mesh { Positions = m.Positions, Normals = m.Normals, Indices = keep.ToArray() };
            AssertWithin(lathes, Distance, stray);
        }
        Assert.True(level > 1);
    }

    /// <summary>
    /// Every corner on the surface (signed distance near 0), every point of every triangle inside it and within
    /// <paramref name="stray"/> of it.
    /// </summary>
    static void AssertWithin(Mesh m, Func<Vector3, float> distance, float stray)
    {
        var p = m.Positions;
        var idx = m.Indices;
        foreach (int v in idx)
            Assert.True(MathF.Abs(distance(p[v])) < 2e-5f, $"corner {p[v]} is {distance(p[v])} off the surface");
        const int n = 8;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            for (int i = 0; i <= n; i++)
                for (int j = 0; i + j <= n; j++)
                {
                    var q = p[idx[t]] * ((n - i - j) / (float)n) + p[idx[t + 1]] * (i / (float)n) + p[idx[t + 2]] * (j / (float)n);
                    float d = distance(q);
                    Assert.True(d <= 2e-5f && d >= -stray - 2e-5f, $"{q} on triangle {t / 3} is {d} from the surface (stray {stray})");
                }
    }

    /// <summary>Every edge, by position, met by one other triangle running it the other way: no crack.</summary>
    static void AssertClosed(Mesh m)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var idx = m.Indices;
        static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5));
        for (int t = 0; t + 2 < idx.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (Key(m.Positions[idx[t + k]]), Key(m.Positions[idx[t + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var (e, count) in edges)
            Assert.True(count == 1 && edges.GetValueOrDefault((e.Item2, e.Item1)) == 1, $"edge {e.Item1} - {e.Item2} is met {count} times one way and {edges.GetValueOrDefault((e.Item2, e.Item1))} the other");
    }

    static void AssertClosedAndOutward(Mesh m, Vector3 centre)
    {
        AssertClosed(m);
        var p = m.Positions;
        for (int t = 0; t + 2 < m.Indices.Length; t += 3)
        {
            Vector3 a = p[m.Indices[t]], b = p[m.Indices[t + 1]], c = p[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0, $"triangle {t / 3} faces in");
        }
    }

    /// <summary>Signed distance (negative inside) from <paramref name="q"/> = (radius, height) to the ellipse of those semi-axes.</summary>
    static float EllipseDistance(Vector2 q, float a, float b) => EllipsoidDistance(new Vector3(q.X, q.Y, 0), new Vector3(a, b, a));

    /// <summary>Signed distance to an ellipsoid of semi-axes <paramref name="e"/> about the origin, by the closest point's Lagrange root.</summary>
    static float EllipsoidDistance(Vector3 q, Vector3 e)
    {
        double[] y = { Math.Abs(q.X), Math.Abs(q.Y), Math.Abs(q.Z) }, r = { e.X, e.Y, e.Z };
        double F(double t) { double s = 0; for (int i = 0; i < 3; i++) { double k = r[i] * y[i] / (t + r[i] * r[i]); s += k * k; } return s - 1; }
        double min = r.Min(), lo = -min * min + 1e-12, hi = r.Max() * y.Max() + 1;
        // F falls from +inf to -1 (near the surface: deep inside, off the axes' planes, is never asked).
        for (int it = 0; it < 200; it++) { double mid = (lo + hi) / 2; if (F(mid) > 0) lo = mid; else hi = mid; }
        double d2 = 0;
        for (int i = 0; i < 3; i++) { double x = r[i] * r[i] * y[i] / (lo + r[i] * r[i]); d2 += (x - y[i]) * (x - y[i]); }
        double inside = y[0] * y[0] / (r[0] * r[0]) + y[1] * y[1] / (r[1] * r[1]) + y[2] * y[2] / (r[2] * r[2]);
        return (float)(inside < 1 ? -Math.Sqrt(d2) : Math.Sqrt(d2));
    }

    /// <summary>Signed distance to a cylinder about the y axis from 0 to <paramref name="height"/> whose edges are rounded by <paramref name="bevel"/>.</summary>
    static float RoundedCylinderDistance(Vector3 p, float radius, float height, float bevel)
    {
        var q = new Vector2(MathF.Sqrt(p.X * p.X + p.Z * p.Z), MathF.Abs(p.Y - height / 2f)) - new Vector2(radius - bevel, height / 2f - bevel);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - bevel;
    }
}
