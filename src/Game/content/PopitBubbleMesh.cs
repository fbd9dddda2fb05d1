using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// One pop-it bubble: a soft dome standing on a thin flat lip, facing -z from its base at z = 0.
/// Blend shape 0 ("pressed") turns the dome inside out into a shallow dent below the base; the lip
/// stays where it is, covering the edge of the hole in the body.
/// </summary>
public static class PopitBubbleMesh
{
    /// <summary>Corners round the dome's outer rings and the lip.</summary>
    public const int Segments = 24;
    public const float LipScale = 1.28f;
    /// <summary>
    /// The corners of the body's hole for a bubble, and their distance from its axis as a share of its radius:
    /// the hole's straight sides stay clear of the dome (and of the pressed dent, which sinks through it), and
    /// its corners well inside the lip, which covers the whole opening, so a few corners do.
    /// </summary>
    public const int HoleCorners = 8;
    public const float HoleScale = 1.12f;
    /// <summary>The lip sits this far proud of the body face so the two never fight for depth.</summary>
    public const float Lift = 0.004f;

    const float DentShading = 0.3f;

    /// <summary>
    /// The dome's rings (share of the radius from the axis, corners round it), centre to rim, for the pop-its'
    /// bubbles. The outer rings keep every corner and their spacing: they make the outline and the shading of
    /// the steep side, lit per vertex. Nearer the axis the surface turns slowly and a ring is short, so fewer
    /// corners light it the same (0.03-0.06% RMSE on a level's screen against 24 corners on every ring) with
    /// 96 triangles fewer a bubble: a software rasteriser sets up every triangle on the drawing thread.
    /// </summary>
    public static readonly (float Rho, int Corners)[] DomeRings =
    {
        (1 / 6f, 8), (1 / 3f, 16), (0.5f, Segments), (0.625f, Segments), (0.75f, Segments), (0.875f, Segments), (1f, Segments),
    };

    /// <summary>
    /// The flat board's rings: its bubbles are drawn larger, and the renderer lights a mesh per vertex only while
    /// its triangles stay small on screen, so they keep more of them (their picture stays the same).
    /// </summary>
    public static readonly (float Rho, int Corners)[] BoardRings =
    {
        (0.125f, 8), (0.25f, 12), (0.375f, Segments), (0.5f, Segments), (0.625f, Segments), (0.75f, Segments), (0.875f, Segments), (1f, Segments),
    };

    /// <summary>
    /// The rings for a pop-it's bubbles of <paramref name="radius"/>: the levels' toys are all framed alike, so a
    /// bubble wider than theirs (the dimple toy's) is drawn larger and keeps every ring, for the reason the board's
    /// keep more.
    /// </summary>
    public static IReadOnlyList<(float Rho, int Corners)> RingsFor(float radius) => radius <= 0.18f ? DomeRings : EvenRings;

    /// <summary>Every ring with every corner, for the duel's bubbles, drawn larger still (the same reason).</summary>
    public static readonly (float Rho, int Corners)[] EvenRings =
    {
        (0.125f, Segments), (0.25f, Segments), (0.375f, Segments), (0.5f, Segments), (0.625f, Segments), (0.75f, Segments), (0.875f, Segments), (1f, Segments),
    };

    /// <summary>Joins two rings (inner, outer) round the axis with triangles facing -z.</summary>
    static void Zip(MeshBuilder b, int[] inner, int[] outer)
    {
        int ni = inner.Length, no = outer.Length;
        if (ni == 1)
        {
            for (int s = 0; s < no; s++) b.Triangle(inner[0], outer[s], outer[(s + 1) % no], -Vector3.UnitZ);
            return;
        }
        // Walk both rings by angle, stepping the one whose next corner comes first.
        int i = 0, o = 0;
        while (i < ni || o < no)
        {
            bool stepOuter = i == ni || (o < no && (o + 1) * (long)ni <= (i + 1) * (long)no);
            if (stepOuter) { b.Triangle(inner[i % ni], outer[o], outer[(o + 1) % no], -Vector3.UnitZ); o++; }
            else { b.Triangle(inner[i], outer[o % no], inner[(i + 1) % ni], -Vector3.UnitZ); i++; }
        }
    }

