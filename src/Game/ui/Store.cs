using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The toy store: each entry buys one more copy of a toy for its price. Opening the store tops up the balance
/// of a player with few toys; when coins are short a dialog offers coins for watching an advert.
/// </summary>
public sealed class Store : Behaviour
{
    public List<StoreItem> items = new();
    public GameObject[] toysScrollers = System.Array.Empty<GameObject>();
    public int remainingCoins;
    public Text remainingCoinsText;
    public GameObject rewardedDialoge;
    public int available;
    public GameObject InternetChecker;
    public GameObject AdTimmer;
    public GameObject SelectScene;
    public GameObject storeObj;
    public GameObject SelectToysType;

    /// <summary>Top-up floor per toy still missing below five owned.</summary>
    public const int FloorStep = 150;
    public const int FloorToys = 5;

    // The advert reward in flight; one at a time, so extra presses cannot pay twice.
    SequenceHandle rewardSequence;

    /// <summary>True while an advert reward is on its way.</summary>
    public bool RewardPending => rewardSequence.IsRunning;

    protected override void OnEnable()
    {
        foreach (var it in items)
        {
            var label = it?.item?.GetComponentInChildren<Text>(true);
            if (label is not null) label.Value = "<b>Get 1</b>\n" + it.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        InitStore();
        LevelManager.Instance?.HideCurrentLevel();
    }

    protected override void Start()
    {
        ShowBalance(Settings.GetInt(CONSTANTS.COINS, 0));
    }

    /// <summary>Re-reads the owned counts and the balance, and raises the balance to the top-up floor.</summary>
    public void InitStore()
    {
        available = 0;
        foreach (var it in items)
        {
            if (it is null) continue;
            int count = Settings.GetInt(it.name, 0);
            SetCounter(it, count);
            available += count;
        }
        remainingCoins = Settings.GetInt(CONSTANTS.COINS, 0);
        if (available <= FloorToys - 1)
        {
            int floor = (FloorToys - available) * FloorStep;
            if (remainingCoins < floor)
            {
                remainingCoins = floor;
                Settings.SetInt(CONSTANTS.COINS, floor);
                // The top bar stays on screen over the store: keep its balance the same as ours.
                LevelManager.Instance?.UpdateCoins();
            }
        }
        ShowBalance(remainingCoins);
    }

    public void Purchase(int index)
    {
        if (index < 0 || index >= items.Count || items[index] is null) return;
        var it = items[index];
        if (it.price <= 0)
        {
            OpenDialogeAnimation(rewardedDialoge);
            return;
        }
        remainingCoins = Settings.GetInt(CONSTANTS.COINS, 0);
        if (remainingCoins >= it.price)
        {
            remainingCoins -= it.price;
            int count = Settings.GetInt(it.name, 0) + 1;
            // Coins and toy land together or not at all.
            using (var tx = Settings.BeginTransaction())
            {
                Settings.SetInt(CONSTANTS.COINS, remainingCoins);
                Settings.SetInt(it.name, count);
                tx.Commit();
            }
            Log(index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " :: " + it.name + ":: " + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ShowBalance(remainingCoins);
            SetCounter(it, count);
            SoundManager.Instance?.PlayAudio("purchase", false);
            LevelManager.Instance?.UpdateCoins();
        }
        else
        {
            Log("rewarded coins ");
            OpenDialogeAnimation(rewardedDialoge);
        }
    }

    public void SelectCategory(int num)
    {
        foreach (var s in toysScrollers) s?.SetActive(false);
        if (num >= 0 && num < toysScrollers.Length) toysScrollers[num]?.SetActive(true);
    }

    public void WatchAdButton(int coinsValue)
    {
        if (World.App.InternetReachability == NetworkReachability.NotReachable)
        {
            InternetChecker?.SetActive(true);
            return;
        }
        if (rewardSequence.IsRunning) return;
        rewardSequence = StartSequence(RewardSequence(coinsValue));
    }

    IEnumerator<Wait> RewardSequence(int coinsValue)
    {
        AdTimmer?.SetActive(true);
        yield return Wait.Seconds(4f);
        if (EngineObject.Alive(AdController.THIS)) AdController.THIS.ShowR1InterstitialAd();
        yield return Wait.Seconds(1f);
        Log("watch ad");
        int balance = Settings.GetInt(CONSTANTS.COINS, 0) + coinsValue;
        Settings.SetInt(CONSTANTS.COINS, balance);
        SoundManager.Instance?.PlayAudio("purchase", false);
        remainingCoins = balance;
        ShowBalance(balance);
        LevelManager.Instance?.UpdateCoins();
        CloseDialogeAnim(rewardedDialoge);
    }

    public void InsufficentCoins()
    {
        SelectToysType?.SetActive(true);
        storeObj?.SetActive(false);
        SelectScene?.SetActive(true);
        CloseDialogeAnim(rewardedDialoge);
    }

    public void OpenDialogeAnimation(GameObject db) => UiKit.OpenModal(db);

    public void CloseDialogeAnim(GameObject db) => UiKit.CloseModal(db);

    /// <summary>How an owned count reads on its badge: 99+ from 100 on.</summary>
    public static string CountLabel(int count) => count >= 100 ? "99+" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void SetCounter(StoreItem it, int count)
    {
        if (it.counterText is not null) it.counterText.Value = CountLabel(count);
    }

    void ShowBalance(int value)
    {
        if (remainingCoinsText is not null) remainingCoinsText.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
