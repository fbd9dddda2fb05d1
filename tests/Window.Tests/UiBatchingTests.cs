/*
 * Tests three parts of the UI's drawing on plain coordinates, with no window or graphics device.
 * UiRunPlan gathers pieces with the same key and scissor into runs, and the helpers turn a plan
 * back into recorded indices to compare orders. OpaqueBands reports whether spans together fill
 * the screen's height. UiOccluders is given opaque boxes first and then edits a UiMesh in place,
 * dropping or cutting quads that a later box covers.
 */
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using Vector2 = System.Numerics.Vector2;

namespace BubbleBazaar.Window.Tests;

/// <summary>The UI's draw-run planning and opaque cover: fewer draws, the same picture.</summary>
public sealed class UiBatchingTests
{
    static readonly object A = new(), B = new(), C = new();
    static readonly Rectangle Full = new(0, 0, 100, 100), Inner = new(10, 10, 50, 50);

    public readonly record struct P(object Key, float X0, float Y0, float X1, float Y1, Rectangle Scissor);

    static P Box(object key, float x0, float y0, float x1, float y1) => new(key, x0, y0, x1, y1, Full);

    /// <summary>
    /// Each piece's position in the array is stored as its FirstVertex, so DrawOrder can tell which
    /// piece it is reading back.
    /// </summary>
    static UiRunPlan Plan(P[] pieces)
    {
        var plan = new UiRunPlan();
        for (int i = 0; i < pieces.Length; i++)
            plan.Add(pieces[i].Key, pieces[i].Scissor, pieces[i].X0, pieces[i].Y0, pieces[i].X1, pieces[i].Y1, i, 4, i, 6);
        return plan;
    }

    /// <summary>Pieces' recorded indices in the order the plan draws them.</summary>
    static List<int> DrawOrder(UiRunPlan plan, out List<List<int>> runs)
    {
        var order = new List<int>();
        runs = new List<List<int>>();
        for (int r = 0; r < plan.RunCount; r++)
        {
            var run = new List<int>();
            for (int p = plan.FirstPiece(r); p >= 0; p = plan.NextPiece(p)) run.Add(plan.Piece(p).FirstVertex);
            runs.Add(run);
            order.AddRange(run);
        }
        return order;
    }

    /// <summary>Every pair of overlapping pieces is drawn in the order it was recorded.</summary>
    static void AssertSamePicture(P[] pieces, List<int> order)
    {
        // Each index must appear exactly once; a lost or repeated piece would leave wrong entries
        // in the position table below.
        Assert.Equal(Enumerable.Range(0, pieces.Length), order.Order());
        // Turns the order round, from place to piece into piece to place: order 0, 2, 1, 3 gives
        // at[2] = 1 and at[1] = 2.
        var at = new int[pieces.Length];
        for (int i = 0; i < order.Count; i++) at[order[i]] = i;
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
            {
                // The comparisons are strict, so boxes that only share an edge may be drawn in
                // either order here. The plan itself is held to more, as the "touching" case
                // shows.
                var (p, q) = (pieces[i], pieces[j]);
                bool overlap = p.X0 < q.X1 && q.X0 < p.X1 && p.Y0 < q.Y1 && q.Y0 < p.Y1;
                if (overlap) Assert.True(at[i] < at[j], $"piece {j} overlaps piece {i} and is drawn before it");
            }
    }

