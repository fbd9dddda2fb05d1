using System.Linq;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>Duels played on the real game scene, as a player would: the menu, the bubbles, END TURN, the panel.</summary>
public sealed class DuelSceneTests : System.IDisposable
{
    readonly MemorySettingsStore store = new();
    readonly World w;
    readonly GameScene.Refs r;

    public DuelSceneTests()
    {
        w = new World(Platform.Headless(store, new HeadlessApp()), seed: 4);
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        r = GameScene.Of(w);
        w.Frame(1 / 60f);
    }

    public void Dispose() => w.Dispose();

    ScriptedInput Input => (ScriptedInput)w.Platform.Input;
    DuelGame Duel => r.Duel;
    int Coins => store.GetInt("COINS");

    void Run(float seconds)
    {
        float end = w.Time.Time + seconds;
        while (w.Time.Time < end) w.Frame(1 / 60f);
    }

    void Click(System.Numerics.Vector2 at)
    {
        Input.Click(at);
        w.Frame(1 / 60f);
        w.Frame(1 / 60f);
    }

    void Click(Component c) => Click(((RectTransform)c.Transform).WorldRect.Center);

    void Start(int choice)
    {
        Click(r.Screens.DuelButton);
        Run(0.8f);
        Click(r.Screens.DuelChoices[choice]);
        Run(0.3f);
        WaitForPerson();
    }

    // Only until the turn is the player's: presses made while the computer's hand goes home count.
    void WaitForPerson()
    {
        for (int i = 0; i < 1200 && !Duel.Match.Over && Duel.Level != DuelLevel.TwoPlayers && Duel.Match.Side == 1; i++)
            w.Frame(1 / 60f);
    }

    void PressBubble(int row)
    {
        var b = Duel.Board.FirstUp(row);
        var s = w.MainCamera.WorldToScreenPoint(Aim.Bubble(b));
        Click(new System.Numerics.Vector2(s.X, s.Y));
    }

    /// <summary>One person's turn by pointer: the bubbles of the move, then END TURN unless the row ran out.</summary>
    void Play(DuelMove m)
    {
        int side = Duel.Match.Side;
        for (int i = 0; i < m.Count; i++) PressBubble(m.Row);
        if (!Duel.Match.Over && Duel.Match.Side == side) Click(Duel.Hud.EndTurn);
        Run(0.1f);
        WaitForPerson();
    }

    void PlayToTheEnd(System.Func<DuelMove> player)
    {
        for (int turns = 0; turns < 60 && !Duel.Match.Over; turns++) Play(player());
        Assert.True(Duel.Match.Over);
        Run(LevelManager.PanelDelay + 0.5f);
    }

    DuelMove Best() => DuelSolver.WinningMove(Duel.Match.Rows) ?? new DuelMove(Enumerable.Range(0, Duel.Match.Rows.Count).First(i => Duel.Match.Rows[i] > 0), 1);

    [Fact]
    public void A_won_duel_against_easy_pays_ten_once_counts_the_win_and_next_starts_another()
    {
        int before = Coins, level = store.GetInt("Level", 1);
        Start(0);
        Assert.Equal(DuelLevel.Easy, Duel.Level);
        Assert.Equal(0, Duel.Match.Side);
        PlayToTheEnd(Best);

        Assert.Equal(0, Duel.Match.Winner);
        Assert.Equal(before + 10, Coins);
        Assert.Equal(1, store.GetInt(PlayRecord.WonKey(DuelLevel.Easy)));
        Assert.Equal(level, store.GetInt("Level", 1));           // a duel is not a level
        Assert.True(r.CompletionPanel.ActiveSelf);
        Assert.Equal("10 COINS", r.LevelManager.RewardText.Value);
        Assert.False(r.X5Button.GameObject.ActiveSelf);           // no five-times offer for a duel
        // With no row of buttons over MENU and NEXT the card closes up, its white face with it.
        var card = (RectTransform)r.CompletionPanel.Transform.GetChild(0);
        Assert.True(card.SizeDelta.Y < 800);
        Assert.Equal(card.SizeDelta.Y, ((RectTransform)card.Transform.Find("Face")).SizeDelta.Y);
        Run(3f);
        Assert.Equal(before + 10, Coins);
        Assert.Equal((before + 10).ToString(), r.LevelManager.coinsText.Value);

        // NEXT turns the finished board over: the next duel is on its back, where every bubble stands up.
        int layout = Duel.LayoutIndex;
        Click(r.NextPopitButton);
        Run(0.3f);
        Assert.False(r.CompletionPanel.ActiveSelf);
        Assert.Equal(layout, Duel.LayoutIndex);
        Assert.Equal(DuelLevel.Easy, Duel.Level);
        Assert.Equal(1, Duel.Board.Shown);
        Assert.True(Duel.Board.Turning);
        var rows = Duel.Match.Rows.ToArray();
        PressBubble(0);                                           // the board is still turning: no press lands
        Assert.Equal(rows, Duel.Match.Rows.ToArray());
        Run(TwoSidedBlendShapes.TurnSeconds);
        Assert.Equal(Duel.Board.Layout.Rows, Duel.Match.Rows.ToArray());
        Assert.Equal(0, CountPopped());
        Assert.All(Duel.Board.Faces[1].SelectMany(row => row), b => Assert.Same(Duel.Board.SinkPoses[0], b.Mesh));

        // Played to the end on the back (the computer's hand pressing there too), it pays again and turns back.
        WaitForPerson();
        PlayToTheEnd(Best);
        Assert.Equal(0, Duel.Match.Winner);
        Assert.Equal(before + 20, Coins);
        Assert.Equal(2, store.GetInt(PlayRecord.WonKey(DuelLevel.Easy)));
        Assert.All(Duel.Board.Faces[0].SelectMany(row => row), b => Assert.Same(Duel.Board.SinkPoses[0], b.Mesh));
        Click(r.NextPopitButton);
        Run(TwoSidedBlendShapes.TurnSeconds + 0.3f);
        Assert.Equal((layout, 0), (Duel.LayoutIndex, Duel.Board.Shown));
        Assert.Equal(0, CountPopped());
    }

