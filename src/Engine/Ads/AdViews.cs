namespace BubbleBazaar.Engine;

/// <summary>The drawn side of the adverts: overlay, banner strip and inspector panel on the top canvas.</summary>
internal sealed class AdViews
{
    readonly MobileAds sdk;
    internal AdViews(MobileAds sdk) { this.sdk = sdk; }

    internal void Sync() { }
}
