using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Opens one screen of the game with scripted input and then keeps playing it (presses and drags in a
/// loop), so the host and the headless harness measure the same frames. Call <see cref="Step"/> before
/// every <see cref="World.Frame"/>; <see cref="Ready"/> turns true once the screen is open and warmed up.
/// </summary>
public sealed class BenchScreen
{
    public static readonly string[] Names = { "menu", "store", "popit", "board", "composite", "trading", "duel" };

    /// <summary>Frames spent opening the screen and letting its animations settle before measuring.</summary>
    public const int WarmUpFrames = 420;

    const int Cycle = 120;

    readonly World world;
    readonly ScriptedInput input;
    readonly string name;
    bool untouched;
    GameScene.Refs refs;
    int frame;
    Vector2 dragFrom, dragBy, tap;

    BenchScreen(World world, ScriptedInput input, string name)
    {
        this.world = world;
        this.input = input;
        this.name = name;
    }

    public string Name => name;
    public bool Ready => frame > WarmUpFrames;

    /// <summary>
    /// Seeds the settings a returning player has (consent given, coins, toys to trade), then loads the game
    /// scene. <paramref name="untouched"/> opens the screen and then leaves it alone (the idle benchmark). The world must be configured with <see cref="GameApp.Configure"/> and read <paramref name="input"/>.
    /// </summary>
    public static BenchScreen Open(World world, ScriptedInput input, string name, bool untouched = false)
    {
        if (Array.IndexOf(Names, name) < 0) throw new ArgumentException($"unknown bench screen '{name}' (one of {string.Join(", ", Names)})");
        var s = world.Settings;
        s.SetInt("privacyAccepted", 1);
        s.SetInt("FirstTime", 0);
        s.SetInt(CONSTANTS.COINS, 5000);
        s.SetInt(SavedKeys.Level, 3);
        foreach (var t in ToyCatalogue.Toys) s.SetInt(t.Name, 50);
        world.Scenes.LoadSceneNow(GameApp.GameScene);
        var b = new BenchScreen(world, input, name) { refs = GameScene.Of(world), untouched = untouched };
        return b;
    }

    /// <summary>True while the screen this bench is for is the one showing.</summary>
    public bool Showing
    {
        get
        {
            var lm = refs.LevelManager;
            return name switch
            {
                "menu" => refs.Menu.ActiveInHierarchy && refs.Screens.GameTypeChooser.ActiveInHierarchy,
                "store" => refs.Screens.StoreScreen.ActiveInHierarchy,
                "trading" => lm.itemContainer is { } ic && ic.ActiveInHierarchy,
                "duel" => refs.Duel.GameObject.ActiveInHierarchy,
                _ => lm.CurrentLevelGO is { } l && l.ActiveInHierarchy && !refs.CompletionPanel.ActiveInHierarchy,
            };
        }
    }

    public void Step()
    {
        frame++;
        if (frame == 30) Navigate();
        // The duel's card drops in first; then EASY.
        else if (frame == 90 && name == "duel") Click(refs.Screens.DuelChoices[0]);
        else if (untouched) return;
        else if (frame > 200 && name == "duel") PlayDuel();
        else if (frame >= 200 && name != "duel") Play();
    }

    void Navigate()
    {
        var sc = refs.Screens;
        switch (name)
        {
            case "store": Click(sc.StoreButton); break;
            case "trading": Click(sc.TradeButton); break;
            case "popit": Level("Rainbow Circle"); break;
            case "board": Level("Bubble Board"); break;
            case "composite": Level("Nut Fidget"); break;
            case "duel": Click(sc.DuelButton); break;
        }
    }

    void Level(string levelName)
    {
        var lm = refs.LevelManager;
        lm.currentLevel = Math.Max(0, Array.FindIndex(lm.Levels, l => l is not null && l.Name == levelName));
        Click(refs.Screens.PopitButton);
    }

    void Click(Button b) => input.Click(((RectTransform)b.Transform).WorldRect.Center);

    /// <summary>Picks where the loop presses and drags, once the screen has opened.</summary>
    void Aim()
    {
        float w = world.Screen.Width, h = world.Screen.Height;
        // Menu and store: a tap beside the buttons, a drag over the middle (the store's list scrolls).
        tap = new Vector2(w * 0.06f, h * 0.3f);
        dragFrom = new Vector2(w * 0.5f, h * 0.4f);
        dragBy = new Vector2(0, h * 0.2f);
        var cam = world.MainCamera;
        switch (name)
        {
            case "menu":
            {
                // The empty band between the game-type cards and the round buttons, found from the layout: the
                // banner coming up (or not, offline) moves the menu, and a fixed point then lands on DUEL.
                var sc = refs.Screens;
                float y = (((RectTransform)sc.DuelButton.Transform).WorldRect.Y + ((RectTransform)sc.StoreButton.Transform).WorldRect.YMax) * 0.5f;
                tap = new Vector2(w * 0.5f, y);
                dragFrom = new Vector2(w * 0.22f, y);
                dragBy = new Vector2(w * 0.56f, 0);
                break;
            }
            case "popit" or "board" or "composite" when cam is not null && refs.LevelManager.CurrentLevelGO is { } level:
            {
                var c = cam.WorldToScreenPoint(level.Transform.Position);
                tap = new Vector2(c.X, c.Y);
                dragFrom = tap + new Vector2(-w * 0.15f, 0);
                dragBy = new Vector2(w * 0.3f, 0);
                break;
            }
            case "trading" when refs.LevelManager.itemContainer is { } list:
                // Drag the list's middle entry up onto the table.
                dragFrom = ((RectTransform)list.Transform).WorldRect.Center;
                dragBy = new Vector2(0, h * 0.42f);
                // A toy picked and let go over the list goes back to it.
                tap = dragFrom;
                break;
        }
    }

    /// <summary>
    /// One duel cycle: a press on the longest row, a drag across the whole pop-it (the first row it meets
    /// pops, the others refuse with a shake), END TURN, and the computer's hand; NEXT once a duel is over.
    /// </summary>
    void PlayDuel()
    {
        int t = (frame - 200) % Cycle;
        var duel = refs.Duel;
        var cam = world.MainCamera;
        if (duel?.Board is null || cam is null) return;
        if (t == 0 && refs.CompletionPanel.ActiveInHierarchy) { Click(refs.NextPopitButton); return; }
        if (t == 0)
        {
            int longest = 0;
            for (int i = 1; i < duel.Match.Rows.Count; i++) if (duel.Match.Rows[i] > duel.Match.Rows[longest]) longest = i;
            var b = duel.Board.FirstUp(longest);
            if (b is null) return;
            var p = cam.WorldToScreenPoint(b.Transform.Position);
            input.Press(new Vector2(p.X, p.Y));
            return;
        }
        if (t == 4) { input.Release(); return; }
        if (t == 20)
        {
            var c = cam.WorldToScreenPoint(duel.Board.Root.Transform.Position);
            dragFrom = new Vector2(c.X - world.Screen.Width * 0.2f, c.Y + world.Screen.Height * 0.08f);
            dragBy = new Vector2(world.Screen.Width * 0.4f, -world.Screen.Height * 0.16f);
            input.Press(dragFrom);
            return;
        }
        if (t > 20 && t <= 40) { input.MoveTo(dragFrom + dragBy * ((t - 20) / 20f)); return; }
        if (t == 42) { input.Release(); return; }
        if (t == 50) Click(duel.Hud.EndTurn);
    }

    /// <summary>One cycle: a tap, then a drag of 20 frames, then rest (trading waits for the opponent).</summary>
    void Play()
    {
        int t = (frame - 200) % (name == "trading" ? Cycle * 2 : Cycle);
        // Aimed again each cycle: the layout may have moved since (a banner arriving late).
        if (t == 0) { Aim(); input.Press(tap); return; }
        if (t == 4) { input.Release(); return; }
        const int from = 20, steps = 20;
        if (t == from) { input.Press(dragFrom); return; }
        if (t > from && t <= from + steps) { input.MoveTo(dragFrom + dragBy * ((t - from) / (float)steps)); return; }
        if (t == from + steps + 2) input.Release();
    }
}