    int CountPopped() => Duel.Board.Rows.Sum(row => row.Count(b => !b.GetComponent<Collider>().Enabled));

    [Fact]
    public void A_press_in_a_second_row_is_refused_with_a_shake_and_end_turn_needs_a_pop()
    {
        Start(2);
        Assert.False(Duel.Hud.EndTurn.Interactable);
        Assert.False(Duel.EndTurn());
        Assert.Equal(0, Duel.Match.Side);

        PressBubble(0);
        Assert.True(Duel.Hud.EndTurn.Interactable);
        var rows = Duel.Match.Rows.ToArray();
        var other = Duel.Board.FirstUp(1);
        PressBubble(1);
        Assert.Equal(rows, Duel.Match.Rows.ToArray());
        Assert.True(other.GetComponent<Collider>().Enabled);
        Assert.Equal(DuelHud.OneRow, Duel.Hud.RuleLine.Value);
        Assert.NotEqual(System.Numerics.Vector3.Zero, Duel.Board.Root.Transform.LocalPosition);
        Run(1f);
        Assert.Equal(System.Numerics.Vector3.Zero, Duel.Board.Root.Transform.LocalPosition);
        Assert.Equal(0, Duel.Match.Side);
        Assert.Equal("YOUR TURN", Duel.Hud.TurnLabel.Value);

        // END TURN hands over: the computer's hand reaches in and presses, one bubble at a time.
        Click(Duel.Hud.EndTurn);
        Assert.Equal("COMPUTER'S TURN", Duel.Hud.TurnLabel.Value);
        int left = DuelSolver.Left(Duel.Match.Rows);
        var rest = Duel.Hand.Position;
        Run(DuelGame.ThinkSeconds + DuelGame.ReachSeconds + 0.05f);
        Assert.NotEqual(rest, Duel.Hand.Position);
        WaitForPerson();
        Assert.True(DuelSolver.Left(Duel.Match.Rows) < left);
        Assert.Equal(0, Duel.Match.Side);
    }

    [Fact]
    public void A_pressed_bubble_sinks_all_the_way_and_each_turn_logs_its_rows()
    {
        Start(3);
        var bubble = Duel.Board.FirstUp(0);
        PressBubble(0);
        Assert.Contains(bubble.Mesh, Duel.Board.SinkPoses[1..^1]);
        Run(0.3f);
        Assert.Same(Duel.Board.SinkPoses[^1], bubble.Mesh);
        // Pushed through: on the back, over the same point, it now stands up.
        var back = Duel.Board.Faces[1][0][Duel.Board.Layout.Rows[0] - 1];
        Assert.Same(Duel.Board.SinkPoses[0], back.Mesh);
        Click(Duel.Hud.EndTurn);
        var log = ((MemoryLog)w.Platform.Log).Lines;
        Assert.Equal($"duel: turn {Duel.Match.Side}, rows {string.Join("-", Duel.Match.Rows)}", log.Last(l => l.StartsWith("duel: turn")));
    }

    [Fact]
    public void Leaving_while_the_board_turns_over_starts_the_next_duel_fresh_on_the_front()
    {
        Start(0);
        PlayToTheEnd(Best);
        int coins = Coins, layout = Duel.LayoutIndex;
        Click(r.NextPopitButton);
        Run(TwoSidedBlendShapes.TurnSeconds / 3);
        Assert.True(Duel.Board.Turning);
        Click(r.HomeButton);
        Run(1f);
        Assert.True(r.Menu.ActiveSelf);
        Assert.Equal(coins, Coins);

        // Back to the first board through the card's EASY, past the others.
        for (int i = 0; i < DuelLayouts.All.Count; i++)
        {
            Click(r.Screens.DuelButton);
            Run(0.8f);
            Click(r.Screens.DuelChoices[0]);
            if (Duel.LayoutIndex == layout) break;
            Click(r.HomeButton);
            Run(0.5f);
        }
        Assert.Equal(layout, Duel.LayoutIndex);
        Assert.False(Duel.Board.Turning);
        Assert.Equal(0, Duel.Board.Shown);
        Assert.Equal(System.Numerics.Quaternion.Identity, Duel.Board.Turn.LocalRotation);
        Assert.All(Duel.Board.Faces[0].SelectMany(row => row), b => Assert.True(b.GameObject.ActiveInHierarchy && b.Mesh == Duel.Board.SinkPoses[0]));
        Run(0.3f);
        WaitForPerson();
        PressBubble(0);
        Assert.Equal(DuelSolver.Left(Duel.Board.Layout.Rows) - 1, DuelSolver.Left(Duel.Match.Rows));
    }

