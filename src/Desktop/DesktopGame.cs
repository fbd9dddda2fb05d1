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
    HostOptions options;
    readonly string dataDir;
    readonly ILogSink log;
    readonly GraphicsDeviceManager graphics;
    readonly Stopwatch clock = new();
    World world;
    readonly MonoGameInput input;
    readonly MonoGameAudio audio;
    readonly DesktopApp app;
    SqliteSettingsStore settings;
    // Opened on a worker while SDL makes the window and GL context (a first start creates the file with
    // synced writes: about 50 ms that would otherwise come before the first frame).
    readonly Task<SqliteSettingsStore> settingsOpening;
    readonly GamepadHaptics haptics;
    Task<(World, LaunchMode)> building;
    SceneRenderer scene;
    UiRenderer ui;
    FocusOverlay focusOverlay;
    bool quitRequested;
    bool screenshotTaken;
    long framesDrawn;
    double firstDrawAt = -1;
    bool f11WasDown, enterWasDown;
    LaunchMode mode;
    BenchScreen bench;
    readonly FrameProfiler profiler = new();
    readonly HeapSettler heapSettler;

    /// <summary>An idle window is still redrawn this often, in case the system lost its contents.</summary>
    public const double IdleRefreshSeconds = 0.5;
    const double IdleTickSeconds = 1.0 / 60;
    readonly IdleFrames idleFrames = new();
    long prepareTicks;
    bool haveDrawn, skippedLast, reportedIdle, forceDraw, coveredThisFrame;
    double lastDrawTime, lastTickTime;

    public const string SettledLine = "host: settled";
    int settledFrames;

    /// <summary>Frames not drawn because nothing had changed (for benchmarks and the quit line).</summary>
    public long FramesSkipped { get; private set; }

    public DesktopGame(HostOptions options, string dataDir, ILogSink log)
    {
        this.options = options;
        this.dataDir = dataDir;
        this.log = log;
        settingsOpening = Task.Run(() => new SqliteSettingsStore(dataDir, log.Write));
        heapSettler = HeapSettler.ForThisProcess(log.Write);
        graphics = HostGraphics.Create(this, options);
        input = new MonoGameInput(() => GraphicsDevice.PresentationParameters.BackBufferHeight, Window);
        audio = new MonoGameAudio(log.Write);
        haptics = new GamepadHaptics();
        app = new DesktopApp(new InternetProbe(options.EffectiveNetwork), log.Write, () => quitRequested = true);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Bubble Bazaar";
        Window.ClientSizeChanged += (_, _) => forceDraw = true;
        Activated += (_, _) => forceDraw = true;
        Deactivated += (_, _) => forceDraw = true;
    }

    public World World => world;

    /// <summary>Before <see cref="Microsoft.Xna.Framework.Game.Run"/>: opens the window at the size of <paramref name="fitted"/> (the default size shrunk to the display).</summary>
    public void UseWindowSize(HostOptions fitted)
    {
        options = fitted;
        graphics.PreferredBackBufferWidth = fitted.Width;
        graphics.PreferredBackBufferHeight = fitted.Height;
    }

    /// <summary>
    /// Before <see cref="Microsoft.Xna.Framework.Game.Run"/>, once the window size is final: builds the world and
    /// its first screen on a worker while SDL makes the window and GL context (nothing in them needs the
    /// device). <see cref="Initialize"/> takes them over; without this call it builds them itself.
    /// </summary>
    public void BuildAhead() => building ??= Task.Run(BuildWorld);

    (World, LaunchMode) BuildWorld()
    {
        var benchInput = options.BenchScreen is null ? null : new ScriptedInput();
        var platform = new Platform
        {
            Settings = settingsOpening.GetAwaiter().GetResult(),
            Audio = audio,
            App = app,
            Haptics = haptics,
            Log = log,
            Clipboard = new SdlClipboard(log.Write),
            // A benchmark plays from a script; the window's own input then only serves the window keys.
            Input = (IInputSource)benchInput ?? input,
        };
        var built = new World(platform, options.Seed);
        // The window's size as asked for; Initialize sets the back buffer's before the first frame.
        built.Screen.Width = options.Width;
        built.Screen.Height = options.Height;
        var launched = LaunchMode.Start(options, built, benchInput, log.Write);
        return (built, launched);
    }

    protected override void Initialize()
    {
        (world, mode) = building is null ? BuildWorld() : building.GetAwaiter().GetResult();
        settings = settingsOpening.GetAwaiter().GetResult();
        bench = mode.Bench;
        app.SetKeepAwake(true);
        UpdateScreenSize();
        log.Write($"host: started {options.Width}x{options.Height}{mode.Shown}, msaa {options.Msaa}, network {options.EffectiveNetwork.ToString().ToLowerInvariant()}, data {dataDir}");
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
        // The first frame laid out at a new size must be drawn, whatever the idle check makes of it.
        if (world.Screen.Width != pp.BackBufferWidth || world.Screen.Height != pp.BackBufferHeight) forceDraw = true;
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
        profiler.FrameBegin();
        UpdateScreenSize();
        float dt = mode.BeforeFrame((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (bench is { Ready: true }) profiler.Figures.StartMeasuring();
        profiler.WorldBegin();
        world.Frame(dt);
        profiler.WorldEnd();
        settings.RetryUnsaved();
        haptics.Update(clock.Elapsed.TotalSeconds);
        mode.AfterFrame(world, clock.Elapsed.TotalSeconds);
        ReportSettled();
        HandleWindowKeys(input.Keyboard);
        if (options.QuitAfterSeconds is double q && clock.Elapsed.TotalSeconds >= q) quitRequested = true;
        // Without a bench screen, --bench-frames measures a normal launch from its first frame on.
        if (bench is null && (options.BenchFrames is not null || options.BenchSeconds is not null)) profiler.Figures.StartMeasuring();
        if (options.BenchFrames is int bf && profiler.Figures.Frames >= bf) quitRequested = true;
        if (options.BenchSeconds is double bs && profiler.Figures.MeasuredSeconds >= bs) quitRequested = true;
        base.Update(gameTime);
        SkipIfUnchanged();
        heapSettler.AfterFrame();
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
        // A frame drawn whatever its hash says need not hash its picture.
        bool worldIdle = haveDrawn && world.Idle;
        // A scripted benchmark measures drawing, so it draws every frame; its idle variant does not.
        bool mayskip = bench is null || options.BenchIdle;
        bool wantSig = IdleFrames.WantsSignature(worldIdle, mayskip);
        long p0 = Stopwatch.GetTimestamp();
        var uiFrame = ui.Prepare(world, w, h, hash: wantSig);
        prepareTicks = Stopwatch.GetTimestamp() - p0;
        coveredThisFrame = uiFrame.CoversScreen;
        // The overlay's hash also notes where the ring moved, which its drawing reads: taken every frame.
        ulong focusSig = focusOverlay.Signature(world, w, h, clock.Elapsed.TotalSeconds);
        ulong? sig = null;
        if (wantSig)
        {
            var hash = new SignatureHash();
            hash.Add(uiFrame.Signature);
            hash.Add(uiFrame.CoversScreen ? 0UL : SceneRenderer.Signature(world, w, h));
            hash.Add(focusSig);
            sig = hash.Value;
        }
        bool mustDraw = forceDraw || quitRequested || clock.Elapsed.TotalSeconds - lastDrawTime >= IdleRefreshSeconds;
        bool skip = idleFrames.Skip(worldIdle, mayskip, mustDraw, sig, out bool same);
        if (!same) reportedIdle = false;
        skippedLast = skip;
        if (!skip) return;
        FramesSkipped++;
        profiler.FrameSkipped();
        if (!reportedIdle)
        {
            reportedIdle = true;
            log.Write("host: idle");
        }
        SuppressDraw();
    }

    /// <summary>
    /// Logs "host: settled" when the world has been <see cref="World.Settled"/>, with no key down, for two frames in a row, so the
    /// first of them has been drawn: a driver waits for the line instead of guessing how long its input takes.
    /// </summary>
    void ReportSettled()
    {
        // Any key still down is input not yet played out, also one the world reads only as it goes down (Escape).
        bool settled = world.Settled && input.Keyboard.GetPressedKeyCount() == 0;
        settledFrames = settled ? settledFrames + 1 : 0;
        if (settledFrames != 2) return;
        log.Write(SettledLine);
        // Idle frames may not be drawn, and drawing is what flushes the log.
        log.Flush();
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
            // A mode change recreates the back buffer, and without a window manager no size event follows.
            forceDraw = true;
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
        profiler.FrameDrawn(t0, t1 - t0, t2 - t1 + prepareTicks);
        if (firstDrawAt < 0)
        {
            profiler.Figures.FirstFrameDrawn();
            firstDrawAt = clock.Elapsed.TotalSeconds;
            log.Write("host: first frame drawn");
            // Off the frame thread once the table opens: its first trades then run compiled code.
            TradingWarmUp.Arm(log.Write);
        }
        framesDrawn++;
        if (quitRequested)
        {
            if (options.ScreenshotPath is not null && !screenshotTaken) SaveScreenshot(options.ScreenshotPath, w, h);
            Exit();
        }
        base.Draw(gameTime);
        log.Flush();
        profiler.DrawEnded();
    }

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
        log.Write(profiler.PhaseLine(framesDrawn, FramesSkipped));
        log.Write(FrameRate.Line(Math.Max(0, framesDrawn - 1), seconds));
        if (bench is not null) Console.WriteLine(profiler.Figures.Line(bench.Name, bench.Showing));
        else if (options.BenchFrames is not null || options.BenchSeconds is not null) Console.WriteLine(profiler.Figures.Line("start", true));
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

    protected override void Dispose(bool disposing)
    {
        // A window that never started still opened the settings on its worker: close them too.
        if (disposing && settings is null)
        {
            // A world built ahead reads the settings: let it finish first.
            try { building?.Wait(); }
            catch (Exception e) { log.Write($"host: the world built ahead failed: {e.GetType().Name}: {e.Message}"); }
            try { settingsOpening.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) { log.Write($"host: settings not closed: {e.GetType().Name}: {e.Message}"); }
        }
        base.Dispose(disposing);
    }
}
