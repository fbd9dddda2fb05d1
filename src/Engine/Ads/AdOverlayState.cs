namespace BubbleBazaar.Engine;

/// <summary>
/// The full-screen house advert: which advert is up, how long it has been shown, whether its close
/// button is there yet and whether its reward was granted. Time is unscaled, so a paused game does
/// not freeze an advert. Frame thread only.
/// </summary>
public sealed class AdOverlayState
{
    readonly MobileAds sdk;
    volatile FullScreenAd? current;

    internal AdOverlayState(MobileAds sdk) { this.sdk = sdk; }

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float CloseDelay { get; set; } = 3f;

    /// <summary>Seconds a rewarded advert counts down before it pays and can be closed.</summary>
    public float RewardCountdown { get; set; } = 5f;

    /// <summary>The amount every reward carries.</summary>
    public double RewardAmount { get; set; } = 10;
    public string RewardType { get; set; } = "coins";

    public FullScreenAd? Current => current;
    public bool IsShowing => current is not null;
    public float Elapsed { get; private set; }
    public bool RewardGranted { get; private set; }
    public int ShownCount { get; private set; }

    /// <summary>Whether the advert pays a reward (rewarded kinds) and so counts down.</summary>
    public bool CountsDown => current?.Pays ?? false;

    public bool CanClose => current is { } ad && (ad.Pays ? RewardGranted : Elapsed >= CloseDelay);

    /// <summary>Whole seconds left on the countdown (rewarded) or until the close button (interstitial).</summary>
    public int SecondsLeft
    {
        get
        {
            if (current is not { } ad) return 0;
            float total = ad.Pays ? RewardCountdown : CloseDelay;
            return Math.Max(0, (int)MathF.Ceiling(total - Elapsed));
        }
    }

    internal void Present(FullScreenAd ad)
    {
        current = ad;
        Elapsed = 0;
        RewardGranted = false;
        ShownCount++;
        // Built at once, so the very next frame's pointer already meets the overlay.
        sdk.EnsureScreen();
        sdk.Views?.Sync();
    }

    internal void Tick(float dt)
    {
        if (current is not { } ad) return;
        Elapsed += Math.Max(0, dt);
        if (ad.Pays && !RewardGranted && Elapsed >= RewardCountdown)
        {
            RewardGranted = true;
            ad.Earned(new Reward { Type = RewardType, Amount = RewardAmount });
        }
    }

    /// <summary>The close button: dismisses the advert once it may be closed. False when it may not yet.</summary>
    public bool Close()
    {
        if (!CanClose || current is not { } ad) return false;
        current = null;
        ad.Finish();
        return true;
    }

    /// <summary>
    /// The advert's store line: an interstitial ends at once, a rewarded advert once it has paid, and the
    /// app hears which toy was followed. False while it may not end yet.
    /// </summary>
    public bool FollowStoreLink()
    {
        if (current is not { } ad || (ad.Pays && !RewardGranted)) return false;
        current = null;
        ad.Finish();
        sdk.FollowStoreLink(ad.Creative);
        return true;
    }

    /// <summary>Takes a destroyed advert off the screen; true when it was the one shown.</summary>
    internal bool Withdraw(FullScreenAd ad)
    {
        if (current != ad || ad is null) return false;
        current = null;
        sdk.Views?.Sync();
        return true;
    }
}
