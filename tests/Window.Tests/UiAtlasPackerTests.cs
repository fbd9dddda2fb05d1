/*
 * Exercises UiAtlasPacker on 512-texel pages that take textures up to 160 a side, judging it by
 * what Place, Free and PageCount give back. One test places lists of sizes and compares each new
 * slot, border included, with those before it. The others follow a freed slot into reuse, and a
 * full page into either a null result or a second page.
 */
using BubbleBazaar.Desktop;

namespace BubbleBazaar.Window.Tests;

public sealed class UiAtlasPackerTests
{
    const int Page = 512, Max = 160;

    /// <summary>
    /// A slot's X and Y point at the texture's own corner, so the cell widens by Border on all four
    /// sides. It uses the requested size, not the slot's, which may be larger.
    /// </summary>
    static (int x0, int y0, int x1, int y1) Cell(UiAtlasPacker.Slot s, int w, int h) =>
        (s.X - UiAtlasPacker.Border, s.Y - UiAtlasPacker.Border, s.X + w + UiAtlasPacker.Border, s.Y + h + UiAtlasPacker.Border);

    // Texture sizes placed in order, and the pages they need.
    public static TheoryData<string, (int W, int H)[], int> Sizes => new()
    {
        { "nine icons fill a page, the tenth opens another", Enumerable.Repeat((160, 160), 10).ToArray(), 2 },
        { "mixed sizes share shelves", new[] { (160, 160), (48, 48), (26, 26), (132, 132), (64, 4), (76, 76), (14, 14), (96, 96), (96, 96), (160, 160) }, 1 },
        { "the largest side, and one texel", new[] { (Max, 1), (1, Max), (1, 1), (Max, Max) }, 1 },
        { "many thin strips", Enumerable.Repeat((64, 4), 120).ToArray(), 1 },
    };

    [Theory, MemberData(nameof(Sizes))]
    public void Slots_with_their_borders_stay_on_the_page_and_never_overlap(string what, (int W, int H)[] sizes, int pages)
    {
        var packer = new UiAtlasPacker(Page, Max);
        var cells = new List<(int page, (int x0, int y0, int x1, int y1) c)>();
        foreach (var (w, h) in sizes)
        {
            var s = packer.Place(w, h)!.Value;
            Assert.True(s.Width >= w && s.Height >= h, what);
            var c = Cell(s, w, h);
            Assert.True(c.x0 >= 0 && c.y0 >= 0 && c.x1 <= Page && c.y1 <= Page, $"{what}: {c} off the page");
            foreach (var (p, o) in cells)
                Assert.False(p == s.Page && c.x0 < o.x1 && o.x0 < c.x1 && c.y0 < o.y1 && o.y0 < c.y1, $"{what}: {c} overlaps {o}");
            cells.Add((s.Page, c));
        }
        Assert.Equal(pages, packer.PageCount);
    }

    [Fact]
    public void A_freed_slot_goes_to_a_texture_that_fits_it_and_is_not_much_smaller()
    {
        var packer = new UiAtlasPacker(Page, Max);
        var icon = packer.Place(160, 160)!.Value;
        packer.Free(icon);
        // Far smaller: a slot of its own rather than most of an icon's wasted.
        var badge = packer.Place(48, 48)!.Value;
        Assert.NotEqual((icon.X, icon.Y), (badge.X, badge.Y));
        // Larger than the slot: elsewhere.
        var again = packer.Place(150, 150)!.Value;
        // 150 x 150 fits the freed 160 x 160 slot and wastes little of it, so the same page and
        // position must come back.
        Assert.Equal((icon.Page, icon.X, icon.Y), (again.Page, again.X, again.Y));
    }

    [Fact]
    public void A_full_page_gives_no_slot_unless_a_page_may_be_added()
    {
        var packer = new UiAtlasPacker(Page, Max);
        Assert.Null(packer.Place(160, 160, mayAddPage: false));
        // Only the first pass may open a page, so the other eight icons have to fit on it, three
        // rows of three. Page numbers start at 0, which makes the tenth icon's page 1.
        for (int i = 0; i < 9; i++) Assert.NotNull(packer.Place(160, 160, mayAddPage: i == 0));
        Assert.Null(packer.Place(160, 160, mayAddPage: false));
        Assert.Equal(1, packer.PageCount);
        Assert.Equal(1, packer.Place(160, 160)!.Value.Page);
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Place(Max + 1, 10));
    }
}
