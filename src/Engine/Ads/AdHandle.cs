namespace BubbleBazaar.Engine;

/// <summary>Where an advert is in its life, as the ad inspector lists it.</summary>
public enum AdLoadState { Created, Loading, Loaded, FailedToLoad, Showing, Shown, FailedToShow, Destroyed }

/// <summary>
/// What every advert object shares: its unit, its state and the load machinery. A load is decided at
/// once and answered later on the network's thread; a newer load or a destroy makes an older answer
/// stale, and a stale answer raises nothing.
/// </summary>
public abstract class AdHandle
{
    readonly object gate = new();
    AdLoadState state = AdLoadState.Created;
    int loadGeneration;

    private protected AdHandle(MobileAds sdk, string adUnitId, AdFormat format)
    {
        Sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        AdUnitId = adUnitId ?? "";
        Format = format;
        sdk.Track(this);
    }

    public MobileAds Sdk { get; }
    public string AdUnitId { get; }
    public AdFormat Format { get; }

    /// <summary>The request of the latest load (each load takes its own).</summary>
    public AdRequest? LastRequest { get; private set; }
    public int LoadCount { get; private set; }

    /// <summary>The house advert this object was filled with, once loaded.</summary>
    public HouseAdCreative? Creative { get; private set; }

    public AdLoadState State { get { lock (gate) return state; } }
    public bool IsDestroyed => State == AdLoadState.Destroyed;

    internal void SetState(AdLoadState s) { lock (gate) if (state != AdLoadState.Destroyed) state = s; }

    /// <summary>Moves from <paramref name="from"/> to <paramref name="to"/>; false when in another state.</summary>
    internal bool TryMove(AdLoadState from, AdLoadState to)
    {
        lock (gate)
        {
            if (state != from) return false;
            state = to;
            return true;
        }
    }

    private protected void StartLoad(AdRequest request, Action<AdError?> answered)
    {
        if (request is null) throw new ArgumentNullException(nameof(request));
        int generation;
        lock (gate)
        {
            if (state == AdLoadState.Destroyed) return;
            state = AdLoadState.Loading;
            generation = ++loadGeneration;
        }
        LastRequest = request;
        LoadCount++;
        var error = Sdk.Network.DecideLoad(AdUnitId, Format, Sdk.IsReachable);
        var creative = error is null ? Sdk.Network.NextCreative() : null;
        // Invalid requests are refused straight away; real loads take the network's time.
        float latency = error is { } e && e.GetCode() == AdError.InvalidRequest ? 0.05f : Sdk.Network.NextLatency();
        Sdk.Network.Post(() =>
        {
            lock (gate)
            {
                if (state == AdLoadState.Destroyed || generation != loadGeneration) return;
                state = error is null ? AdLoadState.Loaded : AdLoadState.FailedToLoad;
                if (error is null) Creative = creative;
            }
            answered(error);
        }, latency);
    }

    /// <summary>Destroys the advert: it raises nothing more and cannot be shown.</summary>
    public virtual void Destroy()
    {
        lock (gate) state = AdLoadState.Destroyed;
    }

    public override string ToString() => $"{GetType().Name}({AdUnitId}, {State})";
}
