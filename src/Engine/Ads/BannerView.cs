namespace BubbleBazaar.Engine;

/// <summary>
/// A banner strip at the bottom (or top) of the screen. It is displayed as soon as it has loaded,
/// unless hidden; <see cref="Hide"/> and <see cref="Show"/> toggle it; <see cref="Destroy"/> removes it.
/// </summary>
public sealed class BannerView : AdHandle
{
    volatile bool hidden;

    public BannerView(MobileAds sdk, string adUnitId, AdSize size, AdPosition position) : base(sdk, adUnitId, AdFormat.Banner)
    {
        Size = size ?? AdSize.SmartBanner;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    /// <summary>True while the banner is on screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => State == AdLoadState.Loaded && !hidden;
    public bool IsHidden => hidden;

    public void LoadAd(AdRequest request) => StartLoad(request, error =>
    {
        if (error is not null)
        {
            Sdk.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs { LoadAdError = error });
            return;
        }
        // The SDK puts a loaded banner on screen by itself; drawing happens on the frame thread.
        Sdk.MainThread.Enqueue(Sdk.EnsureScreen);
        Sdk.Raise(OnAdLoaded, this, EventArgs.Empty);
        if (!hidden) Sdk.Raise(OnPaidEvent, this, new AdValueEventArgs { AdValue = Sdk.ValueOfImpression(this) });
    });

    public void Show() { if (!IsDestroyed) hidden = false; }
    public void Hide() { if (!IsDestroyed) hidden = true; }

    /// <summary>The user tapped the banner: the house advert opens the store page, then returns.</summary>
    public void Click()
    {
        if (!IsVisible) return;
        Sdk.Raise(OnAdOpening, this, EventArgs.Empty);
        Sdk.Raise(OnAdClosed, this, EventArgs.Empty);
        Sdk.FollowStoreLink(Creative);
    }
}
