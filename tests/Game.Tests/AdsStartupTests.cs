/*
 * Exercises the advert controller from start-up to the adverts it shows, by reading the log lines
 * and SDK state that an AdWorld gathers. Each test moves time by hand: Network.Flush lets the
 * SDK's answers arrive and Frame then lets the game act on them, so the order of these calls is
 * part of what is proved. AdController.THIS is static and refers to the controller in charge,
 * which the duplicate and scene-load tests compare against.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class AdsStartupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // offline: the status is ignored, the first requests still go out
    public void Initialisation_on_a_background_thread_requests_one_interstitial_and_one_banner_on_the_frame_thread(bool offline)
    {
        using var w = new AdWorld(offline);
        Assert.Same(w.Ads, AdController.THIS);
        // Five frames without a flush show that no request goes out while initialisation is still
        // unanswered.
        w.Frame(5);
        Assert.Equal(0, w.Count("Requesting Interstitial ad."));
        Assert.Equal(0, w.Count("Requesting Banner ad."));

        w.Network.Flush();
        var initThreads = w.ThreadsOf("Initialization complete.");
        Assert.Single(initThreads);
        Assert.NotEqual(w.FrameThread, initThreads[0]);
        Assert.Equal(0, w.Count("Requesting Interstitial ad.")); // queued, not run off the frame thread

        // The work queued by the initialisation callback runs in this first frame after the flush,
        // interstitial before banner.
        w.Frame();
        Assert.Equal(new[] { w.FrameThread }, w.ThreadsOf("Requesting Interstitial ad."));
        Assert.Equal(new[] { w.FrameThread }, w.ThreadsOf("Requesting Banner ad."));
        Assert.True(w.IndexOf("Requesting Interstitial ad.") < w.IndexOf("Requesting Banner ad."));
        Assert.NotNull(w.Ads.interstitialAd);
        Assert.NotNull(w.Ads.bannerView);

        // Settling and thirty more frames give a repeated request the chance to appear, so the
        // counts of 1 cover more than the first frame.
        w.Settle();
        w.Frame(30);
        Assert.Equal(1, w.Count("Requesting Interstitial ad."));
        Assert.Equal(1, w.Count("Requesting Banner ad."));
        Assert.Equal(offline ? 0 : 1, w.Count("Interstitial ad loaded."));
    }

    [Fact]
    public void Start_applies_the_request_configuration_and_every_request_carries_one_fixed_keyword()
    {
        using var w = new AdWorld().Ready();
        var config = w.Sdk.GetRequestConfiguration();
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, config.TagForChildDirectedTreatment);
        Assert.Equal(new[] { "SIMULATOR", AdsSetup.TestDevice }, config.TestDeviceIds);
        Assert.Matches("^[0-9A-F]{32}$", AdsSetup.TestDevice);

        var first = w.Ads.bannerView.LastRequest;
        w.Ads.RequestBannerAd();
        var second = w.Ads.bannerView.LastRequest;
        Assert.NotSame(first, second);
        foreach (var request in new[] { first, second, w.Ads.interstitialAd.LastRequest })
        {
            Assert.Equal(new[] { AdsSetup.Keyword }, request.Keywords);
            Assert.Empty(request.Extras);
        }
    }

    [Fact]
    public void A_second_controller_removes_itself_and_does_nothing_further()
    {
        using var w = new AdWorld().Ready();
        var first = w.Ads;
        w.ClearLog();

        var handedOut = AdsSetup.Create(w.World);
        // The copy has to be fetched before the next frame, because it has removed itself by the
        // end of that frame.
        var copy = w.World.FindObjectsOfType<AdController>().Single(c => c != first);
        w.Frame();
        Assert.False(copy.IsAlive);
        Assert.Null(copy.bannerView);
        Assert.Same(first, AdController.THIS);
        Assert.Same(first, handedOut);
        w.Settle();
        w.Settle();
        Assert.Empty(w.Log);

        // What the scene holds serves: its calls reach the first controller, once.
        handedOut.RequestBannerAd();
        w.Settle();
        Assert.Equal(1, w.Count("Requesting Banner ad."));
        Assert.Null(copy.bannerView);
    }

    [Fact]
    public void The_controller_survives_a_scene_load_and_the_scene_copy_leaves()
    {
        // With start: false the controller under test comes from the registered scene, not from
        // the fixture.
        using var w = new AdWorld(start: false);
        w.World.Scenes.Register(1, "Game", world => AdsSetup.Create(world));
        w.World.Scenes.LoadSceneNow(1);
        w.Frame();
        var first = AdController.THIS;
        Assert.NotNull(first);

        w.World.Scenes.LoadSceneNow(1);
        w.Frame();
        Assert.Same(first, AdController.THIS);
        Assert.True(first.IsAlive);
        Assert.Single(w.World.FindObjectsOfType<AdController>());
        // One completion line after two scene loads shows that the second copy did not start the
        // SDK again.
        w.Network.Flush();
        Assert.Equal(1, w.Count("Initialization complete."));
    }

    [Fact]
    public void House_adverts_promote_the_store_toys_at_their_prices()
    {
        using var w = new AdWorld().Ready();
        w.Ads.ShowInterstitialAd();
        var creative = w.Sdk.Overlay.Current.Creative;
        // Single throws unless exactly one toy carries the advert's title, so an advertised
        // display name has to be unique in the catalogue.
        var toy = ToyCatalogue.Toys.Single(t => t.DisplayName == creative.Title);
        Assert.Equal(toy.Price, creative.Price);
        Assert.Same(ToyIcons.Get(toy.Name), creative.Icon);
        Assert.Same(w.Ads.bannerView.Creative, w.Sdk.VisibleBanner.Creative);
        Assert.Contains(w.Ads.bannerView.Creative.Title, ToyCatalogue.Toys.Select(t => t.DisplayName));
    }
}
