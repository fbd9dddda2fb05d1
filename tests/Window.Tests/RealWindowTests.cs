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
        int sphere = 0, litSphere = 0, floor = 0, button = 0;
        long buttonRows = 0;
        for (int i = 0; i < img.Width * img.Height; i++)
        {
            int r = img.Data[3 * i], g = img.Data[3 * i + 1], b = img.Data[3 * i + 2];
            distinct.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            // The sphere's coral pink, lit or shaded: strongly red, clearly less green.
            if (r > 110 && r - g > 70 && r - b > 20 && i / img.Width > H / 5)
            {
                sphere++;
                if (r > 240) litSphere++;
            }
            // The warm floor in the band below the objects, where the background behind it would be bluish.
            int row = i / img.Width;
            if (row > H * 0.55 && row < H * 0.72 && r > 200 && r - b > 8 && r - g < 40) floor++;
            // The button's sky blue: blue, then green, well above red.
            if (b > 200 && b - r > 100 && g - r > 60) { button++; buttonRows += i / img.Width; }
        }
        Assert.True(distinct.Count > 200, $"only {distinct.Count} distinct colours: a blank or flat frame");
        Assert.True(sphere > 5000, $"the sphere's colour covers only {sphere} pixels");
        Assert.True(button > 5000, $"the button's colour covers only {button} pixels");
        // Front faces drawn and lit: the key light brightens the sphere's near side and the floor disc is there.
        Assert.True(litSphere > 800, $"only {litSphere} brightly lit sphere pixels: front faces culled or unlit?");
        Assert.True(floor > 20000, $"the floor covers only {floor} pixels: front faces culled?");

        // Upright: the button sits in the bottom quarter of the picture (rows counted from the top).
        double buttonY = buttonRows / (double)button;
        Assert.True(buttonY > H * 0.7, $"the button is centred on row {buttonY:0}: the frame is upside down");
    }

    [Fact]
    public void X_click_fires_the_button_once_and_Escape_quits_with_no_audio_device()
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        // No usable audio driver: both chimes (start-up and click) must go silently, with one log line.
        var conf = tmp["no-audio.conf"];
        File.WriteAllText(conf, "[general]\ndrivers=no-such-driver\n");
        using var host = new HostProcess(x.Display, new[] { "--demo", "--data-dir", data, "--size", $"{W}x{H}", "--quit-after", "120" },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Contains("host: first frame drawn"), "the host's first frame");
        game.Settle();

        // Above the button (window pixels, top-left origin): must not click.
        game.Click(W / 2, 300);
        game.Settle();
        // The button's centre: 20% of the height from the bottom.
        game.Click(W / 2, H - H / 5);
        game.WaitForLog(l => l.Contains("demo: button clicked (1)"), "the button's log line");
        game.Settle();
        Assert.DoesNotContain("demo: button clicked (2)", game.Log());

        // Escape is the back key; the demo quits on it (long before its --quit-after). Real key events (XTEST)
        // go to the window under the pointer, held for a few frames like the mouse button.
        game.Key("Escape", W / 2, H / 2);
        host.AssertQuitCleanly(30);
        var lines = game.LogLines();
        Assert.Single(lines, l => l.StartsWith("demo: button clicked", StringComparison.Ordinal));
        Assert.Equal("audio: no audio device; sound is off", Assert.Single(lines, l => l.StartsWith("audio:", StringComparison.Ordinal)));
    }
}
