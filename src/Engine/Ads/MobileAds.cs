using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace BubbleBazaar.Engine;

/// <summary>
/// The advertising SDK of one world: global request configuration, initialisation, the ad inspector
/// and the adverts' shared services. Events and callbacks arrive on the network's thread, never on
/// the frame thread; work that touches the game belongs on <see cref="MainThread"/>.
/// </summary>
public sealed class MobileAds
{
    static readonly ConditionalWeakTable<World, MobileAds> perWorld = new();

    readonly object gate = new();
    readonly Dictionary<string, AdHandle> latestByUnit = new(StringComparer.Ordinal);
    RequestConfiguration configuration = new();
    volatile bool initialized;
    GameObject? screen;

    MobileAds(World world)
    {
        World = world;
        Network = world.Platform.AdNetwork ?? new HouseAdNetwork();
        Overlay = new AdOverlayState(this);
        Inspector = new AdInspector(this);
    }

    /// <summary>The SDK of <paramref name="world"/> (one per world, made on first use).</summary>
    public static MobileAds For(World world)
    {
        if (world is null) throw new ArgumentNullException(nameof(world));
        return perWorld.GetValue(world, static w => new MobileAds(w));
    }

    public World World { get; }
    public HouseAdNetwork Network { get; }

    /// <summary>Runs actions on the frame thread during the next frame.</summary>
    public MainThreadExecutor MainThread => World.MainThread;

    /// <summary>The full-screen advert now on screen, if any.</summary>
    public AdOverlayState Overlay { get; }
    public AdInspector Inspector { get; }

    public bool IsInitialized => initialized;

    internal bool IsReachable => World.Platform.App is not { } app || app.InternetReachability != NetworkReachability.NotReachable;

    public void SetRequestConfiguration(RequestConfiguration requestConfiguration)
    {
        lock (gate) configuration = requestConfiguration ?? new RequestConfiguration();
    }

    public RequestConfiguration GetRequestConfiguration() { lock (gate) return configuration; }

    /// <summary>Starts the SDK; <paramref name="initCompleteAction"/> runs later, on the network's thread.</summary>
    public void Initialize(Action<InitializationStatus> initCompleteAction)
    {
        bool reachable = IsReachable;
        Network.Post(() =>
        {
            initialized = true;
            var status = new InitializationStatus
            {
                AdapterStates = new Dictionary<string, InitializationStatus.AdapterState>
                {
                    ["HouseAdNetwork"] = reachable ? InitializationStatus.AdapterState.Ready : InitializationStatus.AdapterState.NotReady,
                },
            };
            Invoke(() => initCompleteAction?.Invoke(status));
        }, Network.NextLatency());
    }

    /// <summary>Opens the panel that lists every ad unit and its state; the callback gets null or the reason it did not open.</summary>
    public void OpenAdInspector(Action<AdError?> adInspectorClosedCallback) => Inspector.Open(adInspectorClosedCallback);

    // ------------------------------------------------------------ shared services of the adverts

    internal void Track(AdHandle ad)
    {
        lock (gate) latestByUnit[ad.AdUnitId] = ad;
    }

    /// <summary>The latest advert made for each unit (what the inspector lists).</summary>
    public IReadOnlyList<AdHandle> LatestAds()
    {
        lock (gate) return new List<AdHandle>(latestByUnit.Values);
    }

    /// <summary>The banner now on screen, if any.</summary>
    public BannerView? VisibleBanner
    {
        get
        {
            lock (gate)
            {
                BannerView? shown = null;
                foreach (var ad in latestByUnit.Values)
                    if (ad is BannerView b && b.IsVisible) shown = b;
                return shown;
            }
        }
    }

    internal AdValue ValueOfImpression(AdHandle ad) => new()
    {
        CurrencyCode = Network.CurrencyCode,
        Value = Network.ImpressionValueMicros,
        Precision = AdValue.PrecisionType.Estimated,
    };

    /// <summary>Queues work on the network's thread (events are raised there, in order).</summary>
    internal void Post(Action action) => Network.Post(action);

    internal void Raise<T>(EventHandler<T>? handler, object sender, T args) where T : EventArgs
    {
        if (handler is null) return;
        Invoke(() => handler(sender, args));
    }

    /// <summary>Runs a listener; its exception is logged and kept, as a real SDK would not crash the app.</summary>
    internal void Invoke(Action listener)
    {
        try { listener(); }
        catch (Exception e)
        {
            lock (Network.ListenerErrors) Network.ListenerErrors.Add(e);
            World.Log($"Exception in an ad listener: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Makes sure the object that draws the adverts exists (frame thread only).</summary>
    internal void EnsureScreen()
    {
        if (screen is { IsAlive: true }) return;
        var canvas = World.UI.CreateCanvas("AdScreen", CanvasSortOrder);
        // The adverts lay out in the game's portrait column (fitted like the game's own canvases); the banner
        // strip is drawn over the room it reserves, and a full-screen advert covers the whole window.
        canvas.ScaleMode = CanvasScaleMode.Fit;
        canvas.KeepClearOfInsets = false;
        screen = canvas.GameObject;
        World.DontDestroyOnLoad(screen);
        Views = new AdViews(this, canvas);
        screen.AddComponent<AdScreen>().Sdk = this;
        World.Input.ModalTakesBack = () => Overlay.IsShowing || Inspector.IsOpen;
    }

    /// <summary>The adverts' canvas draws above every other and takes the pointer first.</summary>
    public const int CanvasSortOrder = short.MaxValue;

    /// <summary>Per frame, on the frame thread: advance the overlay and bring the views up to date.</summary>
    internal void Tick(float unscaledDelta)
    {
        Overlay.Tick(unscaledDelta);
        // The back key closes what is on top, once it may be closed; the game never sees it meanwhile.
        if (World.Input.RawBackPressed)
        {
            if (Overlay.IsShowing) Overlay.Close();
            else if (Inspector.IsOpen) Inspector.Close();
        }
        Views?.Sync();
    }

    internal AdViews? Views { get; set; }

    /// <summary>
    /// How dark the banner sits under the game's own modal backdrop (0: not covered). While covered the
    /// banner takes no pointer input: the shade over it does.
    /// </summary>
    public float BannerShade { get; set; }

    /// <summary>The player followed a house advert to the store (banner OPEN, the full-screen advert's store line); frame thread.</summary>
    public event Action<HouseAdCreative>? StoreLinkFollowed;

    internal void FollowStoreLink(HouseAdCreative? creative)
    {
        if (creative is null || StoreLinkFollowed is not { } handler) return;
        Invoke(() => handler(creative));
    }
}
