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
            var px = tex.ReadPixels();
            int opaque = 0;
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 200) opaque++;
            // A real picture covers a good part of the square but leaves the corners clear.
            Assert.InRange(opaque, tex.Width * tex.Height / 6, tex.Width * tex.Height * 3 / 4);
            Assert.Equal(0, px[3]);
        }
        Assert.Same(ToyIcons.Get("PopitStar"), ToyIcons.Get("PopitStar"));
    }

    [Fact]
    public void Icons_painted_ahead_on_workers_are_one_sprite_per_name_and_the_same_picture_as_painted_in_place()
    {
        // Names nobody has asked for yet (the plain bubble), so their paintings are really in flight, plus real toys.
        var fresh = Enumerable.Range(0, 6).Select(i => $"not-a-toy-{Guid.NewGuid():N}-{i}").ToArray();
        var names = fresh.Concat(ToyCatalogue.Toys.Take(6).Select(t => t.Name)).ToArray();
        ToyIcons.PaintAhead(names);
        var got = new Engine.Sprite[8][];
        Parallel.For(0, got.Length, k => got[k] = names.Select(ToyIcons.Get).ToArray());
        for (int n = 0; n < names.Length; n++)
        {
            for (int k = 1; k < got.Length; k++) Assert.Same(got[0][n], got[k][n]);
            var design = ToyCatalogue.Find(names[n])?.Design;
            byte[] expected = design is null ? got[0][0].Texture.ReadPixels().ToArray() : ToyIcons.Paint(design, ToyIcons.Size).Pixels;
            Assert.Equal(expected, got[0][n].Texture.ReadPixels().ToArray());
        }
    }
}
