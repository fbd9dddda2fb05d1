using System.Collections.Generic;

namespace BubbleBazaar.Game;

/// <summary>One duel board: its name on screen and its rows, top to bottom.</summary>
public sealed record DuelLayout(string Name, int[] Rows);

/// <summary>The boards a duel is played on, taken in turn.</summary>
public static class DuelLayouts
{
    public static readonly IReadOnlyList<DuelLayout> All = new[]
    {
        new DuelLayout("3 · 4 · 5", new[] { 3, 4, 5 }),
        new DuelLayout("1 · 3 · 5 · 7", new[] { 1, 3, 5, 7 }),
        // The rows of the flat Bubble Board of the pop-it levels.
        RowsOf(ToyDesigns.BubbleBoard),
    };

    /// <summary>The rows of a grid toy as a duel board, under the toy's name.</summary>
    public static DuelLayout RowsOf(ToyDesign grid)
    {
        var rows = new int[grid.Rows];
        System.Array.Fill(rows, grid.Columns);
        return new DuelLayout(grid.Name, rows);
    }

    /// <summary>
    /// The side that moves first: the player, when the start is won by the side to move, else the
    /// opponent. So every duel can be won with perfect play, even against the strongest computer.
    /// </summary>
    public static int FirstSide(IReadOnlyList<int> rows) => DuelSolver.IsWinning(rows) ? 0 : 1;
}
