/*
 * Drives ScrollSnapElement in a headless World, where Rig builds a canvas, a list with its content
 * and items, and optional page icons. Tests call the paging and drag methods directly, then step
 * frames by hand so that the glide can run. Drag calls carry no pointer data; the tests shift the
 * content themselves to stand for the finger's movement. Most expected positions come from
 * Rig.Target, which depends on the page count the element found.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ScrollSnapTests
{
    sealed class Rig
    {
        public readonly World W = new(Platform.Headless(), seed: 1);
        public ScrollSnapElement S;
        public RectTransform Content;
        public MemoryLog Log => (MemoryLog)W.Platform.Log;

        /// <summary>
        /// A negative icon count builds no icon holder at all. Numbers in inactive are child
        /// indices, switched off before the snap element is added.
        /// </summary>
        public Rig(int children = 5, int[] inactive = null, bool horizontal = true, bool vertical = false,
                   int icons = -1, float width = 700)
        {
            W.Build(() =>
            {
                var canvas = W.CreateUI("Canvas");
                canvas.AddComponent<Canvas>();
                var go = W.CreateUI("List", canvas.Transform);
                ((RectTransform)go.Transform).SizeDelta = new Vector2(width, 200);
                var content = W.CreateUI("Content", go.Transform);
                Content = (RectTransform)content.Transform;
                for (int i = 0; i < children; i++) W.CreateUI("Item" + i, content.Transform);
                foreach (var i in inactive ?? System.Array.Empty<int>()) content.Transform.GetChild(i).GameObject.SetActive(false);
                var sr = go.AddComponent<CustomScrollRect>();
                sr.Content = Content;
                sr.Horizontal = horizontal;
                sr.Vertical = vertical;
                sr.MovementType = MovementType.Unrestricted;   // the glide alone places the content
                sr.Inertia = false;
                S = go.AddComponent<ScrollSnapElement>();
                if (icons >= 0)
                {
                    S.selectedPage = SpriteFactory.Circle(16);
                    S.unselectedPage = SpriteFactory.Circle(10);
                    var holder = W.CreateUI("Icons", canvas.Transform);
                    for (int i = 0; i < icons; i++) W.CreateUI("Icon" + i, holder.Transform).AddComponent<Image>();
                    S.pageSelectionIcons = holder.Transform;
                }
            });
            // Tests read page counts and positions straight after construction, so one frame has
            // to pass first.
            W.Frame(1 / 60f);
        }

        public void Frames(int n, float dt = 1 / 60f) { for (int i = 0; i < n; i++) W.Frame(dt); }
        /// <summary>
        /// With three pages this is 155 - 283k. It equals the starting offset of 175 in the layout
        /// test plus that page's entry in _pagePositions, -(283k + 20).
        /// </summary>
        public Vector2 Target(int k) => new(75 * S._pageCount - 70 - 283 * k, 0);
    }

    [Fact]
    public void Layout_skips_inactive_items()
    {
        var r = new Rig(5, inactive: new[] { 1, 3 });
        Assert.Equal(3, r.S._pageCount);
        Assert.Equal(450f, r.Content.SizeDelta.X);
        Assert.Equal(new Vector2(175, 0), r.Content.AnchoredPosition);
        Assert.Equal(175f, r.S.fault);
        // Pages are numbered over active items only: page 2 is child 4, placed at x = 2 * 283 + 20
        // = 586, and its page position is the negative of that because the content moves left to
        // show it.
        var items = new[] { 0, 2, 4 };
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(new Vector2(283 * k + 20, -70), ((RectTransform)r.Content.GetChild(items[k])).AnchoredPosition);
            Assert.Equal(new Vector2(-(283 * k + 20), 0), r.S._pagePositions[k]);
        }
        Assert.Equal(0, r.S.GetNearestPage());
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(1, 1)]
    public void Glides_are_clamped_and_end_exactly_on_the_page(int asked, int page)
    {
        var r = new Rig(3);
        r.S.SetPage(asked - 1);
        r.S.NextScreen();
        // The page number changes at the call, while the content needs frames to arrive. Asking
        // for 7 passes the end of three pages and stops at index 2.
        Assert.Equal(page, r.S._currentPage);
        r.Frames(120);
        Assert.False(r.S._lerp);
        Assert.Equal(r.Target(page), r.Content.AnchoredPosition);
        Assert.Equal(page, r.S.GetNearestPage());
    }

    [Fact]
    public void A_swipe_back_from_the_first_page_stays_on_it()
    {
        var r = new Rig(3);
        r.S.OnBeginDrag(null);
        r.S.OnDrag(null);
        r.Content.AnchoredPosition += new Vector2(150, 0);
        // Three frames are 0.05 s, so the 150 units count as a quick swipe back, but page 0 has no
        // page before it.
        r.Frames(3);
        r.S.OnEndDrag(null);
        Assert.Equal(0, r.S._currentPage);
        r.Frames(120);
        Assert.Equal(r.Target(0), r.Content.AnchoredPosition);
    }

    [Fact]
    public void Next_on_the_last_page_ends_on_the_next_frame_and_settling_without_movement_stays()
    {
        var r = new Rig(3);
        r.S.SetPage(1);
        r.S.NextScreen();
        r.Frames(120);
        // The content already rests on the last page, so this glide has no distance to cover: it
        // is on after the call and over one frame later.
        r.S.NextScreen();
        Assert.True(r.S._lerp);
        r.Frames(1);
        Assert.False(r.S._lerp);

        r.S.OnBeginDrag(null);
        r.S.OnDrag(null);
        r.S.OnEndDrag(null);
        r.Frames(30);
        Assert.Equal(2, r.S._currentPage);
        Assert.Equal(r.Target(2), r.Content.AnchoredPosition);
    }

    [Theory]
    [InlineData(-150f, 0.1f, 2)]   // quick swipe to lower x: one page forward
    [InlineData(150f, 0.1f, 0)]    // quick swipe to higher x: one page back
    [InlineData(-120f, 0.5f, 1)]   // too slow: nearest page
    [InlineData(-60f, 0.1f, 1)]    // too short: nearest page
    [InlineData(-800f, 0.1f, 4)]   // longer than the list is wide: nearest page
    public void Drag_end_decides_between_a_fast_swipe_and_the_nearest_page(float dx, float seconds, int page)
    {
        // Each row starts at rest on page 1 of six. Pages are 283 apart, so -120 is under half a
        // page and settles back, while -800 is about 2.8 pages and lands on page 4.
        var r = new Rig(6);
        r.S.SetPage(0);
        r.S.NextScreen();
        r.Frames(120);
        r.S.OnBeginDrag(null);
        r.S.OnDrag(null);
        r.Content.AnchoredPosition += new Vector2(dx, 0);
        // At 60 frames a second, 0.1 s becomes 6 frames and 0.5 s becomes 30; this is how the
        // element sees a quick or a slow drag.
        r.Frames((int)(seconds * 60));
        r.S.OnDrag(null);
        r.S.OnEndDrag(null);
        Assert.Equal(page, r.S._currentPage);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Both_or_neither_direction_warns_and_pages_horizontally(bool h, bool v)
    {
        var r = new Rig(3, horizontal: h, vertical: v);
        Assert.Contains("Confusing setting of horizontal/vertical direction. Default set to horizontal.", r.Log.Lines);
        Assert.True(r.S._horizontal);
    }

    [Fact]
    public void Indicator_with_the_wrong_icon_count_is_not_shown_and_the_right_one_follows_the_page()
    {
        var bad = new Rig(8, icons: 7);
        Assert.Contains("Different count of pages and selection icons - will not show page selection", bad.Log.Lines);
        Assert.False(bad.S._showPageSelection);

        var good = new Rig(3, icons: 3);
        good.S.NextScreen();
        good.Frames(120);
        Assert.Equal(1, good.S._previousPageSelectionIndex);
        Assert.Same(good.S.selectedPage, good.S._pageSelectionImages[1].Sprite);
        // The icon of the page just left must be put back, or two would look selected.
        Assert.Same(good.S.unselectedPage, good.S._pageSelectionImages[0].Sprite);
    }
}
