using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The soft body of a pop-it: an outline extruded into a slab whose rim is a half-round (so every edge is
/// rounded), with a flat face on each side. The faces have round holes where the bubbles sit, so a
/// pressed bubble can sink below the surface. The front face looks along -z (towards the camera), the
/// back face along +z.
/// </summary>
public static class PopitBodyMesh
{
    const int RimSteps = 14;
    const int CapRings = 36;

    /// <param name="thickness">Full thickness of the slab; the rim radius is half of it.</param>
    /// <param name="frontHoles">Hole centres on the front face (x, y).</param>
    /// <param name="backHoles">Hole centres on the back face (x, y).</param>
    /// <param name="colour">Vertex colour by position (rainbow bodies); null for white.</param>
    /// <summary>
    /// Texture coordinates of a point of a face: the outline's bounding box centred in a square of side
    /// <paramref name="span"/> (its larger extent), row 0 at the top.
    /// </summary>
    public static Vector2 PlanarUv(Vector2 p, float span) => new(p.X / span + 0.5f, 0.5f - p.Y / span);

    public static Mesh Build(PopitOutline outline, float thickness, IReadOnlyList<Vector2> frontHoles,
        IReadOnlyList<Vector2> backHoles, float holeRadius, Func<Vector3, Color> colour = null, string name = "popit body")
    {
        // The rings of a face are there to cut holes and carry a colour gradient; a plain white face
        // without holes is flat, and one ring (a fan) draws it identically with a fraction of the triangles.
        int rings = frontHoles.Count == 0 && backHoles.Count == 0 && colour is null ? 1 : CapRings;
        colour ??= static _ => Color.White;
        var pts = outline.Points;
        int n = pts.Length;
        int verts = n * (RimSteps + 1) + 2 * (1 + rings * n);
        var b = new MeshBuilder(verts, 6 * n * (RimSteps + 2 * rings));
        float r = thickness / 2f;
        float span = MathF.Max(outline.Width, outline.Height);

        // Rim: rings from the front face edge (phi = -90) round to the back face edge (phi = 90).
        var rim = new int[RimSteps + 1, n];
        for (int j = 0; j <= RimSteps; j++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * j / RimSteps;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i < n; i++)
            {
                var nn = outline.Normal(i);
                var p2 = pts[i] + nn * (r * c - r);
                var p = new Vector3(p2, r * s);
                rim[j, i] = b.Add(p, new Vector3(nn * c, s), colour(p), PlanarUv(p2, span));
            }
        }
        for (int j = 0; j < RimSteps; j++)
            for (int i = 0; i < n; i++)
            {
                int i2 = (i + 1) % n;
                b.Quad(rim[j, i], rim[j, i2], rim[j + 1, i2], rim[j + 1, i]);
            }

        Cap(b, outline, r, -1, frontHoles, holeRadius, colour, rings, span);
        Cap(b, outline, r, +1, backHoles, holeRadius, colour, rings, span);
        var mesh = b.ToMesh(name);
        return mesh;
    }

    /// <summary>A flat face at z = side * r: a polar grid from the kernel to the inset outline, minus the holes.</summary>
    static void Cap(MeshBuilder b, PopitOutline outline, float r, int side, IReadOnlyList<Vector2> holes, float holeRadius, Func<Vector3, Color> colour, int rings, float span)
    {
        var pts = outline.Points;
        int n = pts.Length;
        var normal = new Vector3(0, 0, side);
        float z = side * r;
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++) ring[i] = pts[i] - outline.Normal(i) * r;

        float h2 = holeRadius * holeRadius;
        // Triangles are cut by their middles on the even grid, and a kept triangle's corners that fall inside
        // a hole then move out onto its edge: left where they were, they would poke slivers of face into the
        // hole, over the sunken bubble, where they show as bright or dark specks.
        Vector2 OutOfHoles(Vector2 q)
        {
            for (int h = 0; h < holes.Count; h++)
            {
                var d = q - holes[h];
                float l2 = d.LengthSquared();
                if (l2 >= h2) continue;
                return holes[h] + (l2 > 1e-12f ? d / MathF.Sqrt(l2) : Vector2.UnitX) * holeRadius;
            }
            return q;
        }

        var k0 = outline.Kernel;
        var grid = new Vector2[rings + 1, n];
        var idx = new int[rings + 1, n];
        var centre = new Vector3(OutOfHoles(k0), z);
        int c0 = b.Add(centre, normal, colour(centre), PlanarUv(new Vector2(centre.X, centre.Y), span));
        for (int k = 1; k <= rings; k++)
        {
            float s = k / (float)rings;
            for (int i = 0; i < n; i++)
            {
                grid[k, i] = k0 + (ring[i] - k0) * s;
                var q = OutOfHoles(grid[k, i]);
                idx[k, i] = b.Add(new Vector3(q, z), normal, colour(new Vector3(q, z)), PlanarUv(q, span));
            }
        }
        bool InHole(Vector2 a, Vector2 bb, Vector2 c)
        {
            var m = (a + bb + c) / 3f;
            for (int h = 0; h < holes.Count; h++)
                if (Vector2.DistanceSquared(m, holes[h]) < h2) return true;
            return false;
        }
        void Tri(int a, int bb, int c, Vector2 pa, Vector2 pb, Vector2 pc)
        {
            if (InHole(pa, pb, pc)) return;
            b.Triangle(a, bb, c, normal);
        }
        for (int i = 0; i < n; i++)
        {
            int i2 = (i + 1) % n;
            Tri(c0, idx[1, i], idx[1, i2], k0, grid[1, i], grid[1, i2]);
            for (int k = 1; k < rings; k++)
            {
                Tri(idx[k, i], idx[k + 1, i], idx[k + 1, i2], grid[k, i], grid[k + 1, i], grid[k + 1, i2]);
                Tri(idx[k, i], idx[k + 1, i2], idx[k, i2], grid[k, i], grid[k + 1, i2], grid[k, i2]);
            }
        }
    }
}
