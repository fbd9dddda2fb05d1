using System.Collections.Generic;

namespace BubbleBazaar.Game;

/// <summary>One turn of the duel: <see cref="Count"/> bubbles taken from row <see cref="Row"/>.</summary>
public readonly record struct DuelMove(int Row, int Count);

/// <summary>
/// Perfect play of the duel, a misère game of rows: a turn pops one or more bubbles of one row and whoever
/// pops the last bubble loses. While some row holds two or more, the side to move wins exactly when the
/// rows' xor is not zero (as in the normal game); once every row holds at most one, it wins when an even
/// number of single bubbles is left, since the turns then alternate one bubble at a time.
/// </summary>
public static class DuelSolver
{
    /// <summary>True when the side about to move wins with best play (an empty board: the other side popped the last bubble).</summary>
    public static bool IsWinning(IReadOnlyList<int> rows)
    {
        int xor = 0, singles = 0;
        bool big = false;
        // Indexed, not foreach: a foreach over the interface boxes its enumerator on every press.
        for (int i = 0; i < rows.Count; i++)
        {
            int n = rows[i];
            xor ^= n;
            if (n == 1) singles++;
            if (n > 1) big = true;
        }
        return big ? xor != 0 : singles % 2 == 0;
    }

    /// <summary>A move that leaves the other side a losing position, or null when there is none.</summary>
    public static DuelMove? WinningMove(IReadOnlyList<int> rows)
    {
        int xor = 0, bigRows = 0, bigRow = -1, singles = 0, anyRow = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            int n = rows[i];
            xor ^= n;
            if (n > 1) { bigRows++; bigRow = i; }
            if (n == 1) singles++;
            if (n > 0 && anyRow < 0) anyRow = i;
        }
        if (anyRow < 0) return null;
        if (bigRows == 0)
            // Leave an odd number of singles for the other side.
            return singles % 2 == 0 ? new DuelMove(anyRow, 1) : null;
        if (bigRows == 1)
        {
            // The last big row decides the ending: cut it to 0 or 1 so that an odd number of singles is left.
            int keep = singles % 2 == 0 ? 1 : 0;
            return new DuelMove(bigRow, rows[bigRow] - keep);
        }
        if (xor == 0) return null;
        for (int i = 0; i < rows.Count; i++)
        {
            int target = rows[i] ^ xor;
            if (target < rows[i]) return new DuelMove(i, rows[i] - target);
        }
        return null;
    }

    /// <summary>True when <paramref name="m"/> takes at least one and no more than its row holds.</summary>
    public static bool IsLegal(IReadOnlyList<int> rows, DuelMove m) =>
        m.Row >= 0 && m.Row < rows.Count && m.Count >= 1 && m.Count <= rows[m.Row];

    /// <summary>The total of bubbles still up.</summary>
    public static int Left(IReadOnlyList<int> rows)
    {
        int t = 0;
        for (int i = 0; i < rows.Count; i++) t += rows[i];
        return t;
    }
}
