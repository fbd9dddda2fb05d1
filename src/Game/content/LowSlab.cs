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
        // Fanned from the kernel, which sees the whole outline.
        var centre = outline.Kernel;

        var mb = new MeshBuilder();
        var white = Color.White;
        Vector3 At(Vector2 q, float y) => new(q.X, y, q.Y);
        int topC = mb.Add(At(centre, h), Vector3.UnitY, white);
        int botC = mb.Add(At(centre, -h), -Vector3.UnitY, white);
        var topCap = new int[n]; var topBev = new int[n]; var upper = new int[n]; var lower = new int[n]; var botBev = new int[n]; var botCap = new int[n];
        for (int i = 0; i < n; i++)
        {
            var inset = p[i] - nrm[i] * b;
            var side = new Vector3(nrm[i].X, 0, nrm[i].Y);
            topCap[i] = mb.Add(At(inset, h), Vector3.UnitY, white);
            topBev[i] = mb.Add(At(inset, h), Vector3.Normalize(side * 0.35f + Vector3.UnitY), white);
            upper[i] = mb.Add(At(p[i], h - b), Vector3.Normalize(side + Vector3.UnitY * 0.4f), white);
            lower[i] = mb.Add(At(p[i], -h + b), Vector3.Normalize(side - Vector3.UnitY * 0.4f), white);
            botBev[i] = mb.Add(At(inset, -h), Vector3.Normalize(side * 0.35f - Vector3.UnitY), white);
            botCap[i] = mb.Add(At(inset, -h), -Vector3.UnitY, white);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var side = new Vector3(nrm[i].X + nrm[j].X, 0, nrm[i].Y + nrm[j].Y);
            if (hidden is null) mb.Triangle(topC, topCap[i], topCap[j], Vector3.UnitY);
            mb.Triangle(botC, botCap[j], botCap[i], -Vector3.UnitY);
            Quad(mb, topBev[i], topBev[j], upper[j], upper[i], side + Vector3.UnitY);
            Quad(mb, upper[i], upper[j], lower[j], lower[i], side);
            Quad(mb, lower[i], lower[j], botBev[j], botBev[i], side - Vector3.UnitY);
        }
        if (hidden is not null) Ring(mb, topCap, Resample(hidden.Points, points), centre, h);
        return mb.ToMesh(outline.Name + " slab");
    }

    static Vector2[] Resample(Vector2[] src, int points)
    {
        int n = System.Math.Max(8, System.Math.Min(points, src.Length));
        var p = new Vector2[n];
        for (int i = 0; i < n; i++) p[i] = src[(int)((long)i * src.Length / n)];
        return p;
    }

    /// <summary>
    /// The top between its edge and a convex outline inside it that something else covers (a thinner slab
    /// laid on it): that part is left out, so it is neither rasterised nor shaded under the cover. Both
    /// outlines are walked by angle round the centre; the top is flat, so any triangulation lights the same.
    /// </summary>
    static void Ring(MeshBuilder mb, int[] outer, Vector2[] inner, Vector2 centre, float h)
    {
        var white = Color.White;
        var inIdx = new int[inner.Length];
        for (int k = 0; k < inner.Length; k++) inIdx[k] = mb.Add(new Vector3(inner[k].X, h, inner[k].Y), Vector3.UnitY, white);
        float Angle(int v)
        {
            var q = mb.Positions[v];
            float a = System.MathF.Atan2(q.Z - centre.Y, q.X - centre.X);
            return a < 0 ? a + 2 * System.MathF.PI : a;
        }
        // Both walks run by increasing angle from their first point past angle 0.
        int[] Walk(int[] ids)
        {
            var order = (int[])ids.Clone();
            System.Array.Sort(order, (x, y) => Angle(x).CompareTo(Angle(y)));
            return order;
        }
        var o = Walk(outer);
        var i = Walk(inIdx);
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