    /// <summary>
    /// Each row holds the pieces in recorded order and the runs expected, as lists of recorded
    /// indices. In "passes only what it misses", piece 3 (A, x 50 to 60, y 0 to 10) clears both C
    /// at x 0 to 10 and B at y 50 to 60, so it goes back to piece 0's run. In "touching", the last
    /// A starts half a unit past B's edge and still may not pass it.
    /// </summary>
    public static TheoryData<string, P[], int[][]> Cases => new()
    {
        // Two cards side by side, each a face (A), an icon of its own (B, C) and a label (A again): the
        // second card's face joins the first's run, its icon and label follow.
        { "cards apart", new[] { Box(A, 0, 0, 40, 40), Box(B, 5, 5, 35, 35), Box(A, 50, 0, 90, 40), Box(C, 55, 5, 85, 35) }, new[] { new[] { 0, 2 }, new[] { 1 }, new[] { 3 } } },
        // An icon over a face, then another face over the icon: the last face may not move under the icon.
        { "stacked", new[] { Box(A, 0, 0, 40, 40), Box(B, 5, 5, 35, 35), Box(A, 10, 10, 30, 30) }, new[] { new[] { 0 }, new[] { 1 }, new[] { 2 } } },
        // A piece may pass a run it does not touch to reach its own, not one it does.
        { "passes only what it misses", new[] { Box(A, 0, 0, 10, 10), Box(B, 50, 50, 60, 60), Box(C, 0, 0, 10, 10), Box(A, 50, 0, 60, 10) }, new[] { new[] { 0, 3 }, new[] { 1 }, new[] { 2 } } },
        // Boxes that only touch (or come within a pixel) keep their order.
        { "touching", new[] { Box(A, 0, 0, 10, 10), Box(B, 10, 0, 20, 10), Box(A, 20.5f, 0, 30, 10) }, new[] { new[] { 0 }, new[] { 1 }, new[] { 2 } } },
        // The same texture under another scissor is another run.
        { "scissor", new[] { Box(A, 0, 0, 10, 10), new P(A, 50, 50, 60, 60, Inner), Box(A, 80, 80, 90, 90) }, new[] { new[] { 0, 2 }, new[] { 1 } } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pieces_join_earlier_runs_only_past_what_they_do_not_overlap(string name, P[] pieces, int[][] expected)
    {
        var order = DrawOrder(Plan(pieces), out var runs);
        Assert.True(expected.Length == runs.Count && expected.Zip(runs).All(x => x.First.SequenceEqual(x.Second)),
            $"{name}: runs {string.Join(" | ", runs.Select(r => string.Join(",", r)))}");
        AssertSamePicture(pieces, order);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_layouts_keep_every_overlap_in_order(int seed)
    {
        var rng = new Random(seed);
        var keys = new[] { A, B, C };
        var pieces = new P[300];
        for (int i = 0; i < pieces.Length; i++)
        {
            float x = rng.Next(0, 500), y = rng.Next(0, 500);
            pieces[i] = Box(keys[rng.Next(keys.Length)], x, y, x + rng.Next(1, 80), y + rng.Next(1, 80));
        }
        var plan = Plan(pieces);
        AssertSamePicture(pieces, DrawOrder(plan, out _));
        // Without this, a plan that never merged anything would pass, since the recorded order
        // keeps every overlap right by itself.
        Assert.True(plan.RunCount < pieces.Length);
    }

    /// <summary>
    /// Each row gives spans for a screen 100 high and the answer expected after the last one. Spans
    /// 60 to 100, 0 to 30 and 25 to 61 join into 0 to 100. Ends that meet at 7.5 count as joined,
    /// while 7.5 to 7.6 is a gap. An inverted span such as 50 to 10 adds no cover.
    /// </summary>
    public static TheoryData<string, (float Lo, float Hi)[], bool> Bands => new()
    {
        { "one span over all", new[] { (0f, 100f) }, true },
        { "beyond both ends", new[] { (-5f, 130f) }, true },
        { "banner and background meeting", new[] { (0f, 7.5f), (7.5f, 100f) }, true },
        { "added in any order", new[] { (60f, 100f), (0f, 30f), (25f, 61f) }, true },
        { "a gap", new[] { (0f, 7.5f), (7.6f, 100f) }, false },
        { "short of the top", new[] { (0f, 99.9f) }, false },
        { "not from the bottom", new[] { (0.1f, 100f) }, false },
        { "empty and inverted spans", new[] { (0f, 0f), (50f, 10f), (0f, 40f) }, false },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Opaque_bands_cover_the_screen_only_without_a_gap(string name, (float Lo, float Hi)[] spans, bool covers)
    {
        var bands = new OpaqueBands();
        bool last = false;
        foreach (var (lo, hi) in spans) last = bands.Add(lo, hi, 100);
        Assert.True(covers == last, name);
        // Spans kept past Clear could complete the cover: with 7.6 to 100 left from the gap case,
        // 0 to 50 would fill the screen.
        bands.Clear();
        Assert.False(bands.Add(0, 50, 100));
    }
}

/// <summary>What opaque quads drawn later hide of the quads drawn before them.</summary>
public sealed class UiOccluderTests
{
    public readonly record struct R(float X0, float Y0, float X1, float Y1);

    // Texture coordinates follow position: u = x / 100, v = 1 - y / 100 (v down, y up).
    static Vector2 Uv(float x, float y) => new(x / 100, 1 - y / 100);

    /// <summary>
    /// Corners go in as bottom-left, top-left, top-right, bottom-right; the checks below rely on
    /// that order when they read vertices 4q and 4q + 2 as opposite corners.
    /// </summary>
    static void AddQuad(UiMesh mesh, R r)
    {
        var c = new Color(1, 1, 1, 1);
        int bl = mesh.AddVertex(new(r.X0, r.Y0), Uv(r.X0, r.Y0), c);
        int tl = mesh.AddVertex(new(r.X0, r.Y1), Uv(r.X0, r.Y1), c);
        int tr = mesh.AddVertex(new(r.X1, r.Y1), Uv(r.X1, r.Y1), c);
        int br = mesh.AddVertex(new(r.X1, r.Y0), Uv(r.X1, r.Y0), c);
        mesh.AddQuad(bl, tl, tr, br);
    }

    // A 3x3 sliced card from (20, 20) to (80, 80) with 10-unit borders, corners left out (rounded, not opaque).
    static readonly R[] CardCells =
    {
        new(30, 20, 70, 30), new(20, 30, 30, 70), new(30, 30, 70, 70), new(70, 30, 80, 70), new(30, 70, 70, 80),
    };

    /// <summary>
    /// The two ints are draw sequence numbers: a box with the higher number hides the quad, while 3
    /// against 3 hides nothing. The last array lists the rectangles left, in mesh order; around a
    /// large hole that is the full-width bands below and above, then the sides. Share of area does
    /// not decide a split: a 20 x 20 hole in 30 x 30 is left alone, while 40 x 40 in 100 x 100 is
    /// cut out.
    /// </summary>
    public static TheoryData<string, R[], int, Rect?, R, int, R[]> Cases => new()
    {
        { "wholly under a later quad", new[] { new R(0, 0, 50, 50) }, 3, null, new R(10, 10, 40, 40), 2, new R[0] },
        { "under an earlier quad: kept", new[] { new R(0, 0, 50, 50) }, 3, null, new R(10, 10, 40, 40), 3, new[] { new R(10, 10, 40, 40) } },
        { "bottom covered across its width: cut", new[] { new R(0, 0, 50, 25) }, 5, null, new R(10, 10, 40, 40), 2, new[] { new R(10, 25, 40, 40) } },
        { "left covered across its height: cut", new[] { new R(0, 0, 20, 50) }, 5, null, new R(10, 10, 40, 40), 2, new[] { new R(20, 10, 40, 40) } },
        { "a small hole in the middle: kept whole", new[] { new R(15, 15, 35, 35) }, 5, null, new R(10, 10, 40, 40), 2, new[] { new R(10, 10, 40, 40) } },
        // A card over the background: the background is drawn around it.
        { "a large hole: split around it", new[] { new R(20, 30, 60, 70) }, 5, null, new R(0, 0, 100, 100), 2,
            new[] { new R(0, 0, 100, 30), new R(0, 70, 100, 100), new R(0, 30, 20, 70), new R(60, 30, 100, 70) } },
        { "a large hole at one edge: three pieces", new[] { new R(-10, 30, 60, 70) }, 5, null, new R(0, 0, 100, 100), 2,
            new[] { new R(0, 0, 100, 30), new R(0, 70, 100, 100), new R(60, 30, 100, 70) } },
        { "a hole across a band: two pieces", new[] { new R(0, 40, 50, 80) }, 5, null, new R(10, 0, 40, 100), 2, new[] { new R(10, 0, 40, 40), new R(10, 80, 40, 100) } },
        { "two cuts from both sides", new[] { new R(0, 0, 50, 20), new R(0, 30, 50, 50) }, 5, null, new R(10, 10, 40, 40), 2, new[] { new R(10, 20, 40, 30) } },
        { "cuts that meet hide it", new[] { new R(0, 0, 50, 25), new R(0, 25, 50, 50) }, 5, null, new R(10, 10, 40, 40), 2, new R[0] },
        { "under a card's middle row, joined from its cells", CardCells, 5, null, new R(22, 35, 78, 65), 2, new R[0] },
        { "under its middle column", CardCells, 5, null, new R(35, 22, 65, 78), 2, new R[0] },
        { "over its corner: cut to the corner", CardCells, 5, null, new R(22, 22, 40, 40), 2, new[] { new R(22, 22, 30, 30) } },
        { "hidden only inside the occluder's clip", new[] { new R(0, 0, 50, 50) }, 5, new Rect(0, 0, 50, 25), new R(10, 10, 40, 40), 2, new[] { new R(10, 25, 40, 40) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Later_opaque_quads_hide_what_they_cover(string name, R[] opaque, int opaqueSeq, Rect? clip, R quad, int quadSeq, R[] shows)
    {
        var occ = new UiOccluders();
        // Boxes can hide a quad together: the card's middle row joins into x 20 to 80, y 30 to 70,
        // which hides (22, 35) to (78, 65) though no single cell does. A clip limits the cover:
        // ending at y 25, it leaves y 25 to 40 of the quad.
        occ.AddQuads(opaque.Select(o => new UiOccluders.Box(o.X0, o.Y0, o.X1, o.Y1, opaqueSeq)).ToList(), clip);
        var mesh = new UiMesh();
        AddQuad(mesh, quad);
        occ.Hide(mesh, quadSeq);
        // Indices must be compact: a second piece reads 4, 5, 6, 6, 7, 4, and a fully hidden quad
        // leaves none.
        Assert.Equal(Enumerable.Range(0, shows.Length).SelectMany(q => new[] { 0, 1, 2, 2, 3, 0 }.Select(i => 4 * q + i)), mesh.Indices);
        var got = Enumerable.Range(0, shows.Length).Select(q => new R(mesh.Vertices[4 * q].Position.X, mesh.Vertices[4 * q].Position.Y, mesh.Vertices[4 * q + 2].Position.X, mesh.Vertices[4 * q + 2].Position.Y));
        Assert.True(shows.SequenceEqual(got), $"{name}: shows {string.Join(" ", got)}");
        // What is left samples the texture where the whole quad did, and is still an upright rectangle.
        for (int q = 0; q < shows.Length; q++)
        {
            var (bl, tl, tr, br) = (mesh.Vertices[4 * q].Position, mesh.Vertices[4 * q + 1].Position, mesh.Vertices[4 * q + 2].Position, mesh.Vertices[4 * q + 3].Position);
            Assert.True(bl.X == tl.X && tr.X == br.X && bl.Y == br.Y && tl.Y == tr.Y, $"{name}: piece {q} is not upright");
        }
        // A cut moves vertices, so their texture coordinates must move too: a corner trimmed to y
        // = 25 needs v = 0.75.
        foreach (var v in mesh.Vertices)
        {
            var want = Uv(v.Position.X, v.Position.Y);
            Assert.True(MathF.Abs(v.UV.X - want.X) < 1e-6f && MathF.Abs(v.UV.Y - want.Y) < 1e-6f, $"{name}: uv {v.UV} at {v.Position}");
        }
    }

    [Fact]
    public void Only_the_quads_of_a_mesh_that_are_hidden_go()
    {
        var occ = new UiOccluders();
        occ.AddQuads(new List<UiOccluders.Box> { new(0, 0, 50, 50, 3) }, null);
        var mesh = new UiMesh();
        AddQuad(mesh, new R(10, 10, 20, 20));
        AddQuad(mesh, new R(60, 60, 70, 70));
        AddQuad(mesh, new R(30, 30, 40, 40));
        // The first and third quads lie inside the box and go; the middle one moves down to vertex
        // 0 with its indices renumbered.
        occ.Hide(mesh, 2);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, mesh.Indices);
        Assert.Equal(new Vector2(60, 60), mesh.Vertices[0].Position);

        // A fan (not quads) is left as it is.
        var fan = new UiMesh();
        // The fan's points, (10, 10) to (13, 11), lie under the box, so it is kept for its shape
        // and not for its place.
        for (int i = 0; i < 4; i++) fan.AddVertex(new(10 + i, 10 + i % 2), default, new Color(1, 1, 1, 1));
        fan.AddTriangle(0, 1, 2); fan.AddTriangle(0, 2, 3);
        new UiOccluders().Hide(fan, 0);
        occ.Hide(fan, 2);
        Assert.Equal(4, fan.Vertices.Count);
    }
}
