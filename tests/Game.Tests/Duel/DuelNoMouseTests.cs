/*
 * Runs one Easy duel through a NoMouseRig for each input route, from the menu to the payment and
 * on to the next duel on the board's back. The test plays side 0 with the solver's winning moves
 * and steps frames while side 1 replies.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>A duel reached and won with the keys or the pad alone, as with the pointer.</summary>
public sealed class DuelNoMouseTests
{
    [Theory]
    [InlineData(Via.Pointer)]
    [InlineData(Via.Keys)]
    [InlineData(Via.PadFocus)]
    [InlineData(Via.PadCursor)]
    public void A_duel_against_easy_is_started_played_and_paid_without_a_mouse(Via via)
    {
        using var rig = new NoMouseRig(via);
        gametype.duelGame = false;
        int before = rig.Coins;
        rig.Press(rig.R.Screens.DuelButton);
        rig.Run(0.8f);
        rig.Press(rig.R.Screens.DuelChoices[0]);
        rig.Run(0.3f);
        var duel = rig.R.Duel;
        for (int turn = 0; turn < 30 && !duel.Match.Over; turn++)
        {
            // Stepping one frame at a time stops the wait on the first frame where side 0 is to
            // move or the duel is over.
            for (int i = 0; i < 400 && duel.Match.Side == 1 && !duel.Match.Over; i++) rig.Frames(1);
            if (duel.Match.Over) break;
            // Value throws when no winning move exists, so a position side 0 has let slip fails
            // here.
            var move = DuelSolver.WinningMove(duel.Match.Rows).Value;
            for (int k = 0; k < move.Count; k++)
                rig.Press(duel.Board.FirstUp(move.Row).GetComponent<Collider>());
            // Emptying a row already hands the turn over, so END TURN is pressed only while side 0
            // still holds it.
            if (!duel.Match.Over && duel.Match.Side == 0) rig.Press(duel.Hud.EndTurn);
        }
        Assert.Equal(0, duel.Match.Winner);
        rig.Run(2f);
        Assert.Equal(before + DuelGame.Rewards[0], rig.Coins);
        Assert.True(rig.R.CompletionPanel.ActiveInHierarchy);

        // NEXT: the board turns over and its back is played the same way.
        rig.Press(rig.R.NextPopitButton);
        rig.Run(TwoSidedBlendShapes.TurnSeconds + 0.3f);
        Assert.Equal(1, duel.Board.Shown);
        rig.Press(duel.Board.FirstUp(0).GetComponent<Collider>());
        Assert.Equal(duel.Board.Layout.Rows[0] - 1, duel.Match.Rows[0]);
    }
}
