using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Desktop;

/// <summary>
/// What the window runs, picked once from the flags: the game (optionally opening one of its screens), or
/// one of the developer scenes (a scripted benchmark screen, the UI gallery, the demo, one toy's preview).
/// </summary>
public sealed class LaunchMode
{
    /// <summary>Said after "host: started WxH" (empty for the game itself).</summary>
    public string Shown { get; private init; } = "";

    /// <summary>The scripted benchmark screen, when this run is one.</summary>
    public BenchScreen Bench { get; private init; }

    OpenScreen opener;

    LaunchMode() { }

    /// <summary>Builds what the flags ask for into <paramref name="world"/>; a benchmark plays from <paramref name="benchInput"/>.</summary>
    public static LaunchMode Start(HostOptions options, World world, ScriptedInput benchInput, Action<string> log)
    {
        if (options.BenchScreen is not null)
        {
            GameApp.Configure(world);
            return new LaunchMode { Bench = BenchScreen.Open(world, benchInput, options.BenchScreen, options.BenchIdle), Shown = " bench " + options.BenchScreen };
        }
        if (options.UiGallery)
        {
            UiGallery.Build(world);
            return new LaunchMode { Shown = " ui gallery" };
        }
        if (options.Demo)
        {
            DemoScene.Build(world);
            return new LaunchMode { Shown = " demo" };
        }
        if (options.ToyPreview is not null && ToyPreview.TryParse(options.ToyPreview, out int level, out string stage))
        {
            world.Build(() => ToyPreview.Build(world, level, stage));
            return new LaunchMode { Shown = " toy preview " + options.ToyPreview };
        }
        // Like a player build: the consent scene opens at start.
        GameApp.Configure(world);
        return new LaunchMode { opener = options.Open is null ? null : new OpenScreen(options.Open, log) };
    }

    /// <summary>The frame time to run the world with, after the benchmark's script has had its step.</summary>
    public float BeforeFrame(float dt)
    {
        if (Bench is null) return dt;
        Bench.Step();
        // Fixed steps: the script's presses and drags land on the same frames at any frame rate.
        return 1f / 60f;
    }

    public void AfterFrame(World world, double now) => opener?.Update(world, now);
}
