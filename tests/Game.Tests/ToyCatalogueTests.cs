using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ToyCatalogueTests
{
    [Fact]
    public void Catalogue_is_a_usable_shop_and_trade_list()
    {
        var toys = ToyCatalogue.Toys;
        Assert.True(toys.Count >= 10);
        // Names are stored-settings keys and pool names: unique under ordinal comparison, no blanks.
        Assert.Equal(toys.Count, toys.Select(t => t.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(toys, t => Assert.False(string.IsNullOrWhiteSpace(t.Name)));
        // The smallest top-up floor is 150, so the cheapest toy must fit inside it.
        Assert.True(toys.Min(t => t.Price) <= 150);
        // Common to rare: prices and trade values never fall along the list.
        for (int i = 1; i < toys.Count; i++)
        {
            Assert.True(toys[i].Price >= toys[i - 1].Price, toys[i].Name);
            Assert.True(toys[i].TradeValue >= toys[i - 1].TradeValue, toys[i].Name);
        }
        // Every category has something to show.
        for (int c = 0; c < ToyCatalogue.CategoryNames.Count; c++) Assert.NotEmpty(ToyCatalogue.InCategory(c));
        Assert.All(toys, t => Assert.InRange(t.Category, 0, ToyCatalogue.CategoryNames.Count - 1));
    }

    [Fact]
    public void Every_toy_has_a_drawn_icon()
    {
        foreach (var t in ToyCatalogue.Toys)
        {
            var tex = ToyIcons.Get(t.Name).Texture;
            int opaque = 0;
            for (int i = 3; i < tex.Pixels.Length; i += 4) if (tex.Pixels[i] > 200) opaque++;
            // A real picture covers a good part of the square but leaves the corners clear.
            Assert.InRange(opaque, tex.Width * tex.Height / 6, tex.Width * tex.Height * 3 / 4);
            Assert.Equal(0, tex.Pixels[3]);
        }
        Assert.Same(ToyIcons.Get("PopitStar"), ToyIcons.Get("PopitStar"));
    }
}
