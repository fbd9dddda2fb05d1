/*
 * Sets up a whole trading scene in a windowless world, so that tests can play it through scripted
 * input and read the outcome. The constructor fills the in-memory store, then makes all the
 * objects inside one W.Build call and wires them into T. After that the helpers move the game on:
 * Frames, Run, HandOver and Click feed input and step W.Frame, while Owned, Label and Log read
 * what came of it. After the build the rig's clock moves only through W.Frame, so a test decides
 * exactly how many frames pass.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Game.Tests;

/// <summary>
/// A headless trading table: camera over a "Drop" table, a pool of toy templates with prices, the list
/// entries with their count labels, the balance slider, both hands and the six 3D buttons.
/// </summary>
public sealed class TradingRig : System.IDisposable
{
    /// <summary>
    /// The same store is given to the platform, so counts and coins can be read here without going
    /// through the game.
    /// </summary>
    public readonly MemorySettingsStore Store;
    public readonly World W;
    public readonly ScriptedInput In;
    public TurnBasedTrading T;
    public LevelManager LM;
    public Camera Cam;
    public GameObject Table, Tutorial, StorePanel;
    public Slider Slider;
    public readonly Dictionary<string, float> Prices;
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The position in this array ties the toy together: T.items[i], T.Buttons[i] and a price of
    /// 0.1 * (i + 1). Frog is index 2 and costs 0.3. The name itself is the store key for the
    /// number owned.
    /// </summary>
    public static readonly string[] Names = { "Bunny", "Bear", "Frog", "Cat", "Owl", "Fox", "Whale", "Dragon" };

    /// <summary>
    /// With owned left null the player has three Bunny and two Bear. A toy missing from owned gets
    /// no key, and Owned then reads 0 until something stores a count.
    /// </summary>
    public TradingRig(Dictionary<string, int> owned = null, int screenHeight = 1280, int level = 0, System.Action<TradingRig> configure = null)
    {
        Store = new MemorySettingsStore();
        Store.SetInt("FirstTime", 0);
        Store.SetInt("COINS", 500);
        Store.SetInt("Level", level);
        foreach (var kv in owned ?? new Dictionary<string, int> { ["Bunny"] = 3, ["Bear"] = 2 }) Store.SetInt(kv.Key, kv.Value);
        var p = Platform.Headless(Store);
        In = (ScriptedInput)p.Input;
        W = new World(p, seed: 3);
        W.Screen.Width = 720;
        W.Screen.Height = screenHeight;
        Prices = new Dictionary<string, float>();
        // Filled before W.Build, because Build looks up every template's price and a missing name
        // would throw.
        for (int i = 0; i < Names.Length; i++) Prices[Names[i]] = 0.1f * (i + 1);
        W.Build(() => Build(configure));
    }

    /// <summary>
    /// Runs inside W.Build, called from the constructor. Objects are made before the ones that
    /// refer to them, and T comes last because it needs nearly all of them.
    /// </summary>
    void Build(System.Action<TradingRig> configure)
    {
        var camGo = W.Create("Main Camera");
        camGo.Tag = "MainCamera";
        Cam = camGo.AddComponent<Camera>();
        // From 6 up and tilted 50 degrees, the centre of the view meets height 0 about 6 / tan 50
        // = 5.03 ahead, which is close to z = 0, the middle of the table.
        camGo.Transform.Position = new Vector3(0, 6, -5);
        camGo.Transform.EulerAngles = new Vector3(50, 0, 0);

        W.Create("Sound").AddComponent<AudioSource>();
        var sm = W.Find("Sound").AddComponent<SoundManager>();
        sm.clips = new List<SoundManager.Clip>
        {
            new("throw", Clip()), new("thorw", Clip()), new("tradebutton", Clip()), new("win", Clip()), new("failed", Clip()),
        };

        LM = W.Create("LevelManager").AddComponent<LevelManager>();
        StorePanel = W.CreateUI("Store");
        StorePanel.SetActive(false);
        W.Create("UIManager").AddComponent<UIManager>().Store = StorePanel;

        Table = W.Create("Table");
        Table.Tag = "Drop";
        var box = Table.AddComponent<BoxCollider>();
        box.Size = new Vector3(8, 1, 6);
        // The box is 1 high and centred at -0.5, so the table top lies at height 0.
        Table.Transform.Position = new Vector3(0, -0.5f, 0);

        var pool = W.Create("Pool").AddComponent<PoolsManager>();
        var templates = W.Create("Templates");
        foreach (var n in Names)
        {
            var toy = W.Create(n, templates.Transform);
            toy.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            toy.AddComponent<Rigidbody>();
            toy.AddComponent<ItemInfo>().price = Prices[n];
            toy.SetActive(false);
            pool.items.Add(toy);
        }
        var itemParent = W.Create("ItemParent");

        var canvasGo = W.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scrollGo = W.CreateUI("Scroller", canvasGo.Transform);
        ((RectTransform)scrollGo.Transform).SizeDelta = new Vector2(700, 200);
        var content = W.CreateUI("Content", scrollGo.Transform);
        var scroll = scrollGo.AddComponent<CustomScrollRect>();
        scroll.Content = (RectTransform)content.Transform;
        scroll.Vertical = false;
        var snap = scrollGo.AddComponent<ScrollSnapElement>();

        var buttons = new GameObject[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            var entry = W.CreateUI("Entry" + Names[i], content.Transform);
            // Made before Count, so that the count is child 1, the one Label reads.
            W.CreateUI("Icon", entry.Transform);
            var labelHolder = W.CreateUI("Count", entry.Transform);
            labelHolder.AddComponent<Text>().Value = "0";
            buttons[i] = entry;
        }
        var empty = W.CreateUI("Empty", content.Transform);
        empty.SetActive(false);

        Tutorial = W.CreateUI("Tutorial", canvasGo.Transform);
        var sliderGo = W.CreateUI("Slider", canvasGo.Transform);
        Slider = sliderGo.AddComponent<Slider>();
        Slider.MinValue = 0;
        Slider.MaxValue = 1;
        Slider.Value = 0.5f;

        var ground = W.Create("Ground");
        ground.Transform.Position = new Vector3(0, 3.5f, 0);

        var tradeGo = W.Create("Trading");
        T = tradeGo.AddComponent<TurnBasedTrading>();
        // A copy, so a test that changes T.items does not change the Names shared by every rig.
        T.items = (string[])Names.Clone();
        T.Buttons = buttons;
        T.itemParent = itemParent.Transform;
        T.ground = ground.Transform;
        T.Empty = empty;
        T.Tutorial = Tutorial.Transform;
        T.slider = Slider;
        T.Itemscroller = snap;
        T.maxItem = 6;
        T.hand = Hand("OpponentHand", new Vector3(0, 2, 4));
        T.playerHand = Hand("PlayerHand", new Vector3(0, 2, -3));
        // The opponent's three buttons stay Untagged while the player's carry tags of their own,
        // so code that goes by tag can tell the two sides apart.
        T.opponentCross = Button3D("OppMore", "Untagged", new Vector3(-2, 0.2f, 3.5f));
        T.opponentAccept = Button3D("OppAccept", "Untagged", new Vector3(0, 0.2f, 3.5f));
        T.opponentDeny = Button3D("OppDeny", "Untagged", new Vector3(2, 0.2f, 3.5f));
        T.PlayerMore = Button3D("more", "more", new Vector3(3.2f, 0.2f, -2.5f));
        T.playerAccept = Button3D("accept", "accept", new Vector3(3.2f, 0.2f, -1.5f));
        T.playerDeny = Button3D("deny", "deny", new Vector3(3.2f, 0.2f, -0.5f));
        // Called last, when every field is set but the build is still going on, so a test can
        // override any part of the scene.
        configure?.Invoke(this);
    }

    Transform Hand(string name, Vector3 at)
    {
        var h = W.Create(name);
        h.Transform.Position = at;
        return h.Transform;
    }

    /// <summary>
    /// At y = 0.2 a box 0.4 high stands exactly on the table top.
    /// </summary>
    Transform Button3D(string name, string tag, Vector3 at)
    {
        var b = W.Create(name);
        b.Tag = tag;
        b.Transform.Position = at;
        b.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.8f);
        var fx = W.Create("Burst", b.Transform);
        fx.AddComponent<ParticleSystem>();
        return b.Transform;
    }

    static AudioClip Clip() => new("c", new float[64]);

    public MemoryLog Log => (MemoryLog)W.Platform.Log;
    public RecordingAudioOutput Audio => (RecordingAudioOutput)W.Audio;

    public void Frames(int n) { for (int i = 0; i < n; i++) W.Frame(Dt); }

    /// <summary>
    /// Steps whole frames until the clock has moved on by the given time. The 1e-4 taken off keeps
    /// float rounding from adding a frame: Run(1f) ends after 60 steps even if their sum falls just
    /// short of 1.
    /// </summary>
    public void Run(float seconds)
    {
        float end = W.Time.Time + seconds - 1e-4f;
        while (W.Time.Time < end) W.Frame(Dt);
    }

    public int Owned(string name) => Store.GetInt(name, 0);

    public string Label(int i) => T.Buttons[i].Transform.GetChild(1).GameObject.GetComponent<Text>().Value;

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses on list entry <paramref name="index"/>, drags to the table's centre and releases.</summary>
    public void HandOver(int index, bool onTable = true)
    {
        var start = new Vector2(360, 80);
        // The press gets a frame of its own before TradeBy, so the pointer is already down when
        // the trade starts.
        In.Press(start);
        W.Frame(Dt);
        T.TradeBy(index);
        // Aim for the table centre (or far past its edge), moving in small steps so no move is cut off.
        var target = onTable ? new Vector2(360, 500) : new Vector2(360, 1270);
        // Towards the table each step is (500 - 80) / 40 = 10.5 pixels, and past the edge 29.75.
        // With the press and release frames a hand-over takes 42 frames, or 0.7 seconds.
        for (int i = 1; i <= 40; i++)
        {
            In.MoveTo(Vector2.Lerp(start, target, i / 40f));
            W.Frame(Dt);
        }
        In.Release();
        W.Frame(Dt);
    }

    /// <summary>Clicks a 3D object through the camera.</summary>
    public void Click(Transform t)
    {
        // Press and release fall in separate frames, so each is seen by an update. The object has
        // to be in the camera's view for its screen point to be usable.
        In.Press(ScreenOf(t.Position));
        W.Frame(Dt);
        In.Release();
        W.Frame(Dt);
    }

    public void Dispose() => W.Dispose();
}
