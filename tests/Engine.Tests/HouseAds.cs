using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Engine.Tests;

/// <summary>What a network needs before it fills a load: the game's ad units and a couple of plain adverts.</summary>
static class HouseAds
{
    public static HouseAdNetwork Ready(HouseAdNetwork network)
    {
        AdUnits.Register(network);
        network.SetInventory(new[]
        {
            new HouseAdCreative { Key = "heart", Title = "Popit Heart", Price = 300, Tagline = "Pop every bubble, twice!" },
            new HouseAdCreative { Key = "spinner", Title = "Spinner", Price = 450, Tagline = "Hold it, let it whirl." },
        });
        return network;
    }
}
