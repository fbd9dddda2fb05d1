namespace BubbleBazaar.Engine;

/// <summary>
/// Shared path of the full-screen adverts: a loaded advert is shown once as the house-ad overlay; a
/// show of an advert that is not loaded, destroyed or already used fails with an error event.
/// </summary>
public abstract class FullScreenAd : AdHandle
{
    private protected FullScreenAd(MobileAds sdk, string adUnitId, AdFormat format) : base(sdk, adUnitId, format) { }

    public bool IsLoaded() => State == AdLoadState.Loaded;

    /// <summary>True for adverts that pay a reward at the end of their countdown.</summary>
    internal abstract bool Pays { get; }

    private protected void ShowCore()
    {
        AdError? error = State switch
        {
            AdLoadState.Loaded => null,
            AdLoadState.Destroyed => new AdError(AdError.NotReady, "The ad has been destroyed."),
            AdLoadState.Showing or AdLoadState.Shown => new AdError(AdError.NotReady, "The ad has already been shown."),
            _ => new AdError(AdError.NotReady, "The ad is not ready to be shown."),
        };
        if (error is null && Sdk.Overlay.IsShowing) error = new AdError(AdError.AlreadyOpen, "Another ad is already showing.");
        if (error is null && !TryMove(AdLoadState.Loaded, AdLoadState.Showing)) error = new AdError(AdError.NotReady, "The ad is not ready to be shown.");
        if (error is not null)
        {
            FailedToShow(error);
            return;
        }
        Sdk.Overlay.Present(this);
        Presented();
        Impression();
        Paid(Sdk.ValueOfImpression(this));
    }

    internal void Finish()
    {
        SetState(AdLoadState.Shown);
        Dismissed();
    }

    private protected abstract void Presented();
    private protected abstract void Impression();
    private protected abstract void Paid(AdValue value);
    private protected abstract void Dismissed();
    private protected abstract void FailedToShow(AdError error);
    internal virtual void Earned(Reward reward) { }

    /// <summary>Destroys the advert; one on screen is taken down and reports its close, so listeners waiting for it hear the end.</summary>
    public override void Destroy()
    {
        bool wasShowing = Sdk.Overlay.Withdraw(this);
        base.Destroy();
        if (wasShowing) Dismissed();
    }
}
