using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The duel in play: the pop-it in use, the turn rules, the presses of the player (or of both players on
/// one screen), the computer's hand pressing its bubbles one by one, and the end of the duel. Coins and
/// counts move only when a duel ends (through the level manager), so leaving in the middle changes nothing.
/// </summary>
public sealed class DuelGame : Behaviour
{
    public static readonly int[] Rewards = { 10, 20, 40 };

    /// <summary>
    /// Builds the board of layout i. Each duel is played on the next layout, so only the board in play is
    /// held: a board's body is about a megabyte of vertex data.
    /// </summary>
    public System.Func<int, DuelBoard> MakeBoard;
    public int BoardCount;
    public Transform Hand;
    public Vector3 HandRest;
    public DuelHud Hud;

    /// <summary>Seconds the computer waits before it reaches in, and the hand's moves.</summary>
    public const float ThinkSeconds = 0.55f, ReachSeconds = 0.32f, PressSeconds = 0.1f;

    public DuelLevel Level { get; private set; }
    public DuelMatch Match { get; private set; }
    public DuelBoard Board { get; private set; }
    public int LayoutIndex { get; private set; } = -1;

    System.Random rng;
    int twoPlayerStarter;
    bool staleTouches, shaking, finished;
    SequenceHandle opponent;

    /// <summary>True while the computer's hand is out (on its turn, and on its way home after it).</summary>
    public bool OpponentMoving => opponent.IsRunning;

    void DropBoard()
    {
        if (Board is null) return;
        // Every pose, not only those drawn now: each was uploaded the first time a bubble reached it.
        foreach (var pose in Board.SinkPoses) pose.ReleaseHostCopy();
        if (Alive(Board.Root))
        {
            foreach (var r in Board.Root.GetComponentsInChildren<Renderer>(true)) r.ReleaseHostCopies();
            World.Destroy(Board.Root);
        }
        Board = null;
    }

    bool ComputerSide(int side) => side == 1 && Level != DuelLevel.TwoPlayers;

    /// <summary>Starts a duel against <paramref name="level"/> on the next board in turn, fresh, its front in play.</summary>
    public void Begin(DuelLevel level)
    {
        Level = level;
        rng ??= Random.NewGenerator();
        // Bubbles still sinking belong to the board being left.
        ClearSinking();
        LayoutIndex = (LayoutIndex + 1) % System.Math.Max(1, BoardCount);
        DropBoard();
        Board = MakeBoard(LayoutIndex);
        Board.Refill();
        Board.Root.SetActive(true);
        StartMatch();
    }

    /// <summary>
    /// Another duel at the same strength: the finished board turns over and the duel goes on on its other
    /// face, where every bubble the last duel pressed stands up. A board left unfinished starts the next one fresh.
    /// </summary>
    public void Next()
    {
        if (Board is null || Match is not { Over: true }) { Begin(Level); return; }
        ClearSinking();
        Board.TurnOver();
        StartMatch();
    }

    void StartMatch()
    {
        var level = Level;
        int first = DuelLayouts.FirstSide(Board.Layout.Rows);
        if (level == DuelLevel.TwoPlayers) { first = twoPlayerStarter; twoPlayerStarter ^= 1; }
        Match = new DuelMatch(Board.Layout.Rows, first);
        Log("duel: " + level + " on " + Board.Layout.Name + (Board.Shown == 0 ? "" : ", turned over"));
        finished = false;
        staleTouches = true;
        if (opponent.IsRunning) StopSequence(opponent);
        if (Hand is not null) { Hand.DOKill(); Hand.Position = HandRest; }
        if (Board.Root.Transform is { } t) { t.DOKill(); t.LocalPosition = Vector3.Zero; }
        shaking = false;
        Hud?.Show(this);
        TurnStarted();
    }

    protected override void OnDisable()
    {
        // Leaving mid-duel: the hand stops where it is and goes home next time; nothing was paid or counted.
        if (Hand is not null) Hand.DOKill();
        Hud?.Hide();
    }

    protected override void Update()
    {
        SinkStep();
        // The player's turn starts as soon as the computer's last press lands, while its hand goes home.
        if (Match is null || Match.Over || ComputerSide(Match.Side) || Board.Turning) return;
        var touches = Input.Touches;
        if (ToyCalls.StillStale(touches, ref staleTouches)) return;
        for (int i = 0; i < touches.Count; i++) HandleTouch(touches[i]);
    }

    void HandleTouch(Touch touch)
    {
        if (Match.Over || ComputerSide(Match.Side) || Board.Turning) return;
        if (!World.TryHitScene(touch.Position, out var hit) || !hit.Collider.CompareTag("obj")) return;
        var (row, index) = Board.Find(hit.Collider);
        if (row < 0) return;
        if (Match.TurnRow >= 0 && row != Match.TurnRow)
        {
            // One row a turn: a press elsewhere is refused, and says so once per press.
            if (touch.Phase == TouchPhase.Began) Refuse();
            return;
        }
        PressBubble(row, index);
    }

    /// <summary>The one press both sides use: the bubble sinks, pops and buzzes like a level's.</summary>
    DuelPress PressBubble(int row, int index)
    {
        var result = Match.Press(row);
        if (result is DuelPress.OtherRow or DuelPress.Empty or DuelPress.Over) return result;
        if (Board.Rows[row][index].GetComponent<Collider>() is { } c) c.Enabled = false;
        ToyCalls.PlayOneShot("pop", 1f);
        ToyCalls.Pulse(World, HapticType.SoftImpact);
        Sink(row, index);
        ToyCalls.Popped(World);
        if (result == DuelPress.Last) Finish();
        else if (result == DuelPress.RowEmptied) TurnStarted();
        else Hud?.Refresh(this);
        return result;
    }

    // Bubbles on their way down (row, place on the face in play, pose so far), one pose a frame; driven
    // from Update so that a press allocates nothing. Each pose pushes the bubble's back out as far.
    readonly List<(int row, int index, int pose)> sinking = new(32);

    void Sink(int row, int index)
    {
        Board.SetPose(row, index, 0);
        sinking.Add((row, index, 0));
    }

    void SinkStep()
    {
        if (Board is null) return;
        for (int i = sinking.Count - 1; i >= 0; i--)
        {
            var (row, index, pose) = sinking[i];
            Board.SetPose(row, index, ++pose);
            if (pose < DuelBoard.SinkSteps) { sinking[i] = (row, index, pose); continue; }
            sinking[i] = sinking[^1];
            sinking.RemoveAt(sinking.Count - 1);
        }
    }

    // Bubbles still on their way down land where they were going: pressed in.
    void ClearSinking()
    {
        if (Board is not null)
            foreach (var (row, index, _) in sinking) Board.SetPose(row, index, DuelBoard.SinkSteps);
        sinking.Clear();
    }

    void Refuse()
    {
        Log("duel: refused, one row per turn");
        Hud?.Refused(false);
        if (shaking || Board is null) return;
        shaking = true;
        var t = Board.Root.Transform;
        t.DOShakePosition(0.3f, new Vector3(0.07f, 0.02f, 0), 14).OnComplete(() => { shaking = false; t.LocalPosition = Vector3.Zero; });
    }

    /// <summary>END TURN: refused before the turn has popped anything, and while it is not a person's turn.</summary>
    public bool EndTurn()
    {
        if (Match is null || ComputerSide(Match.Side)) return false;
        if (!Match.EndTurn()) { Hud?.Refused(Match.TurnCount == 0); return false; }
        TurnStarted();
        return true;
    }

    void TurnStarted()
    {
        Hud?.Refresh(this);
        Log(TurnLine());
        if (Match.Over || !ComputerSide(Match.Side)) return;
        // A hand still on its way home from the last turn turns back from where it is.
        if (opponent.IsRunning) StopSequence(opponent);
        opponent = StartSequence(OpponentTurn());
    }

    readonly System.Text.StringBuilder line = new(64);

    // "duel: turn 1, rows 1-3-5", built without the boxing and the piece strings of string.Join.
    string TurnLine()
    {
        line.Clear().Append("duel: turn ").Append(Match.Side).Append(", rows ");
        var rows = Match.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0) line.Append('-');
            line.Append(rows[i]);
        }
        return line.ToString();
    }

    IEnumerator<Wait> OpponentTurn()
    {
        // A board turning over is pressed once it lies still.
        while (Board.Turning) yield return Wait.Frame;
        yield return Wait.Seconds(ThinkSeconds);
        var move = DuelOpponent.Choose(Match.Rows, Level, rng);
        for (int k = 0; k < move.Count && !Match.Over && Match.Side == 1; k++)
        {
            int index = Board.FirstUpIndex(move.Row);
            if (index < 0) break;
            var over = Board.Rows[move.Row][index].Transform.Position;
            if (HandMoveBegins(FingerAbove(over, 0.45f), ReachSeconds)) do yield return Wait.Frame; while (HandMoveSteps());
            if (HandMoveBegins(FingerAbove(over, 0.08f), PressSeconds)) do yield return Wait.Frame; while (HandMoveSteps());
            PressBubble(move.Row, index);
            if (HandMoveBegins(FingerAbove(over, 0.45f), PressSeconds)) do yield return Wait.Frame; while (HandMoveSteps());
        }
        if (!Match.Over && Match.Side == 1) { Match.EndTurn(); TurnStarted(); }
        if (HandMoveBegins(HandRest, ReachSeconds * 1.4f)) do yield return Wait.Frame; while (HandMoveSteps());
    }

    /// <summary>Where the hand goes so that its fingertip is <paramref name="lift"/> in front of a bubble.</summary>
    public static Vector3 FingerAbove(Vector3 bubble, float lift) => bubble + new Vector3(0.05f, 0.62f, -0.2f - lift);

    // The hand's current move, kept in fields so that a move costs no allocation (one turn moves it a dozen times).
    Vector3 handFrom, handTo;
    float handSeconds, handT;

    /// <summary>Starts a move of the hand; false when there is no hand to move.</summary>
    bool HandMoveBegins(Vector3 to, float seconds)
    {
        if (Hand is null) return false;
        handFrom = Hand.Position;
        handTo = to;
        // Long reaches (in from the edge, back home) take longer, so the hand glides instead of jumping.
        handSeconds = System.MathF.Max(seconds, Vector3.Distance(handFrom, to) * 0.09f);
        handT = 0;
        return true;
    }

    /// <summary>One frame of the move, after its wait; true while the move goes on.</summary>
    bool HandMoveSteps()
    {
        handT += Time.DeltaTime;
        float u = MathX.Clamp01(handT / handSeconds);
        u = u * u * (3 - 2 * u);
        Hand.Position = Vector3.Lerp(handFrom, handTo, u);
        return handT < handSeconds;
    }

    void Finish()
    {
        if (finished) return;
        finished = true;
        Hud?.Refresh(this);
        bool playerWon = Match.Winner == 0;
        Log("duel: over, side " + Match.Winner + " won");
        int reward = Level != DuelLevel.TwoPlayers && playerWon ? Rewards[(int)Level] : 0;
        string title = Level == DuelLevel.TwoPlayers ? (playerWon ? "PLAYER 1 WINS" : "PLAYER 2 WINS") : playerWon ? "YOU WIN!" : "YOU LOST";
        // Two players: someone always wins, so the cheerful panel shows, with nothing to pay.
        bool cheer = playerWon || Level == DuelLevel.TwoPlayers;
        var level = Level;
        LevelManager.Instance?.DuelComplete(reward, cheer, title, s => PlayRecord.DuelEnded(s, level, playerWon));
    }
}
