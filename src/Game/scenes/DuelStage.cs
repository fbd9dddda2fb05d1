using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Builds the duel: its pop-its (one per board, shown one at a time) in the pop-it view, the computer's
/// hand, the interface over them, and the card that picks the opponent from the menu.
/// </summary>
public static class DuelStage
{
    /// <summary>Where the hand waits, off the top of the view, while it is not the computer's turn.</summary>
    public static readonly Vector3 HandRest = new(1.5f, 6.2f, -1.2f);

    // One soft pastel body per board.
    static readonly Color[] BodyColours = { Color.FromHex("#FFE0EC"), Color.FromHex("#E6DEFF"), Color.FromHex("#D4F5E6") };

    /// <summary>The 3D duel and its interface on <paramref name="canvas"/> (under the completion panel).</summary>
    public static DuelGame Build(World world, Transform canvas, LevelManager lm)
    {
        var root = world.Create("Duel");
        var game = root.AddComponent<DuelGame>();
        game.BoardCount = DuelLayouts.All.Count;
        game.MakeBoard = i =>
        {
            DuelBoard b = null;
            world.Build(() => b = DuelBoard.Build(world, root.Transform, DuelLayouts.All[i], BodyColours[i % BodyColours.Length]));
            return b;
        };

        var hand = HandModel.Build(world, "DuelHand", HandModel.CoolSkin, HandModel.CoolCuff, root.Transform);
        hand.Transform.LocalScale = new Vector3(0.55f);
        // Fingers pointing down at the pop-it, the back of the hand to the player.
        hand.Transform.LocalEulerAngles = new Vector3(80f, 0f, 180f);
        hand.Transform.Position = HandRest;
        game.Hand = hand.Transform;
        game.HandRest = HandRest;

        var hudGo = world.CreateUI("DuelHudHost", canvas);
        UiKit.Rt(hudGo).Stretch();
        var hud = hudGo.AddComponent<DuelHud>();
        DuelHud.BuildUi(hudGo.Transform, hud, () => game.EndTurn());
        game.Hud = hud;
        lm.duel = game;
        root.SetActive(false);
        return game;
    }

    static readonly (DuelLevel level, string caption, ButtonStyle style)[] Choices =
    {
        (DuelLevel.Easy, "EASY", ButtonStyle.Success),
        (DuelLevel.Normal, "NORMAL", ButtonStyle.Secondary),
        (DuelLevel.Hard, "HARD", ButtonStyle.Primary),
    };

    /// <summary>The card DUEL opens: a line of rules, the three computer strengths with their rewards, and two players.</summary>
    public static GameObject BuildSetup(Transform top, GameScreensRefs r)
    {
        var db = UiKit.Modal(top, "DuelSetup", new Vector2(620, 860), "LAST BUBBLE", out var card);
        var ct = card.Transform;
        UiKit.Label(ct, "Rules", "Take turns popping one or more\nbubbles from one row.\nWhoever pops the last bubble loses!",
            Theme.BodySize, Theme.TextDark, UiKit.Top, new Vector2(560, 150), new Vector2(0, -84));
        var buttons = new Button[Choices.Length + 1];
        for (int i = 0; i < Choices.Length; i++)
        {
            var (level, caption, style) = Choices[i];
            float y = -262 - i * 128;
            var b = UiKit.Button(ct, caption, caption, style, UiKit.Top, new Vector2(330, 108), new Vector2(-95, y), () => Start(r, db, level));
            buttons[i] = b;
            // The reward beside each strength.
            var pill = UiKit.Pill(ct, caption + "Reward", UiIcons.Coin, "+" + DuelGame.Rewards[(int)level], UiKit.Top, new Vector2(200, 64), new Vector2(170, y - 20));
            pill.Color = Theme.CoinEdge;
        }
        buttons[Choices.Length] = UiKit.Button(ct, "TwoPlayers", "2 PLAYERS", ButtonStyle.Coin, UiKit.Bottom, new Vector2(520, 108), new Vector2(0, 40),
            () => Start(r, db, DuelLevel.TwoPlayers), UiIcons.Heart);
        buttons[0].FocusFirst = true;
        r.DuelSetup = db;
        r.DuelChoices = buttons;
        return db;
    }

    static void Start(GameScreensRefs r, GameObject setup, DuelLevel level)
    {
        var lm = LevelManager.Instance;
        if (lm is null) return;
        setup.SetActive(false);
        r.MainMenu.SetActive(false);
        var gt = lm.GetComponent<gametype>();
        if (gt is not null) gt.SetGameTypeBool(false);
        else gametype.popitGame = false;
        gametype.duelGame = true;
        lm.PlayDuel(level);
    }
}
