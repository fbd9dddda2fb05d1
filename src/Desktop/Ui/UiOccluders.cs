using BubbleBazaar.Engine;
using Vector2 = System.Numerics.Vector2;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Screen rectangles that graphics drawn later paint fully opaquely (a card's face, a button's face), so
/// the parts of earlier graphics beneath them need not be drawn: a quad wholly under one is dropped, one
/// covered across its full width or height is cut back to the part that shows, and one with a large
/// enough rectangle inside it is split into the pieces around it (texture coordinates follow the cuts, so
/// what shows is sampled as before; pieces share exact edges, so no pixel is lost or drawn twice). Each rectangle carries the
/// draw sequence number of its graphic; only higher numbers hide lower ones.
/// </summary>
public sealed class UiOccluders
{
    public readonly record struct Box(float X0, float Y0, float X1, float Y1, int Seq);

    readonly List<Box> boxes = new();
    readonly List<int> near = new();
    int cursor;

    // A delegate, not an IComparer: sorting with a comparer object makes a delegate from it on every call.
    static readonly Comparison<Box> ByColumn = (a, b) => a.X0 != b.X0 ? a.X0.CompareTo(b.X0) : a.Y0.CompareTo(b.Y0);

    public int Count => boxes.Count;
    public Box this[int i] => boxes[i];

    public void Clear()
    {
        boxes.Clear();
        cursor = 0;
    }

    /// <summary>
    /// Adds one graphic's opaque axis-aligned quads (the cells of a sliced image, say), merged into the
    /// longest rows and columns they make, clipped to <paramref name="clip"/> when given. Sequence
    /// numbers must not go down from call to call.
    /// </summary>
    public void AddQuads(List<Box> opaque, Rect? clip)
    {
        if (opaque.Count == 0) return;
        Merge(opaque, rows: true, clip);
        if (opaque.Count > 1)
        {
            opaque.Sort(ByColumn);
            Merge(opaque, rows: false, clip);
        }
    }

    // Rows: every strip, lone quads too. Columns: only strips of two quads or more (the rest are rows already).
    void Merge(List<Box> q, bool rows, Rect? clip)
    {
        var cur = q[0];
        int parts = 1;
        for (int i = 1; i <= q.Count; i++)
        {
            if (i < q.Count)
            {
                var n = q[i];
                bool joins = rows
                    ? n.Y0 == cur.Y0 && n.Y1 == cur.Y1 && n.X0 == cur.X1
                    : n.X0 == cur.X0 && n.X1 == cur.X1 && n.Y0 == cur.Y1;
                if (joins) { cur = rows ? cur with { X1 = n.X1 } : cur with { Y1 = n.Y1 }; parts++; continue; }
            }
            if (rows || parts > 1) Emit(cur, clip);
            if (i < q.Count) { cur = q[i]; parts = 1; }
        }
    }

    void Emit(Box b, Rect? clip)
    {
        if (clip is { } c) b = b with { X0 = MathF.Max(b.X0, c.X), Y0 = MathF.Max(b.Y0, c.Y), X1 = MathF.Min(b.X1, c.XMax), Y1 = MathF.Min(b.Y1, c.YMax) };
        if (b.X1 > b.X0 && b.Y1 > b.Y0) boxes.Add(b);
    }

    /// <summary>
    /// Drops or cuts back the quads of a mesh (four vertices and two triangles each, as images build
    /// them) that rectangles of a higher sequence number hide. Meshes of another shape are left alone.
    /// Calls must come in rising sequence order.
    /// </summary>
    public void Hide(UiMesh mesh, int seq)
    {
        while (cursor < boxes.Count && boxes[cursor].Seq <= seq) cursor++;
        if (cursor == boxes.Count) return;
        var v = mesh.Vertices;
        var ix = mesh.Indices;
        int n = v.Count / 4;
        if (n == 0 || v.Count != n * 4 || ix.Count != n * 6) return;
        for (int k = 0; k < n; k++)
        {
            int b = 4 * k;
            if (ix[6 * k] != b || ix[6 * k + 1] != b + 1 || ix[6 * k + 2] != b + 2 || ix[6 * k + 3] != b + 2 || ix[6 * k + 4] != b + 3 || ix[6 * k + 5] != b) return;
        }
        float mx0 = float.MaxValue, my0 = float.MaxValue, mx1 = float.MinValue, my1 = float.MinValue;
        foreach (var p in v)
        {
            mx0 = MathF.Min(mx0, p.Position.X); my0 = MathF.Min(my0, p.Position.Y);
            mx1 = MathF.Max(mx1, p.Position.X); my1 = MathF.Max(my1, p.Position.Y);
        }
        near.Clear();
        for (int i = cursor; i < boxes.Count; i++)
        {
            var o = boxes[i];
            if (o.X0 < mx1 && mx0 < o.X1 && o.Y0 < my1 && my0 < o.Y1) near.Add(i);
        }
        if (near.Count == 0) return;
        output.Clear();
        bool changed = false;
        for (int k = 0; k < n; k++) changed |= HideQuad(v, 4 * k);
        if (!changed) return;
        v.Clear();
        v.AddRange(output);
        ix.Clear();
        for (int q = 0; q < output.Count; q += 4)
        {
            ix.Add(q); ix.Add(q + 1); ix.Add(q + 2);
            ix.Add(q + 2); ix.Add(q + 3); ix.Add(q);
        }
    }

