/*
 * Drives the demo scene without a window, through scripted input and hand-stepped frames, and
 * reads the outcome from the log, the label and the recorded audio. Every test starts from Make,
 * which builds a fresh 540 by 960 world.
 */
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Window.Tests;

/// <summary>The demo button's rules, headless: a click is a press and a release both on the button.</summary>
public sealed class DemoSceneTests
{
    static (World world, ScriptedInput input, MemoryLog log, DemoController demo) Make()
    {
        var platform = Platform.Headless();
        var world = new World(platform, seed: 1);
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        var demo = DemoScene.Build(world);
        // One frame runs before the world is handed over, so the tests start from a scene that has
        // already been updated.
        world.Frame(1 / 60f);
        return (world, (ScriptedInput)platform.Input, (MemoryLog)platform.Log, demo);
    }

    static int Clicks(MemoryLog log) => log.Lines.Count(l => l.StartsWith(DemoController.ClickLogPrefix, StringComparison.Ordinal));

    [Fact]
    public void Click_on_the_button_logs_updates_the_label_and_chimes()
    {
        var (world, input, log, demo) = Make();
        var c = demo.ButtonRect.Center;
        for (int i = 0; i < 40; i++) world.Frame(1 / 60f);   // past the start-up chime
        var audio = (RecordingAudioOutput)world.Audio;
        // Taken after 40 frames, about 0.67 seconds, so that only the click's sound can raise the
        // count.
        int chimesBefore = audio.Log.Count;

        input.Click(c.X, c.Y);
        world.Frame(1 / 60f);
        world.Frame(1 / 60f);

        Assert.Contains("demo: button clicked (1)", log.Lines);
        Assert.Equal("Clicked 1 time", demo.Label.Value);
        Assert.Equal(chimesBefore + 1, audio.Log.Count);
    }

    [Fact]
    public void Press_that_starts_or_ends_off_the_button_is_not_a_click()
    {
        var (world, input, log, demo) = Make();
        var r = demo.ButtonRect;
        var on = r.Center;
        // Y grows upwards here, so this point is 50 above the button's top edge.
        var off = new System.Numerics.Vector2(on.X, r.YMax + 50);

        // Starts off, ends on.
        input.Press(off); world.Frame(1 / 60f);
        // A frame follows each step so that the scene meets the press, the move and the release
        // one at a time.
        input.MoveTo(on); world.Frame(1 / 60f);
        input.Release(); world.Frame(1 / 60f);
        // Starts on, dragged off, released off.
        input.Press(on); world.Frame(1 / 60f);
        input.MoveTo(off); world.Frame(1 / 60f);
        input.Release(); world.Frame(1 / 60f);

        Assert.Equal(0, Clicks(log));
        Assert.Equal("Tap the button", demo.Label.Value);
    }

    [Fact]
    public void Button_sits_in_the_lower_fifth_and_follows_the_window_size()
    {
        var (world, _, _, demo) = Make();
        Assert.InRange(demo.ButtonRect.Center.Y, 960 * 0.19f, 960 * 0.21f);
        world.Screen.Width = 1080;
        world.Screen.Height = 1920;
        // The button's rectangle is read again only after a frame has run at the new size. Its
        // centre must then lie between 364.8 and 403.2 in height, and at 540, half the new width.
        world.Frame(1 / 60f);
        Assert.InRange(demo.ButtonRect.Center.Y, 1920 * 0.19f, 1920 * 0.21f);
        Assert.Equal(540, demo.ButtonRect.Center.X, 3);
    }
}
