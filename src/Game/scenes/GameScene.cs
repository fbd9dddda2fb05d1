using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Builds the game scene (build index 1): the main camera with its pop-it and trading poses, warm lights,
/// the managers (level manager, pool, sound, adverts), the level container, the confetti, the completion
/// panel, the top bar and the menus.
/// </summary>
public static class GameScene
{
    /// <summary>Camera pose of the pop-it view: a little above the toy, looking slightly down at it.</summary>
    public static readonly Vector3 PopitCameraPosition = new(0f, 1.6f, -7.2f);
    public static readonly Vector3 PopitCameraEuler = new(12f, 0f, 0f);

    /// <summary>Camera pose of the trading view: the table from above.</summary>
    public static readonly Vector3 TradeCameraPosition = new(0f, 9.5f, -5.5f);
    public static readonly Vector3 TradeCameraEuler = new(60f, 0f, 0f);

    public const string CoinTemplateName = "Coin";

    /// <summary>What the scene built, for tests and for wiring the later parts of the game.</summary>
    public sealed class Refs
    {
        public Canvas Canvas;
        public LevelManager LevelManager;
        public PoolsManager Pool;
        public SoundManager Sound;
        public AdController Ads;
        public GameObject LevelContainer, CompletionPanel, TopBar, CoinPill, LevelPill, Hint;
        public Button HomeButton, NextPopitButton, MenuButton, TradingHomeButton, X5Button;
        public GameObject Menu;
        public GameScreensRefs Screens;
        public DuelGame Duel;
    }

    /// <summary>Holds what the scene built on its first root object, so the world leads to it and a scene unloaded takes it along.</summary>
    sealed class Root : Behaviour
    {
        public Refs Refs;
    }

    /// <summary>What the game scene loaded in <paramref name="world"/> built, or null while none is.</summary>
    public static Refs Of(World world) => world?.FindObjectOfType<Root>(includeInactive: true)?.Refs;

    public static void Build(World world)
    {
        var root = world.Create("GameScene").AddComponent<Root>();
        root.Refs = BuildScene(world);
    }

    public static Refs BuildScene(World world)
    {
        var r = new Refs();

        var camGo = world.Create("Main Camera");
        camGo.Tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        camGo.Transform.Position = PopitCameraPosition;
        camGo.Transform.LocalEulerAngles = PopitCameraEuler;

        var defaultPose = world.Create("DefaultCameraPose");
        defaultPose.Transform.Position = PopitCameraPosition;
        defaultPose.Transform.LocalEulerAngles = PopitCameraEuler;
        var tradePose = world.Create("TradeCameraPose");
        tradePose.Transform.Position = TradeCameraPosition;
        tradePose.Transform.LocalEulerAngles = TradeCameraEuler;

        BuildLights(world);
        r.Ads = AdsSetup.Create(world);

        var managers = world.Create("Managers");
        var soundGo = world.Create("SoundManager", managers.Transform);
        soundGo.AddComponent<AudioSource>();
        r.Sound = soundGo.AddComponent<SoundManager>();
        r.Sound.clips = SoundBank.CreateClipList();

        r.Pool = world.Create("PoolsManager", managers.Transform).AddComponent<PoolsManager>();

        var lmGo = world.Create("LevelManager", managers.Transform);
        lmGo.AddComponent<gametype>();
        var lm = r.LevelManager = lmGo.AddComponent<LevelManager>();
        lm.defaultCamera = defaultPose.Transform;
        lm.tradeCamera = tradePose.Transform;
        lm.coinTemplateName = CoinTemplateName;

        // Pop-it levels: one shown at a time.
        r.LevelContainer = world.Create("Levels");
        lm.Levels = PopitLevels.BuildOnDemand(world, r.LevelContainer.Transform, out lm.LevelToys).ToArray();
        lm.currentLevel = 0;


        BuildConfetti(world, lm);

        var canvasGo = world.CreateUI("GameCanvas");
        r.Canvas = canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        // Trading view: the table ground, the trading game with its hands and buttons, the balance slider,
        // the toy list, and the toy templates the pool clones.
        var trading = TradingLevel.Build(world, root);
        lm.Ground = trading.Ground;
        lm.tradGame = trading.Trading;
        lm.slider = trading.Slider;
        lm.itemContainer = trading.ItemContainer;
        r.Pool.items.AddRange(trading.Templates);

        // Draw order on the scene canvas: the duel's interface, completion panel, menus and store, then the top bar above them.
        r.Duel = DuelStage.Build(world, root, lm);
        BuildCompletionPanel(world, root, lm, r);
        var screens = r.Screens = GameScreens.Build(world, r.Canvas);
        lm.AdTimer = screens.AdTimer;
        lm.InternetChecker = screens.InternetChecker;
        lm.Timer = screens.TimerDisplay;
        r.Menu = screens.MainMenu;
        var chooser = TableChooser.Build(screens.TableStore, screens.TableStoreContent, screens.OverlayCanvas.Transform);
        screens.UIManager.Register(chooser.needCoins, back: () => UiKit.CloseModal(chooser.needCoins), modal: true);
        screens.UIManager.Register(r.CompletionPanel, modal: true);
        BuildTopBar(world, root, lm, r);
        BuildCoinTemplate(root, r.Pool);
        return r;
    }

