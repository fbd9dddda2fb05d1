using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace BubbleBazaar.Game;

/// <summary>
/// A triangulation of points in the plane: Delaunay as the points go in (Bowyer-Watson, each point found by
/// walking from the last triangle made), then given edges forced in by flipping the edges that cross them,
/// so a boundary is followed exactly without adding points to it.
/// </summary>
sealed class PlaneTriangulation
{
    // The first three points are a triangle far round all the others; callers' indices start after them.
    const int Outer = 3;
    readonly List<double> xs = new(), ys = new();
    // A triangle: three corners anticlockwise, and the neighbour across each edge (v[e], v[e + 1]), -1 for none.
    readonly List<int> tv = new(), tn = new();
    readonly List<bool> dead = new();
    readonly Stack<int> free = new();
    readonly List<int> mark = new();
    readonly List<int> cavity = new(), facing = new();
    readonly Stack<int> pending = new();
    readonly List<(int a, int b, int outside, int old)> rim = new();
    readonly List<int> news = new();
    // After the points are in: a triangle at each point, for walking round it.
    int[] at;
    int last, stamp;

    public PlaneTriangulation(double minX, double minY, double maxX, double maxY)
    {
        double cx = (minX + maxX) / 2, cy = (minY + maxY) / 2, d = Math.Max(maxX - minX, maxY - minY) * 20 + 1;
        AddPoint(cx - 2 * d, cy - d);
        AddPoint(cx + 2 * d, cy - d);
        AddPoint(cx, cy + 2 * d);
        last = NewTriangle(0, 1, 2, -1, -1, -1);
    }

