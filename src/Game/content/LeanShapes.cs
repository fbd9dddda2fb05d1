using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Smooth solids built from as few corners as keep them within a stated stray of the true surface: rings go
/// close where the profile turns fast and far apart where it turns slowly. Every corner lies on the surface, so
/// a triangle strays most inside, by about the sum of its stray round the axis and along the profile: each gets
/// half the tolerance.
/// </summary>
public static class LeanShapes
{
    /// <summary>
    /// The mesh built at the first tolerance, with stand-ins built at the later ones (coarser), each stating its
    /// tolerance as its stray: every one is within its own of the smooth shape, so within it of the finer ones.
    /// A stand-in that saves under a tenth of the triangles is left out.
    /// </summary>
    public static Mesh Levels(IReadOnlyList<float> tolerances, System.Func<float, Mesh> build)
    {
        var full = build(tolerances[0]);
        var last = full;
        for (int i = 1; i < tolerances.Count; i++)
        {
            var m = build(tolerances[i]);
            if (m.TriangleCount > last.TriangleCount * 9 / 10) continue;
            last.SetCoarse(m, tolerances[i]);
            last = m;
        }
        return full;
    }

    /// <summary>
    /// An ellipsoid about the y axis, <paramref name="radial"/> round it and <paramref name="half"/> up and down,
    /// within <paramref name="tolerance"/> of the smooth one.
    /// </summary>
    public static Mesh Ellipsoid(float radial, float half, float tolerance, string name = "ellipsoid")
    {
        var profile = EllipseProfile(radial, half, tolerance / 2f);
        return Plain(ToyShapes.Lathe(profile, Segments(radial, tolerance), name: name));
    }

    /// <summary>A cylinder with round edges (as <see cref="ToyShapes.RoundedCylinder"/>) within <paramref name="tolerance"/> of the smooth one.</summary>
    public static Mesh RoundedCylinder(float radius, float height, float bevel, float tolerance, string name = "cylinder")
    {
        bevel = System.MathF.Min(bevel, System.MathF.Min(radius, height / 2f));
        int steps = MeshDetail.ArcSteps(bevel, System.MathF.PI / 2f, tolerance / 2f, 1);
        return Plain(ToyShapes.Lathe(ToyShapes.RoundedCylinderProfile(radius, height, bevel, steps), Segments(radius, tolerance), name: name));
    }

    static int Segments(float radius, float tolerance) => MeshDetail.ArcSteps(radius, System.MathF.Tau, tolerance / 2f, 6);

    // The lathe's own stand-ins are for its own tolerances; these solids carry the caller's.
    static Mesh Plain(Mesh m)
    {
        m.SetCoarse(null, 0f);
        return m;
    }

    /// <summary>
    /// The half ellipse from the bottom pole (0, -half) to the top one (0, half), as few points as keep every
    /// chord within <paramref name="tolerance"/> of the arc it cuts.
    /// </summary>
    public static List<Vector2> EllipseProfile(float radial, float half, float tolerance)
    {
        const int n = 1024;
        var arc = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = -System.MathF.PI / 2f + i * System.MathF.PI / n;
            arc[i] = new Vector2(System.MathF.Cos(t) * radial, System.MathF.Sin(t) * half);
        }
        arc[0] = new Vector2(0, -half);
        arc[n] = new Vector2(0, half);
        var p = new List<Vector2> { arc[0] };
        int from = 0;
        while (from < n)
        {
            // The farthest sample whose chord keeps every sample between within the tolerance.
            int to = from + 1;
            while (to < n && Fits(arc, from, to + 1, tolerance)) to++;
            p.Add(arc[to]);
            from = to;
        }
        return p;
    }

    static bool Fits(Vector2[] arc, int from, int to, float tolerance)
    {
        for (int k = from + 1; k < to; k++)
            if (PopitOutline.SegmentDistance(arc[k], arc[from], arc[to]) > tolerance) return false;
        return true;
    }
}
