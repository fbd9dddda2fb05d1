using System.Numerics;
using BubbleBazaar.Engine;
using XColor = Microsoft.Xna.Framework.Color;
using Texture2D = BubbleBazaar.Engine.Texture2D;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// Small textures share atlas pages: drawn magnified, an image must show only its own texels right up to
/// its edges (clamped, as a texture of its own), never its neighbours' on the page. Drawn in
/// <see cref="UiGalleryWindowTests"/>' game (one MonoGame window a test process).
/// </summary>
static class UiAtlasPictures
{
    public sealed class Shot
    {
        public int Width = 360, Height = 200;
        public Action<World> Build;
        public bool FreshRenderer;
        public string What;
        public RectTransform Shown;
    }

    static Texture2D Solid(int w, int h, Func<int, int, (byte r, byte g, byte b)> at)
    {
        var t = new Texture2D(w, h, "test");
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = at(x, y);
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// The same textures drawn twice: by the renderer that places them, then by a new renderer, which finds
    /// their slots on the first one's pages (gone) and must place them on its own.
    /// </summary>
    public static List<Shot> Shots()
    {
        // Placed one after the other, so they sit side by side and one above the other on a page.
        var split = Solid(2, 1, (x, _) => x == 0 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255));
        var green = Solid(2, 1, (_, _) => (0, 255, 0));
        var greenBelow = Solid(2, 2, (_, _) => (0, 255, 0));
        var shots = new List<Shot> { new() { What = "first renderer" }, new() { What = "a new renderer", FreshRenderer = true } };
        foreach (var shot in shots)
            shot.Build = world => world.Build(() =>
            {
                var root = world.CreateUI("Root");
                root.AddComponent<Canvas>();
                var rt = (RectTransform)root.Transform;
                int k = 0;
                foreach (var tex in new[] { split, green, greenBelow })
                {
                    var img = world.CreateUI("Image" + k, rt).AddComponent<Image>();
                    img.Sprite = new Sprite(tex);
                    img.RaycastTarget = false;
                    var r = (RectTransform)img.Transform;
                    r.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(-115 + 115 * k++, 0));
                    if (tex == split) shot.Shown = r;
                }
            });
        return shots;
    }

    /// <summary>The magnified red|blue image: no green anywhere in it, pure red and pure blue at its edges.</summary>
    public static void Check(XColor[] px, Shot shot)
    {
        Assert.NotNull(px);
        int w = shot.Width, h = shot.Height;
        // The screen is y-up, the read-back rows top-down.
        XColor At(int x, int y) => px[(h - 1 - y) * w + x];
        var box = shot.Shown.WorldRect;
        int x0 = (int)MathF.Ceiling(box.X), x1 = (int)MathF.Floor(box.XMax) - 1;
        int y0 = (int)MathF.Ceiling(box.Y), y1 = (int)MathF.Floor(box.YMax) - 1;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = At(x, y);
                Assert.True(c.G <= 2, $"{shot.What}: green at ({x}, {y}): {c}");
            }
            var left = At(x0, y);
            var right = At(x1, y);
            Assert.True(left.R >= 253 && left.B <= 2, $"{shot.What}: left edge at row {y}: {left}");
            Assert.True(right.B >= 253 && right.R <= 2, $"{shot.What}: right edge at row {y}: {right}");
        }
    }
}
