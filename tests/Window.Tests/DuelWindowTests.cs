/*
 * Plays duels in the real game by clicking at places measured beforehand in an identical layout
 * without a window. Layout.Measure supplies the pixels, the game's log tells whose turn it is and
 * how many bubbles each row has left, and DuelSolver picks the player's move. One test wins a
 * duel, checks its payment and starts the next on the turned board; the other kills the game
 * partway through. Both finish by reading the settings database after the game has gone.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>A duel against the easy computer played by X clicks in a real window, to its end and its payment.</summary>
[Collection("x")]
public sealed class DuelWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public DuelWindowTests(XServer x) { this.x = x; }

    /// <summary>Window pixels of the menu's DUEL, the card's EASY, END TURN and every bubble of the first board, row by row.</summary>
    sealed class Layout
    {
        public (int x, int y) Duel, Easy, EndTurn, Next;
        public List<List<(int x, int y)>> Rows = new();
        /// <summary>
        /// Bubbles in each row at the start, needed later to work out how many have been popped.
        /// </summary>
        public int[] Start;

        /// <summary>
        /// Walks one world through the menu, the setup card, the duel and the finished panel, since
        /// each control is measured while its own screen is up. The screen before is hidden by hand
        /// where a click would have done it.
        /// </summary>
        public static Layout Measure()
        {
            using var s = new ScreenLayout(W, H, ("privacyAccepted", 1), ("FirstTime", 0));
            var l = new Layout { Duel = s.Ui(s.Refs.Screens.DuelButton) };
            s.Refs.Screens.DuelSetup.SetActive(true);
            s.Settle();
            l.Easy = s.Ui(s.Refs.Screens.DuelChoices[0]);
            s.Refs.Screens.DuelSetup.SetActive(false);
            s.Refs.Screens.MainMenu.SetActive(false);
            LevelManager.Instance.PlayDuel(DuelLevel.Easy);
            s.Settle(0.2f);
            var duel = s.Refs.Duel;
            l.EndTurn = s.Ui(duel.Hud.EndTurn);
            l.Start = duel.Board.Layout.Rows;
            // Rows and bubbles are stored in board order, so the row numbers in the log and in the
            // solver's moves index this list directly.
            foreach (var row in duel.Board.Rows)
                l.Rows.Add(row.Select(b => s.Scene(b.Transform.TransformPoint(new Vector3(0, 0, -0.05f)))).ToList());
            // The panel of a finished duel (closed up: no five-times row) and its NEXT.
            LevelManager.Instance.DuelComplete(0, true, "YOU WIN!", null);
            // NEXT is measured only after the panel's delay and a further 1.5 seconds, when it has
            // come to rest.
            s.Settle(LevelManager.PanelDelay + 1.5f);
            l.Next = s.Ui(s.Refs.NextPopitButton);
            return l;
        }
    }

    /// <summary>
    /// Reads the counts at the end of a turn line: "duel: turn 1, rows 2-4-5" gives 2, 4, 5. The
    /// counts must be the last thing on the line, or parsing throws.
    /// </summary>
    static int[] RowsOf(string line) => line[(line.IndexOf("rows ", StringComparison.Ordinal) + 5)..].Split('-').Select(int.Parse).ToArray();

    [Fact]
    public void A_duel_against_easy_is_won_by_clicks_refuses_a_second_row_and_pays_ten_into_settings()
    {
        var layout = Layout.Measure();
        // Side 0 is the player, who must open, because the loop below starts by waiting for the
        // player's turn.
        Assert.Equal(0, DuelLayouts.FirstSide(layout.Start));
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        // FirstTime is left out so that the game makes its first-run grant, the 1500 coins counted
        // on below.
        GameWindow.WriteSettings(db, ("privacyAccepted", 1));
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--seed", "5", "--quit-after", "150" });
        var game = new GameWindow(host, x, data);
        game.WaitForSettings(k => k.ContainsKey("FirstTime"), "the game scene's first-run grant");
        game.SettleAfter("Initialization complete.");
        game.Click(layout.Duel);
        game.Settle();
        game.Click(layout.Easy);
        string shots = Environment.GetEnvironmentVariable("BB_E2E_SHOTS");

        bool refusedOnce = false;
        // The log only grows, so this counts the turn and end lines already handled; the next one
        // to act on is at this index.
        int seen = 0;
        for (int turn = 0; turn < 40; turn++)
        {
            // Wait for the player's turn (or the end), read off the log line that opens it.
            string line = null;
            GameWindow.WaitFor(() =>
            {
                var lines = game.LogLines().Where(s => s.Contains("duel: turn 0", StringComparison.Ordinal) || s.Contains("duel: over", StringComparison.Ordinal)).ToArray();
                if (lines.Length <= seen) return false;
                line = lines[seen];
                return true;
            }, "the player's turn", 30, () => "\n" + string.Join("\n", game.LogLines().Where(s => s.Contains("duel", StringComparison.Ordinal))));
            seen++;
            if (line.Contains("duel: over", StringComparison.Ordinal)) break;
            var rows = RowsOf(line);
            // The player must hold a winning position at each turn. If the solver finds none, the
            // test stops here rather than playing on to a loss.
            var move = DuelSolver.WinningMove(rows) ?? throw new InvalidOperationException($"the player lost its winning line at {line}");
            // Both sides pop a row from the left, so the bubbles still up are the rightmost ones.
            var row = layout.Rows[move.Row];
            // A row that began with 5 and has 3 left has lost indexes 0 and 1, so its first bubble
            // still up is at index 2.
            int firstUp = layout.Start[move.Row] - rows[move.Row];
            game.Click(row[firstUp]);
            // Done on the first turn only, while another row is sure to have bubbles; later there
            // may be none to try.
            if (!refusedOnce)
            {
                // A second row in the same turn: refused, nothing pops.
                int other = Enumerable.Range(0, rows.Length).First(r => r != move.Row && rows[r] > 0);
                game.Click(layout.Rows[other][layout.Start[other] - rows[other]]);
                game.WaitForLog(l => l.Any(s => s.Contains("duel: refused", StringComparison.Ordinal)), "the refusal of a second row");
                if (shots is not null) game.Shot(Path.Combine(shots, "duel-refused.png"));
                refusedOnce = true;
            }
            for (int i = 1; i < move.Count; i++) game.Click(row[firstUp + i]);
            // END TURN is clicked only if the row keeps some bubbles. Emptying a row has to pass
            // the turn by itself, or the next wait would time out.
            if (move.Count < rows[move.Row]) game.Click(layout.EndTurn);
            if (shots is not null && turn == 0) { game.Settle(); game.Shot(Path.Combine(shots, "duel-hand.png")); }
        }
        // The loop ends on a win by either side, so the winner is checked here.
        game.WaitForLog(l => l.Any(s => s.Contains("duel: over, side 0 won", StringComparison.Ordinal)), "the player's win");
        game.WaitForSettings(k => k.GetValueOrDefault("StatDuelWonEasy") == 1, "the win's count");
        game.Settle();
        if (shots is not null) { game.Shot(Path.Combine(shots, "duel-won.png")); Thread.Sleep(2500); game.Shot(Path.Combine(shots, "duel-won-later.png")); }
        var keys = game.Settings();
        Assert.Equal(1500 + 10, keys["COINS"]);
        Assert.Equal(1, keys["StatDuelWonEasy"]);
        Assert.False(keys.ContainsKey("StatDuelLostEasy"));
        // The refused press changed nothing: every turn line after it follows from the pops made.
        Assert.Equal(layout.Start.Sum(), keys["StatBubbles"]);

        // NEXT turns the board over; the back, every bubble pushed up by the duel, takes the next duel's presses
        // at the same places on screen (its rows mirror the front's).
        game.Click(layout.Next);
        static bool TurnedOver(string s) => s.Contains("duel: Easy on 3 · 4 · 5, turned over", StringComparison.Ordinal);
        game.WaitForLog(l => l.Any(TurnedOver), "the board turning over");
        if (shots is not null) { Thread.Sleep(350); game.Shot(Path.Combine(shots, "duel-turning.png")); }
        // Waits out the turning animation and 0.6 seconds more, so the click does not land on a
        // moving board.
        Thread.Sleep((int)(TwoSidedBlendShapes.TurnSeconds * 1000) + 600);
        game.Click(layout.Rows[0][0]);
        game.Click(layout.EndTurn);
        // Lines before the turn-over are skipped, since the first duel could have logged the same
        // rows. One pop from 3-4-5 leaves 2-4-5.
        game.WaitForLog(l => l.SkipWhile(s => !TurnedOver(s)).Any(s => s.Contains("duel: turn 1, rows 2-4-5", StringComparison.Ordinal)),
            "the back's first press, then the computer's turn");
        if (shots is not null) { Thread.Sleep(900); game.Shot(Path.Combine(shots, "duel-back-hand.png")); }
        // The game is stopped before its database is read directly. The using declaration disposes
        // the host again at the end, so Dispose must bear a second call.
        host.Dispose();
        // Left in the middle of the second duel: nothing more paid or counted.
        keys = GameWindow.ReadSettings(db);
        Assert.Equal(1500 + 10, keys["COINS"]);
        Assert.Equal(1, keys["StatDuelWonEasy"]);
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));
    }

    [Fact]
    public void A_duel_killed_in_the_middle_pays_and_counts_nothing()
    {
        var layout = Layout.Measure();
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        GameWindow.WriteSettings(db, ("privacyAccepted", 1));
        using (var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--quit-after", "60" }))
        {
            var game = new GameWindow(host, x, data);
            game.WaitForSettings(k => k.ContainsKey("FirstTime"), "the game scene's first-run grant");
            game.SettleAfter("Initialization complete.");
            game.Click(layout.Duel);
            game.Settle();
            game.Click(layout.Easy);
            game.WaitForLog(l => l.Any(s => s.Contains("duel: turn 0", StringComparison.Ordinal)), "the player's turn");
            game.Click(layout.Rows[0][0]);
            game.Click(layout.EndTurn);
            game.WaitForLog(l => l.Count(s => s.Contains("duel: turn", StringComparison.Ordinal)) >= 2, "the computer's turn");
            // Killed outright, so the game gets no chance to save or settle anything on its way
            // out. Kill does not wait for the process to end, hence the pause after it.
            System.Diagnostics.Process.GetProcessById(host.Id).Kill();
            Thread.Sleep(500);
        }
        var keys = GameWindow.ReadSettings(db);
        Assert.Equal(1500, keys["COINS"]);
        // Matching on the prefixes catches a win or loss recorded for any level, not just the easy
        // one.
        Assert.DoesNotContain(keys.Keys, k => k.StartsWith(PlayRecord.DuelWon, StringComparison.Ordinal) || k.StartsWith(PlayRecord.DuelLost, StringComparison.Ordinal));
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));
    }
}
