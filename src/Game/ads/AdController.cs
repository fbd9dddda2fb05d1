/*
 * Loads, shows and replaces the game's adverts through one controller that survives scene changes.
 * Start claims THIS, records the frame thread and initialises the SDK, whose completion requests
 * the default interstitial and the banner; the other slots wait for a caller's request. A request
 * builds an advert, wires its events and then loads it, and the slot's field names the current
 * one. Handlers log directly but pass game changes through OnFrame. Failed loads of the primary
 * rewarded advert and the rewarded interstitial are retried on a timer, while an interstitial is
 * requested again by the next show that finds it unready.
 */
using System.Collections.Generic;
using System.Globalization;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The game's only contact with the advertising SDK: owns the banner, the three interstitial slots,
/// the two rewarded adverts and the rewarded interstitial, and offers fire-and-forget operations
/// through <see cref="THIS"/>. Operations are called on the frame thread and never block; the SDK's
/// events may arrive on its own thread, so whatever they change in the game (time scale, handles,
/// stored reward callbacks, new requests) is handed to the main-thread executor. Logging happens
/// wherever the event arrives.
/// </summary>
public class AdController : Behaviour
{
    /// <summary>Paid events of every advert kind are logged in this format (it has no closing parenthesis).</summary>
    public const string PaidEventFormat = "{0} (currency: {1}, value: {2}";

    /// <summary>
    /// Null until a controller's Start has run, and null again once the holder is destroyed, so
    /// callers must allow for that.
    /// </summary>
    public static AdController THIS;

    /// <summary>
    /// The unit ids are read at the moment of each request, so a change affects only later adverts.
    /// The banner and default interstitial ids must be in place before SDK initialisation
    /// completes.
    /// </summary>
    public string BannerID;
    public string InterstialID;
    public string IntR1ID;
    public string IntR2ID;
    internal string IntRewardVideoID2;
    internal string rewadedVideoID;
    internal string secondary_rewardedvideoID;

    public RewardedAd rewardedAd;
    public RewardedAd rewardedAD_Secondary;
    public BannerView bannerView;
    internal InterstitialAd interstitialAd;
    internal InterstitialAd r1interstitialAd;
    internal InterstitialAd r2interstitialAd;
    /// <summary>
    /// Filled only after a load has succeeded and emptied when the advert is dismissed or fails to
    /// present, so non-null means there is one to show.
    /// </summary>
    public RewardedInterstitialAd rewardedInterstitialAd2;
    /// <summary>
    /// Each reward callback is read when the reward is paid, not when the advert is shown, so a
    /// later show that stores another callback replaces it.
    /// </summary>
    internal Action rewardedAdComplete;
    internal Action secondaryRewardCompleted;
    internal Action GiveRewardedIntAd2;

    /// <summary>The one test device besides "SIMULATOR" (32 hexadecimal digits).</summary>
    public string TestDeviceID;

    /// <summary>The single keyword every ad request carries.</summary>
    public string AdKeyword;

    MobileAds sdk;
    /// <summary>
    /// The initial -1 matches no managed thread, so OnFrame queues its work until Start has stored
    /// the real id.
    /// </summary>
    int frameThread = -1;
    /// <summary>
    /// Each kind has its own back-off, so failures of one do not lengthen the delay of the other.
    /// </summary>
    internal readonly RetryBackoff rewardedRetry = new();
    internal readonly RetryBackoff rewardedInterstitialRetry = new();

    MobileAds Sdk => sdk ??= MobileAds.For(World);

    // ------------------------------------------------------------ start-up

    protected override void Start()
    {
        GameStatics.Enter(World);
        // Its delayed calls are advert reloads, retried for as long as the network is away.
        Upkeep = true;
        // The IsAlive test lets this controller take over when THIS still refers to a holder that
        // is already gone.
        if (THIS is { IsAlive: true } && THIS != this)
        {
            // A later scene brought a second controller: it leaves before it has made anything. Calls
            // enter through THIS (and AdsSetup hands out the serving controller), so none reach it.
            Destroy(GameObject);
            return;
        }
        THIS = this;
        World.DontDestroyOnLoad(GameObject);
        // Must be recorded before the SDK is initialised, because the handlers of the first
        // adverts compare their thread with it.
        frameThread = Environment.CurrentManagedThreadId;

        var testDevices = new List<string> { "SIMULATOR", TestDeviceID };
        var configuration = new RequestConfiguration.Builder()
            .SetTagForChildDirectedTreatment(TagForChildDirectedTreatment.Unspecified)
            .SetTestDeviceIds(testDevices)
            .Build();
        // Configuration and the store-link subscription come before Initialize, so the first
        // requests already run under these settings.
        Sdk.SetRequestConfiguration(configuration);
        Sdk.StoreLinkFollowed += FollowToStore;
        Sdk.Initialize(HandleInitCompleteAction);
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the reference; a duplicate destroyed by Start would otherwise
        // wipe out the serving controller.
        if (THIS == this) THIS = null;
        // Tests the field rather than the Sdk property, so a duplicate that never used the SDK
        // does not fetch it just to unsubscribe.
        if (sdk is not null) sdk.StoreLinkFollowed -= FollowToStore;
    }

