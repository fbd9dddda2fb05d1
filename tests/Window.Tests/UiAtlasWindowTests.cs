/*
 * Runs a real MonoGame game for three frames to see whether a magnified 2 x 1 texture, half red
 * and half blue, picks up green from the textures placed beside it. The test builds the world
 * first, because the game's callbacks advance and draw it. OneFrame draws into an off-screen
 * target and copies the pixels out, and once Run returns the test scans the area the layout gives
 * the image.
 */
using System.Numerics;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using Texture2D = BubbleBazaar.Engine.Texture2D;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// Small textures share atlas pages: drawn magnified, an image must show only its own texels right up to
/// its edges (clamped, as a texture of its own), never its neighbours' on the page.
/// </summary>
[Collection("x")]
public sealed class UiAtlasWindowTests
{
    const int W = 360, H = 200;

    sealed class OneFrame : Microsoft.Xna.Framework.Game
    {
        readonly World world;
        public XColor[] Pixels;
        UiRenderer ui;
        RenderTarget2D target;
        int frames;

        public OneFrame(World world)
        {
            this.world = world;
            // The manager registers itself with the game, so no reference is kept. The 320 x 240
            // back buffer need not match the picture, which is drawn into a W x H target.
            new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 240, PreferMultiSampling = false };
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            ui = new UiRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            target = new RenderTarget2D(GraphicsDevice, W, H, false, SurfaceFormat.Color, DepthFormat.None);
        }

        protected override void Update(Microsoft.Xna.Framework.GameTime gameTime) => world.Frame(1 / 60f);

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(XColor.Black);
            ui.Draw(world, W, H);
            GraphicsDevice.SetRenderTarget(null);
            // The first two frames are drawn and dropped; the third is read back, after the target
            // has been unbound. Pixels is a plain array, so it outlives the game's disposal.
            if (++frames < 3) return;
            Pixels = new XColor[W * H];
            target.GetData(Pixels);
            ui.Dispose();
            target.Dispose();
            Exit();
        }
    }

    static Texture2D Solid(int w, int h, Func<int, int, (byte r, byte g, byte b)> at)
    {
        var t = new Texture2D(w, h, "test");
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = at(x, y);
                // Four bytes a texel, row by row from 0: in a 2-wide texture, texel (1, 0) starts
                // at byte 4.
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        t.MarkChanged();
        return t;
    }

    [Fact]
    public void A_magnified_image_shows_its_own_edge_texels_and_none_of_its_neighbours()
    {
        using var display = TestDisplay.Acquire();
        var world = new World(Platform.Headless(), 1);
        world.Screen.Width = W;
        world.Screen.Height = H;
        // Placed one after the other, so they sit side by side and one above the other on a page.
        var split = Solid(2, 1, (x, _) => x == 0 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255));
        var green = Solid(2, 1, (_, _) => (0, 255, 0));
        var greenBelow = Solid(2, 2, (_, _) => (0, 255, 0));
        RectTransform shown = null;
        world.Build(() =>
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
                // Offsets come out as -115, 0 and 115, leaving 15 units between the 100-wide
                // images so that no green is drawn inside the first.
                r.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(-115 + 115 * k++, 0));
                shown ??= r;
            }
        });
        XColor[] px;
        using (var game = new OneFrame(world)) { game.Run(); px = game.Pixels; }
        Assert.NotNull(px);
        // The screen is y-up, the read-back rows top-down.
        XColor At(int x, int y) => px[(H - 1 - y) * W + x];

        var box = shown.WorldRect;
        // Every pixel of the image: red or blue or their blend, no green, and pure at the edges.
        int x0 = (int)MathF.Ceiling(box.X), x1 = (int)MathF.Floor(box.XMax) - 1;
        // Rounding inward, here as for x, keeps only pixels wholly inside the image: edges at 15.4
        // and 115.4 give 16 to 114.
        int y0 = (int)MathF.Ceiling(box.Y), y1 = (int)MathF.Floor(box.YMax) - 1;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = At(x, y);
                Assert.True(c.G <= 2, $"green at ({x}, {y}): {c}");
            }
            var left = At(x0, y);
            var right = At(x1, y);
            // A green neighbour blended in at the edge would pull red below 253, so this catches a
            // bleed from the side as well as a wrong colour.
            Assert.True(left.R >= 253 && left.B <= 2, $"left edge at row {y}: {left}");
            Assert.True(right.B >= 253 && right.R <= 2, $"right edge at row {y}: {right}");
        }
    }
}
