using System.Diagnostics;
using System.Numerics;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using Xunit;
using XColor = Microsoft.Xna.Framework.Color;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// Opens a real MonoGame window under Xvfb, draws the UI gallery with the UI renderer and reads the
/// pixels back: the canvas must be drawn where the layout says, with its colours, masks and text.
/// Set UI_GALLERY_PNG to keep the screenshot.
/// </summary>
public class UiGalleryWindowTests
{
    sealed class GalleryGame : Microsoft.Xna.Framework.Game
    {
        readonly int width, height;
        readonly Action<World, ScriptedInput, int> script;
        readonly int frames;
        UiRenderer ui;
        RenderTarget2D target;
        int frame;
        public World World;
        public XColor[] Pixels;

        public GalleryGame(int width, int height, int frames, Action<World, ScriptedInput, int> script)
        {
            this.width = width; this.height = height; this.frames = frames; this.script = script;
            new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, PreferMultiSampling = false };
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            World = new World(Platform.Headless(), 1);
            World.Screen.Width = width;
            World.Screen.Height = height;
            UiGallery.Build(World);
            ui = new UiRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        }

        protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
        {
            script?.Invoke(World, (ScriptedInput)World.Platform.Input, frame);
            World.Frame(1 / 60f);
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(XColor.Black);
            ui.Draw(World, width, height);
            GraphicsDevice.SetRenderTarget(null);
            if (++frame >= frames)
            {
                Pixels = new XColor[width * height];
                target.GetData(Pixels);
                var keep = Environment.GetEnvironmentVariable("UI_GALLERY_PNG");
                if (!string.IsNullOrEmpty(keep))
                    using (var f = File.Create(keep)) target.SaveAsPng(f, width, height);
                ui.Dispose();
                Exit();
            }
        }
    }

    static void EnsureDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!File.Exists("/usr/bin/Xvfb")) throw new InvalidOperationException("Xvfb is missing: install the xvfb package to run window tests");
        const string display = ":97";
        if (!File.Exists("/tmp/.X11-unix/X97"))
        {
            Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $"{display} -screen 0 1280x1400x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true });
            for (int i = 0; i < 50 && !File.Exists("/tmp/.X11-unix/X97"); i++) Thread.Sleep(100);
        }
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }

    static GalleryGame Run(int w, int h, int frames, Action<World, ScriptedInput, int> script = null)
    {
        EnsureDisplay();
        var g = new GalleryGame(w, h, frames, script);
        g.Run();
        g.Dispose();
        return g;
    }

    /// <summary>Pixel at a screen point in the engine's convention (bottom-left origin).</summary>
    static XColor At(GalleryGame g, int w, int h, Vector2 p) => g.Pixels[(h - 1 - (int)p.Y) * w + (int)p.X];

    static Vector2 CentreOf(World world, string name) => ((RectTransform)world.Find(name).Transform).WorldRect.Center;

    static bool Near(XColor c, string hex, int tol = 14)
    {
        var e = Engine.Color.FromHex(hex);
        return Math.Abs(c.R - e.R * 255) <= tol && Math.Abs(c.G - e.G * 255) <= tol && Math.Abs(c.B - e.B * 255) <= tol;
    }

    [Fact]
    public void Gallery_draws_its_controls_where_the_layout_puts_them_and_a_press_darkens_the_button()
    {
        const int w = 540, h = 960;
        Vector2 play = default;
        var g = Run(w, h, 12, (world, input, frame) =>
        {
            if (frame == 2) { play = CentreOf(world, "PLAY"); input.Press(play + new Vector2(0, 20)); }
        });
        var world = g.World;
        // Background gradient near the top is the pale pink.
        Assert.True(Near(At(g, w, h, new Vector2(w / 2f, h - 3)), "#FFE9F3", 10), $"{At(g, w, h, new Vector2(w / 2f, h - 3))}");
        // STORE face is the secondary blue; PLAY, held down, is darker than its rest colour.
        var store = At(g, w, h, CentreOf(world, "STORE") + new Vector2(-50, 20));
        Assert.True(Near(store, "#6EC6FF"), $"store {store}");
        var pressed = At(g, w, h, play + new Vector2(-50, 20));
        var rest = Engine.Color.FromHex("#FF6FA5");
        Assert.True(pressed.R < rest.R * 255 - 5 && pressed.G < rest.G * 255 - 3, $"pressed {pressed}");
        // The label on the button is white text: some white pixels inside the face.
        int whites = 0;
        for (int dx = -40; dx <= 40; dx++)
        for (int dy = -10; dy <= 10; dy++)
        {
            var c = At(g, w, h, CentreOf(world, "STORE") + new Vector2(dx, dy));
            if (c.R > 240 && c.G > 240 && c.B > 240) whites++;
        }
        Assert.True(whites > 30, $"label pixels {whites}");
        // Toys past the right edge of the masked list are clipped: the area right of the list shows the background.
        var list = ((RectTransform)world.Find("ToyList").Transform).WorldRect;
        var outside = At(g, w, h, new Vector2(list.XMax + 6, list.Center.Y));
        Assert.True(Near(outside, "#E6F0FF", 16) || Near(outside, "#EAEDFA", 16), $"outside mask {outside}");
    }
}
