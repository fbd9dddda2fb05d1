using System.Collections.Generic;
using System.Globalization;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

// The timed steps after a completion: the count-up, the completion panel, the five-times offer and the rating prompt.
public sealed partial class LevelManager
{
    /// <summary>Seconds between a completion and its panel.</summary>
    public const float PanelDelay = 1f;
    /// <summary>Seconds the advert countdown runs before the five-times advert shows.</summary>
    public const float X5AdvertDelay = 4f;
    /// <summary>Seconds between the five-times advert and its payment.</summary>
    public const float X5PayDelay = 1f;
    /// <summary>Seconds between the completion panel and the rating prompt.</summary>
    public const float RatingDelay = 2f;

    // One completion pays its five-times reward at most once, and only one payment sequence runs.
    SequenceHandle x5Sequence;
    bool x5Paid;

    /// <summary>True while a five-times payment sequence is under way.</summary>
    public bool X5InProgress => x5Sequence.IsRunning;

    // Count-ups running or waiting to run; the label is theirs until the last one ends.
    int labelHolds;
    bool resyncLabel;

    /// <summary>Raises the counter by <paramref name="val"/>, 3 per frame, then corrects the overshoot in the last frame.</summary>
    public IEnumerator<Wait> AddCoin(int val)
    {
        // The level manager's object lives as long as the scene, so its count-ups always reach their end.
        labelHolds++;
        int i = 1, coinGiven = 0;
        while (i <= val)
        {
            coins += 3;
            coinGiven += 3;
            ShowCoins();
            yield return Wait.Frame;
            i += 3;
        }
        coins += val - coinGiven;
        ShowCoins();
        ReleaseLabel();
    }

    void ReleaseLabel()
    {
        if (--labelHolds > 0 || !resyncLabel) return;
        // The balance moved while the label was animating: land on what is stored.
        resyncLabel = false;
        if (World is not null && Settings is not null) UpdateCoins();
    }

    /// <summary>Pays into the stored balance and counts the label up by the same amount from the balance before.</summary>
    void PayAndCountUp(int value, System.Action<ISettingsStore> alongside = null)
    {
        int before = Wallet.Balance(Settings);
        labelHolds++;
        int after = Wallet.Grant(World, value, alongside);
        if (after != before + value) resyncLabel = true;
        coins = before;
        StartSequence(AddCoin(value));
        ReleaseLabel();
    }

    /// <summary>After a second, stores the level, moves on and opens the completion panel for the reward <paramref name="val"/>.</summary>
    public IEnumerator<Wait> GameCompleteLogic(int val)
    {
        level = MathX.AddCount(level, 1);
        yield return Wait.Seconds(PanelDelay);
        Settings.SetInt(SavedKeys.Level, level);
        if (Levels is not null && currentLevel < Levels.Length) currentLevel++;

        SetTitles(null, null);
        SetActive(fail, val <= 0);
        SetActive(pass, val > 0);

        x5Temp = val;
        x5Paid = false;
        ShowReward(val);
        SetActive(LevelCompleteUI, true);
        adCount++;

        if (gametype.popitGame)
        {
            SetActive(NextButton?.GameObject, false);
            SetActive(tradingHome, false);
            SetActive(goToGameType, true);
            SetActive(x5coins, true);
            SetX5Interactable(true);
        }
        else
        {
            SetActive(NextButton?.GameObject, true);
            SetActive(tradingHome, true);
            SetActive(goToGameType, false);
            // The offer belongs to the pop-it game type; a button left over from an earlier panel must not offer it here.
            SetActive(x5coins, false);
        }

        if (playCount >= 5 && Settings.GetInt(SavedKeys.Rate, 0) <= 0)
        {
            yield return Wait.Seconds(RatingDelay);
            playCount = 0;
            World.FindObjectOfType<UIManager>(true)?.ShowRating();
        }
    }

    void SetX5Interactable(bool on)
    {
        if (Alive(x5coins) && x5coins.GetComponent<Button>() is { } b) b.Interactable = on;
    }

    void ShowReward(int val)
    {
        if (Alive(RewardText)) RewardText.Value = string.Format(CultureInfo.InvariantCulture, "{0} COINS", val);
    }

    /// <summary>The five-times offer of the completion panel: an advert, then five times the level's reward.</summary>
    public void GiveX5Reward()
    {
        if (World.App.InternetReachability == NetworkReachability.NotReachable)
        {
            SetActive(InternetChecker, true);
            return;
        }
        // Presses while the sequence runs, or after this panel's offer paid, pay nothing.
        if (x5Sequence.IsRunning || x5Paid) return;
        x5Sequence = StartSequence(X5Sequence());
        // Greyed while its advert runs: further presses would be ignored anyway.
        if (x5Sequence.IsRunning) SetX5Interactable(false);
    }

    IEnumerator<Wait> X5Sequence()
    {
        // From the press until the advert has closed nothing beneath takes input.
        var ui = World.FindObjectOfType<UIManager>(true);
        ui?.BeginAdvertBreak();
        SetActive(AdTimer, true);
        bool requested = true;
        try
        {
            Ads?.RequestAndLoadR1InterstitialAd();
        }
        catch (System.Exception)
        {
            Log("TRY Exception for Requesting R1 before Waiting time");
            requested = false;
            SetX5Interactable(true);
        }
        if (!requested)
        {
            ui?.EndAdvertBreak();
            yield break;
        }

        yield return Wait.Seconds(X5AdvertDelay);
        Ads?.ShowR1InterstitialAd();
        yield return Wait.Seconds(X5PayDelay);

        int pay = 5 * x5Temp;
        // Pay onto the stored balance: the counter may lag behind what the store wrote meanwhile. The label
        // waits for the advert to close, then counts up from the balance before the payment.
        int balance = Wallet.Balance(Settings);
        labelHolds++;
        Wallet.Grant(World, pay);
        x5Paid = true;
        while (UIManager.AdvertOverlayShowing(World)) yield return Wait.Frame;

        SetActive(x5coins, false);
        ShowReward(pay);
        coins = balance;
        StartSequence(AddCoin(pay));
        ReleaseLabel();
        ui?.EndAdvertBreak();
    }
}
