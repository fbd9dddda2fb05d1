/*
 * Exercises the advert SDK's behaviour without drawing it: load answers, showing, closing,
 * rewards, the inspector and listener errors. NewSdk gives each test its own world, mostly on a
 * manual network whose queued answers and events reach listeners when the test calls Flush.
 * Overlay time moves separately, through world.Frame. The usual order is therefore subscribe,
 * load, flush, show, run frames, close, and flush again before reading events. Listeners run on
 * the network's thread, which is why several tests collect into a ConcurrentQueue.
 */
using System.Collections.Concurrent;
using System.Threading;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class AdSdkTests
{
    /// <summary>
    /// With setUp true the network, or a fresh manual one, goes through HouseAds.Ready, so units
    /// and adverts are in place. With setUp false the network is used exactly as the caller
    /// prepared it.
    /// </summary>
    static (World world, MobileAds sdk, HeadlessApp app) NewSdk(HouseAdNetwork network = null, bool setUp = true)
    {
        // The app object is kept and returned so that a test can change its reachability after the
        // world exists.
        var app = new HeadlessApp();
        var basis = Platform.Headless(app: app);
        var platform = new Platform
        {
            Settings = basis.Settings, Audio = basis.Audio, App = app, Haptics = basis.Haptics,
            Log = basis.Log, Input = basis.Input, AdNetwork = setUp ? HouseAds.Ready(network ?? HouseAdNetwork.Manual()) : network,
        };
        var world = new World(platform, seed: 3);
        var sdk = MobileAds.For(world);
        // The frame steps in the tests are counted against these two delays, so changing either
        // one means recounting the frames.
        sdk.Overlay.CloseDelay = 1f;
        sdk.Overlay.RewardCountdown = 2f;
        return (world, sdk, app);
    }

    static AdRequest Request() => new AdRequest.Builder().AddKeyword("toys").Build();

    /// <summary>
    /// Columns are unit, online, fill rate, expected code and expected message. A code of -1 means
    /// that the load should succeed, which works because the error codes used here are compared as
    /// zero or more.
    /// </summary>
    public static TheoryData<string, bool, float, int, string> LoadCases => new()
    {
        { AdUnits.Interstitial, true, 1f, -1, null },
        { "", true, 1f, AdError.InvalidRequest, "Invalid request: the ad unit identifier is empty." },
        { null, true, 1f, AdError.InvalidRequest, "Invalid request: the ad unit identifier is empty." },
        { "ca-app-pub-1/2", true, 1f, AdError.InvalidRequest, "Invalid request: there is no ad unit 'ca-app-pub-1/2' in this app." },
        { AdUnits.Banner, true, 1f, AdError.InvalidRequest, "Invalid request: ad unit 'house-banner-bottom' serves banner adverts, not interstitial adverts." },
        { AdUnits.Interstitial, false, 1f, AdError.NetworkError, "Network error: no network connection." },
        { AdUnits.Interstitial, true, 0f, AdError.NoFill, "No fill: no advert is available for this request." },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void A_load_answers_on_the_network_thread_with_the_ad_or_a_clear_error(string unit, bool online, float fill, int code, string message)
    {
        var (world, sdk, app) = NewSdk();
        // Connection and fill rate are set before LoadAd, so they are in force when the request is
        // judged.
        if (!online) app.InternetReachability = NetworkReachability.NotReachable;
        sdk.Network.FillRate = fill;
        var ad = new InterstitialAd(sdk, unit);
        var events = new ConcurrentQueue<(string what, int thread, AdError error)>();
        ad.OnAdLoaded += (_, _) => events.Enqueue(("loaded", Environment.CurrentManagedThreadId, null));
        ad.OnAdFailedToLoad += (_, e) => events.Enqueue(("failed", Environment.CurrentManagedThreadId, e.LoadAdError));

        ad.LoadAd(Request());
        Assert.Empty(events); // nothing is answered inside the call
        // Flush returns once the waiting answers have been delivered, so the queue can be read at
        // once without polling.
        sdk.Network.Flush();

        // Exactly one event is required, so a load that raised both "loaded" and "failed", or
        // answered twice, would fail here.
        var (what, thread, error) = Assert.Single(events);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(code < 0 ? "loaded" : "failed", what);
        Assert.Equal(code < 0, ad.IsLoaded());
        if (code >= 0)
        {
            Assert.Equal(code, error.GetCode());
            Assert.Equal(message, error.GetMessage());
        }
    }

    /// <summary>
    /// Units without adverts reach the fill stage and get NoFill. Adverts without units fail
    /// earlier, because the identifier is unknown, and get InvalidRequest.
    /// </summary>
    [Theory]
    [InlineData(false, true, AdError.NoFill)]
    [InlineData(true, false, AdError.InvalidRequest)]
    public void A_network_serves_only_what_the_app_set_it_up_with(bool adverts, bool units, int code)
    {
        var network = HouseAdNetwork.Manual();
        if (units) AdUnits.Register(network);
        if (adverts) network.SetInventory(new[] { new HouseAdCreative { Title = "Spinner", Price = 450 } });
        var (_, sdk, _) = NewSdk(network, setUp: false);
        var ad = new InterstitialAd(sdk, AdUnits.Interstitial);
        AdError error = null;
        ad.OnAdFailedToLoad += (_, e) => error = e.LoadAdError;
        ad.LoadAd(Request());
        network.Flush();
        Assert.False(ad.IsLoaded());
        // If no failure was raised, error is null and the comparison fails cleanly instead of
        // throwing.
        Assert.Equal(code, error?.GetCode());
    }

    [Fact]
    public void A_destroyed_or_reloaded_advert_raises_nothing_for_the_stale_load()
    {
        var (_, sdk, _) = NewSdk();
        int destroyedEvents = 0, reloadedEvents = 0;
        var destroyed = new InterstitialAd(sdk, AdUnits.Interstitial);
        destroyed.OnAdLoaded += (_, _) => destroyedEvents++;
        destroyed.LoadAd(Request());
        // The load is still unanswered here, because nothing has been flushed. Its later answer
        // has to be dropped.
        destroyed.Destroy();

        var reloaded = new RewardedAd(sdk, AdUnits.Rewarded);
        reloaded.OnAdLoaded += (_, _) => reloadedEvents++;
        reloaded.LoadAd(Request());
        // The second load replaces the first, so two requests must produce one event, not two.
        reloaded.LoadAd(Request());
        sdk.Network.Flush();

        Assert.Equal(0, destroyedEvents);
        Assert.False(destroyed.IsLoaded());
        Assert.Equal(1, reloadedEvents);
    }

    [Fact]
    public void An_interstitial_shows_once_closes_after_its_delay_and_raises_its_events_in_order()
    {
        var (world, sdk, _) = NewSdk();
        var events = new ConcurrentQueue<string>();
        var ad = new InterstitialAd(sdk, AdUnits.Interstitial);
        ad.OnAdOpening += (_, _) => events.Enqueue("opening");
        ad.OnAdDidRecordImpression += (_, _) => events.Enqueue("impression");
        ad.OnPaidEvent += (_, _) => events.Enqueue("paid");
        ad.OnAdClosed += (_, _) => events.Enqueue("closed");
        ad.OnAdFailedToShow += (_, e) => events.Enqueue("failed: " + e.AdError.GetMessage());

        // Showing too early is reported through OnAdFailedToShow rather than by an exception, and
        // the advert can still be loaded and shown afterwards.
        ad.Show(); // not loaded yet
        ad.LoadAd(Request());
        sdk.Network.Flush();
        ad.Show();
        Assert.Same(ad, sdk.Overlay.Current);
        // Showing uses up the load, so IsLoaded turns false while the advert is still on screen.
        Assert.False(ad.IsLoaded());

        world.Frame(0.5f);
        // Only 0.5 s of the 1 s delay has passed, so Close refuses and returns false.
        Assert.False(sdk.Overlay.Close());
        // Four steps of 0.2 s bring the total to 1.3 s, past the close delay.
        for (int i = 0; i < 4; i++) world.Frame(0.2f);
        Assert.True(sdk.Overlay.CanClose);
        Assert.True(sdk.Overlay.Close());
        ad.Show(); // already used
        sdk.Network.Flush();

        // The whole sequence is compared, so an extra, missing or misplaced event fails. The
        // refused Close leaves no trace in it.
        Assert.Equal(new[]
        {
            "failed: The ad is not ready to be shown.", "opening", "impression", "paid", "closed",
            "failed: The ad has already been shown.",
        }, events);
        Assert.False(sdk.Overlay.IsShowing);
    }

    [Fact]
    public void Destroying_the_advert_on_screen_takes_it_down_and_reports_its_close_once()
    {
        var (world, sdk, _) = NewSdk();
        int closed = 0;
        var ad = new InterstitialAd(sdk, AdUnits.Interstitial);
        ad.OnAdClosed += (_, _) => closed++;
        ad.LoadAd(Request());
        sdk.Network.Flush();
        ad.Show();
        world.Frame(0.1f);
        ad.Destroy();
        // The second Destroy finds nothing left to take down and must not raise another close.
        ad.Destroy();
        sdk.Network.Flush();
        Assert.False(sdk.Overlay.IsShowing);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_rewarded_advert_counts_down_in_unscaled_time_then_pays_and_may_close()
    {
        var (world, sdk, _) = NewSdk();
        var rewards = new ConcurrentQueue<double>();
        var ad = new RewardedAd(sdk, AdUnits.Rewarded);
        ad.OnUserEarnedReward += (_, r) => rewards.Enqueue(r.Amount);
        ad.LoadAd(Request());
        sdk.Network.Flush();
        world.Time.TimeScale = 0f; // a paused game does not freeze the advert
        ad.Show();

        world.Frame(0.3f);
        world.Frame(0.3f);
        // After 0.6 s of the 2 s countdown 1.4 s remain, and this is reported as 2, so the figure
        // is rounded up.
        Assert.Equal(2, sdk.Overlay.SecondsLeft);
        Assert.False(sdk.Overlay.Close());
        // Six more steps of 0.3 s make 2.4 s in all, so the countdown has ended before the reward
        // is checked.
        for (int i = 0; i < 6; i++) world.Frame(0.3f);
        sdk.Network.Flush();
        Assert.Equal(new[] { sdk.Overlay.RewardAmount }, rewards);
        Assert.True(sdk.Overlay.Close());
        // This flush would deliver a second reward if closing paid again; the count must stay at
        // one.
        sdk.Network.Flush();
        Assert.Single(rewards);
    }

    [Fact]
    public void A_rewarded_interstitial_load_hands_back_the_advert_or_the_error()
    {
        var (_, sdk, _) = NewSdk();
        RewardedInterstitialAd loaded = null;
        AdError failed = null;
        // The callback receives either an advert or an error, with the other argument null. The
        // second call names a plain rewarded unit, whose format does not match, so it gets
        // InvalidRequest.
        RewardedInterstitialAd.LoadAd(sdk, AdUnits.RewardedInterstitial, Request(), (ad, error) => { loaded = ad; Assert.Null(error); });
        RewardedInterstitialAd.LoadAd(sdk, AdUnits.Rewarded, Request(), (ad, error) => { failed = error; Assert.Null(ad); });
        sdk.Network.Flush();
        Assert.True(loaded.IsLoaded());
        Assert.Equal(AdError.InvalidRequest, failed.GetCode());
    }

    [Fact]
    public void The_inspector_opens_after_initialisation_and_lists_every_unit_with_its_state()
    {
        var (world, sdk, _) = NewSdk();
        var answers = new ConcurrentQueue<AdError>();
        // Opening before Initialize is answered with InternalError. After it, the first opening
        // succeeds with a null error and the next reports AlreadyOpen, because the panel was never
        // closed.
        sdk.OpenAdInspector(answers.Enqueue);
        sdk.Initialize(_ => { });
        sdk.Network.Flush();
        // These two loads give the rows different states: the banner becomes "Ready", while the
        // empty identifier fails and is listed as "(empty)".
        new BannerView(sdk, AdUnits.Banner, AdSize.SmartBanner, AdPosition.Bottom).LoadAd(Request());
        new RewardedAd(sdk, "").LoadAd(Request());
        sdk.Network.Flush();
        sdk.OpenAdInspector(answers.Enqueue);
        sdk.OpenAdInspector(answers.Enqueue);
        sdk.Network.Flush();

        Assert.Equal(new int?[] { AdError.InternalError, null, AdError.AlreadyOpen }, answers.Select(e => e?.GetCode()));
        var rows = sdk.Inspector.Rows();
        Assert.Contains(new AdInspector.Row(AdUnits.Banner, AdFormat.Banner, "Ready"), rows);
        Assert.Contains(new AdInspector.Row(AdUnits.Interstitial, AdFormat.Interstitial, "Not requested"), rows);
        Assert.Contains(new AdInspector.Row("(empty)", AdFormat.Rewarded, "Failed to load"), rows);
        // The total includes the row added by the request with the empty identifier.
        Assert.Equal(8, rows.Count);
        world.Dispose();
    }

    [Fact]
    public void A_real_network_answers_on_its_own_thread_after_its_latency()
    {
        // This network answers by itself after 10 to 50 ms, so the test waits on a signal, with a
        // generous limit, instead of flushing for the first answer.
        var network = new HouseAdNetwork(seed: 5) { MinLatency = 0.01f, MaxLatency = 0.05f };
        var (world, sdk, _) = NewSdk(network);
        using var done = new ManualResetEventSlim();
        int thread = -1;
        // The thread number is stored before Set, so it is in place when the waiting test thread
        // wakes and reads it.
        sdk.Initialize(_ => { thread = Environment.CurrentManagedThreadId; done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(sdk.IsInitialized);

        var banner = new BannerView(sdk, AdUnits.Banner, AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(Request());
        // The banner is checked straight afterwards, so Flush must also wait for an answer that is
        // still held back by latency.
        network.Flush();
        Assert.True(banner.IsVisible);
        world.Dispose();
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_does_not_stop_the_network()
    {
        var (world, sdk, _) = NewSdk();
        var a = new InterstitialAd(sdk, AdUnits.Interstitial);
        var b = new InterstitialAd(sdk, AdUnits.InterstitialR1);
        // The advert requested first has the faulty listener, so b can only load if the network
        // carries on after the exception.
        a.OnAdLoaded += (_, _) => throw new InvalidOperationException("boom");
        bool bLoaded = false;
        b.OnAdLoaded += (_, _) => bLoaded = true;
        a.LoadAd(Request());
        b.LoadAd(Request());
        sdk.Network.Flush();
        Assert.True(bLoaded);
        Assert.Single(sdk.Network.ListenerErrors);
        // The log line carries the exception's type name and message. The cast relies on the
        // headless platform logging to a MemoryLog.
        Assert.Contains("Exception in an ad listener: InvalidOperationException: boom", ((MemoryLog)world.Platform.Log).Lines);
    }
}
