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
    /// <summary>Corners round the lip; the body's hole has as many, at the same angles.</summary>
    public const int Segments = 28;
    const int DomeRings = 10;
    public const float LipScale = 1.28f;
    /// <summary>
    /// The body's hole for a bubble, as a share of its radius: wide enough that the face's straight-edged
    /// triangles round it stay clear of the dome, and well inside the lip that covers the hole's edge.
    /// </summary>
    public const float HoleScale = 1.04f;
    /// <summary>The lip sits this far proud of the body face so the two never fight for depth.</summary>
    public const float Lift = 0.004f;

    const float DentShading = 0.3f;

    public static float Height(float radius) => radius * 0.72f;
    static float DentDepth(float radius) => radius * 0.5f;

    public static Mesh Build(float radius, string name = "bubble")
    {
        var b = new MeshBuilder();
        float hd = Height(radius), dd = DentDepth(radius);
        float Up(float rho) => -Lift - hd * MathF.Pow(MathF.Max(0, 1 - rho * rho), 0.7f);
        float Dent(float rho) => -Lift + dd * (1 - rho * rho) * (1 - 0.25f * rho * rho);

        var upNormals = new System.Collections.Generic.List<Vector3>();
        var dentPos = new System.Collections.Generic.List<Vector3>();
        var dentNormals = new System.Collections.Generic.List<Vector3>();

        Vector3 NormalOf(Func<float, float> f, float rho, Vector2 dir)
        {
            const float e = 0.002f;
            float r0 = MathF.Max(0, rho - e), r1 = MathF.Min(1, rho + e);
            float slope = (f(r1) - f(r0)) / ((r1 - r0) * radius);
            return Vector3.Normalize(new Vector3(dir * slope, -1f));
        }

        // Rings: the dome's, then the lip's outer edge.
        int rings = DomeRings + 1;
        var idx = new int[rings + 1, Segments];
        int centre = -1;
        for (int k = 0; k <= rings; k++)
        {
            float rho = k <= DomeRings ? k / (float)DomeRings : LipScale;
            for (int s = 0; s < Segments; s++)
            {
                float a = s / (float)Segments * MathF.Tau;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                Vector3 up, dent, nUp, nDent;
                if (k <= DomeRings)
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
                if (k == 0 && centre >= 0) { idx[k, s] = centre; continue; }
                int v = b.Add(up, nUp, Color.White, new Vector2(0.5f + dir.X * rho / LipScale * 0.5f, 0.5f + dir.Y * rho / LipScale * 0.5f));
                upNormals.Add(nUp); dentPos.Add(dent); dentNormals.Add(nDent);
                if (k == 0) centre = v;
                idx[k, s] = v;
            }
        }
        for (int k = 0; k < rings; k++)
            for (int s = 0; s < Segments; s++)
            {
                int s2 = (s + 1) % Segments;
                if (k == 0) b.Triangle(idx[0, 0], idx[1, s], idx[1, s2], -Vector3.UnitZ);
                else
                {
                    b.Triangle(idx[k, s], idx[k + 1, s], idx[k + 1, s2], -Vector3.UnitZ);
                    b.Triangle(idx[k, s], idx[k + 1, s2], idx[k, s2], -Vector3.UnitZ);
                }
            }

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
