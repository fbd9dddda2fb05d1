using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Game;

/// <summary>Places bubbles on a pop-it face: hex-packed rows, top row first, clipped to the outline.</summary>
public static class PopitLayout
{
    /// <summary>
    /// Bubble centres in rows of spacing <paramref name="cell"/>, keeping those whose lip stays clear of
    /// the rounded rim. Rows run top to bottom, each left to right.
    /// </summary>
    public static List<Vector2> Grid(PopitOutline outline, float cell, float radius, float rim, out List<int> rowOfBubble)
    {
        var result = new List<Vector2>();
        rowOfBubble = new List<int>();
        float rowStep = cell * 0.866f;
        float halfH = outline.Height / 2f + cell, halfW = outline.Width / 2f + cell;
        int rows = (int)MathF.Ceiling(halfH / rowStep);
        float clearance = radius * PopitBubbleMesh.LipScale + rim * 0.9f;
        int row = 0;
        for (int ri = rows; ri >= -rows; ri--)
        {
            float y = ri * rowStep;
            float offset = (ri & 1) == 0 ? 0 : cell / 2f;
            int cols = (int)MathF.Ceiling(halfW / cell) + 1;
            bool any = false;
            for (int ci = -cols; ci <= cols; ci++)
            {
                var p = new Vector2(ci * cell + offset, y);
                if (!outline.Contains(p) || outline.DistanceToEdge(p) < clearance) continue;
                result.Add(p);
                rowOfBubble.Add(row);
                any = true;
            }
            if (any) row++;
        }
        return result;
    }

    /// <summary>
    /// Bubble centres spread evenly over the whole outline, arms and points included: a hex grid fitted to
    /// the shape, topped up wherever a bubble still fits, then relaxed (each centre moved to the middle of
    /// the area nearest to it) so the spacing evens out. Every centre keeps <paramref name="clearance"/>
    /// from the rim and about <paramref name="cell"/> from its neighbours. Ordered top row first, each
    /// row left to right.
    /// </summary>
    public static List<Vector2> Even(PopitOutline outline, float cell, float clearance)
    {
        // Samples of the area the centres may cover, with their distance to the rim.
        float h = cell / 5f;
        float halfW = outline.Width / 2f, halfH = outline.Height / 2f;
        var samples = new List<Vector2>();
        var margin = new List<float>();
        for (float y = -halfH + h / 2f; y < halfH; y += h)
            for (float x = -halfW + h / 2f; x < halfW; x += h)
            {
                var p = new Vector2(x, y);
                if (!outline.Contains(p)) continue;
                float d = outline.DistanceToEdge(p);
                if (d < clearance - cell * 0.5f) continue;
                samples.Add(p);
                margin.Add(d);
            }

        bool Allowed(Vector2 p) => outline.Contains(p) && outline.DistanceToEdge(p) >= clearance;
        float minGap = cell * 0.9f;

        // The hex grid placed where it fits most bubbles.
        List<Vector2> sites = null;
        for (int oy = 0; oy < 4; oy++)
            for (int ox = 0; ox < 4; ox++)
            {
                var off = new Vector2(ox / 4f * cell, oy / 4f * cell * 0.866f);
                var l = new List<Vector2>();
                int rows = (int)MathF.Ceiling(halfH / (cell * 0.866f)) + 1, cols = (int)MathF.Ceiling(halfW / cell) + 1;
                for (int ri = -rows; ri <= rows; ri++)
                    for (int ci = -cols; ci <= cols; ci++)
                    {
                        var p = new Vector2(ci * cell + ((ri & 1) == 0 ? 0 : cell / 2f), ri * cell * 0.866f) + off;
                        if (Allowed(p)) l.Add(p);
                    }
                if (sites is null || l.Count > sites.Count) sites = l;
            }

        // Top up: rim-near samples first, so arms and points get theirs.
        var order = new int[samples.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => margin[a].CompareTo(margin[b]));
        foreach (int i in order)
        {
            var p = samples[i];
            if (margin[i] < clearance || Near(sites, p, cell * 0.98f)) continue;
            sites.Add(p);
        }

        // Relax: each centre to the mean of its nearest samples, kept inside the allowed area and apart.
        if (sites.Count > 1)
        {
            var sum = new Vector2[sites.Count];
            var cnt = new int[sites.Count];
            for (int it = 0; it < 8; it++)
            {
                Array.Clear(sum); Array.Clear(cnt);
                for (int s = 0; s < samples.Count; s++)
                {
                    int best = 0; float bd = float.MaxValue;
                    for (int k = 0; k < sites.Count; k++)
                    {
                        float d = Vector2.DistanceSquared(samples[s], sites[k]);
                        if (d < bd) { bd = d; best = k; }
                    }
                    if (bd > cell * cell) continue;
                    sum[best] += samples[s];
                    cnt[best]++;
                }
                for (int k = 0; k < sites.Count; k++)
                {
                    if (cnt[k] == 0) continue;
                    var target = Vector2.Lerp(sites[k], sum[k] / cnt[k], 0.8f);
                    if (!Allowed(target)) continue;
                    var old = sites[k];
                    sites[k] = target;
                    if (Near(sites, target, minGap, skip: k)) sites[k] = old;
                }
            }
        }

        // Relaxing can open a gap here and there: fill any that still fits a bubble.
        foreach (int i in order)
            if (margin[i] >= clearance && !Near(sites, samples[i], minGap)) sites.Add(samples[i]);

        // Top row first, each row left to right.
        float band = cell * 0.5f;
        sites.Sort((a, b) =>
        {
            int ra = (int)MathF.Floor(-a.Y / band), rb = (int)MathF.Floor(-b.Y / band);
            return ra != rb ? ra.CompareTo(rb) : a.X.CompareTo(b.X);
        });
        return sites;
    }

    static bool Near(List<Vector2> sites, Vector2 p, float gap, int skip = -1)
    {
        float g2 = gap * gap;
        for (int i = 0; i < sites.Count; i++)
            if (i != skip && Vector2.DistanceSquared(sites[i], p) < g2) return true;
        return false;
    }
}