    [Fact]
    public void Leaving_while_bubbles_still_sink_lets_them_land_on_their_own_board()
    {
        Start(0);
        var left = Duel.Board;
        int row0 = left.Layout.Rows[0];
        for (int i = 0; i < row0; i++) PressBubble(0);           // the next board's first row is shorter
        Click(r.HomeButton);
        Run(1f);
        Click(r.Screens.DuelButton);
        Run(0.8f);
        Click(r.Screens.DuelChoices[0]);
        Assert.NotSame(left, Duel.Board);
        Assert.Equal(Duel.Board.Layout.Rows, Duel.Match.Rows.ToArray());
        Assert.Equal(0, CountPopped());
        for (int i = 0; i < row0; i++) Assert.Equal(DuelBoard.SinkSteps, left.Pose(0, 0, i));
    }

    [Fact]
    public void A_lost_duel_pays_nothing_and_counts_the_loss()
    {
        int before = Coins;
        Start(2);
        // The worst a player can do: one bubble at a time from the longest row.
        PlayToTheEnd(() => new DuelMove(Enumerable.Range(0, Duel.Match.Rows.Count).OrderByDescending(i => Duel.Match.Rows[i]).First(), 1));
        Assert.Equal(1, Duel.Match.Winner);
        Assert.Equal(before, Coins);
        Assert.Equal(1, store.GetInt(PlayRecord.LostKey(DuelLevel.Hard)));
        Assert.Equal(0, store.GetInt(PlayRecord.WonKey(DuelLevel.Hard)));
        Assert.True(r.LevelManager.fail.ActiveSelf);
        Assert.Equal("0 COINS", r.LevelManager.RewardText.Value);
    }

    [Fact]
    public void Two_players_take_turns_on_one_screen_and_win_nothing()
    {
        int before = Coins;
        Start(3);
        Assert.Equal("PLAYER 1'S TURN", Duel.Hud.TurnLabel.Value);
        PlayToTheEnd(Best);
        Assert.Equal(before, Coins);
        Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith(PlayRecord.DuelWon) || k.StartsWith(PlayRecord.DuelLost));
        Assert.True(r.CompletionPanel.ActiveSelf);
    }

    [Fact]
    public void Leaving_mid_duel_pays_nothing_and_the_next_duel_starts_fresh()
    {
        int before = Coins;
        Start(2);
        var first = Duel.Board;
        PressBubble(0);
        Click(Duel.Hud.EndTurn);
        Run(DuelGame.ThinkSeconds + 0.1f);                      // the hand is on its way
        // Pops wait in memory for the next write (no disk wait in the frame of a press); leaving writes them.
        Assert.False(store.HasKey(PlayRecord.Bubbles));
        Click(r.HomeButton);
        Run(2f);
        Assert.Equal(1, store.GetInt(PlayRecord.Bubbles));
        Assert.True(r.Menu.ActiveSelf);
        Assert.False(Duel.GameObject.ActiveSelf);
        Assert.False(Duel.Hud.Root.ActiveSelf);
        Assert.False(r.CompletionPanel.ActiveSelf);
        Assert.Equal(before, Coins);
        Assert.DoesNotContain(store.Values.Keys, k => k.StartsWith(PlayRecord.DuelWon) || k.StartsWith(PlayRecord.DuelLost));

        Click(r.Screens.DuelButton);
        Run(0.8f);
        Click(r.Screens.DuelChoices[0]);
        Assert.Equal(0, CountPopped());
        // The next duel is on a board of its own; the last one's is gone (only the board in play is held).
        Assert.NotSame(first, Duel.Board);
        Assert.False(first.Root.IsAlive);
        Assert.Single(Enumerable.Range(0, Duel.Transform.ChildCount), i => Duel.Transform.GetChild(i).GameObject.Name.StartsWith("Duel "));
        Assert.Equal(DuelLayouts.All[Duel.LayoutIndex].Rows, Duel.Match.Rows.ToArray());
        Assert.Equal(DuelStage.HandRest, Duel.Hand.Position);
        WaitForPerson();

        // Escape over a duel asks before leaving, as over a level.
        Input.Back();
        w.Frame(1 / 60f);
        Run(0.5f);
        Assert.True(r.Screens.ExitScreen.ActiveSelf);
        Assert.Equal(before, Coins);
    }
}
