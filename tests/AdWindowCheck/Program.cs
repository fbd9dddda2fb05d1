using System.Diagnostics;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using XColor = Microsoft.Xna.Framework.Color;

namespace BubbleBazaar.AdWindowCheck;

/// <summary>
/// Shows the game's default interstitial over a plain game canvas in a real window and reports what happens
/// on standard output, one line per step, for the test that drives it with real X clicks:
/// "ad: close X Y" once the close button is up (X, Y in window pixels from the top-left; the frame is saved as
/// DIR/during.png first), "ad: closed game-clicks N" when the advert has gone, "ad: game-click N" when the game
/// canvas itself is clicked (the frame is saved as DIR/after.png, and the program ends).
/// </summary>
public static class Program
{
    public const int Width = 540, Height = 960;
    public static readonly Engine.Color GameColour = Engine.Color.FromHex("#22B322");

    public static int Main(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
        Directory.CreateDirectory(dir);
        using var game = new AdWindowGame(dir);
        game.Run();
        return game.Finished ? 0 : 1;
    }
}

sealed class AdWindowGame : Microsoft.Xna.Framework.Game
{
    readonly string dir;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly MemoryLog log = new() { Next = new ConsoleLog() };
    World world;
    MobileAds sdk;
    AdController ads;
    UiRenderer ui;
    bool shown, reportedClose, reportedClosed;
    int gameClicks, lastReportedClicks;
    double closeSeenAt = -1;
    // The next frame drawn is saved here, then its line is printed.
    string saveAs, pendingLine;
    bool finishAfterSave;

    public bool Finished { get; private set; }

    sealed class ConsoleLog : ILogSink
    {
        public void Write(string line) { lock (this) Console.Out.WriteLine("log: " + line); }
    }

    public AdWindowGame(string dir)
    {
        this.dir = dir;
        new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Program.Width,
            PreferredBackBufferHeight = Program.Height,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Bubble Bazaar ad check";
    }

    static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    protected override void Initialize()
    {
        base.Initialize();
        var platform = new Platform
        {
            Settings = new MemorySettingsStore(),
            Audio = new RecordingAudioOutput(),
            App = new HeadlessApp(),
            Haptics = new RecordingHaptics(),
            Log = log,
            Input = new MonoGameInput(() => GraphicsDevice.PresentationParameters.BackBufferHeight),
            // A real network: answers come on its own thread after a short latency.
            AdNetwork = new HouseAdNetwork(seed: 7) { MinLatency = 0.05f, MaxLatency = 0.15f },
        };
        world = new World(platform, seed: 7);
        world.Screen.Width = Program.Width;
        world.Screen.Height = Program.Height;
        sdk = MobileAds.For(world);
        sdk.Overlay.CloseDelay = 1f;

        var canvas = world.UI.CreateCanvas("Game");
        var back = world.CreateUI("GameBack", canvas.Transform);
        ((RectTransform)back.Transform).Stretch();
        back.AddComponent<Image>().Color = Program.GameColour;
        back.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        ads = AdsSetup.Create(world);
    }

    protected override void LoadContent()
    {
        ui = new UiRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
    }

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        world.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
        double now = clock.Elapsed.TotalSeconds;
        if (!shown && log.Contains("Interstitial ad loaded."))
        {
            shown = true;
            ads.ShowInterstitialAd();
        }
        var close = world.Find("AdClose");
        if (close is not null && !reportedClose)
        {
            if (closeSeenAt < 0) closeSeenAt = now;
            else if (now - closeSeenAt > 0.3 && saveAs is null)
            {
                var c = ((RectTransform)close.Transform).WorldRect.Center;
                saveAs = Path.Combine(dir, "during.png");
                pendingLine = $"ad: close {(int)c.X} {(int)(Program.Height - c.Y)}";
                reportedClose = true;
            }
        }
        if (reportedClose && !reportedClosed && !sdk.Overlay.IsShowing && log.Contains("Interstitial ad closed."))
        {
            reportedClosed = true;
            Say($"ad: closed game-clicks {gameClicks}");
        }
        if (gameClicks != lastReportedClicks && reportedClosed && saveAs is null)
        {
            lastReportedClicks = gameClicks;
            saveAs = Path.Combine(dir, "after.png");
            pendingLine = $"ad: game-click {gameClicks}";
            finishAfterSave = true;
        }
        if (now > 90) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        GraphicsDevice.Clear(XColor.Black);
        ui.Draw(world, Program.Width, Program.Height);
        if (saveAs is not null)
        {
            var px = new XColor[Program.Width * Program.Height];
            GraphicsDevice.GetBackBufferData(px);
            for (int i = 0; i < px.Length; i++) px[i].A = 255;
            using (var tex = new Microsoft.Xna.Framework.Graphics.Texture2D(GraphicsDevice, Program.Width, Program.Height))
            {
                tex.SetData(px);
                using var file = File.Create(saveAs);
                tex.SaveAsPng(file, Program.Width, Program.Height);
            }
            saveAs = null;
            Say(pendingLine);
            if (finishAfterSave) { Finished = true; Exit(); }
        }
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        ui?.Dispose();
        world?.Dispose();
        base.UnloadContent();
    }
}