    int AddPoint(double x, double y) { xs.Add(x); ys.Add(y); return xs.Count - 1; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int NewTriangle(int a, int b, int c, int na, int nb, int nc)
    {
        int t;
        if (free.Count > 0)
        {
            t = free.Pop();
            dead[t] = false;
        }
        else
        {
            t = dead.Count;
            dead.Add(false); mark.Add(0);
            for (int k = 0; k < 3; k++) { tv.Add(0); tn.Add(-1); }
        }
        tv[3 * t] = a; tv[3 * t + 1] = b; tv[3 * t + 2] = c;
        tn[3 * t] = na; tn[3 * t + 1] = nb; tn[3 * t + 2] = nc;
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    double Orient(int a, int b, double x, double y) => (xs[b] - xs[a]) * (y - ys[a]) - (ys[b] - ys[a]) * (x - xs[a]);
    double Orient(int a, int b, int c) => Orient(a, b, xs[c], ys[c]);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool InCircle(int t, double x, double y)
    {
        int a = tv[3 * t], b = tv[3 * t + 1], c = tv[3 * t + 2];
        double adx = xs[a] - x, ady = ys[a] - y, bdx = xs[b] - x, bdy = ys[b] - y, cdx = xs[c] - x, cdy = ys[c] - y;
        double det = (adx * adx + ady * ady) * (bdx * cdy - cdx * bdy)
                   - (bdx * bdx + bdy * bdy) * (adx * cdy - cdx * ady)
                   + (cdx * cdx + cdy * cdy) * (adx * bdy - bdx * ady);
        return det > 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int Locate(double x, double y)
    {
        int t = last;
        for (int step = 0; step < 1 << 22; step++)
        {
            int next = -1;
            for (int k = 0; k < 3; k++)
            {
                // Starting from a different edge each step keeps the walk from circling.
                int e = (k + step) % 3;
                if (Orient(tv[3 * t + e], tv[3 * t + (e + 1) % 3], x, y) < 0) { next = tn[3 * t + e]; break; }
            }
            if (next < 0) return t;
            t = next;
        }
        throw new InvalidOperationException("triangulation walk did not end");
    }

    /// <summary>Adds a point; returns its index (that of an existing point it coincides with, if any).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Insert(double x, double y)
    {
        int t0 = Locate(x, y);
        for (int e = 0; e < 3; e++)
        {
            int v = tv[3 * t0 + e];
            if (Math.Abs(xs[v] - x) < 1e-9 && Math.Abs(ys[v] - y) < 1e-9) return v - Outer;
        }
        int p = AddPoint(x, y);

        // The cavity: every triangle whose circumcircle holds the point, grown from the one it falls in.
        stamp++;
        cavity.Clear();
        mark[t0] = stamp;
        pending.Push(t0);
        while (pending.Count > 0)
        {
            int c = pending.Pop();
            cavity.Add(c);
            for (int e = 0; e < 3; e++)
            {
                int nb = tn[3 * c + e];
                if (nb >= 0 && mark[nb] != stamp && InCircle(nb, x, y)) { mark[nb] = stamp; pending.Push(nb); }
            }
        }
        // Rounding can take in a triangle whose outer edge the point cannot see; such a one is left out again.
        for (bool again = true; again;)
        {
            again = false;
            CavityRim();
            foreach (var (a, b, _, old) in rim)
                if (old != t0 && Orient(a, b, x, y) <= 0)
                {
                    mark[old] = stamp - 1;
                    cavity.Remove(old);
                    again = true;
                    break;
                }
        }

        // Which edge of each outside triangle faces the cavity is read before any slot is reused: a new
        // triangle may take the number of another dead one the same outside triangle borders.
        facing.Clear();
        foreach (var (_, _, outside, old) in rim)
        {
            int at = -1;
            if (outside >= 0)
                for (int e = 0; e < 3; e++)
                    if (tn[3 * outside + e] == old) at = e;
            facing.Add(at);
        }
        foreach (int c in cavity) { dead[c] = true; free.Push(c); }
        news.Clear();
        for (int k = 0; k < rim.Count; k++)
        {
            var (a, b, outside, _) = rim[k];
            int made = NewTriangle(a, b, p, outside, -1, -1);
            if (outside >= 0) tn[3 * outside + facing[k]] = made;
            news.Add(made);
        }
        // Round the point, each new triangle (a, b, p) meets the one starting at b and the one ending at a.
        for (int k = 0; k < rim.Count; k++)
        {
            int t = news[k], a = rim[k].a, b = rim[k].b;
            for (int m = 0; m < rim.Count; m++)
            {
                if (rim[m].a == b) tn[3 * t + 1] = news[m];
                if (rim[m].b == a) tn[3 * t + 2] = news[m];
            }
        }
        last = news[^1];
        return p - Outer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CavityRim()
    {
        rim.Clear();
        foreach (int c in cavity)
            for (int e = 0; e < 3; e++)
            {
                int nb = tn[3 * c + e];
                if (nb < 0 || mark[nb] != stamp) rim.Add((tv[3 * c + e], tv[3 * c + (e + 1) % 3], nb, c));
            }
    }

    int EdgeIndex(int t, int a, int b)
    {
        for (int e = 0; e < 3; e++)
            if (tv[3 * t + e] == a && tv[3 * t + (e + 1) % 3] == b) return e;
        return -1;
    }

    bool Crosses(int a, int b, int p, int q)
    {
        double o1 = Orient(a, b, p), o2 = Orient(a, b, q), o3 = Orient(p, q, a), o4 = Orient(p, q, b);
        return (o1 > 0 && o2 < 0 || o1 < 0 && o2 > 0) && (o3 > 0 && o4 < 0 || o3 < 0 && o4 > 0);
    }

    /// <summary>The triangle holding the directed edge u-v, found by walking round u; -1 when there is none.</summary>
    int WithEdge(int u, int v)
    {
        int t = at[u];
        for (int k = 0; k < 64 && t >= 0; k++)
        {
            int e = IndexOf(t, u);
            if (tv[3 * t + (e + 1) % 3] == v) return t;
            // The next triangle round u, anticlockwise: across the edge that ends at u.
            t = tn[3 * t + (e + 2) % 3];
            if (t == at[u]) break;
        }
        return -1;
    }

    int IndexOf(int t, int v) => tv[3 * t] == v ? 0 : tv[3 * t + 1] == v ? 1 : 2;

    /// <summary>
    /// Makes the edge between points <paramref name="a"/> and <paramref name="b"/> one of the triangulation's, by
    /// flipping the edges across it. Call after every point is in. False when it cannot (another point on it).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Force(int a, int b)
    {
        a += Outer; b += Outer;
        if (at is null)
        {
            at = new int[xs.Count];
            for (int t = 0; t < dead.Count; t++)
                if (!dead[t])
                    for (int e = 0; e < 3; e++) at[tv[3 * t + e]] = t;
        }
        if (WithEdge(a, b) >= 0 || WithEdge(b, a) >= 0) return true;

        // The edges the segment crosses, walked from the triangle round a that it leaves a through.
        var crossing = new Queue<(int, int)>();
        int cur = -1, from = -1, to = -1;
        for (int t = at[a], k = 0; k < 64 && t >= 0; k++)
        {
            int e = IndexOf(t, a);
            int p = tv[3 * t + (e + 1) % 3], q = tv[3 * t + (e + 2) % 3];
            if (Crosses(a, b, p, q)) { cur = t; from = p; to = q; break; }
            t = tn[3 * t + (e + 2) % 3];
            if (t == at[a]) break;
        }
        if (cur < 0) return false;
        for (int guard = 0; ; guard++)
        {
            if (guard > dead.Count) return false;
            crossing.Enqueue((from, to));
            int next = tn[3 * cur + EdgeIndex(cur, from, to)];
            if (next < 0) return false;
            int w = Third(next, from, to);
            if (w == b) break;
            // next is (to, from, w): the segment leaves it by (from, w) or by (w, to).
            if (Crosses(a, b, from, w)) to = w;
            else if (Crosses(a, b, w, to)) from = w;
            else return false;
            cur = next;
        }

        for (int guard = 0; crossing.Count > 0; guard++)
        {
            if (guard > 1 << 20) return false;
            var (p, q) = crossing.Dequeue();
            int t1 = WithEdge(p, q), t2 = WithEdge(q, p);
            int r1 = Third(t1, p, q), r2 = Third(t2, p, q);
            if (!Crosses(r1, r2, p, q)) { crossing.Enqueue((p, q)); continue; }
            Flip(t1, t2, p, q, r1, r2);
            if (Crosses(a, b, r1, r2)) crossing.Enqueue((r1, r2));
        }
        return true;
    }

    int Third(int t, int p, int q)
    {
        for (int e = 0; e < 3; e++)
        {
            int v = tv[3 * t + e];
            if (v != p && v != q) return v;
        }
        return -1;
    }

    /// <summary>Turns the edge p-q shared by t1 (p, q, r1) and t2 (q, p, r2) into r1-r2.</summary>
    void Flip(int t1, int t2, int p, int q, int r1, int r2)
    {
        int a = tn[3 * t1 + EdgeIndex(t1, q, r1)], bb = tn[3 * t1 + EdgeIndex(t1, r1, p)];
        int c = tn[3 * t2 + EdgeIndex(t2, p, r2)], d = tn[3 * t2 + EdgeIndex(t2, r2, q)];
        // t1 becomes (r1, p, r2), t2 becomes (r2, q, r1).
        tv[3 * t1] = r1; tv[3 * t1 + 1] = p; tv[3 * t1 + 2] = r2;
        tn[3 * t1] = bb; tn[3 * t1 + 1] = c; tn[3 * t1 + 2] = t2;
        tv[3 * t2] = r2; tv[3 * t2 + 1] = q; tv[3 * t2 + 2] = r1;
        tn[3 * t2] = d; tn[3 * t2 + 1] = a; tn[3 * t2 + 2] = t1;
        if (a >= 0) Repoint(a, t1, t2);
        if (c >= 0) Repoint(c, t2, t1);
        at[p] = t1; at[q] = t2; at[r1] = t1; at[r2] = t2;
    }

    void Repoint(int t, int from, int to)
    {
        for (int e = 0; e < 3; e++)
            if (tn[3 * t + e] == from) tn[3 * t + e] = to;
    }

    /// <summary>The triangles (anticlockwise corner indices) clear of the outer points for which <paramref name="keep"/> holds of the middle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<int> Triangles(Func<double, double, bool> keep)
    {
        var list = new List<int>();
        for (int t = 0; t < dead.Count; t++)
        {
            if (dead[t]) continue;
            int a = tv[3 * t], b = tv[3 * t + 1], c = tv[3 * t + 2];
            if (a < Outer || b < Outer || c < Outer) continue;
            if (!keep((xs[a] + xs[b] + xs[c]) / 3, (ys[a] + ys[b] + ys[c]) / 3)) continue;
            list.Add(a - Outer); list.Add(b - Outer); list.Add(c - Outer);
        }
        return list;
    }
}
