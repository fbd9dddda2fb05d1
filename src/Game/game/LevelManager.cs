using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Runs the game scene's flow: which level is shown, the pop-it and trading views and their camera poses,
/// every level completion and its reward, and the coins that fly to the coin label. The stored "COINS" is
/// the balance; <see cref="coins"/> is only the label's copy, reloaded at fixed moments and animated between.
/// </summary>
public sealed partial class LevelManager : Behaviour, ICoinDisplay
{
    public static LevelManager Instance;

    /// <summary>Trading levels started since the last rating prompt (kept across scene loads).</summary>
    public static int playCount;

    // Levels and flow.
    public GameObject[] Levels = System.Array.Empty<GameObject>();

    /// <summary>Builds a level's toy as it shows and drops the others' (null: every level comes built).</summary>
    public LevelToys LevelToys;
    public int level;
    public int currentLevel;
    public int TradeTimePref;
    public GameObject CurrentLevelGO;

    // Completion view.
    public GameObject LevelCompleteUI;
    public GameObject AdTimer, InternetChecker, fail, pass, x5coins, goToGameType, tradingHome;
    public GameObject LevelUPText;
    public GameObject star;
    public Text RewardText;
    public Button NextButton;
    public ParticleSystem confettiSuccess, confettiFailed;

    // Trading view.
    // Typed by the toy contract so tests can stand in a small trading game of their own.
    public StaqchaniBehaviour tradGame;
    public Transform tradeCamera, defaultCamera;
    public GameObject slider, itemContainer, Ground;
    public GameObject Timer;

    // Top bar.
    public Text levelText, coinsText;
    public string coinTemplateName = "Coin";
    public Transform CoinLabelTransform;

    // Rewards.
    public int currentReward;
    public int adCount;
    public int x5Temp;
    public int coins;
    public List<GameObject> ActiveCoins = new();

    /// <summary>Every coin flies this long, so coins land in the order they were sent.</summary>
    public const float CoinFlightSeconds = 1f;

