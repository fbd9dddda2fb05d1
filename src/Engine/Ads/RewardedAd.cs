namespace BubbleBazaar.Engine;

/// <summary>A full-screen advert that counts down and then grants a reward (<see cref="OnUserEarnedReward"/>).</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(MobileAds sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Rewarded) { }

    public event EventHandler<EventArgs> OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs> OnAdFailedToLoad;
    public event EventHandler<EventArgs> OnAdOpening;
    public event EventHandler<AdErrorEventArgs> OnAdFailedToShow;
    public event EventHandler<EventArgs> OnAdClosed;
    public event EventHandler<Reward> OnUserEarnedReward;
    public event EventHandler<EventArgs> OnAdDidRecordImpression;
    public event EventHandler<AdValueEventArgs> OnPaidEvent;

    internal override bool Pays => true;

    public void LoadAd(AdRequest request) => StartLoad(request, error =>
    {
        if (error is null) Sdk.Raise(OnAdLoaded, this, EventArgs.Empty);
        else Sdk.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs { LoadAdError = error });
    });

    public void Show() => ShowCore();

    private protected override void Presented() => Sdk.Post(() => Sdk.Raise(OnAdOpening, this, EventArgs.Empty));
    private protected override void Impression() => Sdk.Post(() => Sdk.Raise(OnAdDidRecordImpression, this, EventArgs.Empty));
    private protected override void Paid(AdValue value) => Sdk.Post(() => Sdk.Raise(OnPaidEvent, this, new AdValueEventArgs { AdValue = value }));
    private protected override void Dismissed() => Sdk.Post(() => Sdk.Raise(OnAdClosed, this, EventArgs.Empty));
    private protected override void FailedToShow(AdError error) => Sdk.Post(() => Sdk.Raise(OnAdFailedToShow, this, new AdErrorEventArgs { AdError = error }));
    internal override void Earned(Reward reward) => Sdk.Post(() => Sdk.Raise(OnUserEarnedReward, this, reward));
}
