using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The toy store: each entry buys one more copy of a toy for its price. Opening the store tops up the balance
/// of a player with few toys; when coins are short a dialog offers coins for watching an advert.
/// </summary>
public sealed class Store : Behaviour, ICoinDisplay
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

    /// <summary>Shown instead of the countdown when no advert can be shown: the coins come all the same.</summary>
    public GameObject NoAdvert;

    /// <summary>The line over the store saying why it opened (too few toys to trade), shown in the title's place.</summary>
    public Text notice;
    public GameObject storeTitle;

    /// <summary>The coins dialog's title and body: one wording when coins are short, another for FREE.</summary>
    public Text dialogTitle, dialogBody;

    public const string ShortTitle = "NEED COINS?";
    public const string ShortBody = "Not enough coins for that toy.\nWatch a short advert to get more!";
    public const string FreeTitle = "FREE COINS";
    public const string FreeBody = "Watch a short advert\nand the coins are yours!";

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
            available = MathX.AddCount(available, System.Math.Max(0, count));
        }
        // Every display (the top bar stays on screen over the store) hears of a top-up.
        if (available <= FloorToys - 1) Wallet.RaiseTo(World, (FloorToys - available) * FloorStep);
        ShowBalance(Wallet.Balance(Settings));
    }

    public void Purchase(int index)
    {
        if (index < 0 || index >= items.Count || items[index] is null) return;
        var it = items[index];
        if (it.price <= 0)
        {
            Word(ShortTitle, ShortBody);
            OpenDialogeAnimation(rewardedDialoge);
            return;
        }
        int count = Settings.GetInt(it.name, 0);
        // A count that cannot go up any further is not charged for.
        if (!MathX.CanAddCount(count, 1))
        {
            Log("owned count full " + it.name);
            return;
        }
        count++;
        // Coins and toy land together or not at all; every coin display follows.
        if (Wallet.TrySpend(World, it.price, s => s.SetInt(it.name, count)))
        {
            Log(index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " :: " + it.name + ":: " + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetCounter(it, count);
            SoundManager.Instance?.PlayAudio("purchase", false);
        }
        else
        {
            remainingCoins = Wallet.Balance(Settings);
            Log("rewarded coins ");
            Word(ShortTitle, ShortBody);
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

    /// <summary>Seconds the no-advert note stays before the coins are paid.</summary>
    public const float NoAdvertSeconds = 1.5f;

    IEnumerator<Wait> RewardSequence(int coinsValue)
    {
        var ui = World.FindObjectOfType<UIManager>(true);
        ui?.BeginAdvertBreak();
        inBreak = true;
        var ads = EngineObject.Alive(AdController.THIS) ? AdController.THIS : null;
        // Honest about it: with no advert to show, say so instead of counting down to nothing.
        bool advert = ads is not null && ads.RewardAdvertReady;
        if (advert)
        {
            AdTimmer?.SetActive(true);
            yield return Wait.Seconds(4f);
            ads.ShowR1InterstitialAd();
            yield return Wait.Seconds(1f);
        }
        else
        {
            NoAdvert?.SetActive(true);
            // Asks for one for next time (the advert slot's fallback requests it).
            ads?.ShowR1InterstitialAd();
            yield return Wait.Seconds(NoAdvertSeconds);
            if (NoAdvert is not null) CloseDialogeAnim(NoAdvert);
        }
        Log("watch ad");
        remainingCoins = Wallet.Grant(World, coinsValue);
        SoundManager.Instance?.PlayAudio("purchase", false);
        CloseDialogeAnim(rewardedDialoge);
        while (UIManager.AdvertOverlayShowing(World)) yield return Wait.Frame;
        inBreak = false;
        ui?.EndAdvertBreak();
    }

    bool inBreak;

    protected override void OnDisable()
    {
        // A break cut short by leaving the store must not keep the game covered.
        if (!inBreak) return;
        inBreak = false;
        World.FindObjectOfType<UIManager>(true)?.EndAdvertBreak();
    }

    public void InsufficentCoins()
    {
        SelectToysType?.SetActive(true);
        storeObj?.SetActive(false);
        SelectScene?.SetActive(true);
        CloseDialogeAnim(rewardedDialoge);
        // The level the store covered stays behind the menu no longer.
        World.FindObjectOfType<UIManager>(true)?.ToMenu();
    }

    /// <summary>Brings the entry of toy <paramref name="name"/> into view: its category's list, scrolled to its card.</summary>
    public void ShowToy(string name)
    {
        int index = items.FindIndex(it => it is not null && it.name == name);
        if (index < 0) return;
        var card = items[index].item?.Transform.Parent;
        GameObject page = null;
        for (int c = 0; c < toysScrollers.Length; c++)
            if (card is not null && toysScrollers[c] is { } p && card.IsChildOf(p.Transform)) { SelectCategory(c); page = p; break; }
        if (page?.GetComponent<ScrollRect>() is { Content: { } content } && card is RectTransform rt)
        {
            // Cards hang from the top of the list: scroll so this one's top is at the top of the view.
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, System.MathF.Max(0f, -rt.AnchoredPosition.Y - 22f));
            if (page.GetComponent<ScrollRect>() is { } scroll) scroll.Velocity = System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>The store's FREE button: the coins dialog in its own words (nothing is short).</summary>
    public void OpenFreeCoins()
    {
        Word(FreeTitle, FreeBody);
        OpenDialogeAnimation(rewardedDialoge);
    }

    void Word(string title, string body)
    {
        if (dialogTitle is not null) dialogTitle.Value = title;
        if (dialogBody is not null) dialogBody.Value = body;
    }

    /// <summary>Shows or clears the line over the store that says why it opened.</summary>
    public void SetNotice(string line)
    {
        bool show = !string.IsNullOrEmpty(line);
        storeTitle?.SetActive(!show);
        if (notice is null) return;
        notice.Value = line ?? "";
        var holder = notice.Transform.Parent?.GameObject ?? notice.GameObject;
        holder.SetActive(show);
    }

    public void OpenDialogeAnimation(GameObject db) => UiKit.OpenModal(db);

    public void CloseDialogeAnim(GameObject db) => UiKit.CloseModal(db);

    /// <summary>How an owned count reads on its badge: 99+ from 100 on.</summary>
    public static string CountLabel(int count) => count >= 100 ? "99+" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void SetCounter(StoreItem it, int count)
    {
        if (it.counterText is not null) it.counterText.Value = CountLabel(count);
    }

    public void ShowBalance(int value)
    {
        remainingCoins = value;
        if (remainingCoinsText is not null) remainingCoinsText.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
