/*
 * Delivers a rewarded advert through callbacks for its load and its reward, and through events for
 * the other steps of the show. The constructor is private, so callers obtain an advert from the
 * static LoadAd and then call Show on it. ShowCore in the base class decides whether the show may
 * start and drives the hooks below, which queue their events on the network's thread.
 */
namespace BubbleBazaar.Engine;

/// <summary>
/// A rewarded advert that is loaded through <see cref="LoadAd"/>, whose callback receives the loaded
/// advert or an error; <see cref="Show"/> takes the callback that receives the reward.
/// </summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    Action<Reward>? rewardCallback;

    RewardedInterstitialAd(MobileAds sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.RewardedInterstitial) { }

    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;
    public event EventHandler<EventArgs>? OnAdDidRecordImpression;

    internal override bool Pays => true;

    /// <summary>Loads one advert; <paramref name="adLoadCallback"/> gets (advert, null) or (null, error), on the network's thread.</summary>
    public static void LoadAd(MobileAds sdk, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> adLoadCallback)
    {
        if (sdk is null) throw new ArgumentNullException(nameof(sdk));
        var ad = new RewardedInterstitialAd(sdk, adUnitId);
        ad.StartLoad(request, error =>
        {
            // Invoke catches what the callback throws and records it as a listener error; a null
            // callback is skipped.
            if (error is null) sdk.Invoke(() => adLoadCallback?.Invoke(ad, null));
            else
            {
                // A failed advert is destroyed before the callback runs and is not handed out, so
                // the caller has nothing to clean up.
                ad.Destroy();
                sdk.Invoke(() => adLoadCallback?.Invoke(null, error));
            }
        });
    }

    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        // Stored before ShowCore starts the show, because Earned takes the callback from this
        // field.
        rewardCallback = userRewardEarnedCallback;
        ShowCore();
    }

    private protected override void Presented() => Sdk.Post(() => Sdk.Raise(OnAdDidPresentFullScreenContent, this, EventArgs.Empty));
    private protected override void Impression() => Sdk.Post(() => Sdk.Raise(OnAdDidRecordImpression, this, EventArgs.Empty));
    private protected override void Paid(AdValue value) => Sdk.Post(() => Sdk.Raise(OnPaidEvent, this, new AdValueEventArgs { AdValue = value }));
    private protected override void Dismissed() => Sdk.Post(() => Sdk.Raise(OnAdDidDismissFullScreenContent, this, EventArgs.Empty));
    private protected override void FailedToShow(AdError error) => Sdk.Post(() => Sdk.Raise(OnAdFailedToPresentFullScreenContent, this, new AdErrorEventArgs { AdError = error }));
    internal override void Earned(Reward reward)
    {
        // Copied before queueing, so the reward goes to the callback held when it was earned, even
        // if the field changes before the network's thread runs this.
        var cb = rewardCallback;
        Sdk.Post(() => Sdk.Invoke(() => cb?.Invoke(reward)));
    }
}