    static void BuildLights(World world)
    {
        world.RenderSettings.Ambient = new Color(0.52f, 0.47f, 0.50f);
        world.RenderSettings.BackgroundTop = Theme.BackgroundTop;
        world.RenderSettings.BackgroundBottom = Theme.BackgroundBottom;
        // A warm key from the upper left, a cool soft fill from the right and a faint rim from behind.
        AddLight(world, "Key Light", new Vector3(48f, 28f, 0f), "#FFF0DE", 1.0f);
        AddLight(world, "Fill Light", new Vector3(18f, -52f, 0f), "#E3E9FF", 0.38f);
        AddLight(world, "Rim Light", new Vector3(30f, 180f, 0f), "#FFE3F1", 0.25f);
    }

    static void AddLight(World world, string name, Vector3 euler, string hex, float intensity)
    {
        var go = world.Create(name);
        go.Transform.LocalEulerAngles = euler;
        var l = go.AddComponent<Light>();
        l.Color = Color.FromHex(hex);
        l.Intensity = intensity;
    }

    static void BuildConfetti(World world, LevelManager lm)
    {
        var win = world.Create("ConfettiSuccess");
        win.Transform.Position = new Vector3(0f, 2.2f, -1.5f);
        var ps = win.AddComponent<ParticleSystem>();
        ps.BurstCount = 140;
        ps.StartSpeedMin = 3.5f; ps.StartSpeedMax = 7f;
        ps.StartSizeMin = 0.07f; ps.StartSizeMax = 0.14f;
        ps.LifetimeMin = 1.6f; ps.LifetimeMax = 2.6f;
        ps.GravityModifier = 0.55f;
        ps.Damping = 0.9f;
        ps.AngularVelocityMin = -540f; ps.AngularVelocityMax = 540f;
        ps.EmissionShape = EmissionShape.Sphere;
        ps.ShapeRadius = 0.6f;
        ps.Shape = ParticleShape.Quad;
        ps.StartColors.AddRange(Theme.Rainbow);
        ps.StartColors.Add(Theme.Coin);
        ps.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        lm.confettiSuccess = ps;

        // A failure droops: a puff in the deny colour that sinks and shrinks, so it reads as "no", not as dust.
        var fail = world.Create("ConfettiFailed");
        fail.Transform.Position = new Vector3(0f, 1.6f, -1.5f);
        var pf = fail.AddComponent<ParticleSystem>();
        pf.BurstCount = 28;
        pf.StartSpeedMin = 1.2f; pf.StartSpeedMax = 2.4f;
        pf.StartSizeMin = 0.09f; pf.StartSizeMax = 0.16f;
        pf.LifetimeMin = 0.9f; pf.LifetimeMax = 1.4f;
        pf.GravityModifier = 0.35f;
        pf.Damping = 1.4f;
        pf.EmissionShape = EmissionShape.Sphere;
        pf.ShapeRadius = 0.35f;
        pf.Shape = ParticleShape.Circle;
        pf.StartColors.Add(Theme.Fail);
        pf.StartColors.Add(Theme.FailEdge);
        pf.StartColors.Add(Color.FromHex("#FFB3B3"));
        pf.ColorOverLifeEnd = Theme.Fail.WithAlpha(0f);
        pf.SizeOverLifeEnd = 0.4f;
        lm.confettiFailed = pf;
    }

    static readonly Vector2 Center = UiKit.Center;

