using BubbleBazaar.Desktop;
using Microsoft.Xna.Framework;

namespace BubbleBazaar.Window.Tests;

/// <summary>The UI's draw-run planning and opaque cover: fewer draws, the same picture.</summary>
public sealed class UiBatchingTests
{
    static readonly object A = new(), B = new(), C = new();
    static readonly Rectangle Full = new(0, 0, 100, 100), Inner = new(10, 10, 50, 50);

    public readonly record struct P(object Key, float X0, float Y0, float X1, float Y1, Rectangle Scissor);

    static P Box(object key, float x0, float y0, float x1, float y1) => new(key, x0, y0, x1, y1, Full);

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
        Assert.Equal(Enumerable.Range(0, pieces.Length), order.Order());
        var at = new int[pieces.Length];
        for (int i = 0; i < order.Count; i++) at[order[i]] = i;
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
            {
                var (p, q) = (pieces[i], pieces[j]);
                bool overlap = p.X0 < q.X1 && q.X0 < p.X1 && p.Y0 < q.Y1 && q.Y0 < p.Y1;
                if (overlap) Assert.True(at[i] < at[j], $"piece {j} overlaps piece {i} and is drawn before it");
            }
    }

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
        Assert.True(plan.RunCount < pieces.Length);
    }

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
        bands.Clear();
        Assert.False(bands.Add(0, 50, 100));
    }
}
