/*
 * Runs a window loop that does almost no work, so its timings show the cost of clearing, resolving
 * and presenting alone. Update opens a frame's measurement and checks the limits from the options;
 * Draw does the rendering, counts the frame and closes the measurement. FrameRate formats the
 * result for the timed quit, while BenchFigures supplies the line for benchmark limits.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Frame-rate baseline for benchmarks: clears a target with the same size and multisampling as the host's
/// scene target, resolves it to the back buffer and presents. Nothing else.
/// </summary>
public sealed class EmptyLoopGame : Microsoft.Xna.Framework.Game
{
    readonly HostOptions options;
    readonly GraphicsDeviceManager graphics;
    /// <summary>
    /// Stays null when multisampling is off; Draw then clears the back buffer directly and skips
    /// the copy.
    /// </summary>
    RenderTarget2D target;
    SpriteBatch batch;
    readonly Stopwatch clock = new();
    long frames;
    readonly BenchFigures figures = new();

    public EmptyLoopGame(HostOptions options)
    {
        this.options = options;
        graphics = HostGraphics.Create(this, options);
        Window.Title = "Bubble Bazaar (empty loop)";
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        if (options.Msaa > 0)
            target = new RenderTarget2D(GraphicsDevice, options.Width, options.Height, false, SurfaceFormat.Color, DepthFormat.Depth24, options.Msaa, RenderTargetUsage.DiscardContents);
    }

    protected override void Update(GameTime gameTime)
    {
        // Started by the first Update, so loading time does not lower the reported rate.
        if (!clock.IsRunning) clock.Start();
        figures.FrameBegin();
        if (frames > BenchScreen.WarmUpFrames) figures.StartMeasuring();
        // A null option never matches the pattern, so no limit applies; the same holds for both
        // benchmark limits below.
        if (options.QuitAfterSeconds is double q && clock.Elapsed.TotalSeconds >= q)
        {
            Console.WriteLine(FrameRate.Line(frames, clock.Elapsed.TotalSeconds));
            Exit();
        }
        if ((options.BenchFrames is int n && figures.Frames >= n) || (options.BenchSeconds is double bs && figures.MeasuredSeconds >= bs))
        {
            Console.WriteLine(figures.Line("empty", true));
            Exit();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(new Color(255, 233, 243));
        if (target is not null)
        {
            GraphicsDevice.SetRenderTarget(null);
            // The target must be unbound before it can be read as a texture. Both sizes come from
            // the same options, so opaque point sampling is a plain copy.
            batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(target, GraphicsDevice.Viewport.Bounds, Color.White);
            batch.End();
        }
        frames++;
        figures.FrameEnd(0, 0, 0, 0);
        figures.FirstFrameDrawn();
    }
}

/// <summary>The "fps: N" line both loops print when they quit.</summary>
public static class FrameRate
{
    /// <summary>
    /// Zero elapsed time gives 0.0 instead of a division; 300 frames in 2.5 seconds give "fps:
    /// 120.0", with a point in every culture.
    /// </summary>
    public static string Line(long frames, double seconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"fps: {(seconds > 0 ? frames / seconds : 0):0.0}");
}
