/*
 * Builds sphere, box and disc meshes from formulas, as lists of positions, normals, texture
 * coordinates and triangle indices. The three vertex lists grow in step, so one index addresses
 * all of them. The shape methods need not care about winding, because each ends in Finish, which
 * turns the triangles to agree with the normals, computes the bounds and validates the mesh.
 */
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>Small procedural meshes for the demo scene.</summary>
public static class DemoMeshes
{
    public static Mesh Sphere(float radius, int rings = 24, int segments = 36)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = v * MathF.PI;
            // Both loops run one step past the last cell, so the seam is stored twice, with u 0
            // and u 1; sharing it would squeeze the texture backwards into the last strip. The
            // defaults give 25 * 37 = 925 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, th = u * MathF.PI * 2;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                pos.Add(n * radius); nor.Add(n); uv.Add(new Vector2(u, v));
            }
        }
        var idx = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return Finish("sphere", pos, nor, uv, idx);
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product would be zero and
            // the face would collapse.
            var t1 = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t2 = Vector3.Cross(n, t1);
            int b = pos.Count;
            for (int i = 0; i < 4; i++)
            {
                // Corners run round the perimeter, (-1,-1), (1,-1), (1,1), (-1,1), so both
                // triangles share the diagonal from corner 0 to corner 2.
                float sx = i is 0 or 3 ? -1 : 1, sy = i < 2 ? -1 : 1;
                pos.Add((n + t1 * sx + t2 * sy) * h); nor.Add(n); uv.Add(new Vector2((sx + 1) / 2, (sy + 1) / 2));
            }
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return Finish("box", pos, nor, uv, idx);
    }

    /// <summary>A flat disc facing up (+y).</summary>
    public static Mesh Disc(float radius, int segments = 64)
    {
        var pos = new List<Vector3> { Vector3.Zero }; var nor = new List<Vector3> { Vector3.UnitY }; var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var idx = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float th = s / (float)segments * MathF.PI * 2;
            pos.Add(new Vector3(MathF.Cos(th), 0, MathF.Sin(th)) * radius); nor.Add(Vector3.UnitY);
            uv.Add(new Vector2(0.5f + MathF.Cos(th) / 2, 0.5f + MathF.Sin(th) / 2));
            // The centre is vertex 0 and rim step s is vertex s + 1, so each step after the first
            // closes a wedge with the previous rim point.
            if (s > 0) idx.AddRange(new[] { 0, s, s + 1 });
        }
        return Finish("disc", pos, nor, uv, idx);
    }

    /// <summary>Orders each triangle so that it faces along its vertices' normals (the engine's front-face rule).</summary>
    static Mesh Finish(string name, List<Vector3> pos, List<Vector3> nor, List<Vector2> uv, List<int> idx)
    {
        for (int i = 0; i < idx.Count; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            // Swapping two corners reverses the face vector: the disc's triangles arrive facing
            // down and are flipped here, while the box's already agree.
            if (Vector3.Dot(face, nor[a] + nor[b] + nor[c]) < 0) { idx[i + 1] = c; idx[i + 2] = b; }
        }
        var m = new Mesh { Name = name, Positions = pos.ToArray(), Normals = nor.ToArray(), UVs = uv.ToArray(), Indices = idx.ToArray() };
        m.RecalculateBounds();
        m.Validate();
        return m;
    }
}
