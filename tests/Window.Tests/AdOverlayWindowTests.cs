using System.Diagnostics;
using System.Numerics;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using XColor = Microsoft.Xna.Framework.Color;

namespace BubbleBazaar.Window.Tests;

/// <summary>In-process MonoGame windows must not overlap other tests' windows, so this collection runs alone.</summary>
[CollectionDefinition("ad-window", DisableParallelization = true)]
public sealed class AdWindowCollection : ICollectionFixture<XServer> { }

/// <summary>
/// A real window under X with the real UI renderer, real mouse input and a real (threaded) house-ad network:
/// the game's ad controller shows its interstitial over a game canvas, and a real X click on the close
/// button takes it away without reaching the game; the next click does reach it. Set AD_WINDOW_PNG (a path
/// ending in .png) to keep the two frames.
/// </summary>
[Collection("ad-window")]
public sealed class AdOverlayWindowTests
{
    const int W = 540, H = 960;
    const string Title = "Bubble Bazaar ad check";
    static readonly Engine.Color GameColour = Engine.Color.FromHex("#8BE08B");

    readonly XServer x;
    public AdOverlayWindowTests(XServer x) { this.x = x; }

    // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int NativeSetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    static extern int NativeUnsetEnv(string name);

    static void SetDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null) NativeUnsetEnv("DISPLAY");
        else NativeSetEnv("DISPLAY", display, 1);
    }

    sealed class AdWindowGame : Microsoft.Xna.Framework.Game
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        public readonly MemoryLog Log = new();
        public World World;
        public MobileAds Sdk;
        AdController ads;
        UiRenderer ui;
        bool shown;
        int shots;

        // Shared with the test thread.
        public volatile bool Quit, CaptureRequested;
        public volatile XColor[] Captured;
        public volatile int GameClicks;
        public volatile bool OverlayUp;
        public Vector2? CloseCentre;
        public readonly object Gate = new();

        public AdWindowGame()
        {
            new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = W, PreferredBackBufferHeight = H, PreferMultiSampling = false };
            IsFixedTimeStep = false;
            IsMouseVisible = true;
            Window.Title = Title;
        }

        protected override void Initialize()
        {
            base.Initialize();
            Window.Title = Title;
            var platform = new Platform
            {
                Settings = new MemorySettingsStore(),
                Audio = new RecordingAudioOutput(),
                App = new HeadlessApp(),
                Haptics = new RecordingHaptics(),
                Log = Log,
                Input = new MonoGameInput(() => GraphicsDevice.PresentationParameters.BackBufferHeight),
                AdNetwork = new HouseAdNetwork(seed: 7) { MinLatency = 0.05f, MaxLatency = 0.15f },
            };
            World = new World(platform, seed: 7);
            World.Screen.Width = W;
            World.Screen.Height = H;
            Sdk = MobileAds.For(World);
            Sdk.Overlay.CloseDelay = 1f;

            var game = World.UI.CreateCanvas("Game");
            var back = World.CreateUI("GameBack", game.Transform);
            ((RectTransform)back.Transform).Stretch();
            back.AddComponent<Image>().Color = GameColour;
            back.AddComponent<Button>().OnClick.AddListener(() => GameClicks++);
            ads = AdsSetup.Create(World);
        }

        protected override void LoadContent()
        {
            ui = new UiRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        }

        protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
        {
            World.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
            if (!shown && Log.Contains("Interstitial ad loaded."))
            {
                shown = true;
                ads.ShowInterstitialAd();
            }
            OverlayUp = Sdk.Overlay.IsShowing;
            var close = World.Find("AdClose");
            lock (Gate) CloseCentre = close is null ? null : ((RectTransform)close.Transform).WorldRect.Center;
            if (Quit || clock.Elapsed.TotalSeconds > 90) Exit();
            base.Update(gameTime);
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.Clear(XColor.Black);
            ui.Draw(World, W, H);
            if (CaptureRequested)
            {
                var px = new XColor[W * H];
                GraphicsDevice.GetBackBufferData(px);
                var keep = Environment.GetEnvironmentVariable("AD_WINDOW_PNG");
                if (!string.IsNullOrEmpty(keep))
                {
                    for (int i = 0; i < px.Length; i++) px[i].A = 255;
                    using var tex = new Microsoft.Xna.Framework.Graphics.Texture2D(GraphicsDevice, W, H);
                    tex.SetData(px);
                    using var file = File.Create(keep.Replace(".png", $"-{++shots}.png"));
                    tex.SaveAsPng(file, W, H);
                }
                Captured = px;
                CaptureRequested = false;
            }
            base.Draw(gameTime);
        }

        protected override void UnloadContent()
        {
            ui?.Dispose();
            World?.Dispose();
            base.UnloadContent();
        }
    }

    static void WaitFor(Func<bool> condition, string what, int seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"timed out waiting for {what}");
            Thread.Sleep(50);
        }
    }

    static XColor[] Capture(AdWindowGame game)
    {
        game.Captured = null;
        game.CaptureRequested = true;
        WaitFor(() => game.Captured is not null, "a captured frame");
        return game.Captured;
    }

    static double GameShare(XColor[] px)
    {
        int n = 0;
        foreach (var c in px)
            if (Math.Abs(c.R - GameColour.R * 255) < 12 && Math.Abs(c.G - GameColour.G * 255) < 12 && Math.Abs(c.B - GameColour.B * 255) < 12) n++;
        return n / (double)px.Length;
    }

    static void Click(Dictionary<string, string> env, string window, Vector2 screen)
    {
        // Engine screens count from the bottom; X windows from the top.
        Tools.Run("xdotool", env, "mousemove", "--window", window, ((int)screen.X).ToString(), ((int)(H - screen.Y)).ToString());
        Thread.Sleep(150);
        Tools.Run("xdotool", env, "mousedown", "1");
        Thread.Sleep(120); // the mouse is polled once a frame
        Tools.Run("xdotool", env, "mouseup", "1");
    }

    [Fact]
    public void An_interstitial_covers_the_game_and_a_real_click_on_its_close_button_takes_it_away()
    {
        var previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(x.Display);
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        Exception failure = null;
        XColor[] during = null, after = null;
        int clicksAfterClose = -1;
        try
        {
            using var game = new AdWindowGame();
            var script = new Thread(() =>
            {
                try
                {
                    string window = null;
                    WaitFor(() =>
                    {
                        var (code, output) = Tools.Run("xdotool", env, "search", "--onlyvisible", "--pid", Environment.ProcessId.ToString());
                        if (code != 0) (code, output) = Tools.Run("xdotool", env, "search", "--onlyvisible", "--name", $"^{Title}$");
                        window = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                        return code == 0 && window is not null;
                    }, "the window");
                    Vector2 close = default;
                    WaitFor(() => { lock (game.Gate) { if (game.CloseCentre is { } c) { close = c; return true; } } return false; }, "the advert's close button");
                    Thread.Sleep(300);
                    during = Capture(game);

                    Click(env, window, close);
                    WaitFor(() => !game.OverlayUp && game.Log.Contains("Interstitial ad closed."), "the advert to close");
                    Thread.Sleep(300);
                    clicksAfterClose = game.GameClicks;

                    Click(env, window, close);
                    WaitFor(() => game.GameClicks == 1, "the game's own click");
                    after = Capture(game);
                }
                catch (Exception e) { failure = e; }
                finally { game.Quit = true; }
            }) { IsBackground = true };
            script.Start();
            game.Run();
            script.Join(TimeSpan.FromSeconds(30));
        }
        finally { SetDisplay(previousDisplay); }

        if (failure is not null) throw new Exception("window script failed", failure);
        Assert.True(GameShare(during) < 0.01, $"the game shows through the advert: {GameShare(during):P1}");
        Assert.Equal(0, clicksAfterClose);
        Assert.True(GameShare(after) > 0.8, $"the game is hidden after the advert closed: {GameShare(after):P1}");
    }
}
