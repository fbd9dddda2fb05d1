using System.Collections.Generic;

namespace BubbleBazaar.Game;

/// <summary>What became of one bubble press in a duel.</summary>
public enum DuelPress
{
    /// <summary>The bubble popped; the same side may press more of that row.</summary>
    Popped,
    /// <summary>The bubble popped and emptied its row: the turn passed by itself.</summary>
    RowEmptied,
    /// <summary>The bubble popped was the last one on the board: the side that popped it lost.</summary>
    Last,
    /// <summary>Refused: this turn already pressed another row.</summary>
    OtherRow,
    /// <summary>Refused: that row has nothing left.</summary>
    Empty,
    /// <summary>Refused: the duel is over.</summary>
    Over,
}

/// <summary>
/// The turn rules of one duel, with no scene: a turn presses one or more bubbles of one row, one at a time,
/// and ends with END TURN or when its row runs out; whoever pops the last bubble loses. Side 0 is the
/// player (player one), side 1 the computer or the second player.
/// </summary>
public sealed class DuelMatch
{
    readonly int[] rows;

    public DuelMatch(IReadOnlyList<int> start, int firstSide)
    {
        rows = new int[start.Count];
        for (int i = 0; i < rows.Length; i++) rows[i] = System.Math.Max(0, start[i]);
        Side = firstSide & 1;
        Loser = -1;
        if (DuelSolver.Left(rows) == 0) { Over = true; Loser = 1 - Side; }
    }

    /// <summary>Bubbles still up, per row.</summary>
    public IReadOnlyList<int> Rows => rows;

    /// <summary>The side whose turn it is.</summary>
    public int Side { get; private set; }

    /// <summary>The row this turn has pressed in, or -1 before its first press.</summary>
    public int TurnRow { get; private set; } = -1;

    /// <summary>Bubbles this turn has popped.</summary>
    public int TurnCount { get; private set; }

    public bool Over { get; private set; }

    /// <summary>The side that popped the last bubble (-1 while the duel runs).</summary>
    public int Loser { get; private set; }

    public int Winner => Over ? 1 - Loser : -1;

    /// <summary>END TURN is allowed once this turn has popped something.</summary>
    public bool CanEndTurn => !Over && TurnCount > 0;

    public DuelPress Press(int row)
    {
        if (Over) return DuelPress.Over;
        if (row < 0 || row >= rows.Length || rows[row] == 0) return DuelPress.Empty;
        if (TurnRow >= 0 && row != TurnRow) return DuelPress.OtherRow;
        rows[row]--;
        TurnRow = row;
        TurnCount++;
        if (DuelSolver.Left(rows) == 0)
        {
            Over = true;
            Loser = Side;
            return DuelPress.Last;
        }
        if (rows[row] > 0) return DuelPress.Popped;
        PassTurn();
        return DuelPress.RowEmptied;
    }

    /// <summary>Ends the turn; refused (false) before anything was popped in it, or once the duel is over.</summary>
    public bool EndTurn()
    {
        if (!CanEndTurn) return false;
        PassTurn();
        return true;
    }

    void PassTurn()
    {
        Side = 1 - Side;
        TurnRow = -1;
        TurnCount = 0;
    }
}
