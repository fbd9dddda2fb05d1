namespace BubbleBazaar.Engine;

/// <summary>A full-screen advert between levels: create, load, check <see cref="FullScreenAd.IsLoaded"/>, show once, destroy.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(MobileAds sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Interstitial) { }

    public event EventHandler<EventArgs> OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs> OnAdFailedToLoad;
    public event EventHandler<EventArgs> OnAdOpening;
    public event EventHandler<EventArgs> OnAdClosed;
    public event EventHandler<EventArgs> OnAdDidRecordImpression;
    public event EventHandler<AdErrorEventArgs> OnAdFailedToShow;
    public event EventHandler<AdValueEventArgs> OnPaidEvent;

    internal override bool Pays => false;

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
}