    /// <summary>A house advert followed by the player: the game's store opens at the advertised toy.</summary>
    void FollowToStore(HouseAdCreative creative)
    {
        var toy = creative?.Key;
        // A missing creative and a creative without a key both end here, leaving the store closed.
        if (string.IsNullOrEmpty(toy)) return;
        OnFrame(() => World.FindObjectOfType<UIManager>(true)?.OpenStoreAt(toy));
    }

    internal void HandleInitCompleteAction(InitializationStatus status)
    {
        // The status is not inspected: the first requests go out however the adapters report.
        PrintStatus("Initialization complete.");
        // Always queued, even when completion is reported on the frame thread. The interstitial
        // goes first, so an exception there also skips the banner; it is logged and then passed on
        // to the executor.
        Sdk.MainThread.Enqueue(() =>
        {
            try
            {
                RequestAndLoadInterstitialAd();
                RequestBannerAd();
            }
            catch (Exception)
            {
                PrintStatus("Try Exception On Requesting DInt,Ban on sdk Init");
                throw;
            }
        });
    }

    internal AdRequest CreateAdRequest() => new AdRequest.Builder().AddKeyword(AdKeyword).Build();

    internal void PrintStatus(string message) => World.Log(message);

    /// <summary>
    /// A null value is printed with an empty currency and 0. With "USD" and 1250 the banner's line
    /// reads "Banner ad received a paid event. (currency: USD, value: 1250".
    /// </summary>
    static string PaidLine(string text, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, PaidEventFormat, text, value?.CurrencyCode, value?.Value ?? 0);

    /// <summary>
    /// Invariant culture keeps the log the same on every device: 2.5 is written "2.5", never "2,5".
    /// </summary>
    static string Amount(double amount) => amount.ToString(CultureInfo.InvariantCulture);

    static string MessageOf(AdError error) => error?.GetMessage() ?? "";

    /// <summary>Runs <paramref name="work"/> now on the frame thread, or hands it to the executor from any other.</summary>
    void OnFrame(Action work)
    {
        // Work already on the frame thread runs before OnFrame returns, so it keeps its place
        // among the caller's steps. Queued work checks IsAlive when it runs, since the controller
        // may have been destroyed while it waited.
        if (Environment.CurrentManagedThreadId == frameThread) work();
        else World.MainThread.Enqueue(() => { if (IsAlive) work(); });
    }

    void RestoreTime()
    {
        // Interstitials call this when they close, fail to load or fail to show, so a game paused
        // around one cannot stay frozen whichever way it ends.
        if (World.Time.TimeScale != 1f) World.Time.TimeScale = 1f;
    }

    // ------------------------------------------------------------ banner

    public void RequestBannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        // The old view is destroyed first, so a repeated request does not leave two banners at the
        // bottom of the screen.
        bannerView?.Destroy();
        var banner = new BannerView(Sdk, BannerID, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView = banner;
        banner.OnAdLoaded += (_, _) => PrintStatus("Banner ad loaded.");
        banner.OnAdFailedToLoad += (_, e) => PrintStatus("Banner ad failed to load with error: " + MessageOf(e.LoadAdError));
        banner.OnAdOpening += (_, _) => PrintStatus("Banner ad opening.");
        banner.OnAdClosed += (_, _) => PrintStatus("Banner ad closed.");
        banner.OnPaidEvent += (_, e) => PrintStatus(PaidLine("Banner ad received a paid event.", e.AdValue));
        banner.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
    }

    public void ShowBanner()
    {
        bannerView?.Show();
    }

    public void HideBanner()
    {
        bannerView?.Hide();
    }

    // ------------------------------------------------------------ interstitials

