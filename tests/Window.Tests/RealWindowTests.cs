using System.Diagnostics;
using StbImageSharp;

namespace BubbleBazaar.Window.Tests;

/// <summary>The real host in a real X window: what it draws, and what a real click does.</summary>
[Collection("x")]
public sealed class RealWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public RealWindowTests(XServer x) { this.x = x; }

    [Fact]
    public void Screenshot_shows_the_lit_scene_and_the_overlay()
    {
        using var tmp = new TempDir();
        var shot = tmp["shot.png"];
        using var host = new HostProcess(x.Display, new[] { "--demo", "--data-dir", tmp["data"], "--size", $"{W}x{H}", "--quit-after", "2.5", "--screenshot", shot });
        host.AssertQuitCleanly();
        Assert.True(File.Exists(shot), $"no screenshot written.\n{host.Stdout}\n{host.Stderr}");

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((W, H), (img.Width, img.Height));

        var distinct = new HashSet<int>();
        int sphere = 0, button = 0;
        long buttonRows = 0;
        for (int i = 0; i < img.Width * img.Height; i++)
        {
            int r = img.Data[3 * i], g = img.Data[3 * i + 1], b = img.Data[3 * i + 2];
            distinct.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            // The sphere's coral pink, lit or shaded: strongly red, clearly less green.
            if (r > 110 && r - g > 70 && r - b > 20 && i / img.Width > H / 5) sphere++;
            // The button's sky blue: blue, then green, well above red.
            if (b > 200 && b - r > 100 && g - r > 60) { button++; buttonRows += i / img.Width; }
        }
        Assert.True(distinct.Count > 200, $"only {distinct.Count} distinct colours: a blank or flat frame");
        Assert.True(sphere > 5000, $"the sphere's colour covers only {sphere} pixels");
        Assert.True(button > 5000, $"the button's colour covers only {button} pixels");

        // Upright: the button sits in the bottom quarter of the picture (rows counted from the top).
        double buttonY = buttonRows / (double)button;
        Assert.True(buttonY > H * 0.7, $"the button is centred on row {buttonY:0}: the frame is upside down");
    }

    [Fact]
    public void An_X_click_on_the_button_fires_it_and_a_click_elsewhere_does_not()
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        using var host = new HostProcess(x.Display, new[] { "--demo", "--data-dir", data, "--size", $"{W}x{H}", "--quit-after", "120" });
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var log = Path.Combine(data, "game.log");

        string window = WaitForWindow(host, env);
        WaitFor(() => File.Exists(log) && ReadShared(log).Contains("host: started"), "the host's start line");
        Thread.Sleep(1000);

        // Above the button (window pixels, top-left origin): must not click.
        Click(env, window, W / 2, 300);
        Thread.Sleep(300);
        // The button's centre: 20% of the height from the bottom.
        Click(env, window, W / 2, H - H / 5);
        WaitFor(() => ReadShared(log).Contains("demo: button clicked (1)"), "the button's log line");
        Thread.Sleep(300);
        Assert.DoesNotContain("demo: button clicked (2)", ReadShared(log));

        // Escape is the back key; the demo quits on it (long before its --quit-after). Real key events (XTEST)
        // go to the window under the pointer, held for a few frames like the mouse button.
        Tools.Run("xdotool", env, "mousemove", "--window", window, (W / 2).ToString(), (H / 2).ToString());
        Tools.Run("xdotool", env, "keydown", "Escape");
        Thread.Sleep(100);
        Tools.Run("xdotool", env, "keyup", "Escape");
        host.AssertQuitCleanly(30);
        Assert.Single(File.ReadAllLines(log), l => l.StartsWith("demo: button clicked", StringComparison.Ordinal));
    }

    static void Click(Dictionary<string, string> env, string window, int px, int py)
    {
        Tools.Run("xdotool", env, "mousemove", "--window", window, px.ToString(), py.ToString());
        Thread.Sleep(150);
        Tools.Run("xdotool", env, "mousedown", "1");
        // MonoGame polls the mouse once a frame, so a press has to last a few frames to be seen.
        Thread.Sleep(100);
        Tools.Run("xdotool", env, "mouseup", "1");
    }

    static string WaitForWindow(HostProcess host, Dictionary<string, string> env)
    {
        string id = null;
        WaitFor(() =>
        {
            var (code, output) = Tools.Run("xdotool", env, "search", "--onlyvisible", "--pid", host.Id.ToString());
            if (code != 0) (code, output) = Tools.Run("xdotool", env, "search", "--onlyvisible", "--name", "^Bubble Bazaar$");
            id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            return code == 0 && id is not null;
        }, "the host's window");
        return id;
    }

    static void WaitFor(Func<bool> condition, string what, int seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"timed out waiting for {what}");
    }

    static string ReadShared(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(fs);
            return r.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }
}
