/*
 * Turns the steps of a full-screen show into public events. Show runs the base class's checks,
 * which end either in FailedToShow alone or in Presented, Impression and Paid, in that order;
 * Dismissed follows when the advert finishes or is destroyed on screen. These hooks queue their
 * events through the SDK instead of raising them inside the call.
 */
namespace BubbleBazaar.Engine;

/// <summary>
/// A full-screen advert that is loaded and shown through its own methods and reports each step as an
/// event on the network's thread: the interstitial and the rewarded advert.
/// </summary>
public abstract class EventedFullScreenAd : FullScreenAd
{
    private protected EventedFullScreenAd(MobileAds sdk, string adUnitId, AdFormat format) : base(sdk, adUnitId, format) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdDidRecordImpression;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    /// <summary>
    /// The event fields are read when the answer arrives, so a listener added after this call but
    /// before the answer is still told.
    /// </summary>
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
