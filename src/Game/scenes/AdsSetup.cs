using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Builds the ad controller of the game scene with its ad units, test device and request keyword.</summary>
public static class AdsSetup
{
    public const string TestDevice = "7A3C91E0B25D4F68A1C3E5F7092B4D6E";
    public const string Keyword = "fidget toys";

    /// <summary>
    /// A root object "AdController" with its controller. Only the first one ever made stays: later
    /// scene loads build another, which removes itself when it starts, and get the one that serves.
    /// </summary>
    public static AdController Create(World world)
    {
        var go = world.Create("AdController");
        var ads = go.AddComponent<AdController>();
        var serving = AdController.THIS;
        bool copy = EngineObject.Alive(serving) && serving.World == world;
        ads.BannerID = AdUnits.Banner;
        ads.InterstialID = AdUnits.Interstitial;
        ads.IntR1ID = AdUnits.InterstitialR1;
        ads.IntR2ID = AdUnits.InterstitialR2;
        ads.IntRewardVideoID2 = AdUnits.RewardedInterstitial;
        ads.rewadedVideoID = AdUnits.Rewarded;
        ads.secondary_rewardedvideoID = AdUnits.RewardedSecondary;
        ads.TestDeviceID = TestDevice;
        ads.AdKeyword = Keyword;
        if (copy) return serving;
        Serve(MobileAds.For(world).Network);
        return ads;
    }

    /// <summary>Sets a network up to serve this game: its ad units and its toys as the house adverts.</summary>
    public static void Serve(HouseAdNetwork network)
    {
        AdUnits.Register(network);
        network.SetInventory(HouseAds());
    }

    /// <summary>The house adverts: every toy of the store with its icon and price.</summary>
    internal static List<HouseAdCreative> HouseAds()
    {
        var list = new List<HouseAdCreative>();
        foreach (var toy in ToyCatalogue.Toys)
            list.Add(new HouseAdCreative
            {
                Key = toy.Name,
                Title = toy.DisplayName,
                Price = toy.Price,
                Tagline = Taglines[Math.Clamp(toy.Category, 0, Taglines.Length - 1)],
                Accent = toy.AccentColor,
                Icon = ToyIcons.Get(toy.Name),
            });
        return list;
    }

    static readonly string[] Taglines =
    {
        "Pop every bubble, then flip it over!",
        "Click it, spin it, never put it down.",
        "A rare find for your collection.",
    };
}
