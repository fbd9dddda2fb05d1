/*
 * Builds a small headless game scene by hand, so flow tests can drive the level manager without
 * loading the real scene. The constructor makes a world over an in-memory store, then Build
 * creates the objects in it and wires them into the level manager's fields. Tests act on those
 * fields, step time with Frame, Frames or Run, and read the results from the store, the recorded
 * audio and the log. Passing the same store to a second rig imitates a later start of the game
 * with its saved values. Each rig owns its world and must be disposed.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Game.Tests;

/// <summary>A level that finishes when the test says so.</summary>
public sealed class TestLevel : Behaviour
{
    /// <summary>
    /// Goes through the static Instance, so the completion reaches whichever manager is registered,
    /// even if this level sits in another world.
    /// </summary>
    public void Finish(int reward, bool win = true) => LevelManager.Instance.LevelComplete(reward, win);
}

/// <summary>
/// A headless game scene cut down to the flow: level manager, pool with a coin template, sound manager with
/// every clip, the completion panel's parts and a few fixture levels.
/// </summary>
public sealed class FlowRig : System.IDisposable
{
    public readonly MemorySettingsStore Store;
    public readonly HeadlessApp App = new();
    public readonly World W;
    public LevelManager LM;
    public PoolsManager Pool;
    public SoundManager Sound;
    public GameObject Panel, Fail, Pass, X5, GoToGameType, TradingHome, Next, AdTimer, InternetChecker, Star;
    public GameObject Slider, ItemContainer, Ground, Timer, CoinTemplate, CoinLabel;
    public readonly List<GameObject> LevelObjects = new();
    public Text CoinsText, LevelText, RewardText;
    public AdController Ads;

    public const float Dt = 1f / 60f;

    public FlowRig(int levels = 5, MemorySettingsStore store = null, bool popit = true, System.Action<FlowRig> beforeBuild = null, bool ads = false)
    {
        // Must be set before W.Build runs, because Build reads it to decide whether to create the
        // adverts.
        withAds = ads;
        Store = store ?? new MemorySettingsStore();
        W = new World(Platform.Headless(Store, App), seed: 1);
        // At this point Store, App and W exist but no scene object does, so the callback can
        // prepare the platform or store while fields such as LM and Pool are still null.
        beforeBuild?.Invoke(this);
        // The game type flag is static and outlives a world, so it is written on each
        // construction, after the build, and a value left by an earlier test cannot leak in.
        W.Build(() => Build(levels));
        // The game type the player picked in the menu.
        gametype.popitGame = popit;
    }

    readonly bool withAds;

    void Build(int levels)
    {
        // Ads stays null unless the rig was asked for adverts, so only such tests may use it.
        if (withAds) Ads = AdsSetup.Create(W);
        var cam = W.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var popPose = W.Create("PopPose");
        // The two poses differ in position, (0, 3, -6) here and (0, 9, -5) for trading, so the
        // camera's position alone tells a test which view is on.
        popPose.Transform.Position = new Vector3(0, 3, -6);
        var tradePose = W.Create("TradePose");
        tradePose.Transform.Position = new Vector3(0, 9, -5);
        tradePose.Transform.LocalEulerAngles = new Vector3(60, 0, 0);

        var soundGo = W.Create("Sound");
        soundGo.AddComponent<AudioSource>();
        Sound = soundGo.AddComponent<SoundManager>();
        Sound.clips = SoundBank.CreateClipList();

        var poolGo = W.Create("Pool");
        Pool = poolGo.AddComponent<PoolsManager>();
        var canvas = W.CreateUI("Canvas");
        CoinLabel = W.CreateUI("CoinLabel", canvas.Transform);
        CoinLabel.Transform.Position = new Vector3(100, 1200, 0);
        CoinsText = CoinLabel.AddComponent<Text>();
        LevelText = W.CreateUI("LevelLabel", canvas.Transform).AddComponent<Text>();
        CoinTemplate = W.CreateUI("Coin", canvas.Transform);
        // The template stays hidden, and the pool finds it by its object name, which must equal
        // the coinTemplateName given to the level manager below.
        CoinTemplate.SetActive(false);
        Pool.items.Add(CoinTemplate);

        Panel = W.Create("LevelCompleteUI");
        Panel.AddComponent<LevelComplete>();
        Fail = W.Create("fail", Panel.Transform);
        Pass = W.Create("pass", Panel.Transform);
        X5 = W.Create("x5coins", Panel.Transform);
        GoToGameType = W.Create("goToGameType", Panel.Transform);
        TradingHome = W.Create("tradingHome", Panel.Transform);
        Next = W.CreateUI("Next", Panel.Transform);
        var nextButton = Next.AddComponent<Button>();
        RewardText = W.CreateUI("Reward", Panel.Transform).AddComponent<Text>();
        // Only the parent is switched off, so the children keep their own ActiveSelf and a test
        // can tell which art the manager chose.
        Panel.SetActive(false);
        AdTimer = Hidden("AdTimer");
        InternetChecker = Hidden("InternetChecker");
        Star = W.Create("star");
        Slider = Hidden("slider");
        ItemContainer = Hidden("itemContainer");
        Ground = Hidden("Ground");
        Timer = W.Create("Timer");

        var container = W.Create("Levels");
        for (int i = 0; i < levels; i++)
        {
            // Levels start hidden under an active parent, so ActiveSelf shows which one the
            // manager opened. The names L0, L1 and so on are unique, which lets tests compare
            // shuffled lists by sorting on them.
            var l = W.Create("L" + i, container.Transform);
            l.AddComponent<TestLevel>();
            l.SetActive(false);
            LevelObjects.Add(l);
        }

        var lmGo = W.Create("LevelManager");
        LM = lmGo.AddComponent<LevelManager>();
        // ToArray makes a copy, so a shuffle of the manager's array leaves LevelObjects in
        // creation order.
        LM.Levels = LevelObjects.ToArray();
        LM.LevelCompleteUI = Panel;
        LM.fail = Fail; LM.pass = Pass; LM.x5coins = X5; LM.goToGameType = GoToGameType; LM.tradingHome = TradingHome;
        LM.AdTimer = AdTimer; LM.InternetChecker = InternetChecker; LM.star = Star;
        LM.slider = Slider; LM.itemContainer = ItemContainer; LM.Ground = Ground; LM.Timer = Timer;
        LM.defaultCamera = popPose.Transform; LM.tradeCamera = tradePose.Transform;
        LM.coinTemplateName = "Coin";
        LM.CoinLabelTransform = CoinLabel.Transform;
        LM.confettiSuccess = W.Create("ConfettiWin").AddComponent<ParticleSystem>();
        LM.confettiFailed = W.Create("ConfettiFail").AddComponent<ParticleSystem>();
        LM.coinsText = CoinsText; LM.levelText = LevelText; LM.RewardText = RewardText; LM.NextButton = nextButton;
    }

    GameObject Hidden(string name)
    {
        var g = W.Create(name);
        g.SetActive(false);
        return g;
    }

    public RecordingAudioOutput Audio => (RecordingAudioOutput)W.Audio;
    public MemoryLog Log => (MemoryLog)W.Platform.Log;
    /// <summary>
    /// Reads the stored balance, not the manager's running counter LM.coins. The two can differ,
    /// for example while coins are in flight.
    /// </summary>
    public int Coins => Store.GetInt("COINS", 0);

    public void Frame() => W.Frame(Dt);

    public void Frames(int n) { for (int i = 0; i < n; i++) W.Frame(Dt); }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds)
    {
        // The small slack absorbs rounding in the summed frame times. Thirty frames of 1/60 s may
        // add up to slightly under 0.5, and without it Run(0.5f) could then take a 31st frame.
        float end = W.Time.Time + seconds - 1e-4f;
        while (W.Time.Time < end) W.Frame(Dt);
    }

    /// <summary>Lets the advert network answer what was asked (start-up, loads), one frame after each round.</summary>
    public void SettleAds()
    {
        // Two rounds are needed because an answer to the start-up can lead to load requests, which
        // only the second flush can answer.
        for (int i = 0; i < 2; i++) { W.Platform.AdNetwork.Flush(); W.Frame(Dt); }
    }

    public MobileAds Sdk => MobileAds.For(W);

    public int Played(string clip)
    {
        // A clip played once, not set looping.
        int n = 0;
        foreach (var p in Audio.Log) if (p.Clip == clip && !p.Loop) n++;
        return n;
    }

    public void Dispose() => W.Dispose();
}

/// <summary>A stand-in trading game: a toy whose reset the level manager calls when a trading level starts.</summary>
public sealed class TestTrading : StaqchaniBehaviour
{
    /// <summary>
    /// Counts the calls, so a test can tell one reset from none or several.
    /// </summary>
    public int resets;
    public override void Reset() => resets++;
}