    // An opaque rectangle inside a quad splits it into up to four pieces around it, worth the extra
    // triangles only when it hides this much (screen pixels squared).
    const float MinHole = 1024;
    const int MaxPieces = 16;

    readonly List<UiVertex> output = new();
    readonly List<(float X0, float Y0, float X1, float Y1)> pieces = new(), next = new();

    /// <summary>
    /// Writes to the output what of the quad at <paramref name="b"/> the near rectangles leave showing:
    /// nothing, the quad as it was, or the pieces around them. True when that is not the quad as it was.
    /// </summary>
    bool HideQuad(List<UiVertex> v, int b)
    {
        UiVertex bl = v[b], tl = v[b + 1], tr = v[b + 2], br = v[b + 3];
        float x0 = MathF.Min(MathF.Min(bl.Position.X, tl.Position.X), MathF.Min(tr.Position.X, br.Position.X));
        float x1 = MathF.Max(MathF.Max(bl.Position.X, tl.Position.X), MathF.Max(tr.Position.X, br.Position.X));
        float y0 = MathF.Min(MathF.Min(bl.Position.Y, tl.Position.Y), MathF.Min(tr.Position.Y, br.Position.Y));
        float y1 = MathF.Max(MathF.Max(bl.Position.Y, tl.Position.Y), MathF.Max(tr.Position.Y, br.Position.Y));
        // Cut only a rectangle whose texture coordinates run along its edges, as a plain image quad's do.
        bool cuttable = bl.Position == new Vector2(x0, y0) && tl.Position == new Vector2(x0, y1) && tr.Position == new Vector2(x1, y1) && br.Position == new Vector2(x1, y0)
            && bl.UV.X == tl.UV.X && tr.UV.X == br.UV.X && bl.UV.Y == br.UV.Y && tl.UV.Y == tr.UV.Y
            && bl.Color == tl.Color && bl.Color == tr.Color && bl.Color == br.Color;
        pieces.Clear();
        pieces.Add((x0, y0, x1, y1));
        bool changed = false;
        foreach (int i in near)
        {
            var o = boxes[i];
            next.Clear();
            foreach (var p in pieces)
            {
                if (!(o.X0 < p.X1 && p.X0 < o.X1 && o.Y0 < p.Y1 && p.Y0 < o.Y1)) { next.Add(p); continue; }
                float ix0 = MathF.Max(p.X0, o.X0), iy0 = MathF.Max(p.Y0, o.Y0), ix1 = MathF.Min(p.X1, o.X1), iy1 = MathF.Min(p.Y1, o.Y1);
                bool below = iy0 > p.Y0, above = iy1 < p.Y1, left = ix0 > p.X0, right = ix1 < p.X1;
                int parts = (below ? 1 : 0) + (above ? 1 : 0) + (left ? 1 : 0) + (right ? 1 : 0);
                if (parts == 0) { changed = true; continue; }
                if (!cuttable || (parts > 1 && ((ix1 - ix0) * (iy1 - iy0) < MinHole || pieces.Count + next.Count + parts > MaxPieces))) { next.Add(p); continue; }
                if (below) next.Add((p.X0, p.Y0, p.X1, iy0));
                if (above) next.Add((p.X0, iy1, p.X1, p.Y1));
                if (left) next.Add((p.X0, iy0, ix0, iy1));
                if (right) next.Add((ix1, iy0, p.X1, iy1));
                changed = true;
            }
            pieces.Clear();
            pieces.AddRange(next);
            if (pieces.Count == 0) break;
        }
        if (!changed)
        {
            output.Add(bl); output.Add(tl); output.Add(tr); output.Add(br);
            return false;
        }
        float u0 = bl.UV.X, u1 = br.UV.X, vb = bl.UV.Y, vt = tl.UV.Y;
        var c = bl.Color;
        foreach (var (px0, py0, px1, py1) in pieces)
        {
            float ua = u0 + (u1 - u0) * ((px0 - x0) / (x1 - x0)), ub = u0 + (u1 - u0) * ((px1 - x0) / (x1 - x0));
            float va = vb + (vt - vb) * ((py0 - y0) / (y1 - y0)), vc = vb + (vt - vb) * ((py1 - y0) / (y1 - y0));
            output.Add(new UiVertex(new Vector2(px0, py0), new Vector2(ua, va), c));
            output.Add(new UiVertex(new Vector2(px0, py1), new Vector2(ua, vc), c));
            output.Add(new UiVertex(new Vector2(px1, py1), new Vector2(ub, vc), c));
            output.Add(new UiVertex(new Vector2(px1, py0), new Vector2(ub, va), c));
        }
        return true;
    }
}
