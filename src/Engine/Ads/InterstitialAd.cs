namespace BubbleBazaar.Engine;

/// <summary>A full-screen advert between levels: create, load, check <see cref="FullScreenAd.IsLoaded"/>, show once, destroy.</summary>
public sealed class InterstitialAd : EventedFullScreenAd
{
    public InterstitialAd(MobileAds sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Interstitial) { }

    internal override bool Pays => false;
}
