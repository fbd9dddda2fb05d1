using System.Collections.Generic;
using System.Linq;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class DuelSolverTests
{
    // rows, winning for the side to move, the move it must make (row, count; -1 when there is none)
    public static TheoryData<int[], bool, int, int> Positions => new()
    {
        { new[] { 1 }, false, -1, -1 },               // the last bubble is forced: the mover loses
        { new[] { 0, 0 }, true, -1, -1 },             // the other side popped the last one
        { new[] { 1, 1 }, true, 0, 1 },
        { new[] { 1, 1, 1 }, false, -1, -1 },
        { new[] { 2 }, true, 0, 1 },                  // leave one: the other side must pop it
        { new[] { 5 }, true, 0, 4 },
        { new[] { 2, 2 }, false, -1, -1 },
        { new[] { 2, 1 }, true, 0, 2 },               // empty the big row, leave one single
        { new[] { 3, 1, 1 }, true, 0, 2 },            // cut the big row to one: three singles left
        { new[] { 3, 4, 5 }, true, 0, 2 },            // xor 2: row 0 down to 1
        { new[] { 1, 3, 5, 7 }, false, -1, -1 },      // xor 0
        { new[] { 1, 2, 3 }, false, -1, -1 },
        { new[] { 4, 4, 4, 4, 4 }, true, 0, 4 },      // xor 4: empty one row
        { new[] { 0, 0, 6 }, true, 2, 5 },
    };

    [Theory, MemberData(nameof(Positions))]
    public void Solver_knows_the_position_and_the_move(int[] rows, bool winning, int row, int count)
    {
        Assert.Equal(winning, DuelSolver.IsWinning(rows));
        var m = DuelSolver.WinningMove(rows);
        if (row < 0) Assert.Null(m);
        else Assert.Equal(new DuelMove(row, count), m);
    }

    /// <summary>Every position of up to four rows of up to five, and every position on the way down from 1-3-5-7.</summary>
    public static IEnumerable<int[]> SmallPositions()
    {
        for (int n = 1; n <= 4; n++)
            foreach (var p in Below(Enumerable.Repeat(5, n).ToArray())) yield return p;
        foreach (var p in Below(new[] { 1, 3, 5, 7 })) yield return p;
    }

    static IEnumerable<int[]> Below(int[] top)
    {
        var p = new int[top.Length];
        while (true)
        {
            yield return (int[])p.Clone();
            int i = 0;
            while (i < p.Length && p[i] == top[i]) p[i++] = 0;
            if (i == p.Length) yield break;
            p[i]++;
        }
    }

    static readonly Dictionary<string, bool> known = new();

    // Plain search of the game tree: the mover wins when some move leaves the other side losing.
    static bool SearchWins(int[] rows)
    {
        if (rows.Sum() == 0) return true;
        string key = string.Join(",", rows.OrderBy(x => x));
        if (known.TryGetValue(key, out bool w)) return w;
        w = false;
        for (int r = 0; r < rows.Length && !w; r++)
            for (int c = 1; c <= rows[r] && !w; c++)
            {
                var next = (int[])rows.Clone();
                next[r] -= c;
                // Popping the last bubble loses at once.
                if (next.Sum() == 0) continue;
                if (!SearchWins(next)) w = true;
            }
        return known[key] = w;
    }

    [Fact]
    public void Solver_agrees_with_a_full_search_and_its_move_leaves_a_lost_position()
    {
        foreach (var rows in SmallPositions())
        {
            bool w = SearchWins(rows);
            Assert.True(w == DuelSolver.IsWinning(rows), $"{string.Join("-", rows)}: search says {w}");
            var m = DuelSolver.WinningMove(rows);
            if (!w || rows.Sum() == 0) { Assert.Null(m); continue; }
            Assert.NotNull(m);
            Assert.True(DuelSolver.IsLegal(rows, m.Value), $"{string.Join("-", rows)}: illegal {m}");
            var next = (int[])rows.Clone();
            next[m.Value.Row] -= m.Value.Count;
            Assert.True(next.Sum() > 0 && !SearchWins(next), $"{string.Join("-", rows)}: {m} does not win");
        }
    }

    // Hard moves; the other side tries every legal reply. True when Hard wins whatever the other side does.
    static bool HardAlwaysWins(int[] rows, bool hardToMove)
    {
        if (rows.Sum() == 0) return hardToMove; // the other side popped the last bubble
        if (hardToMove)
        {
            var m = DuelOpponent.Choose(rows, DuelLevel.Hard, new System.Random(0));
            Assert.True(DuelSolver.IsLegal(rows, m));
            var next = (int[])rows.Clone();
            next[m.Row] -= m.Count;
            return HardAlwaysWins(next, false);
        }
        for (int r = 0; r < rows.Length; r++)
            for (int c = 1; c <= rows[r]; c++)
            {
                var next = (int[])rows.Clone();
                next[r] -= c;
                if (!HardAlwaysWins(next, true)) return false;
            }
        return true;
    }

    [Fact]
    public void Hard_never_loses_a_winnable_position()
    {
        foreach (var rows in SmallPositions().Where(p => p.Sum() > 0 && p.Sum() <= 12 && SearchWins(p)))
            Assert.True(HardAlwaysWins(rows, true), $"Hard lost from {string.Join("-", rows)}");
        foreach (var layout in DuelLayouts.All.Where(l => l.Rows.Sum() <= 16 && DuelSolver.IsWinning(l.Rows)))
            Assert.True(HardAlwaysWins(layout.Rows, true), $"Hard lost from {layout.Name}");
    }

    [Theory]
    [InlineData(DuelLevel.Easy)]
    [InlineData(DuelLevel.Normal)]
    [InlineData(DuelLevel.Hard)]
    public void Every_level_plays_legal_moves_only(DuelLevel level)
    {
        var rng = new System.Random(5);
        foreach (var rows in SmallPositions().Where(p => p.Sum() > 0))
            Assert.True(DuelSolver.IsLegal(rows, DuelOpponent.Choose(rows, level, rng)), $"{level} at {string.Join("-", rows)}");
    }

    [Fact]
    public void Easy_reaches_every_legal_move()
    {
        var rows = new[] { 2, 0, 3 };
        var rng = new System.Random(1);
        var seen = new HashSet<DuelMove>();
        for (int i = 0; i < 400; i++) seen.Add(DuelOpponent.RandomMove(rows, rng));
        Assert.Equal(new HashSet<DuelMove> { new(0, 1), new(0, 2), new(2, 1), new(2, 2), new(2, 3) }, seen);
    }
}
