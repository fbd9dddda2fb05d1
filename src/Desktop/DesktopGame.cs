using System.Diagnostics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XColor = Microsoft.Xna.Framework.Color;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace BubbleBazaar.Desktop;

/// <summary>
/// The MonoGame window: each frame it hands the back buffer size and input to the world, runs one engine
/// frame with the real (variable) frame time, then draws the 3D scene and the overlay on top. A frame in
/// which nothing could have changed the picture (the world is idle and what would be drawn hashes the
/// same as what was drawn) is not drawn: the last frame stays on screen and the loop sleeps to the next
/// display tick. "host: idle" is logged each time the host settles into such frames.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    readonly HostOptions options;
    readonly string dataDir;
    readonly ILogSink log;
    readonly GraphicsDeviceManager graphics;
    readonly Stopwatch clock = new();
    World world;
    MonoGameInput input;
    MonoGameAudio audio;
    SqliteSettingsStore settings;
    GamepadHaptics haptics;
    SceneRenderer scene;
    DemoController demo;
    UiRenderer ui;
    FocusOverlay focusOverlay;
    bool quitRequested;
    bool screenshotTaken;
    long framesDrawn;
    double firstDrawAt = -1;
    bool f11WasDown, enterWasDown;
    BenchScreen bench;
    ScriptedInput benchInput;
    readonly BenchFigures figures = new();
    long worldTicksThisFrame, worldBytesThisFrame;
    OpenScreen opener;

    /// <summary>An idle window is still redrawn this often, in case the system lost its contents.</summary>
    public const double IdleRefreshSeconds = 0.5;
    const double IdleTickSeconds = 1.0 / 60;
    ulong drawnSignature;
    long prepareTicks;
    bool haveDrawn, skippedLast, reportedIdle, forceDraw, coveredThisFrame;
    double lastDrawTime, lastTickTime;

    /// <summary>Frames not drawn because nothing had changed (for benchmarks and the quit line).</summary>
    public long FramesSkipped { get; private set; }

    public DesktopGame(HostOptions options, string dataDir, ILogSink log)
    {
        this.options = options;
        this.dataDir = dataDir;
        this.log = log;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync,
            // Multisampling is done in the scene's own target: a multisampled back buffer is not available everywhere.
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            GraphicsProfile = GraphicsProfile.HiDef,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Bubble Bazaar";
        Window.ClientSizeChanged += (_, _) => forceDraw = true;
        Activated += (_, _) => forceDraw = true;
        Deactivated += (_, _) => forceDraw = true;
    }

    public World World => world;

    protected override void Initialize()
    {
        input = new MonoGameInput(() => GraphicsDevice.PresentationParameters.BackBufferHeight, Window);
        audio = new MonoGameAudio(log.Write);
        haptics = new GamepadHaptics();
        var app = new DesktopApp(new InternetProbe(options.EffectiveNetwork), log.Write, () => quitRequested = true);
        var platform = new Platform
        {
            Settings = settings = new SqliteSettingsStore(dataDir, log.Write),
            Audio = audio,
            App = app,
            Haptics = haptics,
            Log = log,
            Clipboard = new SdlClipboard(log.Write),
            // A benchmark plays from a script; the window's own input then only serves the window keys.
            Input = options.BenchScreen is null ? input : (benchInput = new ScriptedInput()),
        };
        world = new World(platform, options.Seed);
        app.SetKeepAwake(true);
        UpdateScreenSize();

        string shown;
        if (options.BenchScreen is not null && GameApp.Configure(world))
        {
            bench = BenchScreen.Open(world, benchInput, options.BenchScreen, options.BenchIdle);
            shown = " bench " + options.BenchScreen;
        }
        else if (options.UiGallery) { UiGallery.Build(world); shown = " ui gallery"; }
        else if (options.Demo) { demo = DemoScene.Build(world); shown = " demo"; }
        else if (options.ToyPreview is not null && ToyPreview.TryParse(options.ToyPreview, out int level, out string stage))
        {
            world.Build(() => ToyPreview.Build(world, level, stage));
            shown = " toy preview " + options.ToyPreview;
        }
        else if (GameApp.Configure(world))
        {
            // Like a player build: the first scene (build index 0) opens at start unless the game already chose one.
            if (world.Scenes.ActiveSceneIndex < 0 && !world.Scenes.IsLoadPending) world.Scenes.LoadSceneNow(GameApp.ConsentScene);
            shown = "";
            if (options.Open is not null) opener = new OpenScreen(options.Open, log.Write);
        }
        else { demo = DemoScene.Build(world); shown = " demo (no game scenes yet)"; }
        log.Write($"host: started {options.Width}x{options.Height}{shown}, msaa {options.Msaa}, network {options.EffectiveNetwork.ToString().ToLowerInvariant()}, data {dataDir}");
        // Loads content, which needs the demo (if any) to exist already.
        base.Initialize();
    }

    protected override void LoadContent()
    {
        WindowIcon.Apply(Window.Handle, log.Write);
        scene = new SceneRenderer(GraphicsDevice, options.Msaa, log.Write, targetScale: SceneRenderer.DefaultTargetScale);
        ui = new UiRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        focusOverlay = new FocusOverlay(GraphicsDevice);
    }

    void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        world.Screen.Width = pp.BackBufferWidth;
        world.Screen.Height = pp.BackBufferHeight;
        TouchPanel.DisplayWidth = pp.BackBufferWidth;
        TouchPanel.DisplayHeight = pp.BackBufferHeight;
    }

    protected override void Update(GameTime gameTime)
    {
        if (!clock.IsRunning) clock.Start();
        // Nothing was presented last tick, so nothing waited for the display: wait here instead.
        if (skippedLast)
        {
            double wait = lastTickTime + IdleTickSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        lastTickTime = clock.Elapsed.TotalSeconds;
        figures.FrameBegin();
        UpdateScreenSize();
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (bench is not null)
        {
            bench.Step();
            if (bench.Ready) figures.StartMeasuring();
            // Fixed steps: the script's presses and drags land on the same frames at any frame rate.
            dt = 1f / 60f;
        }
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Frame(dt);
        worldTicksThisFrame = Stopwatch.GetTimestamp() - t0;
        worldBytesThisFrame = GC.GetAllocatedBytesForCurrentThread() - b0;
        tFrame += worldTicksThisFrame;
        settings.RetryUnsaved();
        haptics.Update(clock.Elapsed.TotalSeconds);
        opener?.Update(world, clock.Elapsed.TotalSeconds);
        HandleWindowKeys(input.Keyboard);
        if (options.QuitAfterSeconds is double q && clock.Elapsed.TotalSeconds >= q) quitRequested = true;
        // Without a bench screen, --bench-frames measures a normal launch from its first frame on.
        if (bench is null && (options.BenchFrames is not null || options.BenchSeconds is not null)) figures.StartMeasuring();
        if (options.BenchFrames is int bf && figures.Frames >= bf) quitRequested = true;
        if (options.BenchSeconds is double bs && figures.MeasuredSeconds >= bs) quitRequested = true;
        base.Update(gameTime);
        SkipIfUnchanged();
    }

    /// <summary>
    /// Lays the UI out for this frame and decides whether drawing it would change the picture. Errs on the
    /// side of drawing: any engine activity, a changed hash, a resize or focus change, a quit, or
    /// <see cref="IdleRefreshSeconds"/> since the last draw all draw.
    /// </summary>
    void SkipIfUnchanged()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        long p0 = Stopwatch.GetTimestamp();
        var uiFrame = ui.Prepare(world, w, h);
        prepareTicks = Stopwatch.GetTimestamp() - p0;
        coveredThisFrame = uiFrame.CoversScreen;
        var sig = new SignatureHash();
        sig.Add(uiFrame.Signature);
        sig.Add(uiFrame.CoversScreen ? 0UL : SceneRenderer.Signature(world, w, h));
        bool worldIdle = world.Idle;
        bool same = haveDrawn && worldIdle && sig.Value == drawnSignature;
        if (!same) reportedIdle = false;
        // A scripted benchmark measures drawing, so it draws every frame; its idle variant does not.
        bool mayskip = bench is null || options.BenchIdle;
        bool skip = same && mayskip && !forceDraw && !quitRequested && clock.Elapsed.TotalSeconds - lastDrawTime < IdleRefreshSeconds;
        skippedLast = skip;
        if (!skip)
        {
            drawnSignature = sig.Value;
            return;
        }
        FramesSkipped++;
        figures.FrameSkipped();
        if (!reportedIdle)
        {
            reportedIdle = true;
            log.Write("host: idle");
        }
        SuppressDraw();
    }

    void HandleWindowKeys(KeyboardState k)
    {
        bool f11 = k.IsKeyDown(Keys.F11);
        bool altEnter = k.IsKeyDown(Keys.Enter) && (k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt));
        if ((f11 && !f11WasDown) || (altEnter && !enterWasDown))
        {
            graphics.IsFullScreen = !graphics.IsFullScreen;
            if (!graphics.IsFullScreen)
            {
                graphics.PreferredBackBufferWidth = options.Width;
                graphics.PreferredBackBufferHeight = options.Height;
            }
            graphics.ApplyChanges();
        }
        f11WasDown = f11;
        enterWasDown = altEnter;
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        long t0 = Stopwatch.GetTimestamp();
        scene.Draw(world, w, h, hidden: coveredThisFrame);
        long t1 = Stopwatch.GetTimestamp();
        ui.Submit();
        focusOverlay.Draw(world, w, h, clock.Elapsed.TotalSeconds);
        long t2 = Stopwatch.GetTimestamp();
        haveDrawn = true;
        forceDraw = false;
        lastDrawTime = clock.Elapsed.TotalSeconds;
        tScene += t1 - t0; tOverlay += t2 - t1 + prepareTicks;
        // From the end of one Draw to the start of the next: mostly present, where a GL driver finishes the frame.
        if (lastEnd != 0) tOther += t0 - lastEnd;

        figures.FrameEnd(worldTicksThisFrame, worldBytesThisFrame, t1 - t0, t2 - t1 + prepareTicks);
        if (firstDrawAt < 0)
        {
            figures.FirstFrameDrawn();
            firstDrawAt = clock.Elapsed.TotalSeconds;
            log.Write("host: first frame drawn");
        }
        framesDrawn++;
        if (quitRequested)
        {
            if (options.ScreenshotPath is not null && !screenshotTaken) SaveScreenshot(options.ScreenshotPath, w, h);
            Exit();
        }
        base.Draw(gameTime);
        log.Flush();
        lastEnd = Stopwatch.GetTimestamp();
    }
    // CPU time per phase, for the line logged at quit (benchmarks read it).
    long tFrame, tScene, tOverlay, tOther, lastEnd;

    void SaveScreenshot(string path, int w, int h)
    {
        screenshotTaken = true;
        try
        {
            var px = new XColor[w * h];
            GraphicsDevice.GetBackBufferData(px);
            for (int i = 0; i < px.Length; i++) px[i].A = 255;
            using var tex = new XTexture2D(GraphicsDevice, w, h);
            tex.SetData(px);
            using var file = File.Create(path);
            tex.SaveAsPng(file, w, h);
            log.Write($"host: screenshot {path}");
        }
        catch (Exception e)
        {
            log.Write($"host: screenshot failed: {e.Message}");
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closed from outside (window manager): the back buffer still holds the last frame presented.
        if (options.ScreenshotPath is not null && !screenshotTaken && framesDrawn > 0)
        {
            var pp = GraphicsDevice.PresentationParameters;
            SaveScreenshot(options.ScreenshotPath, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        double seconds = clock.Elapsed.TotalSeconds - Math.Max(0, firstDrawAt);
        double f = Stopwatch.Frequency / 1000.0 * Math.Max(1, framesDrawn);
        log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame ms: world {tFrame / f:0.00}, scene {tScene / f:0.00}, ui {tOverlay / f:0.00}, present and rest {tOther / f:0.00}, {FramesSkipped} frames not drawn (idle)"));
        log.Write(FrameRate.Line(Math.Max(0, framesDrawn - 1), seconds));
        if (bench is not null) Console.WriteLine(figures.Line(bench.Name, bench.Showing));
        else if (options.BenchFrames is not null || options.BenchSeconds is not null) Console.WriteLine(figures.Line("start", true));
        world?.App.SetKeepAwake(false);
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        scene?.Dispose();
        ui?.Dispose();
        focusOverlay?.Dispose();
        audio?.Dispose();
        world?.Dispose();
        settings?.Dispose();
        base.UnloadContent();
    }
}
