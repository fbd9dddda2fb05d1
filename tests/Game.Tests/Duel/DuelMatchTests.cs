using System.Linq;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class DuelMatchTests
{
    // Presses on rows 2-3 (side 0 first); 'e' ends the turn. The results, the side to move after, and the loser.
    [Theory]
    [InlineData("0 0", "Popped RowEmptied", 1, -1)]                       // an emptied row hands the turn over
    [InlineData("1 0", "Popped OtherRow", 0, -1)]                         // a second row in one turn is refused
    [InlineData("1 e 1 0", "Popped True Popped OtherRow", 1, -1)]
    [InlineData("e", "False", 0, -1)]                                     // END TURN with nothing pressed is refused
    [InlineData("1 1 1 0 0", "Popped Popped RowEmptied Popped Last", 1, 1)] // side 1 pops the last bubble and loses
    [InlineData("0 0 1 1 1 1", "Popped RowEmptied Popped Popped Last Over", 1, 1)]
    [InlineData("0 e 0 e 1", "Popped True RowEmptied False Popped", 0, -1)]   // a fresh turn cannot end at once
    [InlineData("0 0 0", "Popped RowEmptied Empty", 1, -1)]               // nothing left in that row
    public void Turn_rules(string script, string expected, int sideAfter, int loser)
    {
        var m = new DuelMatch(new[] { 2, 3 }, 0);
        var got = script.Split(' ').Select(s => s == "e" ? m.EndTurn().ToString() : m.Press(int.Parse(s)).ToString());
        Assert.Equal(expected, string.Join(" ", got));
        Assert.Equal(sideAfter, m.Side);
        Assert.Equal(loser, m.Loser);
        Assert.Equal(loser >= 0, m.Over);
    }

    [Fact]
    public void A_finished_duel_refuses_further_turns()
    {
        var m = new DuelMatch(new[] { 1 }, 1);
        Assert.Equal(DuelPress.Last, m.Press(0));
        Assert.Equal(0, m.Winner);
        Assert.False(m.EndTurn());
        Assert.Equal(DuelPress.Over, m.Press(0));
    }

    static int Play(DuelLevel a, DuelLevel b, int[] start, int first, System.Random rng)
    {
        var m = new DuelMatch(start, first);
        while (!m.Over)
        {
            var move = DuelOpponent.Choose(m.Rows, m.Side == 0 ? a : b, rng);
            int side = m.Side;
            for (int i = 0; i < move.Count && !m.Over && m.Side == side; i++) Assert.NotEqual(DuelPress.OtherRow, m.Press(move.Row));
            if (!m.Over && m.Side == side) Assert.True(m.EndTurn());
        }
        return m.Winner;
    }

    [Theory]
    [InlineData(DuelLevel.Hard, DuelLevel.Easy)]
    [InlineData(DuelLevel.Hard, DuelLevel.Normal)]
    [InlineData(DuelLevel.Normal, DuelLevel.Easy)]
    public void Stronger_levels_beat_weaker_ones_over_seeded_games(DuelLevel strong, DuelLevel weak)
    {
        int strongWins = 0, games = 0;
        for (int seed = 0; seed < 100; seed++)
            foreach (var layout in DuelLayouts.All)
            {
                var rng = new System.Random(seed);
                int first = seed & 1;
                int winner = Play(strong, weak, layout.Rows, first, rng);
                games++;
                if (winner == 0) strongWins++;
                // Hard never throws away a start it can win.
                bool hardWinnable = strong == DuelLevel.Hard && (first == 0) == DuelSolver.IsWinning(layout.Rows);
                if (hardWinnable) Assert.True(winner == 0, $"Hard lost a won start on {layout.Name}, seed {seed}");
            }
        Assert.True(strongWins * 2 > games, $"{strong} won {strongWins} of {games} against {weak}");
    }

    [Fact]
    public void The_player_moves_first_exactly_when_the_start_can_be_won()
    {
        foreach (var layout in DuelLayouts.All)
        {
            int first = DuelLayouts.FirstSide(layout.Rows);
            // The side to move after the first side's best reply loses: so side 0 can always win.
            Assert.Equal(first == 0, DuelSolver.IsWinning(layout.Rows));
        }
        Assert.Equal(1, DuelLayouts.FirstSide(new[] { 1, 3, 5, 7 }));
        Assert.Equal(0, DuelLayouts.FirstSide(new[] { 3, 4, 5 }));
    }
}
