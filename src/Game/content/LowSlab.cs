using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A light extruded outline with a soft bevel, lying flat (faces up and down), for props that are seen small:
/// a few hundred vertices where the pop-it body mesh uses tens of thousands.
/// </summary>
public static class LowSlab
{
    public static Mesh Build(PopitOutline outline, float thickness, int points = 48, float bevel = -1f, PopitOutline hidden = null)
    {
        var mb = new MeshBuilder();
        Emit(outline, thickness, points, bevel, hidden, 0f, mb, mb);
        return mb.ToMesh(outline.Name + " slab");
    }

    /// <summary>
    /// The same slab as two meshes: its flat top, cut into triangles no wider than about <paramref name="cell"/>
    /// so that it can be lit per vertex and still show a broad highlight's shape, and the rest (bevels, sides,
    /// bottom) for lighting per pixel. The rest's edges are cut at the same points, so the two meet without a
    /// crack or a T-junction.
    /// </summary>
    public static (Mesh top, Mesh rest) BuildApart(PopitOutline outline, float thickness, float cell, int points = 48, float bevel = -1f, PopitOutline hidden = null)
    {
        var top = new MeshBuilder();
        var rest = new MeshBuilder();
        Emit(outline, thickness, points, bevel, hidden, cell, top, rest);
        return (top.ToMesh(outline.Name + " slab top"), rest.ToMesh(outline.Name + " slab"));
    }

    static void Emit(PopitOutline outline, float thickness, int points, float bevel, PopitOutline hidden, float cell, MeshBuilder top, MeshBuilder rest)
    {
        var p = Resample(outline.Points, points);
        int n = p.Length;

        // Outward normals whichever way the outline runs.
        float area = 0;
        for (int i = 0; i < n; i++) { var u = p[i]; var v = p[(i + 1) % n]; area += u.X * v.Y - v.X * u.Y; }
        float sign = area >= 0 ? 1f : -1f;
        var nrm = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var d = p[(i + 1) % n] - p[(i + n - 1) % n];
            var o = new Vector2(d.Y, -d.X) * sign;
            nrm[i] = o.LengthSquared() > 1e-12f ? Vector2.Normalize(o) : Vector2.UnitX;
        }

        float h = thickness / 2f;
        float b = bevel >= 0 ? bevel : System.MathF.Min(thickness * 0.35f, 0.06f);
        var insets = new Vector2[n];
        for (int i = 0; i < n; i++) insets[i] = p[i] - nrm[i] * b;
        // Fanned from the kernel, which sees the whole outline.
        var centre = outline.Kernel;

