/*
 * Checks the default, R1 and R2 interstitial slots of the ad controller: which one a show call
 * picks, when a slot is requested again, and how the time scale is restored afterwards. Tests
 * bring slots to a chosen state through AdWorld, call a show or request method, and read the
 * overlay's current ad and the log. Network answers arrive only on a flush and their queued work
 * runs on the next frame, so the order of Flush, Frame and Settle is part of what is tested.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class AdsInterstitialTests
{
    /// <summary>
    /// The state a slot is in when the show call arrives; None means it was never requested.
    /// </summary>
    public enum Slot { None, Loading, Loaded, Failed }

    /// <summary>
    /// Brings both slots to the given states. Settled states come first, because a later Settle
    /// would also answer a request that is meant to stay Loading. The log is cleared at the end so
    /// that counts cover only what the test does next.
    /// </summary>
    static void Prepare(AdWorld w, Slot r1, Slot r2)
    {
        void Request(Slot s, Action request)
        {
            if (s is Slot.Loaded or Slot.Failed)
            {
                // The fill rate decides the answer: 1 gives a loaded ad and 0 a "no fill" failure.
                w.Network.FillRate = s == Slot.Loaded ? 1f : 0f;
                request();
                w.Settle();
            }
        }
        Request(r1, w.Ads.RequestAndLoadR1InterstitialAd);
        Request(r2, w.Ads.RequestAndLoadR2InterstitialAd);
        w.Network.FillRate = 1f;
        if (r1 == Slot.Loading) w.Ads.RequestAndLoadR1InterstitialAd();
        if (r2 == Slot.Loading) w.Ads.RequestAndLoadR2InterstitialAd();
        w.ClearLog();
    }

    [Theory]
    [InlineData(Slot.Loaded, Slot.None, "R1", false)]
    [InlineData(Slot.Loaded, Slot.Loaded, "R1", false)]
    [InlineData(Slot.None, Slot.Loaded, "R2", false)]
    [InlineData(Slot.Loading, Slot.Loaded, "R2", false)]
    [InlineData(Slot.Failed, Slot.Loaded, "R2", false)]
    [InlineData(Slot.None, Slot.None, null, true)]
    [InlineData(Slot.Failed, Slot.None, null, true)]
    [InlineData(Slot.Loading, Slot.Failed, null, true)]
    [InlineData(Slot.None, Slot.Loading, null, true)]
    public void ShowR1_falls_back_to_R2_and_otherwise_requests_R2(Slot r1, Slot r2, string shown, bool requestsR2)
    {
        using var w = new AdWorld().Ready();
        Prepare(w, r1, r2);
        // Kept from before the call, because a fallback request puts a new ad in the field.
        var oldR2 = w.Ads.r2interstitialAd;

        w.Ads.ShowR1InterstitialAd();

        // Read after the call, so this is whatever the slot holds now; null means the overlay must
        // be empty.
        var expected = shown switch { "R1" => w.Ads.r1interstitialAd, "R2" => w.Ads.r2interstitialAd, _ => null };
        Assert.Same(expected, w.Sdk.Overlay.Current);
        Assert.Equal(requestsR2 ? 1 : 0, w.Count("Requesting R2_Interstitial ad."));
        Assert.Equal(0, w.Count("Requesting R1_Interstitial ad."));
        if (shown == "R1" && oldR2 is not null) Assert.True(oldR2.IsLoaded()); // R2 untouched
        // A failed or still loading R2 is destroyed when its replacement is requested, as in the
        // (None, Loading) row.
        if (requestsR2 && oldR2 is not null) Assert.True(oldR2.IsDestroyed);

        if (requestsR2)
        {
            // The R2 requested now is what the next call can show (R1 still wins once it has loaded).
            w.Settle();
            w.Ads.ShowR1InterstitialAd();
            // A Loading R1 was answered by the Settle above and takes priority; in the other rows
            // R1 is empty or failed, so the new R2 is shown.
            var next = r1 == Slot.Loading ? w.Ads.r1interstitialAd : w.Ads.r2interstitialAd;
            Assert.Same(next, w.Sdk.Overlay.Current);
        }
    }

    [Fact]
    public void ShowInterstitialAd_before_anything_loaded_logs_then_requests_and_shows_nothing()
    {
        using var w = new AdWorld(); // initialisation has not answered yet
        w.Ads.ShowInterstitialAd();

        int notAvailable = w.IndexOf("Request Default Int If Not Available");
        Assert.True(notAvailable >= 0);
        // Adjacent indexes show that the request follows the message directly, within the same
        // call.
        Assert.Equal(notAvailable + 1, w.IndexOf("Requesting Interstitial ad."));
        Assert.False(w.Sdk.Overlay.IsShowing);

        w.Ready(); // initialisation answers and requests its own default interstitial
        w.Ads.ShowInterstitialAd();
        Assert.Same(w.Ads.interstitialAd, w.Sdk.Overlay.Current);
        Assert.Equal(1, w.Count("Request Default Int If Not Available"));
    }

    [Fact]
    public void A_shown_interstitial_is_not_replaced_until_a_show_finds_it_not_ready()
    {
        using var w = new AdWorld().Ready();
        var first = w.Ads.interstitialAd;
        w.Ads.ShowInterstitialAd();
        w.WatchToEnd();
        // Closing neither clears the slot nor requests a successor, so the used ad stays in the
        // field until the next show finds it not ready.
        Assert.Same(first, w.Ads.interstitialAd);
        Assert.Equal(1, w.Count("Interstitial ad closed."));
        Assert.Equal(1, w.Count("Requesting Interstitial ad."));

        w.Ads.ShowInterstitialAd();
        Assert.NotSame(first, w.Ads.interstitialAd);
        Assert.Equal(2, w.Count("Requesting Interstitial ad."));
    }

    [Fact]
    public void Requesting_R1_again_destroys_the_unshown_loaded_one()
    {
        using var w = new AdWorld().Ready();
        w.Ads.RequestAndLoadR1InterstitialAd();
        w.Settle();
        var old = w.Ads.r1interstitialAd;
        Assert.True(old.IsLoaded());

        w.Ads.RequestAndLoadR1InterstitialAd();
        Assert.True(old.IsDestroyed);
        Assert.False(old.IsLoaded());
        w.Settle();
        Assert.True(w.Ads.r1interstitialAd.IsLoaded());
        // Both the destroyed ad and its replacement had loaded, hence two lines.
        Assert.Equal(2, w.Count("R1_Interstitial ad loaded."));

        w.Ads.DestroyR1InterstitialAd();
        // Destroying leaves the field set, so readiness has to be read from IsLoaded and not from
        // a null check.
        Assert.NotNull(w.Ads.r1interstitialAd);
        Assert.False(w.Ads.r1interstitialAd.IsLoaded());
    }

    public enum Outcome { Closed, FailedToLoad, FailedToShow }

    [Theory]
    [InlineData(Outcome.Closed, 0f, "R1_Interstitial ad closed.")]
    [InlineData(Outcome.Closed, 1f, "R1_Interstitial ad closed.")]
    [InlineData(Outcome.FailedToLoad, 0.5f, "R2_Interstitial ad failed to load with error: No fill: no advert is available for this request.")]
    [InlineData(Outcome.FailedToLoad, 1f, "R2_Interstitial ad failed to load with error: No fill: no advert is available for this request.")]
    [InlineData(Outcome.FailedToShow, 0f, "Interstitial ad failed to show.")]
    [InlineData(Outcome.FailedToShow, 1f, "Interstitial ad failed to show.")]
    public void Closing_or_failing_restores_the_time_scale_to_one_on_the_frame_thread(Outcome outcome, float scale, string line)
    {
        using var w = new AdWorld().Ready();
        w.Ads.RequestAndLoadR1InterstitialAd();
        w.Settle();
        // The starting scale differs from 1 in some rows so that the restore is visible; the rows
        // at 1 check that it is left at 1.
        w.World.Time.TimeScale = scale;
        switch (outcome)
        {
            case Outcome.Closed:
                w.Ads.ShowR1InterstitialAd();
                w.Settle();
                // 80 frames of 1/60 s are about 1.33 s, past the 1 s close delay. In the row with
                // scale 0 the close button must still become available, so the countdown cannot
                // depend on scaled time.
                w.Frame(80);
                Assert.Equal(scale, w.World.Time.TimeScale); // opening restores nothing
                Assert.True(w.Sdk.Overlay.Close());
                break;
            case Outcome.FailedToLoad:
                w.Network.FillRate = 0f;
                w.Ads.RequestAndLoadR2InterstitialAd();
                break;
            case Outcome.FailedToShow:
                w.Ads.ShowR1InterstitialAd();
                w.Ads.ShowInterstitialAd(); // another advert is up
                break;
        }
        // Flush without a frame runs the network's answers but not the work they queue, so the
        // scale must still be unchanged here and become 1 only after the Frame below.
        w.Network.Flush();
        Assert.Equal(scale, w.World.Time.TimeScale);
        w.Frame();

        Assert.Equal(1f, w.World.Time.TimeScale);
        // Expects a single entry, so the line must be logged once and on the thread that runs the
        // frames.
        Assert.Equal(new[] { w.FrameThread }, w.ThreadsOf(line));
    }
}