    InterstitialAd CreateInterstitial(string adUnitId, string name, string failedToLoadText)
    {
        // Returns while the load is still under way, so the caller stores an advert that Ready
        // rejects until it has loaded. The failure text is passed whole because the R1 slot words
        // it differently from its name.
        var ad = new InterstitialAd(Sdk, adUnitId);
        ad.OnAdLoaded += (_, _) => PrintStatus(name + " loaded.");
        ad.OnAdFailedToLoad += (_, e) =>
        {
            // The text is built from the event's arguments on the arriving thread; only the
            // finished string crosses to the frame thread.
            var line = failedToLoadText + MessageOf(e.LoadAdError);
            OnFrame(() => { RestoreTime(); PrintStatus(line); });
        };
        ad.OnAdOpening += (_, _) => PrintStatus(name + " opening.");
        ad.OnAdClosed += (_, _) => OnFrame(() => { RestoreTime(); PrintStatus(name + " closed."); });
        ad.OnAdDidRecordImpression += (_, _) => PrintStatus(name + " recorded an impression.");
        ad.OnAdFailedToShow += (_, _) => OnFrame(() => { RestoreTime(); PrintStatus(name + " failed to show."); });
        ad.OnPaidEvent += (_, e) => PrintStatus(PaidLine(name + " received a paid event.", e.AdValue));
        ad.LoadAd(CreateAdRequest());
        return ad;
    }

    static bool Ready(InterstitialAd ad) => ad is not null && ad.IsLoaded();

    public void RequestAndLoadInterstitialAd()
    {
        PrintStatus("Requesting Interstitial ad.");
        interstitialAd?.Destroy();
        // Cleared before the replacement is built, so if creation throws, the slot is empty rather
        // than pointing at a destroyed advert.
        interstitialAd = null;
        interstitialAd = CreateInterstitial(InterstialID, "Interstitial ad", "Interstitial ad failed to load with error: ");
    }

    public void ShowInterstitialAd()
    {
        if (Ready(interstitialAd))
        {
            interstitialAd.Show();
            return;
        }
        // Nothing is shown on this path; the request made here serves a later call. This is also
        // how a slot recovers from a failed load, which is not retried by itself.
        PrintStatus("Request Default Int If Not Available");
        RequestAndLoadInterstitialAd();
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
    }

    public void RequestAndLoadR1InterstitialAd()
    {
        PrintStatus("Requesting R1_Interstitial ad.");
        r1interstitialAd?.Destroy();
        r1interstitialAd = null;
        r1interstitialAd = CreateInterstitial(IntR1ID, "R1_Interstitial ad", "Request R2Int as R1_Interstitial ad failed to load with error: ");
    }

    public void ShowR1InterstitialAd()
    {
        // R1 falls back to R2, and R2 to a new R2 request. With neither loaded, the call shows
        // nothing and starts only the R2 load; R1 is not requested here.
        if (Ready(r1interstitialAd)) r1interstitialAd.Show();
        else ShowR2InterstitialAd();
    }

    /// <summary>True when a watch-an-advert moment would show something now (R1, or R2 as its fallback).</summary>
    public bool RewardAdvertReady => Ready(r1interstitialAd) || Ready(r2interstitialAd);

    public void DestroyR1InterstitialAd()
    {
        r1interstitialAd?.Destroy();
    }

    public void RequestAndLoadR2InterstitialAd()
    {
        PrintStatus("Requesting R2_Interstitial ad.");
        r2interstitialAd?.Destroy();
        r2interstitialAd = null;
        r2interstitialAd = CreateInterstitial(IntR2ID, "R2_Interstitial ad", "R2_Interstitial ad failed to load with error: ");
    }

    public void ShowR2InterstitialAd()
    {
        // The exception is logged and rethrown, so callers, including ShowR1InterstitialAd, still
        // receive it.
        try
        {
            if (Ready(r2interstitialAd)) r2interstitialAd.Show();
            else RequestAndLoadR2InterstitialAd();
        }
        catch (Exception)
        {
            PrintStatus("R2 get in catch statement");
            throw;
        }
    }

    public void DestroyR2InterstitialAd()
    {
        r2interstitialAd?.Destroy();
    }

    // ------------------------------------------------------------ rewarded adverts

