/*
 * Checks the rewarded slots of the ad controller: when the complete and not-available callbacks
 * run and on which thread, how failed loads are retried, and what a show does with an empty or
 * loading slot. Answers are released by AdWorld's Settle, while Seconds advances game time without
 * flushing the network, so retry delays can be measured apart from load answers. WatchToEnd
 * carries a shown ad through countdown, close and closed event. A last test covers opening the ad
 * inspector.
 */
using System.Collections.Generic;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class AdsRewardedTests
{
    public enum Slot { Primary, Secondary }

    /// <summary>
    /// Gives both slots one call shape, so the same theory can run against either.
    /// </summary>
    static void Show(AdWorld w, Slot slot, Action complete, Action notAvailable)
    {
        if (slot == Slot.Primary) w.Ads.ShowRewardedAd(complete, notAvailable);
        else w.Ads.showSecondaryRewardedAD(complete, notAvailable);
    }

    [Theory]
    [InlineData(Slot.Primary, "Requesting Rewarded ad.")]
    [InlineData(Slot.Secondary, "Requesting Secondary_Reward ad.")]
    public void Not_ready_runs_the_not_available_callback_before_returning_and_requests_three_seconds_later(Slot slot, string requestLine)
    {
        using var w = new AdWorld().Ready();
        bool notAvailableRan = false, completed = false;

        Show(w, slot, () => completed = true, () => notAvailableRan = true);

        Assert.True(notAvailableRan);
        Assert.Equal(1, w.Count("Rewarded ad is not ready yet."));
        // The completion callback is not stored when nothing can be shown, so a later ad cannot
        // pay out for this attempt.
        Assert.Null(slot == Slot.Primary ? w.Ads.rewardedAdComplete : w.Ads.secondaryRewardCompleted);
        // 2.8 s falls just short of the three-second delay and the further 0.4 s brings the total
        // to 3.2 s, leaving a margin of two 0.1 s frames on each side.
        w.Seconds(2.8f);
        Assert.Equal(0, w.Count(requestLine));
        w.Seconds(0.4f);
        Assert.Equal(1, w.Count(requestLine));

        // Without a not-available callback the path is the same.
        Show(w, slot, null, null);
        Assert.False(completed);
    }

    [Fact]
    public void The_stored_callback_runs_on_the_frame_thread_once_per_earned_reward()
    {
        using var w = new AdWorld().Ready();
        var threads = new List<int>();
        w.Ads.RequestAndLoadRewardedAd();
        w.Settle();

        w.Ads.ShowRewardedAd(() => threads.Add(Environment.CurrentManagedThreadId), null);
        w.WatchToEnd();
        Assert.Equal(new[] { w.FrameThread }, threads);
        Assert.Equal(1, w.Count("User earned Reward ad reward: 10"));
        // The reward line is logged on the thread that delivers the network's answer, while the
        // callback is queued for the frame. Code in the callback may touch the world; code beside
        // the log call runs off the frame thread.
        Assert.NotEqual(w.FrameThread, w.ThreadsOf("User earned Reward ad reward: 10")[0]);

        // The callback-less show keeps the stored callback, which runs again for this advert's reward.
        w.Ads.RequestAndLoadRewardedAd();
        w.Settle();
        w.Ads.ShowRewardedAd();
        w.WatchToEnd();
        Assert.Equal(new[] { w.FrameThread, w.FrameThread }, threads);
        Assert.Equal(2, w.Count("Reward ad closed."));
    }

    [Fact]
    public void A_primary_advert_that_is_still_loading_is_shown_and_its_failure_requests_again()
    {
        using var w = new AdWorld().Ready();
        w.Ads.RequestAndLoadRewardedAd();
        // Saved to show later that the failed show put a new ad in the slot.
        var loading = w.Ads.rewardedAd;
        bool stored = false;
        // The primary slot counts as ready as soon as an ad object exists, so the callback is
        // stored and the show is attempted before the load is answered.
        w.Ads.ShowRewardedAd(() => stored = true, () => Assert.Fail("the slot counts as ready"));
        Assert.NotNull(w.Ads.rewardedAdComplete);

        w.Settle();
        Assert.Equal(1, w.Count("Reward ad failed to show with error: The ad is not ready to be shown."));
        // One request comes from the test and one from the failed show.
        Assert.Equal(2, w.Count("Requesting Rewarded ad."));
        Assert.NotSame(loading, w.Ads.rewardedAd);
        Assert.False(stored);
    }

    public enum Retrying { Primary, RewardedInterstitial }

    [Theory]
    [InlineData(Retrying.Primary, "Requesting Rewarded ad.")]
    [InlineData(Retrying.RewardedInterstitial, "Requesting Rewarded Interstitial ad.")]
    public void A_failing_slot_retries_after_a_growing_delay_and_a_success_resets_it(Retrying slot, string requestLine)
    {
        using var w = new AdWorld().Ready();
        w.Network.Offline = true;
        Action request = slot == Retrying.Primary ? w.Ads.RequestAndLoadRewardedAd : w.Ads.RequestAndLoadRewardedInterstitialAd2;
        request();

        // Each failure is answered by one new request, never from inside the failure handler.
        var times = new List<float>();
        int seen = 0;
        // Each pass advances about 0.117 s (one 1/60 s frame and one of 0.1 s), so 200 passes
        // cover some 23 s. The fifth request is due after 1 + 2 + 4 + 8 = 15 s, and the pass limit
        // stops the loop if it never comes.
        for (int i = 0; i < 200 && times.Count < 5; i++)
        {
            w.Settle();
            w.Seconds(0.1f);
            int n = w.Count(requestLine);
            if (n > seen) { times.Add(w.World.Time.Time); seen = n; }
            Assert.True(n <= seen, "more than one request per failure");
        }
        Assert.Equal(5, times.Count);
        var gaps = new List<float>();
        for (int i = 1; i < times.Count; i++) gaps.Add(times[i] - times[i - 1]);
        for (int i = 0; i < gaps.Count; i++)
        {
            float expected = MathF.Pow(2, i); // 1, 2, 4, 8 seconds
            // Request times are only sampled once per pass, so a gap can be off by a pass or so;
            // 0.35 s allows for that and still separates 1 s from 2 s.
            Assert.InRange(gaps[i], expected - 0.35f, expected + 0.35f);
        }

        // The next attempt, 16 s on, finds the network back and loads; that resets the delay.
        w.Network.Offline = false;
        // The fifth request went out while offline and is still unanswered. This Settle delivers
        // its failure, which starts the 16 s wait, and the 16.5 s below leaves half a second to
        // spare.
        w.Settle();
        w.Seconds(16.5f);
        w.Settle();
        Assert.Equal(6, w.Count(requestLine));
        var backoff = slot == Retrying.Primary ? w.Ads.rewardedRetry : w.Ads.rewardedInterstitialRetry;
        // Peek gives the delay the next failure would wait, so being back at First shows that the
        // success reset the sequence.
        Assert.Equal(RetryBackoff.First, backoff.Peek);
    }

    [Theory]
    [InlineData(true)]  // no internet
    [InlineData(false)] // units that do not exist
    public void Always_failing_slots_settle_and_every_show_still_returns(bool offline)
    {
        using var w = new AdWorld(offline);
        if (!offline)
        {
            // The ids are replaced before Ready, because the start-up requests go out only once
            // initialisation has been answered.
            w.Ads.rewadedVideoID = "";
            w.Ads.IntRewardVideoID2 = "no-such-unit";
            w.Ads.InterstialID = w.Ads.IntR1ID = w.Ads.IntR2ID = "ca-app-pub-0000/0000";
        }
        w.Ready();
        int notAvailable = 0;
        w.Ads.RequestAndLoadRewardedAd();
        w.Ads.RequestAndLoadR1InterstitialAd();
        // Nothing has loaded in this slot, so the not-available callback runs and a request
        // follows; that request starts the retry sequence counted below.
        w.Ads.ShowRewardedInterstitialAdTwo(() => Assert.Fail("nothing was shown"), () => notAvailable++);

        // A minute of play, the network answering every frame: a failure answered by an immediate request
        // would never let Flush finish.
        for (int i = 0; i < 600; i++)
        {
            w.Network.Flush();
            w.Frame(1, 0.1f);
            // True at i = 50, 150 and so on up to 550, which makes six rounds of shows in the
            // minute.
            if (i % 100 == 50)
            {
                w.Ads.ShowInterstitialAd();
                w.Ads.ShowR1InterstitialAd();
                w.Ads.ShowRewardedAd();
            }
        }

        // Retries do not run the callback again; it belongs to the single show call. Load attempts
        // for that slot fall at about 0, 1, 3, 7, 15 and 31 s, and the next would come at 63 s,
        // after the loop has ended.
        Assert.Equal(1, notAvailable);
        Assert.False(w.Sdk.Overlay.IsShowing);
        // First failure at 0 s, then retries after 1, 2, 4, 8 and 16 s: six failures in the minute.
        Assert.InRange(w.Count("Rewarded Interstitial ad load failed with error: " + (offline
            ? "Network error: no network connection."
            : "Invalid request: there is no ad unit 'no-such-unit' in this app.")), 5, 7);
        Assert.InRange(w.Count("Reward ad failed to load."), 6, 14); // the retries, and one more request per failed show
        // One line per round: the default interstitial never loads, so each of the six shows finds
        // it not ready.
        Assert.Equal(6, w.Count("Request Default Int If Not Available"));
        Assert.Empty(w.World.Errors);
        Assert.Equal(1f, w.World.Time.TimeScale);
    }

    [Fact]
    public void Rewarded_interstitial_pays_then_logs_and_a_dismissal_empties_the_slot()
    {
        using var w = new AdWorld().Ready();
        int paid = 0, notAvailable = 0;
        w.Ads.RequestAndLoadRewardedInterstitialAd2();
        Assert.Null(w.Ads.rewardedInterstitialAd2); // set only once a load succeeds
        w.Settle();
        Assert.NotNull(w.Ads.rewardedInterstitialAd2);
        Assert.Equal(new[] { w.FrameThread }, w.ThreadsOf("Rewarded Interstitial ad loaded."));

        // Logging from inside the callback gives it a place in the log, so its order against the
        // controller's own reward line can be checked.
        w.Ads.ShowRewardedInterstitialAdTwo(() => { paid++; w.World.Log("paid"); }, () => notAvailable++);
        w.WatchToEnd();
        Assert.Equal(1, paid);
        Assert.Equal(w.IndexOf("paid") + 1, w.IndexOf("Rewarded Interstitial Video ad Rewarded : 10"));
        Assert.Equal(1, w.Count("Rewarded Interstitial ad dismissed."));
        // Unlike the default interstitial slot, this one is emptied on dismissal, so a null field
        // is its not-ready state.
        Assert.Null(w.Ads.rewardedInterstitialAd2);

        w.Ads.ShowRewardedInterstitialAdTwo(() => paid++, () => notAvailable++);
        Assert.Equal(1, notAvailable);
        Assert.Equal(1, w.Count("Rewarded Interstitial ad is not ready yet."));
        // The first load already logged a request, so the last occurrence is the one to compare:
        // the message must come before the new request.
        Assert.True(w.IndexOf("Rewarded Interstitial ad is not ready yet.") < w.Log.ToList().LastIndexOf("Requesting Rewarded Interstitial ad."));
        Assert.Equal(1, paid);
    }

    [Theory]
    [InlineData(true, "Ad Inspector opened successfully.")]
    [InlineData(false, "ad Inspector failed to open with error: The ad inspector cannot open before the SDK has been initialized.")]
    public void OpenAdInspector_logs_whether_it_opened(bool initialised, string line)
    {
        using var w = new AdWorld();
        if (initialised) w.Ready();
        w.Ads.OpenAdInspector();
        Assert.Equal(1, w.Count("Open ad Inspector."));
        // The result is reported only after the network is flushed. In the uninitialised row this
        // Settle is also the first to answer initialisation, and the inspector must still stay
        // closed.
        w.Settle();
        Assert.Equal(1, w.Count(line));
        Assert.Equal(initialised, w.Sdk.Inspector.IsOpen);
    }
}