        // The loop round the slab: the outline's points, and points along the chords longer than a cell.
        var steps = Steps(p, cell);
        int m = steps.Count;
        var white = Color.White;
        Vector3 At(Vector2 q, float y) => new(q.X, y, q.Y);
        int topC = hidden is null && cell <= 0 ? top.Add(At(centre, h), Vector3.UnitY, white) : -1;
        int botC = rest.Add(At(centre, -h), -Vector3.UnitY, white);
        var topCap = new int[m]; var topBev = new int[m]; var upper = new int[m]; var lower = new int[m]; var botBev = new int[m]; var botCap = new int[m];
        var sides = new Vector3[m];
        for (int k = 0; k < m; k++)
        {
            var at = Along(p, steps[k]);
            var inset = Along(insets, steps[k]);
            var nk = Along(nrm, steps[k]);
            var side = new Vector3(nk.X, 0, nk.Y);
            if (steps[k].t != 0f) side = Vector3.Normalize(side);
            sides[k] = side;
            topCap[k] = top.Add(At(inset, h), Vector3.UnitY, white);
            topBev[k] = rest.Add(At(inset, h), Vector3.Normalize(side * 0.35f + Vector3.UnitY), white);
            upper[k] = rest.Add(At(at, h - b), Vector3.Normalize(side + Vector3.UnitY * 0.4f), white);
            lower[k] = rest.Add(At(at, -h + b), Vector3.Normalize(side - Vector3.UnitY * 0.4f), white);
            botBev[k] = rest.Add(At(inset, -h), Vector3.Normalize(side * 0.35f - Vector3.UnitY), white);
            botCap[k] = rest.Add(At(inset, -h), -Vector3.UnitY, white);
        }
        for (int k = 0; k < m; k++)
        {
            int j = (k + 1) % m;
            var side = sides[k] + sides[j];
            if (topC >= 0) top.Triangle(topC, topCap[k], topCap[j], Vector3.UnitY);
            rest.Triangle(botC, botCap[j], botCap[k], -Vector3.UnitY);
            Quad(rest, topBev[k], topBev[j], upper[j], upper[k], side + Vector3.UnitY);
            Quad(rest, upper[k], upper[j], lower[j], lower[k], side);
            Quad(rest, lower[k], lower[j], botBev[j], botBev[k], side - Vector3.UnitY);
        }
        if (hidden is not null)
        {
            var inner = Resample(hidden.Points, points);
            var innerSteps = Steps(inner, cell);
            var ids = new int[innerSteps.Count];
            for (int k = 0; k < ids.Length; k++) ids[k] = top.Add(At(Along(inner, innerSteps[k]), h), Vector3.UnitY, white);
            Walk(top, topCap, ids, centre);
        }
        else if (topC < 0) Fill(top, topCap, centre, h, cell);
    }

    static Vector2[] Resample(Vector2[] src, int points)
    {
        int n = System.Math.Max(8, System.Math.Min(points, src.Length));
        var p = new Vector2[n];
        for (int i = 0; i < n; i++) p[i] = src[(int)((long)i * src.Length / n)];
        return p;
    }

    /// <summary>Each point of the loop, then even steps along its chord to the next where that is longer than <paramref name="cell"/>.</summary>
    static List<(int from, float t)> Steps(Vector2[] loop, float cell)
    {
        var steps = new List<(int, float)>(loop.Length);
        for (int i = 0; i < loop.Length; i++)
        {
            steps.Add((i, 0f));
            if (cell <= 0) continue;
            int parts = (int)System.MathF.Ceiling(Vector2.Distance(loop[i], loop[(i + 1) % loop.Length]) / cell);
            for (int s = 1; s < parts; s++) steps.Add((i, s / (float)parts));
        }
        return steps;
    }

    static Vector2 Along(Vector2[] values, (int from, float t) s) =>
        s.t == 0f ? values[s.from] : Vector2.Lerp(values[s.from], values[(s.from + 1) % values.Length], s.t);

    /// <summary>
    /// Fills a flat loop (star-shaped about the centre) with rings shrunk towards the centre, a cell apart,
    /// each with points in proportion to its length, so the triangles are about a cell across everywhere.
    /// </summary>
    static void Fill(MeshBuilder mb, int[] loop, Vector2 centre, float h, float cell)
    {
        var white = Color.White;
        var flat = new Vector2[loop.Length];
        float reach = 0;
        for (int k = 0; k < loop.Length; k++)
        {
            var q = mb.Positions[loop[k]];
            flat[k] = new Vector2(q.X, q.Z);
            reach = System.MathF.Max(reach, Vector2.Distance(flat[k], centre));
        }
        int rings = System.Math.Max(1, (int)System.MathF.Ceiling(reach / cell));
        float length = 0;
        for (int k = 0; k < flat.Length; k++) length += Vector2.Distance(flat[k], flat[(k + 1) % flat.Length]);
        var outer = loop;
        for (int r = 1; r < rings; r++)
        {
            // Points evenly along the shrunk loop, at most a cell apart.
            float t = 1f - r / (float)rings;
            int count = System.Math.Max(8, (int)System.MathF.Ceiling(length * t / cell));
            var ring = new int[count];
            float step = length / count, walked = 0;
            int seg = 0;
            for (int c = 0; c < count; c++)
            {
                float at = c * step;
                while (seg < flat.Length - 1 && walked + Vector2.Distance(flat[seg], flat[seg + 1]) < at)
                {
                    walked += Vector2.Distance(flat[seg], flat[seg + 1]);
                    seg++;
                }
                var a = flat[seg];
                var b = flat[(seg + 1) % flat.Length];
                float len = Vector2.Distance(a, b);
                var q = centre + (Vector2.Lerp(a, b, len > 0 ? System.Math.Clamp((at - walked) / len, 0f, 1f) : 0f) - centre) * t;
                ring[c] = mb.Add(new Vector3(q.X, h, q.Y), Vector3.UnitY, white);
            }
            Walk(mb, outer, ring, centre);
            outer = ring;
        }
        int mid = mb.Add(new Vector3(centre.X, h, centre.Y), Vector3.UnitY, white);
        for (int k = 0; k < outer.Length; k++) mb.Triangle(mid, outer[k], outer[(k + 1) % outer.Length], Vector3.UnitY);
    }

    /// <summary>
    /// The flat band between two loops round the centre, the inner one inside the outer (both star-shaped
    /// about it): both are walked by angle round the centre; the band is flat, so any triangulation lights the
    /// same. Used for the part of a top that something else covers (a thinner slab laid on it), which is left
    /// out so it is neither rasterised nor shaded under the cover.
    /// </summary>
    static void Walk(MeshBuilder mb, int[] outer, int[] inner, Vector2 centre)
    {
        float Angle(int v)
        {
            var q = mb.Positions[v];
            float a = System.MathF.Atan2(q.Z - centre.Y, q.X - centre.X);
            return a < 0 ? a + 2 * System.MathF.PI : a;
        }
        // Both walks run by increasing angle from their first point past angle 0.
        int[] Order(int[] ids)
        {
            var order = (int[])ids.Clone();
            System.Array.Sort(order, (x, y) => Angle(x).CompareTo(Angle(y)));
            return order;
        }
        var o = Order(outer);
        var i = Order(inner);
        int a = 0, b = 0, no = o.Length, ni = i.Length;
        while (a < no || b < ni)
        {
            float nextO = a < no ? Angle(o[(a + 1) % no]) + (a + 1 >= no ? 2 * System.MathF.PI : 0) : float.MaxValue;
            float nextI = b < ni ? Angle(i[(b + 1) % ni]) + (b + 1 >= ni ? 2 * System.MathF.PI : 0) : float.MaxValue;
            if (nextO <= nextI) { mb.Triangle(o[a % no], o[(a + 1) % no], i[b % ni], Vector3.UnitY); a++; }
            else { mb.Triangle(o[a % no], i[(b + 1) % ni], i[b % ni], Vector3.UnitY); b++; }
        }
    }

    static void Quad(MeshBuilder mb, int a, int b, int c, int d, Vector3 outward)
    {
        mb.Triangle(a, b, c, outward);
        mb.Triangle(a, c, d, outward);
    }
}