    public void RequestAndLoadRewardedAd()
    {
        PrintStatus("Requesting Rewarded ad.");
        var ad = new RewardedAd(Sdk, rewadedVideoID);
        // Stored before LoadAd, because the handlers compare this field with their own advert. Set
        // afterwards, a failure reported during LoadAd would look outdated and never be retried.
        rewardedAd = ad;
        ad.OnAdLoaded += (_, _) =>
        {
            PrintStatus("Reward ad loaded.");
            // Only the current advert may reset the delay; a late success of a replaced one says
            // nothing about the request now in progress.
            OnFrame(() => { if (rewardedAd == ad) rewardedRetry.Reset(); });
        };
        ad.OnAdFailedToLoad += (_, _) =>
        {
            PrintStatus("Reward ad failed to load.");
            OnFrame(() => RetryRewarded(ad));
        };
        ad.OnAdOpening += (_, _) => PrintStatus("Reward ad opening.");
        ad.OnAdFailedToShow += (_, e) =>
        {
            PrintStatus("Reward ad failed to show with error: " + MessageOf(e.AdError));
            // A failed show asks for a replacement at once, without the back-off that failed loads
            // go through.
            OnFrame(() => { if (rewardedAd == ad) RequestAndLoadRewardedAd(); });
        };
        ad.OnAdClosed += (_, _) => PrintStatus("Reward ad closed.");
        ad.OnUserEarnedReward += (_, reward) =>
        {
            PrintStatus("User earned Reward ad reward: " + Amount(reward.Amount));
            // There is no check for the current advert here, so a reward earned on one that has
            // since been replaced is still paid.
            OnFrame(() => rewardedAdComplete?.Invoke());
        };
        ad.OnAdDidRecordImpression += (_, _) => PrintStatus("Reward ad recorded an impression.");
        ad.OnPaidEvent += (_, e) => PrintStatus(PaidLine("Rewarded ad received a paid event.", e.AdValue));
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>A failed load of the current primary advert asks again after a growing delay, never from inside the handler.</summary>
    void RetryRewarded(RewardedAd failed)
    {
        // Ignores a replaced advert and a failure that arrives while a request is already
        // scheduled. Returning before Next also keeps such failures from lengthening the delay.
        if (rewardedAd != failed || IsInvoking(nameof(RequestAndLoadRewardedAd))) return;
        Invoke(nameof(RequestAndLoadRewardedAd), rewardedRetry.Next());
    }

    public void ShowRewardedAd()
    {
        // This overload leaves rewardedAdComplete as it is, so a reward goes to the callback
        // stored last, or to nobody if none was.
        if (rewardedAd is not null)
        {
            rewardedAd.Show();
            return;
        }
        PrintStatus("Rewarded ad is not ready yet.");
        RequestAndLoadRewardedAd();
    }

    /// <summary>
    /// The assignment is passed as a delegate so that it happens only when there is an advert to
    /// show; otherwise the earlier callback stays in place.
    /// </summary>
    public void ShowRewardedAd(Action completeCallBack, Action notRewardeAvailable_call = null) =>
        ShowOrReload(rewardedAd, () => rewardedAdComplete = completeCallBack, notRewardeAvailable_call, nameof(RequestAndLoadRewardedAd));

    /// <summary>Shows a loaded rewarded advert with its payment callback set; without one, says so and loads one in 3 s.</summary>
    void ShowOrReload(RewardedAd ad, Action setCallback, Action notAvailable, string reload)
    {
        if (ad is not null)
        {
            // Set before Show, so a reward raised while Show is running already finds its
            // callback.
            setCallback();
            ad.Show();
            return;
        }
        notAvailable?.Invoke();
        // A fixed delay outside the back-off. For the primary advert, this pending call also makes
        // RetryRewarded stand aside, as both schedule the same method name.
        Invoke(reload, 3f);
        PrintStatus("Rewarded ad is not ready yet.");
    }

    public void RequestAndLoadRewardedAd_Secondary()
    {
        PrintStatus("Requesting Secondary_Reward ad.");
        var ad = new RewardedAd(Sdk, secondary_rewardedvideoID);
        rewardedAD_Secondary = ad;
        ad.OnAdLoaded += (_, _) => PrintStatus("Secondary_Reward ad loaded.");
        // Unlike the primary advert, a failure is only logged: no retry is scheduled and no
        // back-off is kept.
        ad.OnAdFailedToLoad += (_, _) => PrintStatus("Secondary_Reward failed to load.");
        ad.OnAdOpening += (_, _) => PrintStatus("Secondary_Reward opening.");
        ad.OnAdFailedToShow += (_, e) => PrintStatus("Secondary_Reward failed to show with error: " + MessageOf(e.AdError));
        ad.OnAdClosed += (_, _) => PrintStatus("Secondary_Reward closed.");
        ad.OnUserEarnedReward += (_, reward) =>
        {
            PrintStatus("User earned Secondary_Reward reward: " + Amount(reward.Amount));
            OnFrame(() => secondaryRewardCompleted?.Invoke());
        };
        ad.OnAdDidRecordImpression += (_, _) => PrintStatus("Secondary_Reward an impression.");
        ad.OnPaidEvent += (_, e) => PrintStatus(PaidLine("Secondary_Reward received a paid event.", e.AdValue));
        ad.LoadAd(CreateAdRequest());
    }

    public void showSecondaryRewardedAD(Action completeCallBack, Action notRewardeAvailable_call = null) =>
        ShowOrReload(rewardedAD_Secondary, () => secondaryRewardCompleted = completeCallBack, notRewardeAvailable_call, nameof(RequestAndLoadRewardedAd_Secondary));

    // ------------------------------------------------------------ rewarded interstitial

    public void RequestAndLoadRewardedInterstitialAd2()
    {
        PrintStatus("Requesting Rewarded Interstitial ad.");
        // The field is untouched until the new advert is adopted, so one loaded earlier can still
        // be shown during this load.
        RewardedInterstitialAd.LoadAd(Sdk, IntRewardVideoID2, CreateAdRequest(), (ad, error) =>
        {
            // A missing advert counts as a failure even without an error; the logged message is
            // then empty.
            if (error is not null || ad is null)
            {
                PrintStatus("Rewarded Interstitial ad load failed with error: " + MessageOf(error));
                OnFrame(RetryRewardedInterstitial);
                return;
            }
            OnFrame(() => AdoptRewardedInterstitial(ad));
        });
    }

    void AdoptRewardedInterstitial(RewardedInterstitialAd ad)
    {
        rewardedInterstitialAd2 = ad;
        rewardedInterstitialRetry.Reset();
        PrintStatus("Rewarded Interstitial ad loaded.");
        // Events are attached only now because the advert object first exists when its load
        // completes.
        ad.OnAdDidPresentFullScreenContent += (_, _) => PrintStatus("Rewarded Interstitial ad presented.");
        ad.OnAdDidDismissFullScreenContent += (_, _) =>
        {
            PrintStatus("Rewarded Interstitial ad dismissed.");
            // A dismissed advert is dropped so the next show requests a fresh one; the comparison
            // protects a newer advert adopted in the meantime.
            OnFrame(() => { if (rewardedInterstitialAd2 == ad) rewardedInterstitialAd2 = null; });
        };
        ad.OnAdFailedToPresentFullScreenContent += (_, e) =>
        {
            PrintStatus("Rewarded Interstitial ad failed to present with error: " + MessageOf(e.AdError));
            OnFrame(() => { if (rewardedInterstitialAd2 == ad) rewardedInterstitialAd2 = null; });
        };
        ad.OnPaidEvent += (_, e) => PrintStatus(PaidLine("Rewarded Interstitial ad received a paid event.", e.AdValue));
        ad.OnAdDidRecordImpression += (_, _) => PrintStatus("Rewarded Interstitial ad recorded an impression.");
    }

    void RetryRewardedInterstitial()
    {
        // Keeps a single timer pending, and failures during the wait do not advance the back-off.
        if (IsInvoking(nameof(RequestAndLoadRewardedInterstitialAd2))) return;
        Invoke(nameof(RequestAndLoadRewardedInterstitialAd2), rewardedInterstitialRetry.Next());
    }

    public void ShowRewardedInterstitialAdTwo(Action completeCallBack2, Action notRewardeAvailable_call2 = null)
    {
        if (rewardedInterstitialAd2 is not null)
        {
            GiveRewardedIntAd2 = completeCallBack2;
            rewardedInterstitialAd2.Show(reward => OnFrame(() =>
            {
                // Payment comes before the log line, so a callback that throws leaves no
                // "Rewarded" entry.
                GiveRewardedIntAd2?.Invoke();
                PrintStatus("Rewarded Interstitial Video ad Rewarded : " + Amount(reward.Amount));
            }));
            return;
        }
        notRewardeAvailable_call2?.Invoke();
        PrintStatus("Rewarded Interstitial ad is not ready yet.");
        // The request goes out immediately, whereas ShowOrReload waits 3 seconds. The caller's
        // fallback has already run by then.
        RequestAndLoadRewardedInterstitialAd2();
    }

    // ------------------------------------------------------------ ad inspector

    public void OpenAdInspector()
    {
        PrintStatus("Open ad Inspector.");
        Sdk.OpenAdInspector(error =>
        {
            // A null error is the inspector's success signal. Both outcomes are only logged, so no
            // hand-over to the frame thread is needed.
            if (error is not null) PrintStatus("ad Inspector failed to open with error: " + MessageOf(error));
            else PrintStatus("Ad Inspector opened successfully.");
        });
    }
}
