using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Procedural solids for the fidget toys: turned (lathe) shapes, prisms, slabs laid flat.</summary>
public static class ToyShapes
{
    /// <summary>
    /// Revolves a profile of (radius, height) points about the y axis. The profile runs from the axis at
    /// the bottom, outwards, up, and back to the axis at the top. Flat shading gives prisms (a hex nut
    /// with six segments).
    /// </summary>
    /// <remarks>A smooth one carries stand-ins with fewer segments for when it is drawn small (see <see cref="MeshDetail"/>).</remarks>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, bool flat = false, float angleOffset = 0f, string name = "lathe")
    {
        var full = LatheOnce(profile, segments, flat, angleOffset, name);
        if (flat) return full;
        float reach = 0;
        foreach (var p in profile) reach = MathF.Max(reach, MathF.Abs(p.X));
        return MeshDetail.WithStandIns(full, t =>
        {
            int s = MeshDetail.ArcSteps(reach, MathF.Tau, t, 6);
            if (s >= segments) return null;
            // Both are chords of the same circles: the coarse one's stray the more.
            return (LatheOnce(profile, s, false, angleOffset, name + " (coarse)"), MeshDetail.ArcError(reach, MathF.Tau, s));
        });
    }

    static Mesh LatheOnce(IReadOnlyList<Vector2> profile, int segments, bool flat, float angleOffset, string name)
    {
        var b = new MeshBuilder();
        int m = profile.Count;
        var n2 = new Vector2[m];
        for (int k = 0; k < m; k++)
        {
            var t = profile[Math.Min(k + 1, m - 1)] - profile[Math.Max(k - 1, 0)];
            var nn = new Vector2(t.Y, -t.X);
            n2[k] = nn.LengthSquared() > 1e-12f ? Vector2.Normalize(nn) : new Vector2(0, k == 0 ? -1 : 1);
        }
        Vector3 P(int k, int s)
        {
            float a = angleOffset + s / (float)segments * MathF.Tau;
            return new Vector3(profile[k].X * MathF.Cos(a), profile[k].Y, profile[k].X * MathF.Sin(a));
        }
        Vector3 N(int k, int s)
        {
            float a = angleOffset + s / (float)segments * MathF.Tau;
            return new Vector3(n2[k].X * MathF.Cos(a), n2[k].Y, n2[k].X * MathF.Sin(a));
        }
        if (!flat)
        {
            var idx = new int[m, segments];
            for (int k = 0; k < m; k++)
                for (int s = 0; s < segments; s++) idx[k, s] = b.Add(P(k, s), N(k, s), Color.White);
            for (int k = 0; k < m - 1; k++)
                for (int s = 0; s < segments; s++)
                {
                    int s2 = (s + 1) % segments;
                    var outward = N(k, s) + N(k + 1, s2);
                    // Next to the axis one of the two triangles has two corners on it and covers nothing.
                    if (profile[k + 1].X > 1e-6f) b.Triangle(idx[k, s], idx[k + 1, s], idx[k + 1, s2], outward);
                    if (profile[k].X > 1e-6f) b.Triangle(idx[k, s], idx[k + 1, s2], idx[k, s2], outward);
                }
        }
        else
        {
            for (int k = 0; k < m - 1; k++)
                for (int s = 0; s < segments; s++)
                {
                    int s2 = (s + 1) % segments;
                    Vector3 a = P(k, s), bb = P(k + 1, s), c = P(k + 1, s2), d = P(k, s2);
                    var hint = N(k, s) + N(k + 1, s2) + N(k, s2) + N(k + 1, s);
                    var fn = Vector3.Cross(c - a, bb - d);
                    if (fn.LengthSquared() < 1e-14f) fn = hint;
                    if (Vector3.Dot(fn, hint) < 0) fn = -fn;
                    int ia = b.Add(a, fn, Color.White), ib = b.Add(bb, fn, Color.White), ic = b.Add(c, fn, Color.White), id = b.Add(d, fn, Color.White);
                    b.Triangle(ia, ib, ic, fn);
                    b.Triangle(ia, ic, id, fn);
                }
        }
        return b.ToMesh(name);
    }

