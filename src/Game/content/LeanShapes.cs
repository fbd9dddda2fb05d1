using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Smooth solids built from as few corners as keep them within a stated stray of the true surface: rings go
/// close where the profile turns fast and far apart where it turns slowly. Every corner lies on the surface, so
/// a triangle strays most inside, by about the sum of its stray round the axis and along the profile, and the
/// tolerance is shared between the two.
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
    /// within <paramref name="tolerance"/> of the smooth one, in at most <paramref name="maxSegments"/> segments.
    /// </summary>
    public static Mesh Ellipsoid(float radial, float half, float tolerance, int maxSegments, string name = "ellipsoid")
    {
        // Rings and segments cost alike here: halves give the fewest triangles.
        int segments = Segments(radial, tolerance / 2f, maxSegments);
        var profile = EllipseProfile(radial, half, Rest(tolerance, radial, segments));
        var m = Plain(ToyShapes.Lathe(profile, segments, name: name));
        // The lathe's normals come from each corner's neighbours along the profile, which lean towards the farther
        // one where the rings are unevenly spaced: lit per vertex that showed as a seam. The true ones instead.
        for (int i = 0; i < m.Positions.Length; i++)
        {
            var p = m.Positions[i];
            m.Normals[i] = Vector3.Normalize(new Vector3(p.X / (radial * radial), p.Y / (half * half), p.Z / (radial * radial)));
        }
        return m;
    }

    /// <summary>
    /// A cylinder with round edges (as <see cref="ToyShapes.RoundedCylinder"/>) within <paramref name="tolerance"/>
    /// of the smooth one, in at most <paramref name="maxSegments"/> segments.
    /// </summary>
    public static Mesh RoundedCylinder(float radius, float height, float bevel, float tolerance, int maxSegments, string name = "cylinder")
    {
        bevel = System.MathF.Min(bevel, System.MathF.Min(radius, height / 2f));
        // Each segment runs the whole profile and a bevel's step only a band of it: most of the tolerance goes round.
        int segments = Segments(radius, tolerance * 3f / 4f, maxSegments);
        int steps = MeshDetail.ArcSteps(bevel, System.MathF.PI / 2f, Rest(tolerance, radius, segments), 1);
        // Where the bevels take the whole height the side has no length: its band would be triangles of no area.
        var profile = ToyShapes.RoundedCylinderProfile(radius, height, bevel, steps);
        for (int k = profile.Count - 1; k > 0; k--)
            if (Vector2.DistanceSquared(profile[k], profile[k - 1]) < 1e-12f) profile.RemoveAt(k);
        return Plain(ToyShapes.Lathe(profile, segments, name: name));
    }

    /// <summary>What the segments round <paramref name="radius"/> leave of the tolerance, for the profile.</summary>
    static float Rest(float tolerance, float radius, int segments)
    {
        float rest = tolerance - MeshDetail.ArcError(radius, System.MathF.Tau, segments);
        if (!(rest > tolerance / 8f)) throw new System.ArgumentException($"{segments} segments round {radius} leave the profile almost none of {tolerance}", nameof(tolerance));
        return rest;
    }

    /// <summary>
    /// Segments round a circle within <paramref name="stray"/>, an even number (a corner on each side of every
    /// axis, where the outline seen from above runs), and no more than <paramref name="max"/>, where a
    /// coarser outline already did.
    /// </summary>
    static int Segments(float radius, float stray, int max)
    {
        int s = MeshDetail.ArcSteps(radius, System.MathF.Tau, stray, 6);
        s += s & 1;
        if (System.MathF.Abs(max * 0.25f - System.MathF.Round(max * 0.25f)) > 1e-3f) throw new System.ArgumentException("a multiple of four", nameof(max));
        return System.Math.Min(s, max);
    }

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
        // The lower quarter, mirrored: the widest ring (the outline seen from above or below) is always kept.
        const int n = 512;
        var arc = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = -System.MathF.PI / 2f + i * System.MathF.PI / 2f / n;
            arc[i] = new Vector2(System.MathF.Cos(t) * radial, System.MathF.Sin(t) * half);
        }
        arc[0] = new Vector2(0, -half);
        arc[n] = new Vector2(radial, 0);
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
        for (int k = p.Count - 2; k >= 0; k--) p.Add(new Vector2(p[k].X, -p[k].Y));
        return p;
    }

    static bool Fits(Vector2[] arc, int from, int to, float tolerance)
    {
        for (int k = from + 1; k < to; k++)
            if (PopitOutline.SegmentDistance(arc[k], arc[from], arc[to]) > tolerance) return false;
        return true;
    }
}
