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

    /// <summary>
    /// Texture coordinates of a point of a face: the outline's bounding box centred in a square of side
    /// <paramref name="span"/> (its larger extent), row 0 at the top.
    /// </summary>
    public static Vector2 PlanarUv(Vector2 p, float span) => new(p.X / span + 0.5f, 0.5f - p.Y / span);

    /// <param name="thickness">Full thickness of the slab; the rim radius is half of it.</param>
    /// <param name="frontHoles">Hole centres on the front face (x, y).</param>
    /// <param name="backHoles">Hole centres on the back face (x, y).</param>
    /// <param name="colour">Vertex colour by position (rainbow bodies); null for white.</param>
    /// <remarks>The mesh carries stand-ins for when it is drawn small (see <see cref="MeshDetail"/>): the outline
    /// thinned; the rim keeps its steps and the holes their rings, which the bubbles' rims meet.</remarks>
    public static Mesh Build(PopitOutline outline, float thickness, IReadOnlyList<Vector2> frontHoles,
        IReadOnlyList<Vector2> backHoles, float holeRadius, Func<Vector3, Color> colour = null, string name = "popit body")
    {
        var full = BuildOnce(outline, thickness, frontHoles, backHoles, holeRadius, colour, name);
        return MeshDetail.WithStandIns(full, t =>
        {
            // The rim keeps its steps: its chords make the long straight silhouettes and the lines where a
            // slab meets another, which a sub-pixel shift would move by a whole row of pixels.
            var thin = outline.Simplified(t);
            if (thin.Points.Length == outline.Points.Length) return null;
            return (BuildOnce(thin, thickness, frontHoles, backHoles, holeRadius, colour, name + " (coarse)"), t);
        });
    }

    static Mesh BuildOnce(PopitOutline outline, float thickness, IReadOnlyList<Vector2> frontHoles,
        IReadOnlyList<Vector2> backHoles, float holeRadius, Func<Vector3, Color> colour, string name)
    {
        var pts = outline.Points;
        int n = pts.Length;
        float r = thickness / 2f;
        float span = MathF.Max(outline.Width, outline.Height);
        // Points between the holes keep the face's triangles well shaped; a colour gradient needs them spread
        // over the whole face; a plain face without holes needs none.
        float fill = frontHoles.Count + backHoles.Count > 0 ? 2f * holeRadius : colour is null ? 0f : span / 24f;
        colour ??= static _ => Color.White;
        var b = new MeshBuilder(n * (RimSteps + 3) + 2 * (frontHoles.Count + backHoles.Count) * PopitBubbleMesh.HoleCorners, 6 * n * RimSteps);

        // Rim: rings from the front face edge (phi = -90) round to the back face edge (phi = 90).
        var rim = new int[RimSteps + 1, n];
        var edge = new Vector2[n];
        for (int j = 0; j <= RimSteps; j++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * j / RimSteps;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i < n; i++)
            {
                var nn = outline.Normal(i);
                var p2 = pts[i] + nn * (r * c - r);
                if (j == 0) edge[i] = p2;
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

        Cap(b, edge, r, -1, frontHoles, holeRadius, colour, fill, span);
        Cap(b, edge, r, +1, backHoles, holeRadius, colour, fill, span);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A flat face at z = side * r: the rim's inner edge <paramref name="edge"/> minus the holes, triangulated
    /// between a ring of corners round each hole (at the lip's angles), the edge's own points (where the rim
    /// meets the face, so the two share them exactly) and points spread evenly in between. Every hole edge and
    /// the outline are edges of the mesh, so the face stops at each hole's rim and has no gaps, whatever the
    /// outline's shape.
    /// </summary>
    static void Cap(MeshBuilder b, Vector2[] edge, float r, int side, IReadOnlyList<Vector2> holes, float holeRadius, Func<Vector3, Color> colour, float fill, float span)
    {
        int n = edge.Length, seg = PopitBubbleMesh.HoleCorners;
        var normal = new Vector3(0, 0, side);
        float z = side * r;
        float h2 = holeRadius * holeRadius;
        bool InHole(Vector2 q, float grow)
        {
            float g = (holeRadius + grow) * (holeRadius + grow);
            for (int h = 0; h < holes.Count; h++)
                if (Vector2.DistanceSquared(q, holes[h]) < g) return true;
            return false;
        }

        // A hole wholly on the face keeps its whole ring as a boundary; one that reaches over the outline (a
        // board's outer row can) keeps the ring's corners on the face, and the face follows them and the
        // outline's corners clear of it as closely as the corners allow.
        var inside = new PolygonRows(edge);
        var whole = new bool[holes.Count];
        for (int h = 0; h < holes.Count; h++)
            whole[h] = inside.Contains(holes[h]) && PopitOutline.DistanceToEdge(edge, holes[h]) > holeRadius * 1.001f;

        var points = new List<Vector2>(n + holes.Count * (seg + 1));
        for (int i = 0; i < n; i++) points.Add(edge[i]);
        for (int h = 0; h < holes.Count; h++)
            for (int k = 0; k < seg; k++)
            {
                float a = k / (float)seg * MathF.Tau;
                points.Add(holes[h] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * holeRadius);
            }
        int fixedCount = points.Count;
        // A point in each hole, a little off its middle (on no line through two corners of its ring): the hole
        // then fills as a fan round it rather than from triangles whose corners all lie on one circle, which
        // leaves the triangulation to rounding.
        var offCentre = new Vector2(0.037f, 0.021f) * holeRadius;
        for (int h = 0; h < holes.Count; h++) points.Add(holes[h] + offCentre);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in edge) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        if (fill > 0)
        {
            float dy = fill * 0.866f;
            int row = 0;
            for (float y = minY + dy / 2; y < maxY; y += dy, row++)
                for (float x = minX + (row % 2 == 0 ? fill / 2 : fill); x < maxX; x += fill)
                {
                    var q = new Vector2(x, y);
                    if (inside.Contains(q) && PopitOutline.DistanceToEdge(edge, q) >= fill * 0.5f && !InHole(q, fill * 0.5f))
                        points.Add(q);
                }
        }

        bool OnFace(int i)
        {
            var q = points[i];
            if (i < n) return !InHole(q, -holeRadius * 1e-3f);
            if (i >= fixedCount) return true;
            int own = (i - n) / seg;
            for (int h = 0; h < holes.Count; h++)
                if (h != own && Vector2.DistanceSquared(q, holes[h]) < h2) return false;
            return whole[own] || inside.Contains(q) && PopitOutline.DistanceToEdge(edge, q) > holeRadius * 1e-3f;
        }

        // Points go in band by band, each band walked the other way from the last, so each is found a step or
        // two from the one before.
        float band = MathF.Max(holeRadius * 2f, 1e-3f);
        var order = new List<int>(points.Count);
        for (int i = 0; i < points.Count; i++) if (OnFace(i)) order.Add(i);
        order.Sort((i, j) =>
        {
            // The holes' middles first, so no hole is ever spanned by triangles of its ring alone.
            bool mi = i >= fixedCount && i < fixedCount + holes.Count, mj = j >= fixedCount && j < fixedCount + holes.Count;
            if (mi != mj) return mi ? -1 : 1;
            int bi = (int)MathF.Floor(points[i].Y / band), bj = (int)MathF.Floor(points[j].Y / band);
            if (bi != bj) return bi.CompareTo(bj);
            int c = points[i].X.CompareTo(points[j].X);
            return (bi & 1) == 0 ? c : -c;
        });
        // Holes reaching over the outline reach past its bounds too.
        var tri = new PlaneTriangulation(minX - holeRadius, minY - holeRadius, maxX + holeRadius, maxY + holeRadius);
        var at = new int[points.Count];
        System.Array.Fill(at, -1);
        var where = new List<Vector2>(order.Count);
        foreach (int i in order)
        {
            at[i] = tri.Insert(points[i].X, points[i].Y);
            if (at[i] == where.Count) where.Add(points[i]);
        }

        // The boundary: the outline's edges clear of the holes, and the rings of the holes wholly on the face.
        for (int i = 0; i < n; i++)
        {
            int i2 = (i + 1) % n;
            if (at[i] < 0 || at[i2] < 0 || at[i] == at[i2]) continue;
            bool clear = true;
            for (int h = 0; h < holes.Count && clear; h++)
                clear = PopitOutline.SegmentDistance(holes[h], edge[i], edge[i2]) > holeRadius;
            if (clear) tri.Force(at[i], at[i2]);
        }
        for (int h = 0; h < holes.Count; h++)
        {
            if (!whole[h]) continue;
            for (int k = 0; k < seg; k++)
            {
                int u = at[n + h * seg + k], v = at[n + h * seg + (k + 1) % seg];
                if (u >= 0 && v >= 0 && u != v) tri.Force(u, v);
            }
        }

        var kept = tri.Triangles((x, y) =>
        {
            var m = new Vector2((float)x, (float)y);
            return inside.Contains(m) && !InHole(m, 0f);
        });
        var vertex = new int[where.Count];
        System.Array.Fill(vertex, -1);
        for (int t = 0; t < kept.Count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = kept[t + k];
                if (vertex[v] >= 0) continue;
                var q = new Vector3(where[v], z);
                vertex[v] = b.Add(q, normal, colour(q), PlanarUv(where[v], span));
            }
            b.Triangle(vertex[kept[t]], vertex[kept[t + 1]], vertex[kept[t + 2]], normal);
        }
    }

    /// <summary>A closed polygon's edges filed by height, so whether a point is inside asks only the few a level line through it crosses.</summary>
    sealed class PolygonRows
    {
        readonly Vector2[] pts;
        readonly List<int>[] rows;
        readonly float minY, rowHeight;

        public PolygonRows(Vector2[] pts)
        {
            this.pts = pts;
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var p in pts) { lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y); }
            rows = new List<int>[Math.Max(1, pts.Length / 4)];
            for (int k = 0; k < rows.Length; k++) rows[k] = new List<int>();
            minY = lo;
            rowHeight = MathF.Max((hi - lo) / rows.Length, 1e-6f);
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                int a = Row(MathF.Min(pts[i].Y, pts[j].Y)), b = Row(MathF.Max(pts[i].Y, pts[j].Y));
                for (int k = a; k <= b; k++) rows[k].Add(i);
            }
        }

        int Row(float y) => Math.Clamp((int)((y - minY) / rowHeight), 0, rows.Length - 1);

        /// <summary>The even-odd rule, as <see cref="PopitOutline.Contains(Vector2[], Vector2)"/>.</summary>
        public bool Contains(Vector2 p)
        {
            bool inside = false;
            int n = pts.Length;
            foreach (int i in rows[Row(p.Y)])
            {
                var a = pts[i];
                var b = pts[(i + n - 1) % n];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                    inside = !inside;
            }
            return inside;
        }
    }
}