    protected override void Awake()
    {
        GameStatics.Enter(World);
        if (Alive(Instance) && Instance != this) return;
        Instance = this;
        level = Settings.GetInt(SavedKeys.Level, 1);
        if (!Settings.HasKey(SavedKeys.FirstTime))
        {
            coins = SavedKeys.FirstRunCoins;
            // Both keys land together: the grant and its marker never part.
            Wallet.Set(World, SavedKeys.FirstRunCoins, s => s.SetInt(SavedKeys.FirstTime, 0));
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    void ShowCoins()
    {
        if (Alive(coinsText)) coinsText.Value = Num(coins);
    }

    void ShowLevel()
    {
        if (Alive(levelText)) levelText.Value = Num(level);
    }

    static void SetActive(GameObject go, bool active)
    {
        if (Alive(go)) go.SetActive(active);
    }

    /// <summary>Starts a trading level.</summary>
    public void Play()
    {
        Settings.SetInt(SavedKeys.TradeDone, 0);
        SetActive(LevelCompleteUI, false);
        SetActive(Timer, false);
        SetActive(Ground, false);
        Log(Num(Settings.GetInt(SavedKeys.TradeDone, 0)) + "-.-..--.-.-.-.-.-" + Num(Settings.GetInt(SavedKeys.Level, 1)));

        level = Settings.GetInt(SavedKeys.Level, 1);
        coins = Settings.GetInt(CONSTANTS.COINS, 0);
        ShowCoins();
        ShowLevel();

        SetActive(CurrentLevelGO, false);
        Ads?.DestroyBannerAd();
        playCount++;

        SetActive(slider, true);
        SetActive(itemContainer, true);
        MoveCameraTo(tradeCamera);

        SetActive(Ground, true);
        if (Alive(Ground)) Ground.GetComponent<FidgetTable>()?.SetTable();

        if (Alive(tradGame))
        {
            tradGame.GameObject.SetActive(true);
            tradGame.Reset();
            CurrentLevelGO = tradGame.GameObject;
        }

        Settings.SetInt(SavedKeys.TradTime, Random.Range(level + 2, level + 4));
        TradeTimePref = Settings.GetInt(SavedKeys.TradTime, 0);

        // A trade that sends the player straight to the store skips its advert: they have not played yet.
        bool toStore = tradGame is TurnBasedTrading t && Alive(t) && t.TooFewToys;
        if (adCount > 1 && !toStore) Ads?.ShowInterstitialAd();
    }

    /// <summary>Shows the next pop-it level, reshuffling the list whenever the level number is a multiple of its length.</summary>
    public void PlayPopits()
    {
        Ads?.RequestBannerAd();
        var levels = Levels ?? System.Array.Empty<GameObject>();
        foreach (var l in levels) SetActive(l, false);

        int n = levels.Length;
        if (n > 0)
        {
            if (level % n == 0)
            {
                Shuffle(levels);
                currentLevel = 0;
            }
            if (currentLevel > n - 1 || currentLevel < 0) currentLevel = 0;
            var shown = levels[currentLevel];
            LevelToys?.Prepare(shown);
            SetActive(shown, true);
            CurrentLevelGO = shown;
            if (Alive(shown) && shown.GetComponent<Popit2D>() is { } board) board.timeBased = false;
        }

        SetActive(slider, false);
        SetActive(Ground, false);
        SetActive(itemContainer, false);
        MoveCameraTo(defaultCamera);
    }

    /// <summary>Stable sort by keys from a fresh generator: a uniform reordering.</summary>
    void Shuffle(GameObject[] levels)
    {
        var rng = Random.NewGenerator();
        var keyed = new (int key, int index, GameObject go)[levels.Length];
        for (int i = 0; i < levels.Length; i++) keyed[i] = (rng.Next(), i, levels[i]);
        System.Array.Sort(keyed, static (a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index));
        for (int i = 0; i < levels.Length; i++) levels[i] = keyed[i].go;
    }

    void MoveCameraTo(Transform pose)
    {
        var cam = MainCamera;
        if (cam is null || pose is null) return;
        cam.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>The one entry for a finished level: pays <paramref name="value"/> into the balance and opens the completion panel.</summary>
    public void LevelComplete(int value, bool win)
    {
        Log("Val" + Num(value) + ".......coins" + Num(coins));
        coins = Settings.GetInt(CONSTANTS.COINS, 0);
        SetActive(star, false);

        if (value > 0 || win)
        {
            if (Alive(confettiSuccess)) confettiSuccess.Play();
            // A finished pop-it level is counted with its payment.
            PayAndCountUp(value, st =>
            {
                if (gametype.popitGame) PlayRecord.Add(st, PlayRecord.Levels);
                PlayRecord.SavePops(World);
            });
            PlaySound("win");
        }
        else
        {
            PlaySound("failed");
            if (Alive(confettiFailed)) confettiFailed.Play();
        }

        if (IsTimedLevel())
        {
            if (Alive(LevelUPText) && LevelUPText.GetComponent<Text>() is { } label) label.Enabled = false;
            StartSequence(GameCompleteLogic(currentReward));
        }
        else
        {
            currentReward = value;
            StartSequence(GameCompleteLogic(value));
        }
    }

    bool IsTimedLevel()
    {
        if (Levels is null || currentLevel < 0 || currentLevel >= Levels.Length) return false;
        var entry = Levels[currentLevel];
        if (!Alive(entry)) return false;
        return entry.GetComponent<Popit2D>() is { timeBased: true };
    }

    /// <summary>Flies one coin from a world point to the coin label; it adds 1 to the counter when it lands.</summary>
    public void AddReward(Vector3 point)
    {
        var pool = PoolsManager.Instance;
        if (pool is null) return;
        var coin = pool.SpawnItem(coinTemplateName, CoinLabelTransform);
        if (coin is null) return;
        Log(coin.Name);
        var cam = MainCamera;
        if (cam is not null)
        {
            var sp = cam.WorldToScreenPoint(point);
            coin.Transform.Position = new Vector3(sp.X, sp.Y, 0f);
        }
        ActiveCoins.Add(coin);
        coin.SetActive(true);
        var target = CoinLabelTransform is null ? coin.Transform.Position : CoinLabelTransform.Position;
        coin.Transform.DOMove(target, CoinFlightSeconds).OnComplete(CoinLanded);
    }

    void CoinLanded()
    {
        if (ActiveCoins.Count == 0) return;
        var oldest = ActiveCoins[0];
        if (Alive(oldest)) oldest.Transform.DOKill();
        PoolsManager.Instance?.DespawnItem(oldest);
        ActiveCoins.RemoveAt(0);
        coins++;
        currentReward++;
        ShowCoins();
        PlaySound("coin");
    }

    /// <summary>Reloads the coin counter from the stored balance and shows it.</summary>
    public void UpdateCoins() => ShowBalance(Wallet.Balance(Settings));

    /// <summary>
    /// The wallet's refresh. While a count-up runs (or waits to run) the label keeps animating and lands on
    /// the stored balance when the last one ends, so it never jumps ahead and then counts past the balance.
    /// </summary>
    public void ShowBalance(int balance)
    {
        if (labelHolds > 0) { resyncLabel = true; return; }
        coins = balance;
        ShowCoins();
    }

    public void HideCurrentLevel() => SetActive(CurrentLevelGO, false);

    /// <summary>Shows the current level again after the store closes.</summary>
    public void ResetTradingUI()
    {
        SetActive(CurrentLevelGO, true);
        if (Alive(Ground)) Ground.GetComponent<FidgetTable>()?.SetTable();
        if (tradGame is TurnBasedTrading trading && Alive(trading) && CurrentLevelGO == trading.GameObject && trading.IsActiveAndEnabled)
            trading.StartSequence(trading.ReOrder());
    }

    /// <summary>The trading game's way out when too few toys are owned: the store opens, says why, and closes to the menu.</summary>
    public void ShowStore()
    {
        World.FindObjectOfType<UIManager>(true)?.OpenStoreForTrade();
    }

    static void PlaySound(string name) => SoundManager.Instance?.PlayAudio(name, false);

    static AdController Ads => Alive(AdController.THIS) ? AdController.THIS : null;
}
