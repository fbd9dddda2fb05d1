/*
 * Checks the life of the banner in the ad controller, from request and replacement to hiding and
 * destruction, and the log line written when an ad of any kind reports a paid event. Each test
 * drives an AdWorld whose network answers nothing until Settle flushes it and runs a frame, so a
 * test decides whether a request is still pending when the next call comes. Ready settles twice,
 * after which the start-up banner has loaded.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class AdsBannerTests
{
    [Fact]
    public void Two_banner_requests_leave_one_banner_the_second()
    {
        using var w = new AdWorld().Ready();
        var first = w.Ads.bannerView;
        Assert.Same(first, w.Sdk.VisibleBanner); // displayed once loaded, without a show call

        // There is no Settle between these two requests, so the second one replaces a banner that
        // is still loading.
        w.Ads.RequestBannerAd();
        w.Ads.RequestBannerAd();
        var last = w.Ads.bannerView;
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, last);
        w.Settle();
        Assert.Same(last, w.Sdk.VisibleBanner);
        Assert.Equal(AdPosition.Bottom, last.Position);
        Assert.Same(AdSize.SmartBanner, last.Size);
        // One load comes from start-up and one from the last request.
        Assert.Equal(2, w.Count("Banner ad loaded.")); // the middle banner was destroyed before it loaded
    }

    [Fact]
    public void bannerView_stays_set_after_destroy_and_only_a_new_request_brings_a_banner_back()
    {
        using var w = new AdWorld().Ready();
        var banner = w.Ads.bannerView;
        w.Ads.HideBanner();
        Assert.Null(w.Sdk.VisibleBanner);
        w.Ads.ShowBanner();
        Assert.Same(banner, w.Sdk.VisibleBanner);

        w.Ads.DestroyBannerAd();
        // Destroying keeps the reference, so a non-null bannerView does not mean that a banner can
        // be shown.
        Assert.Same(banner, w.Ads.bannerView);
        w.Ads.ShowBanner();
        w.Settle();
        Assert.Null(w.Sdk.VisibleBanner);

        w.Ads.RequestBannerAd();
        w.Settle();
        Assert.NotNull(w.Sdk.VisibleBanner);
    }

    [Fact]
    public void Banner_operations_before_any_request_do_nothing()
    {
        // Without Ready the network has not answered initialisation, so the start-up banner
        // request has not gone out and bannerView is still null.
        using var w = new AdWorld();
        w.Ads.DestroyBannerAd();
        w.Ads.ShowBanner();
        w.Ads.HideBanner();
        Assert.Null(w.Ads.bannerView);
        Assert.Empty(w.World.Errors);
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_logged_and_left_alone()
    {
        using var w = new AdWorld(offline: true).Ready();
        Assert.Equal(1, w.Count("Banner ad failed to load with error: Network error: no network connection."));
        // A further answer-and-frame round would expose an immediate retry; the request count
        // staying at 1 shows there is none.
        w.Settle();
        Assert.Equal(1, w.Count("Requesting Banner ad."));
    }

    public enum Kind { Banner, Interstitial, R1, R2, Rewarded, Secondary, RewardedInterstitial }

    [Theory]
    [InlineData(Kind.Banner, "Banner ad received a paid event.")]
    [InlineData(Kind.Interstitial, "Interstitial ad received a paid event.")]
    [InlineData(Kind.R1, "R1_Interstitial ad received a paid event.")]
    [InlineData(Kind.R2, "R2_Interstitial ad received a paid event.")]
    [InlineData(Kind.Rewarded, "Rewarded ad received a paid event.")]
    [InlineData(Kind.Secondary, "Secondary_Reward received a paid event.")]
    [InlineData(Kind.RewardedInterstitial, "Rewarded Interstitial ad received a paid event.")]
    public void A_paid_event_logs_one_line_with_currency_and_value_and_no_closing_parenthesis(Kind kind, string text)
    {
        using var w = new AdWorld().Ready();
        w.Network.CurrencyCode = "EUR";
        // Larger than a 32-bit integer can hold (2,147,483,647), so a value narrowed on its way to
        // the log would not match.
        w.Network.ImpressionValueMicros = 9_876_543_210L;
        switch (kind)
        {
            case Kind.Banner: w.Ads.RequestBannerAd(); break;
            // Start-up has already loaded this one, so it can be shown at once; the other
            // full-screen kinds must be requested and settled first.
            case Kind.Interstitial: w.Ads.ShowInterstitialAd(); break;
            case Kind.R1: w.Ads.RequestAndLoadR1InterstitialAd(); w.Settle(); w.Ads.ShowR1InterstitialAd(); break;
            case Kind.R2: w.Ads.RequestAndLoadR2InterstitialAd(); w.Settle(); w.Ads.ShowR2InterstitialAd(); break;
            case Kind.Rewarded: w.Ads.RequestAndLoadRewardedAd(); w.Settle(); w.Ads.ShowRewardedAd(); break;
            case Kind.Secondary: w.Ads.RequestAndLoadRewardedAd_Secondary(); w.Settle(); w.Ads.showSecondaryRewardedAD(null); break;
            case Kind.RewardedInterstitial: w.Ads.RequestAndLoadRewardedInterstitialAd2(); w.Settle(); w.Ads.ShowRewardedInterstitialAdTwo(null); break;
        }
        w.Settle();

        // Matching from the start of the line keeps "Interstitial ad" apart from "R1_Interstitial
        // ad", and requiring EUR limits the match to events that carry the currency set above.
        var paid = w.Log.Where(l => l.StartsWith(text, StringComparison.Ordinal) && l.Contains("EUR")).ToList();
        Assert.Equal(new[] { text + " (currency: EUR, value: 9876543210" }, paid);
    }
}