    static void BuildCompletionPanel(World w, Transform root, LevelManager lm, Refs r)
    {
        // A modal: the backdrop is the panel's root and the card drops in each time it opens.
        var panel = UiKit.Modal(root, "LevelCompleteUI", new Vector2(620, 800), null, out var card, dropInOnShow: true, closable: false);
        panel.AddComponent<LevelComplete>();
        panel.AddComponent<ModalRearm>();
        r.CompletionPanel = panel;
        lm.LevelCompleteUI = panel;
        var ct = card.Transform;

        // Sparkles scattered about each time the panel opens, peeking out from behind the card: bright, so
        // over the dimmed screen they read as sparkles and not as leftovers.
        var sparkles = UiKit.Node(ct, "Sparkles", Center, Vector2.Zero);
        sparkles.Transform.SetAsFirstSibling();
        sparkles.AddComponent<StarSpawner>();
        for (int i = 0; i < 16; i++)
        {
            float size = 20 + (i * 7) % 28;
            var c = Theme.Rainbow[i % Theme.Rainbow.Length];
            UiKit.Image(sparkles.Transform, "Sparkle" + i, UiIcons.Icon(UiIcons.Star), c, Center, new Vector2(size), Vector2.Zero).PreserveAspect = true;
        }

        // Pass art: the title in bubbly letters, a small level-up line and three gold stars.
        var pass = UiKit.Fill(ct, "pass");
        UiKit.Title(pass.Transform, "Title", "LEVEL COMPLETE", 60, UiKit.Top, new Vector2(580, 90), new Vector2(0, -40));
        var levelUp = UiKit.Label(pass.Transform, "LevelUp", "LEVEL UP!", Theme.SmallSize + 2, Theme.SuccessEdge, UiKit.Top, new Vector2(300, 40), new Vector2(0, -128));
        lm.LevelUPText = levelUp.GameObject;
        StarRow(pass.Transform, fail: false);
        lm.pass = pass;

        // Fail art: a softer title and empty stars.
        var failGo = UiKit.Fill(ct, "fail");
        UiKit.ShadowLabel(failGo.Transform, "Title", "TRY AGAIN", 66, Theme.Fail, UiKit.Top, new Vector2(580, 90), new Vector2(0, -40));
        UiKit.Label(failGo.Transform, "Subtitle", "better luck next time", Theme.SmallSize + 2, Theme.TextMuted, UiKit.Top, new Vector2(300, 40), new Vector2(0, -128));
        StarRow(failGo.Transform, fail: true);
        lm.fail = failGo;

        // Reward line with a coin.
        var rewardBack = UiKit.Rounded(ct, "RewardPill", Theme.CardTint, UiKit.Top, new Vector2(420, 100), new Vector2(0, -380), radius: 48);
        UiKit.Icon(rewardBack.Transform, "Coin", UiIcons.Coin, 84, new Vector2(54, 0), anchor: UiKit.Left);
        lm.RewardText = UiKit.Label(rewardBack.Transform, "RewardText", "0 COINS", Theme.ButtonSize + 4, Theme.TextDark, UiKit.Left, new Vector2(290, 84), new Vector2(112, 0));

        // Pop-it game type: the five-times offer, the next pop-it, and back to the game types.
        r.X5Button = UiKit.Button(ct, "x5coins", "x5 COINS", ButtonStyle.Coin, UiKit.Bottom, new Vector2(520, 112), new Vector2(0, 176), lm.GiveX5Reward, UiIcons.Advert);
        lm.x5coins = r.X5Button.GameObject;
        var goToGameType = UiKit.Node(ct, "goToGameType", UiKit.Bottom, new Vector2(540, 112), new Vector2(0, 40));
        // Side by side, one height, one label size.
        r.MenuButton = UiKit.Button(goToGameType.Transform, "GameType", "MENU", ButtonStyle.Secondary, UiKit.Left, new Vector2(220, 104), Vector2.Zero,
            () => ToMenu(lm, r), UiIcons.House, PairLabelSize);
        r.NextPopitButton = UiKit.Button(goToGameType.Transform, "NextPopit", "NEXT", ButtonStyle.Primary, UiKit.Right, new Vector2(300, 104), Vector2.Zero,
            lm.PlayNext, UiIcons.Play, PairLabelSize);
        lm.goToGameType = goToGameType;
        r.NextPopitButton.FocusFirst = true;

        // Trading game type: the next trade, or home.
        lm.NextButton = UiKit.Button(ct, "NextButton", "NEXT TRADE", ButtonStyle.Primary, UiKit.Bottom, new Vector2(520, 112), new Vector2(0, 176), lm.Play, UiIcons.Trade);
        lm.NextButton.FocusFirst = true;
        r.TradingHomeButton = UiKit.Button(ct, "tradingHome", "HOME", ButtonStyle.Secondary, UiKit.Bottom, new Vector2(520, 104), new Vector2(0, 44),
            () => ToMenu(lm, r), UiIcons.House);
        lm.tradingHome = r.TradingHomeButton.GameObject;

        // Once the five-times offer has paid (or in no game type that shows a button there), the card closes up.
        var fit = card.AddComponent<ClosesUp>();
        fit.slot = new[] { lm.x5coins, lm.NextButton.GameObject };
        fit.fullHeight = 800;
        fit.amount = 136;
    }

