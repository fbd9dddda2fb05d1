using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>The house ad units this game is set up with, by format.</summary>
public static class AdUnits
{
    public const string Banner = "house-banner-bottom";
    public const string Interstitial = "house-interstitial-levels";
    public const string InterstitialR1 = "house-interstitial-reward-1";
    public const string InterstitialR2 = "house-interstitial-reward-2";
    public const string Rewarded = "house-rewarded-primary";
    public const string RewardedSecondary = "house-rewarded-secondary";
    public const string RewardedInterstitial = "house-rewarded-interstitial";

    /// <summary>Makes every unit of the game known to the network, so loads for them can be filled.</summary>
    public static void Register(HouseAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        network.RegisterUnit(Banner, AdFormat.Banner);
        network.RegisterUnit(Interstitial, AdFormat.Interstitial);
        network.RegisterUnit(InterstitialR1, AdFormat.Interstitial);
        network.RegisterUnit(InterstitialR2, AdFormat.Interstitial);
        network.RegisterUnit(Rewarded, AdFormat.Rewarded);
        network.RegisterUnit(RewardedSecondary, AdFormat.Rewarded);
        network.RegisterUnit(RewardedInterstitial, AdFormat.RewardedInterstitial);
    }
}
