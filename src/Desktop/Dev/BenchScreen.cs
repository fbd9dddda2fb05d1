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
    public static readonly string[] Names = { "menu", "store", "popit", "board", "composite", "trading" };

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
                _ => lm.CurrentLevelGO is { } l && l.ActiveInHierarchy && !refs.CompletionPanel.ActiveInHierarchy,
            };
        }
    }

    public void Step()
    {
        frame++;
        if (frame == 30) Navigate();
        else if (untouched) return;
        else if (frame == 200) Aim();
        else if (frame > 200) Play();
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
                // The empty band between the game-type cards and the round buttons.
                tap = new Vector2(w * 0.5f, h * 0.25f);
                dragFrom = new Vector2(w * 0.22f, h * 0.25f);
                dragBy = new Vector2(w * 0.56f, 0);
                break;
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

    /// <summary>One cycle: a tap, then a drag of 20 frames, then rest (trading waits for the opponent).</summary>
    void Play()
    {
        int t = (frame - 200) % (name == "trading" ? Cycle * 2 : Cycle);
        if (t == 0) { input.Press(tap); return; }
        if (t == 4) { input.Release(); return; }
        const int from = 20, steps = 20;
        if (t == from) { input.Press(dragFrom); return; }
        if (t > from && t <= from + steps) { input.MoveTo(dragFrom + dragBy * ((t - from) / (float)steps)); return; }
        if (t == from + steps + 2) input.Release();
    }
}