    /// <summary>Label size of buttons that stand side by side.</summary>
    public const float PairLabelSize = Theme.BodySize + 4;

    static void StarRow(Transform parent, bool fail)
    {
        var row = UiKit.Node(parent, "Stars", UiKit.Top, new Vector2(440, 180), new Vector2(0, -165));
        var s = row.AddComponent<stars>();
        s.isFail = fail;
        float[] x = { -140, 0, 140 }, y = { -18, 8, -18 }, size = { 118, 150, 118 };
        var gold = new GameObject[3];
        var emptyTint = fail ? new Color(0.86f, 0.83f, 0.93f, 1f) : Color.White;
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Image(row.Transform, "Slot" + i, UiIcons.Icon(UiIcons.StarEmpty), emptyTint, Center, new Vector2(size[i]), new Vector2(x[i], y[i]));
            slot.PreserveAspect = true;
            var star = UiKit.Image(slot.Transform, "Star" + i, UiIcons.Icon(UiIcons.Star), Color.White, Center, new Vector2(size[i]), Vector2.Zero);
            star.PreserveAspect = true;
            gold[i] = star.GameObject;
        }
        s.starz = gold;
    }

    /// <summary>Leaves a level (or its completion panel) for the menu of game types.</summary>
    static void ToMenu(LevelManager lm, Refs r) => r.Screens.UIManager.ToMenu();

    static void BuildTopBar(World w, Transform root, LevelManager lm, Refs r)
    {
        var bar = UiKit.Node(root, "TopBar", UiKit.Top, new Vector2(720, GameScreens.TopBarHeight), Vector2.Zero);
        r.TopBar = bar;

        lm.coinsText = UiKit.CoinPill(bar.Transform, "CoinPill", UiKit.TopLeft, new Vector2(24, -24), "0", 250);
        r.CoinPill = lm.coinsText.Transform.Parent.Parent.GameObject;
        lm.CoinLabelTransform = lm.coinsText.Transform.Parent.Find("Icon") ?? lm.coinsText.Transform;

        var levelBack = UiKit.Pill(bar.Transform, "LevelPill", null, "1", UiKit.TopRight, new Vector2(230, 64), new Vector2(-24, -24));
        lm.levelText = levelBack;
        lm.levelText.Color = Theme.Primary;
        lm.levelText.Alignment = TextAnchor.MiddleLeft;
        UiKit.Rt(lm.levelText).Place(UiKit.Left, new Vector2(84, 56), new Vector2(132, 0));
        UiKit.Label(lm.levelText.Transform.Parent, "LevelCaption", "LEVEL", Theme.SmallSize + 4, Theme.TextMuted, UiKit.Left, new Vector2(100, 50), new Vector2(18, 0), TextAnchor.MiddleRight);
        r.LevelPill = levelBack.Transform.Parent.Parent.GameObject;

        // Home, under the coin pill, while a level is shown.
        r.HomeButton = UiKit.RoundButton(bar.Transform, "Home", UiIcons.House, ButtonStyle.Secondary, UiKit.TopLeft, 76, new Vector2(24, -108), () => ToMenu(lm, r));

        // The first level's hint; every completion hides it.
        var hint = UiKit.Node(root, "Hint", UiKit.Bottom, new Vector2(460, 72), new Vector2(0, 150));
        UiKit.Pill(hint.Transform, "HintPill", UiIcons.Bubbles, "Pop every bubble!", Center, new Vector2(460, 72), Vector2.Zero);
        hint.SetActive(false);
        r.Hint = hint;
        lm.star = hint;

        var top = bar.AddComponent<TopBar>();
        top.home = r.HomeButton.GameObject;
        top.hint = hint;
        top.refs = r;
    }

    static void BuildCoinTemplate(Transform root, PoolsManager pool)
    {
        var templates = UiKit.Node(root, "Templates", Center, Vector2.Zero);
        templates.SetActive(false);
        var coin = UiKit.Image(templates.Transform, CoinTemplateName, UiIcons.Icon(UiIcons.Coin), Color.White, Center, new Vector2(60), Vector2.Zero);
        coin.PreserveAspect = true;
        coin.GameObject.SetActive(false);
        pool.items.Add(coin.GameObject);
    }
}