    /// <summary>Profile of a cylinder from y = 0 to <paramref name="height"/> with rounded edges.</summary>
    public static List<Vector2> RoundedCylinderProfile(float radius, float height, float bevel, int steps = 5)
    {
        bevel = MathF.Min(bevel, MathF.Min(radius, height / 2f));
        var p = new List<Vector2> { new(0, 0) };
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2f + i / (float)steps * MathF.PI / 2f;
            p.Add(new Vector2(radius - bevel + MathF.Cos(a) * bevel, bevel + MathF.Sin(a) * bevel));
        }
        for (int i = 0; i <= steps; i++)
        {
            float a = i / (float)steps * MathF.PI / 2f;
            p.Add(new Vector2(radius - bevel + MathF.Cos(a) * bevel, height - bevel + MathF.Sin(a) * bevel));
        }
        p.Add(new Vector2(0, height));
        return p;
    }

    public static Mesh RoundedCylinder(float radius, float height, float bevel, int segments = 32, string name = "cylinder") =>
        Lathe(RoundedCylinderProfile(radius, height, bevel), segments, name: name);

    /// <summary>A hexagonal prism (a nut or a bolt head) with a slight chamfer.</summary>
    public static Mesh HexPrism(float radius, float height, string name = "hex")
    {
        float c = height * 0.15f;
        var p = new List<Vector2> { new(0, 0), new(radius - c, 0), new(radius, c), new(radius, height - c), new(radius - c, height), new(0, height) };
        return Lathe(p, 6, flat: true, angleOffset: MathF.PI / 6f, name: name);
    }

    public static Mesh Sphere(float radius, int segments = 28, int rings = 14, string name = "sphere")
    {
        var p = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + i / (float)rings * MathF.PI;
            p.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }
        p[0] = new Vector2(0, -radius);
        p[^1] = new Vector2(0, radius);
        return Lathe(p, segments, name: name);
    }

    /// <summary>A dome (half sphere squashed to <paramref name="height"/>) on a flat base at y = 0.</summary>
    public static Mesh Dome(float radius, float height, int segments = 28, string name = "dome")
    {
        var p = new List<Vector2> { new(0, 0) };
        for (int i = 0; i <= 10; i++)
        {
            float a = i / 10f * MathF.PI / 2f;
            p.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * height));
        }
        p[^1] = new Vector2(0, height);
        return Lathe(p, segments, name: name);
    }

    /// <summary>A cone from a base of <paramref name="radius"/> at y = 0 to a rounded tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, string name = "cone")
    {
        var p = new List<Vector2> { new(0, 0), new(radius, 0), new(radius * 0.12f, height * 0.94f), new(0, height) };
        return Lathe(p, segments, name: name);
    }

    /// <summary>An extruded outline with a rounded rim, lying flat: its faces look up (+y) and down.</summary>
    public static Mesh Slab(PopitOutline outline, float thickness, Func<Vector3, Color> colour = null, string name = "slab")
    {
        var m = PopitBodyMesh.Build(outline, thickness, Array.Empty<Vector2>(), Array.Empty<Vector2>(), 0f, colour, name);
        return LayFlat(m);
    }

    /// <summary>Turns a mesh built facing -z so that it faces +y (a proper rotation: winding is kept).</summary>
    public static Mesh LayFlat(Mesh m)
    {
        for (var c = m.Coarse; c is not null; c = c.Coarse) LayFlatOnce(c);
        return LayFlatOnce(m);
    }

    static Mesh LayFlatOnce(Mesh m)
    {
        static Vector3 R(Vector3 v) => new(v.X, -v.Z, v.Y);
        for (int i = 0; i < m.Positions.Length; i++) m.Positions[i] = R(m.Positions[i]);
        for (int i = 0; i < m.Normals.Length; i++) m.Normals[i] = R(m.Normals[i]);
        foreach (var s in m.BlendShapes)
        {
            for (int i = 0; i < s.DeltaPositions.Length; i++) s.DeltaPositions[i] = R(s.DeltaPositions[i]);
            for (int i = 0; i < s.DeltaNormals.Length; i++) s.DeltaNormals[i] = R(s.DeltaNormals[i]);
        }
        m.RecalculateBounds();
        m.MarkChanged();
        return m;
    }

    /// <summary>A square of side <paramref name="size"/> lying flat, facing up (+y), texture over the whole of it.</summary>
    public static Mesh FlatQuad(float size, string name = "quad")
    {
        var b = new MeshBuilder(4, 6);
        float h = size / 2f;
        int a = b.Add(new Vector3(-h, 0, -h), Vector3.UnitY, Color.White, new Vector2(0, 1));
        int c = b.Add(new Vector3(h, 0, -h), Vector3.UnitY, Color.White, new Vector2(1, 1));
        int d = b.Add(new Vector3(h, 0, h), Vector3.UnitY, Color.White, new Vector2(1, 0));
        int e = b.Add(new Vector3(-h, 0, h), Vector3.UnitY, Color.White, new Vector2(0, 0));
        b.Triangle(a, c, d, Vector3.UnitY);
        b.Triangle(a, d, e, Vector3.UnitY);
        return b.ToMesh(name);
    }
}
