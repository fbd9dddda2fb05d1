using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using Xunit;
using XColor = Microsoft.Xna.Framework.Color;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// Opens one real MonoGame window under Xvfb and draws the UI gallery with the UI renderer at several
/// screen sizes (into render targets of those sizes), then reads the pixels back: the canvas must be
/// drawn where the layout says, with its colours, press visuals, masks and text. Set UI_GALLERY_PNG
/// (a path ending in .png) to keep the screenshots.
/// </summary>
// Shares the window-test collection so it never runs beside a test that uses the shared X server.
[Collection("x")]
public class UiGalleryWindowTests
{
    sealed class Shot
    {
        public int Width, Height, Frames;
        public Action<World, ScriptedInput, int> Script;
        // What the shot's world shows (the gallery when null), and whether it is drawn by a new UI renderer.
        public Action<World> Build;
        public bool FreshRenderer;
        public World World;
        public XColor[] Pixels;

        public XColor At(Vector2 p) => Pixels[(Height - 1 - (int)p.Y) * Width + (int)p.X];
        public Vector2 CentreOf(string name) => ((RectTransform)World.Find(name).Transform).WorldRect.Center;
    }

    sealed class GalleryGame : Microsoft.Xna.Framework.Game
    {
        readonly List<Shot> shots;
        UiRenderer ui;
        RenderTarget2D target;
        int index = -1, frame;

        public GalleryGame(List<Shot> shots)
        {
            this.shots = shots;
            new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 240, PreferMultiSampling = false };
            IsFixedTimeStep = false;
        }

        Shot Current => shots[index];

        protected override void LoadContent()
        {
            ui = new UiRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            Next();
        }

        void Next()
        {
            index++;
            frame = 0;
            target?.Dispose();
            if (index >= shots.Count) { ui.Dispose(); Exit(); return; }
            var s = Current;
            s.World = new World(Platform.Headless(), 1);
            s.World.Screen.Width = s.Width;
            s.World.Screen.Height = s.Height;
            (s.Build ?? UiGallery.Build)(s.World);
            if (s.FreshRenderer)
            {
                ui.Dispose();
                ui = new UiRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            }
            target = new RenderTarget2D(GraphicsDevice, s.Width, s.Height, false, SurfaceFormat.Color, DepthFormat.None);
        }

        protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
        {
            if (index >= shots.Count) return;
            Current.Script?.Invoke(Current.World, (ScriptedInput)Current.World.Platform.Input, frame);
            Current.World.Frame(1 / 60f);
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            if (index >= shots.Count) return;
            var s = Current;
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(XColor.Black);
            ui.Draw(s.World, s.Width, s.Height);
            GraphicsDevice.SetRenderTarget(null);
            if (++frame < s.Frames) return;
            s.Pixels = new XColor[s.Width * s.Height];
            target.GetData(s.Pixels);
            var keep = Environment.GetEnvironmentVariable("UI_GALLERY_PNG");
            if (!string.IsNullOrEmpty(keep))
                using (var f = File.Create(keep.Replace(".png", $"-{s.Width}x{s.Height}.png"))) target.SaveAsPng(f, s.Width, s.Height);
            Next();
        }
    }

    static bool Near(XColor c, string hex, int tol = 14)
    {
        var e = Engine.Color.FromHex(hex);
        return Math.Abs(c.R - e.R * 255) <= tol && Math.Abs(c.G - e.G * 255) <= tol && Math.Abs(c.B - e.B * 255) <= tol;
    }

    static bool White(XColor c) => c.R > 240 && c.G > 240 && c.B > 240;

    [Fact]
    public void Gallery_draws_where_the_layout_says_at_every_window_size()
    {
        using var display = TestDisplay.Acquire();
        Vector2 play = default;
        var pressed = new Shot
        {
            Width = 540, Height = 960, Frames = 12,
            Script = (world, input, frame) =>
            {
                if (frame == 2) { play = ((RectTransform)world.Find("PLAY").Transform).WorldRect.Center; input.Press(play + new Vector2(0, 20)); }
            },
        };
        // Hovering the level pill must not move anything.
        Action<World, ScriptedInput, int> hoverLevel = (world, input, frame) =>
        {
            if (frame == 1) input.MoveTo(((RectTransform)world.Find("LevelPill").Transform).WorldRect.Center);
        };
        var sizes = new[] { new Shot { Width = 1280, Height = 720, Frames = 6, Script = hoverLevel }, new Shot { Width = 720, Height = 1280, Frames = 6, Script = hoverLevel } };
        var shots = new List<Shot> { pressed };
        shots.AddRange(sizes);
        // One game a test process: a second MonoGame window in the same process may crash SDL, so the
        // atlas's shots run here too.
        var atlas = UiAtlasPictures.Shots();
        foreach (var a in atlas) shots.Add(new Shot { Width = a.Width, Height = a.Height, Frames = 3, Build = a.Build, FreshRenderer = a.FreshRenderer });
        var (together, apart) = UiShadowRimPictures.Builds();
        var rims = new[] { together, apart }.Select(b => new Shot { Width = UiShadowRimPictures.Width, Height = UiShadowRimPictures.Height, Frames = 3, Build = b }).ToArray();
        shots.AddRange(rims);
        using (var game = new GalleryGame(shots)) game.Run();
        for (int i = 0; i < atlas.Count; i++) UiAtlasPictures.Check(shots[shots.Count - rims.Length - atlas.Count + i].Pixels, atlas[i]);
        UiShadowRimPictures.Check(rims[0].Pixels, rims[1].Pixels);

        // Background gradient near the top is the pale pink.
        var top = pressed.At(new Vector2(270, 957));
        Assert.True(Near(top, "#FFE9F3", 10), $"top {top}");
        // STORE is the secondary blue; PLAY, held down, is darker than its rest colour.
        var store = pressed.At(pressed.CentreOf("STORE") + new Vector2(-50, 20));
        Assert.True(Near(store, "#6EC6FF"), $"store {store}");
        var held = pressed.At(play + new Vector2(-50, 20));
        var rest = Engine.Color.FromHex("#FF6FA5");
        Assert.True(held.R < rest.R * 255 - 5 && held.G < rest.G * 255 - 3, $"pressed {held}");
        // The white label on the STORE button.
        int whites = 0;
        for (int dx = -40; dx <= 40; dx++)
            for (int dy = -10; dy <= 10; dy++)
                if (White(pressed.At(pressed.CentreOf("STORE") + new Vector2(dx, dy)))) whites++;
        Assert.True(whites > 30, $"label pixels {whites}");
        // Toys past the right edge of the masked list are clipped away.
        var list = ((RectTransform)pressed.World.Find("ToyList").Transform).WorldRect;
        var outside = pressed.At(new Vector2(list.XMax + 6, list.Center.Y));
        Assert.True(Near(outside, "#E8EFFC", 16), $"outside mask {outside}");

        foreach (var s in sizes)
        {
            float scale = Canvas.ComputeScaleFactor(CanvasScaleMode.ScaleWithScreenSize, new Vector2(720, 1280), 0.5f, s.Width, s.Height);
            // The pills sit 24 canvas units from the top corners, 220 x 72.
            var coin = new Vector2((24 + 110) * scale, s.Height - (24 + 36) * scale);
            var level = new Vector2(s.Width - (24 + 110) * scale, s.Height - (24 + 36) * scale);
            Assert.True(Vector2.Distance(coin, s.CentreOf("CoinPill")) < 0.5f, $"{s.Width}x{s.Height} coin pill at {s.CentreOf("CoinPill")}");
            Assert.True(Vector2.Distance(level, s.CentreOf("LevelPill")) < 0.5f, $"{s.Width}x{s.Height} level pill at {s.CentreOf("LevelPill")}");
            var inPill = s.At(level + new Vector2(100 * scale, 0));
            Assert.True(White(inPill), $"{s.Width}x{s.Height} pill {inPill}");
            var corner = s.At(new Vector2(s.Width - 3, s.Height - 3));
            Assert.True(Near(corner, "#FFE9F3", 12), $"{s.Width}x{s.Height} corner {corner}");
        }
    }
}
