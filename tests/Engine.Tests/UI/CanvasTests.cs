/*
 * Checks how a canvas turns window size, scale mode and insets into its own size and scale, and
 * how anchored children follow. Each test sets properties, runs frames through UiFixture so that
 * layout catches up, and then compares pixel rectangles with values worked out by hand. Layout is
 * read only after those frames.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class CanvasTests
{
    /// <summary>
    /// The scale is relative to 720 by 1280, so a 540 wide window gives 0.75. Fit takes the smaller
    /// ratio: 720 / 1280 = 0.5625 in landscape, and the canvas is then 1280 / 0.5625 = 2275.56
    /// units wide.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, CanvasScaleMode.ScaleWithScreenSize, 1f, 720f, 1280f)]
    [InlineData(540, 960, CanvasScaleMode.ScaleWithScreenSize, 0.75f, 720f, 1280f)]
    [InlineData(1440, 2560, CanvasScaleMode.ScaleWithScreenSize, 2f, 720f, 1280f)]
    // Landscape: the width ratio 16/9 and height ratio 9/16 blend to 1 in log space.
    [InlineData(1280, 720, CanvasScaleMode.ScaleWithScreenSize, 1f, 1280f, 720f)]
    [InlineData(1280, 720, CanvasScaleMode.Fit, 0.5625f, 2275.5556f, 1280f)]
    [InlineData(1000, 1000, CanvasScaleMode.ConstantPixelSize, 1f, 1000f, 1000f)]
    public void Canvas_scales_to_the_screen(int w, int h, CanvasScaleMode mode, float scale, float cw, float ch)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = mode;
        f.Frames();
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        Assert.Equal(cw, f.Canvas.Size.X, 1);
        Assert.Equal(ch, f.Canvas.Size.Y, 1);
        // The canvas covers the screen exactly, in pixels.
        var r = f.Canvas.RectTransform.WorldRect;
        Assert.Equal(new Rect(0, 0, w, h), Round(r));
        Assert.Equal(new Vector2(w, h), f.Canvas.CanvasToScreen(f.Canvas.Size), new Vec2Comparer(0.01f));
        Assert.Equal(new Vector2(cw / 2, ch / 2), f.Canvas.ScreenToCanvas(new Vector2(w / 2f, h / 2f)), new Vec2Comparer(0.01f));
    }

    /// <summary>
    /// Fit works on the height left between the insets: 960 - 75 = 885 pixels give a scale of 885 /
    /// 1280 = 0.691, less than the 0.75 of the width.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 75f, 0f)]
    [InlineData(1280, 720, 56.25f, 0f)]
    [InlineData(360, 640, 0f, 50f)]
    public void A_canvas_lays_out_clear_of_a_banner_strip_unless_it_draws_the_strip(int w, int h, float bottom, float top)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.Fit;
        var strip = f.World.UI.CreateCanvas("Strip", 10);
        strip.ScaleMode = CanvasScaleMode.Fit;
        strip.KeepClearOfInsets = false;
        var footer = f.World.CreateUI("Footer", f.Canvas.Transform);
        ((RectTransform)footer.Transform).Place(new Vector2(0.5f, 0), new Vector2(100, 40), Vector2.Zero);
        f.World.Screen.InsetBottom = bottom;
        f.World.Screen.InsetTop = top;
        f.Frames();

        Assert.Equal(new Rect(0, bottom, w, h - bottom - top), Round(f.Canvas.RectTransform.WorldRect));
        Assert.Equal(MathF.Min(w / 720f, (h - bottom - top) / 1280f), f.Canvas.ScaleFactor, 4);
        // The footer is anchored to the bottom of the canvas, so it rests on the strip's upper
        // edge.
        Assert.Equal(bottom, ((RectTransform)footer.Transform).WorldRect.Y, 2);
        Assert.Equal(new Rect(0, 0, w, h), Round(strip.RectTransform.WorldRect));

        // The strip gone, the canvas has the whole window again.
        f.World.Screen.InsetBottom = f.World.Screen.InsetTop = 0;
        f.Frames();
        Assert.Equal(new Rect(0, 0, w, h), Round(f.Canvas.RectTransform.WorldRect));
    }

    [Fact]
    public void Resizing_the_window_relays_out_children_by_their_anchors()
    {
        var f = new UiFixture(720, 1280);
        var go = f.World.CreateUI("topRight", f.Canvas.Transform);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(100, 50);
        rt.AnchoredPosition = new Vector2(-10, -20);
        var bar = f.World.CreateUI("bottomBar", f.Canvas.Transform);
        ((RectTransform)bar.Transform).Stretch(left: 20, right: 20, top: 1180);
        f.Frames();
        // X is 720 - 10 - 100 = 610 and Y is 1280 - 20 - 50 = 1210.
        Assert.Equal(new Rect(610, 1210, 100, 50), Round(rt.WorldRect));

        f.World.Screen.Width = 540; f.World.Screen.Height = 960;
        f.Frames();
        // At scale 0.75 offsets shrink along with sizes: 540 - 7.5 - 75 = 457.5. The bar keeps
        // (720 - 40) * 0.75 = 510 pixels.
        Assert.Equal(new Rect(457.5f, 907.5f, 75, 37.5f), Round(rt.WorldRect));
        Assert.Equal(new Rect(15, 0, 510, 75), Round(((RectTransform)bar.Transform).WorldRect));
    }

    /// <summary>
    /// Drops float noise so that rectangles can be compared exactly.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}

sealed class Vec2Comparer : System.Collections.Generic.IEqualityComparer<Vector2>
{
    readonly float eps;
    public Vec2Comparer(float eps) { this.eps = eps; }
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness gives no finer one than a
    /// constant.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
