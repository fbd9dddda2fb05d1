/*
 * Parses each row's flags, starts the chosen mode on a headless world and runs one frame, then
 * compares the start text, active scene and benchmark state with the row. The frame comes before
 * the checks, so whatever a mode opens must be in place by then.
 */
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>The flags pick one launch mode, headless: what it says at start and which scene it opens.</summary>
public sealed class LaunchModeTests
{
    public static TheoryData<string[], string, int, bool> Modes() => new()
    {
        { new string[0], "", GameApp.ConsentScene, false },
        { new[] { "--open", "store" }, "", GameApp.ConsentScene, false },
        { new[] { "--bench-screen", "store" }, " bench store", GameApp.GameScene, true },
        { new[] { "--ui-gallery" }, " ui gallery", -1, false },
        { new[] { "--demo" }, " demo", -1, false },
        { new[] { "--toy-preview", "2:press" }, " toy preview 2:press", -1, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_opens_what_it_says(string[] args, string shown, int scene, bool bench)
    {
        var parsed = CommandLine.Parse(args);
        Assert.True(parsed.Ok, parsed.Error);
        var platform = Platform.Headless();
        var input = (ScriptedInput)platform.Input;
        using var world = new World(platform, seed: 1);
        world.Screen.Width = 540;
        world.Screen.Height = 960;

        // Only the benchmark row hands over the scripted input; the other modes get null.
        var mode = LaunchMode.Start(parsed.Options, world, bench ? input : null, _ => { });
        world.Frame(1 / 60f);

        Assert.Equal(shown, mode.Shown);
        Assert.Equal(scene, world.Scenes.ActiveSceneIndex);
        Assert.Equal(bench, mode.Bench is not null);
        // A benchmark runs in fixed steps whatever the window's frame took.
        Assert.Equal(bench ? 1f / 60f : 0.25f, mode.BeforeFrame(0.25f));
        // Rows expecting scene index -1 must still put objects in the world; inactive ones count
        // too.
        Assert.NotEmpty(world.FindObjectsOfType<Transform>(includeInactive: true));
    }
}
