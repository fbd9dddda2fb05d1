using System.Collections.Generic;

namespace BubbleBazaar.Game;

/// <summary>
/// The computer's choice of move. Easy plays any legal move at random; Normal plays best but slips now and
/// then; Hard always plays best. In a lost position the strong levels take one bubble from the longest row,
/// which keeps the game long and leaves the player the most room to go wrong.
/// </summary>
public static class DuelOpponent
{
    /// <summary>How often Normal plays a random move instead of its best one.</summary>
    public const double NormalSlip = 0.3;

    public static DuelMove Choose(IReadOnlyList<int> rows, DuelLevel level, System.Random rng)
    {
        switch (level)
        {
            case DuelLevel.Easy:
                return RandomMove(rows, rng);
            case DuelLevel.Normal:
                if (rng.NextDouble() < NormalSlip) return RandomMove(rows, rng);
                return DuelSolver.WinningMove(rows) ?? Stall(rows);
            default:
                return DuelSolver.WinningMove(rows) ?? Stall(rows);
        }
    }

    /// <summary>A uniformly chosen legal move (every row and count pair equally likely).</summary>
    public static DuelMove RandomMove(IReadOnlyList<int> rows, System.Random rng)
    {
        int pick = rng.Next(System.Math.Max(1, DuelSolver.Left(rows)));
        for (int i = 0; i < rows.Count; i++)
        {
            if (pick < rows[i]) return new DuelMove(i, pick + 1);
            pick -= rows[i];
        }
        return new DuelMove(0, 0);
    }

    static DuelMove Stall(IReadOnlyList<int> rows)
    {
        int best = 0;
        for (int i = 1; i < rows.Count; i++) if (rows[i] > rows[best]) best = i;
        return new DuelMove(best, rows[best] > 0 ? 1 : 0);
    }
}