    public static float Height(float radius) => radius * 0.72f;
    static float DentDepth(float radius) => radius * 0.5f;

    /// <param name="rings">The dome's rings, centre to rim, ending at the rim (1); <see cref="DomeRings"/> unless given.</param>
    public static Mesh Build(float radius, string name = "bubble", IReadOnlyList<(float Rho, int Corners)> rings = null)
    {
        rings ??= DomeRings;
        if (rings.Count == 0 || rings[^1].Rho != 1f || rings[^1].Corners != Segments)
            throw new ArgumentException("the dome's rings end at its rim, with every corner", nameof(rings));
        var b = new MeshBuilder();
        float hd = Height(radius), dd = DentDepth(radius);
        float Up(float rho) => -Lift - hd * MathF.Pow(MathF.Max(0, 1 - rho * rho), 0.7f);
        float Dent(float rho) => -Lift + dd * (1 - rho * rho) * (1 - 0.25f * rho * rho);

        var upNormals = new List<Vector3>();
        var dentPos = new List<Vector3>();
        var dentNormals = new List<Vector3>();

        Vector3 NormalOf(Func<float, float> f, float rho, Vector2 dir)
        {
            const float e = 0.002f;
            float r0 = MathF.Max(0, rho - e), r1 = MathF.Min(1, rho + e);
            float slope = (f(r1) - f(r0)) / ((r1 - r0) * radius);
            return Vector3.Normalize(new Vector3(dir * slope, -1f));
        }

        // The centre, the dome's rings, then the lip's outer edge (which shares the rim's corners' angles).
        int count = rings.Count + 2;
        var ring = new int[count][];
        for (int k = 0; k < count; k++)
        {
            var (rho, n) = k == 0 ? (0f, 1) : k == count - 1 ? (LipScale, Segments) : rings[k - 1];
            bool lip = k == count - 1;
            ring[k] = new int[n];
            for (int s = 0; s < n; s++)
            {
                float a = s / (float)n * MathF.Tau;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                Vector3 up, dent, nUp, nDent;
                if (!lip)
                {
                    up = new Vector3(dir * rho * radius, Up(rho));
                    dent = new Vector3(dir * rho * radius, Dent(rho));
                    nUp = NormalOf(Up, rho, dir);
                    // The dent keeps only a hint of its slope in its normals: a glossy hollow would focus the
                    // light into a bright speck, and a pressed bubble should look soft and dull.
                    nDent = Vector3.Normalize(Vector3.Lerp(-Vector3.UnitZ, NormalOf(Dent, rho, dir), DentShading));
                }
                else
                {
                    up = dent = new Vector3(dir * rho * radius, -Lift);
                    nUp = nDent = -Vector3.UnitZ;
                }
                int v = b.Add(up, nUp, Color.White, new Vector2(0.5f + dir.X * rho / LipScale * 0.5f, 0.5f + dir.Y * rho / LipScale * 0.5f));
                upNormals.Add(nUp); dentPos.Add(dent); dentNormals.Add(nDent);
                ring[k][s] = v;
            }
        }
        for (int k = 0; k + 1 < count; k++) Zip(b, ring[k], ring[k + 1]);

        var mesh = b.ToMesh(name);
        var dp = new Vector3[mesh.VertexCount];
        var dn = new Vector3[mesh.VertexCount];
        for (int i = 0; i < dp.Length; i++)
        {
            dp[i] = dentPos[i] - mesh.Positions[i];
            dn[i] = dentNormals[i] - upNormals[i];
        }
        mesh.BlendShapes.Add(new BlendShape { Name = "pressed", DeltaPositions = dp, DeltaNormals = dn });
        // Bounds cover both shapes.
        var bmin = new Vector3(-radius * LipScale, -radius * LipScale, -Lift - hd);
        var bmax = new Vector3(radius * LipScale, radius * LipScale, dd);
        mesh.Bounds = Bounds.FromMinMax(bmin, bmax);
        mesh.Validate();
        return mesh;
    }
}
