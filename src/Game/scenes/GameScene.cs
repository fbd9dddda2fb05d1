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
    }

    /// <summary>The objects of the scene built last (the game scene exists once at a time).</summary>
    public static Refs Last { get; private set; }

    public static void Build(World world) => Last = BuildScene(world);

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
        lm.Levels = PopitLevels.Build(world, r.LevelContainer.Transform).ToArray();
        lm.currentLevel = 0;

        // Trading view: the table ground (the trading game lives under it), the balance slider and the toy list.
        lm.Ground = world.Create("Ground");
        lm.Ground.SetActive(false);
        // wire: the trading table, the trading game (lm.tradGame) and its toy templates in the pool.

        BuildConfetti(world, lm);

        var canvasGo = world.CreateUI("GameCanvas");
        r.Canvas = canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        lm.slider = SceneUi.Node(world, "BalanceSlider", root, new Vector2(0.5f, 1f), new Vector2(640, 90), new Vector2(0, -150));
        lm.slider.SetActive(false);
        lm.itemContainer = SceneUi.Node(world, "ToyList", root, new Vector2(0.5f, 0f), new Vector2(720, 220), new Vector2(0, 40));
        lm.itemContainer.SetActive(false);
        lm.Timer = SceneUi.Node(world, "Timer", root, new Vector2(0.5f, 1f), new Vector2(220, 70), new Vector2(0, -130));
        lm.Timer.SetActive(false);

        BuildCompletionPanel(world, root, lm, r);
        BuildTopBar(world, root, lm, r);
        BuildCoinTemplate(world, root, r.Pool);

        // wire: var screens = GameScreens.Build(world, r.Canvas); lm.AdTimer = screens.AdTimer; lm.InternetChecker = screens.InternetChecker; r.Menu = screens.Menu;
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

        var fail = world.Create("ConfettiFailed");
        fail.Transform.Position = new Vector3(0f, 1.6f, -1.5f);
        var pf = fail.AddComponent<ParticleSystem>();
        pf.BurstCount = 36;
        pf.StartSpeedMin = 0.8f; pf.StartSpeedMax = 2f;
        pf.StartSizeMin = 0.08f; pf.StartSizeMax = 0.16f;
        pf.LifetimeMin = 1.2f; pf.LifetimeMax = 1.8f;
        pf.GravityModifier = -0.15f;
        pf.Damping = 0.6f;
        pf.EmissionShape = EmissionShape.Sphere;
        pf.ShapeRadius = 0.8f;
        pf.Shape = ParticleShape.Circle;
        pf.StartColors.Add(Color.FromHex("#B9B3D6"));
        pf.StartColors.Add(Color.FromHex("#A9C8EE"));
        pf.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        pf.SizeOverLifeEnd = 1.6f;
        lm.confettiFailed = pf;
    }

    static readonly Vector2 Center = new(0.5f, 0.5f);

    static void BuildCompletionPanel(World w, Transform root, LevelManager lm, Refs r)
    {
        var panel = SceneUi.Stretch(w, "LevelCompleteUI", root);
        panel.AddComponent<LevelComplete>();
        r.CompletionPanel = panel;
        lm.LevelCompleteUI = panel;

        var backdrop = SceneUi.Stretch(w, "Backdrop", panel.Transform);
        SceneUi.Image(backdrop, UiIcons.White(), Theme.Backdrop, raycast: true);

        // Sparkles scattered over the screen each time the panel opens.
        var sparkles = SceneUi.Stretch(w, "Sparkles", panel.Transform);
        sparkles.AddComponent<StarSpawner>();
        for (int i = 0; i < 14; i++)
        {
            float s = 22 + (i * 7) % 26;
            var sp = SceneUi.Node(w, "Sparkle" + i, sparkles.Transform, Center, new Vector2(s, s), Vector2.Zero);
            SceneUi.Image(sp, UiIcons.Icon(UiIcons.Star), new Color(1, 1, 1, 0.55f));
        }

        var card = SceneUi.Card(w, "Card", panel.Transform, Center, new Vector2(610, 780), new Vector2(0, 10), Theme.CardRadius, Theme.Card);
        var ct = card.Transform;

        // Pass art: ribbon, title and three gold stars.
        var pass = SceneUi.Stretch(w, "pass", ct);
        var levelUp = SceneUi.Label(w, "LevelUp", pass.Transform, "LEVEL UP!", Theme.BodySize, Theme.SuccessEdge,
            new Vector2(0.5f, 1f), new Vector2(300, 50), new Vector2(0, -30));
        lm.LevelUPText = levelUp.GameObject;
        SceneUi.Label(w, "Title", pass.Transform, "LEVEL COMPLETE", 56, Theme.TextDark, new Vector2(0.5f, 1f), new Vector2(560, 80), new Vector2(0, -84));
        StarRow(w, pass.Transform, fail: false);
        lm.pass = pass;

        // Fail art: a softer title and empty stars.
        var failGo = SceneUi.Stretch(w, "fail", ct);
        SceneUi.Label(w, "Title", failGo.Transform, "TRY AGAIN", 60, Theme.FailEdge, new Vector2(0.5f, 1f), new Vector2(560, 80), new Vector2(0, -70));
        StarRow(w, failGo.Transform, fail: true);
        lm.fail = failGo;

        // Reward line with a coin.
        var rewardPill = SceneUi.Node(w, "RewardPill", ct, new Vector2(0.5f, 1f), new Vector2(400, 96), new Vector2(0, -370));
        SceneUi.Image(rewardPill, UiIcons.RoundRect(48), Theme.CardTint, sliced: true);
        var coin = SceneUi.Node(w, "Coin", rewardPill.Transform, new Vector2(0f, 0.5f), new Vector2(72, 72), new Vector2(18, 0));
        SceneUi.Image(coin, UiIcons.Icon(UiIcons.Coin), Color.White);
        lm.RewardText = SceneUi.Label(w, "RewardText", rewardPill.Transform, "0 COINS", Theme.ButtonSize, Theme.TextDark,
            new Vector2(0f, 0.5f), new Vector2(290, 80), new Vector2(100, 0), TextAnchor.MiddleLeft);

        // Five-times offer (pop-it game type).
        r.X5Button = SceneUi.CandyButton(w, "x5coins", ct, new Vector2(0.5f, 0f), new Vector2(520, 104), new Vector2(0, 200),
            "x5 COINS", Theme.Coin, Theme.CoinEdge, UiIcons.Advert, lm.GiveX5Reward);
        lm.x5coins = r.X5Button.GameObject;

        // Pop-it game type: the next pop-it, or back to the game types.
        var goToGameType = SceneUi.Node(w, "goToGameType", ct, new Vector2(0.5f, 0f), new Vector2(560, 110), new Vector2(0, 50));
        r.MenuButton = SceneUi.CandyButton(w, "GameType", goToGameType.Transform, new Vector2(0f, 0.5f), new Vector2(200, 104), Vector2.Zero,
            "MENU", Theme.Secondary, Theme.SecondaryEdge, UiIcons.House, () => ToMenu(lm, r), Theme.BodySize);
        r.NextPopitButton = SceneUi.CandyButton(w, "NextPopit", goToGameType.Transform, new Vector2(1f, 0.5f), new Vector2(340, 104), Vector2.Zero,
            "NEXT", Theme.Primary, Theme.PrimaryEdge, UiIcons.Play, () => { panel.SetActive(false); lm.PlayPopits(); });
        lm.goToGameType = goToGameType;

        // Trading game type: the next trade, or home.
        lm.NextButton = SceneUi.CandyButton(w, "NextButton", ct, new Vector2(0.5f, 0f), new Vector2(520, 104), new Vector2(0, 200),
            "NEXT TRADE", Theme.Primary, Theme.PrimaryEdge, UiIcons.Trade, lm.Play);
        r.TradingHomeButton = SceneUi.CandyButton(w, "tradingHome", ct, new Vector2(0.5f, 0f), new Vector2(520, 104), new Vector2(0, 50),
            "HOME", Theme.Secondary, Theme.SecondaryEdge, UiIcons.House, () => ToMenu(lm, r));
        lm.tradingHome = r.TradingHomeButton.GameObject;

        panel.SetActive(false);
    }

    static void StarRow(World w, Transform parent, bool fail)
    {
        var row = SceneUi.Node(w, "Stars", parent, new Vector2(0.5f, 1f), new Vector2(420, 170), new Vector2(0, -170));
        var s = row.AddComponent<stars>();
        s.isFail = fail;
        float[] x = { -130, 0, 130 }, y = { -14, 8, -14 }, size = { 110, 140, 110 };
        var gold = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = SceneUi.Node(w, "Slot" + i, row.Transform, Center, new Vector2(size[i], size[i]), new Vector2(x[i], y[i]));
            SceneUi.Image(slot, UiIcons.Icon(UiIcons.StarEmpty), fail ? new Color(0.85f, 0.82f, 0.92f, 1f) : Color.White);
            var star = SceneUi.Node(w, "Star" + i, slot.Transform, Center, new Vector2(size[i], size[i]), Vector2.Zero);
            SceneUi.Image(star, UiIcons.Icon(UiIcons.Star), Color.White);
            gold[i] = star;
        }
        s.starz = gold;
    }

    /// <summary>Leaves the completion panel for the menu of game types.</summary>
    static void ToMenu(LevelManager lm, Refs r)
    {
        lm.LevelCompleteUI?.SetActive(false);
        lm.HideCurrentLevel();
        if (r.Menu is not null) r.Menu.SetActive(true);
    }

    static void BuildTopBar(World w, Transform root, LevelManager lm, Refs r)
    {
        var bar = SceneUi.Node(w, "TopBar", root, new Vector2(0.5f, 1f), new Vector2(720, 130), Vector2.Zero);
        r.TopBar = bar;

        var coinPill = SceneUi.Pill(w, "CoinPill", bar.Transform, new Vector2(0f, 1f), new Vector2(250, 80), new Vector2(24, -26));
        r.CoinPill = coinPill;
        var coinIcon = SceneUi.Node(w, "CoinIcon", coinPill.Transform, new Vector2(0f, 0.5f), new Vector2(72, 72), new Vector2(6, 0));
        SceneUi.Image(coinIcon, UiIcons.Icon(UiIcons.Coin), Color.White);
        lm.coinsText = SceneUi.Label(w, "CoinsText", coinPill.Transform, "0", 40, Theme.TextDark,
            new Vector2(0f, 0.5f), new Vector2(160, 70), new Vector2(84, 0), TextAnchor.MiddleLeft);
        lm.CoinLabelTransform = coinIcon.Transform;

        var levelPill = SceneUi.Pill(w, "LevelPill", bar.Transform, new Vector2(1f, 1f), new Vector2(230, 80), new Vector2(-24, -26));
        r.LevelPill = levelPill;
        SceneUi.Label(w, "LevelCaption", levelPill.Transform, "LEVEL", Theme.SmallSize, Theme.TextMuted,
            new Vector2(0f, 0.5f), new Vector2(96, 60), new Vector2(26, 0), TextAnchor.MiddleLeft);
        lm.levelText = SceneUi.Label(w, "LevelText", levelPill.Transform, "1", 40, Theme.Primary,
            new Vector2(0f, 0.5f), new Vector2(100, 70), new Vector2(118, 0), TextAnchor.MiddleLeft);

        // Home, under the coin pill, while a level is shown.
        r.HomeButton = SceneUi.CandyButton(w, "Home", bar.Transform, new Vector2(0f, 1f), new Vector2(84, 84), new Vector2(24, -130),
            null, Theme.Secondary, Theme.SecondaryEdge, UiIcons.House, () => ToMenu(lm, r));

        // The first level's hint; every completion hides it.
        var hint = SceneUi.Pill(w, "Hint", root, new Vector2(0.5f, 0f), new Vector2(440, 76), new Vector2(0, 150));
        SceneUi.Label(w, "HintText", hint.Transform, "Pop every bubble!", Theme.BodySize, Theme.TextDark, Center, new Vector2(400, 64), Vector2.Zero);
        r.Hint = hint;
        lm.star = hint;

        bar.AddComponent<TopBarStart>();
    }

    static void BuildCoinTemplate(World w, Transform root, PoolsManager pool)
    {
        var templates = SceneUi.Node(w, "Templates", root, Center, Vector2.Zero, Vector2.Zero);
        templates.SetActive(false);
        var coin = SceneUi.Node(w, CoinTemplateName, templates.Transform, Center, new Vector2(56, 56), Vector2.Zero);
        SceneUi.Image(coin, UiIcons.Icon(UiIcons.Coin), Color.White);
        coin.SetActive(false);
        pool.items.Add(coin);
    }
}
