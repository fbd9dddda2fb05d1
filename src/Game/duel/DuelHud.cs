using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// What the duel shows on the interface: whose turn it is (a pill in the colour of that side's hand), the
/// rule line, which flashes when a press is refused, and END TURN, pressable once this turn popped something.
/// </summary>
public sealed class DuelHud : Behaviour
{
    public GameObject Root;
    public Image TurnBack, TurnEdge;
    public Text TurnLabel, RuleLine, Opponent;
    public Button EndTurn;

    public const string Rule = "Pop one or more from one row · the last bubble loses";
    public const string OneRow = "One row per turn!";
    public const string PressFirst = "Pop at least one bubble first";
    const float FlashSeconds = 1.4f;

    float flashUntil = -1f;

    public void Show(DuelGame game)
    {
        Root.SetActive(true);
        Opponent.Value = game.Level switch
        {
            DuelLevel.Easy => "vs EASY",
            DuelLevel.Normal => "vs NORMAL",
            DuelLevel.Hard => "vs HARD",
            _ => "2 PLAYERS",
        } + "  ·  " + game.Board.Layout.Name;
        flashUntil = -1f;
        Refresh(game);
    }

    public void Hide()
    {
        if (Alive(Root)) Root.SetActive(false);
    }

    /// <summary>The turn pill and END TURN, as the match stands.</summary>
    public void Refresh(DuelGame game)
    {
        var m = game.Match;
        if (m is null) return;
        bool two = game.Level == DuelLevel.TwoPlayers;
        int side = m.Over ? m.Loser : m.Side;
        TurnLabel.Value = m.Over ? (two ? (m.Winner == 0 ? "PLAYER 1 WINS" : "PLAYER 2 WINS") : m.Winner == 0 ? "YOU WIN!" : "COMPUTER WINS")
            : two ? (side == 0 ? "PLAYER 1'S TURN" : "PLAYER 2'S TURN")
            : side == 0 ? "YOUR TURN" : "COMPUTER'S TURN";
        int colourSide = m.Over ? m.Winner : side;
        TurnBack.Color = colourSide == 0 ? Theme.Primary : Theme.Secondary;
        TurnEdge.Color = colourSide == 0 ? Theme.PrimaryEdge : Theme.SecondaryEdge;
        bool person = !m.Over && (two || m.Side == 0);
        EndTurn.Interactable = person && m.CanEndTurn;
        EndTurn.GameObject.SetActive(!m.Over);
    }

    /// <summary>A refused press: the rule line says why for a moment.</summary>
    public void Refused(bool nothingPressed)
    {
        RuleLine.Value = nothingPressed ? PressFirst : OneRow;
        RuleLine.Color = Theme.Fail;
        flashUntil = Time.Time + FlashSeconds;
    }

    protected override void Update()
    {
        if (flashUntil < 0 || Time.Time < flashUntil) return;
        flashUntil = -1f;
        RuleLine.Value = Rule;
        RuleLine.Color = Theme.TextMuted;
    }

    /// <summary>The duel's interface on the scene canvas, hidden until a duel starts.</summary>
    public static GameObject BuildUi(Transform canvas, DuelHud hud, System.Action endTurn)
    {
        var root = UiKit.Fill(canvas, "DuelHud");
        hud.Root = root;
        var top = UiKit.Node(root.Transform, "Turn", UiKit.Top, new Vector2(720, 200), new Vector2(0, -GameScreens.TopBarHeight - 8));
        hud.Opponent = UiKit.Label(top.Transform, "Opponent", "", Theme.SmallSize, Theme.TextMuted, UiKit.Top, new Vector2(600, 34), new Vector2(0, 0));
        hud.TurnEdge = UiKit.Rounded(top.Transform, "TurnPill", Theme.PrimaryEdge, UiKit.Top, new Vector2(460, 92), new Vector2(0, -40), radius: 46);
        hud.TurnBack = UiKit.Rounded(hud.TurnEdge.Transform, "Face", Theme.Primary, UiKit.Top, new Vector2(460, 86), Vector2.Zero, radius: 43);
        hud.TurnLabel = UiKit.ShadowLabel(hud.TurnBack.Transform, "Label", "YOUR TURN", Theme.ButtonSize, Theme.TextLight, UiKit.Center, new Vector2(440, 76));
        hud.RuleLine = UiKit.Label(top.Transform, "Rule", Rule, Theme.SmallSize, Theme.TextMuted, UiKit.Top, new Vector2(660, 40), new Vector2(0, -142));
        hud.EndTurn = UiKit.Button(root.Transform, "EndTurn", "END TURN", ButtonStyle.Primary, UiKit.Bottom, new Vector2(420, 112), new Vector2(0, 110), endTurn, UiIcons.Check);
        root.SetActive(false);
        return root;
    }
}
