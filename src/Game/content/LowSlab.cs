using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A light extruded outline with a soft bevel, lying flat (faces up and down), for props that are seen small:
/// a few hundred vertices where the pop-it body mesh uses tens of thousands.
/// </summary>
public static class LowSlab
{
    public static Mesh Build(PopitOutline outline, float thickness, int points = 48, float bevel = -1f)
    {
        var src = outline.Points;
        int n = System.Math.Max(8, System.Math.Min(points, src.Length));
        var p = new Vector2[n];
        for (int i = 0; i < n; i++) p[i] = src[(int)((long)i * src.Length / n)];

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
            mb.Triangle(topC, topCap[i], topCap[j], Vector3.UnitY);
            mb.Triangle(botC, botCap[j], botCap[i], -Vector3.UnitY);
            Quad(mb, topBev[i], topBev[j], upper[j], upper[i], side + Vector3.UnitY);
            Quad(mb, upper[i], upper[j], lower[j], lower[i], side);
            Quad(mb, lower[i], lower[j], botBev[j], botBev[i], side - Vector3.UnitY);
        }
        return mb.ToMesh(outline.Name + " slab");
    }

    static void Quad(MeshBuilder mb, int a, int b, int c, int d, Vector3 outward)
    {
        mb.Triangle(a, b, c, outward);
        mb.Triangle(a, c, d, outward);
    }
}
