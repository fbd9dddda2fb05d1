namespace BubbleBazaar.Window.Tests;

/// <summary>
/// A pop-it level left alone in a real window with default flags: the host stops drawing ("host: idle"),
/// the last frame stays on screen, and a press on a bubble is drawn straight away.
/// </summary>
[Collection("x")]
public sealed class IdleWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public IdleWindowTests(XServer x) { this.x = x; }

    static int Idles(string[] log) => log.Count(l => l.Contains("host: idle", StringComparison.Ordinal));

    /// <summary>Sum of the channel differences over a square around a point.</summary>
    static long Difference(Picture a, Picture b, (int x, int y) at, int half = 12)
    {
        long d = 0;
        for (int y = at.y - half; y <= at.y + half; y++)
            for (int x = at.x - half; x <= at.x + half; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                d += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        return d;
    }

    [Fact]
    public void A_still_level_stops_drawing_and_a_press_is_drawn_at_once()
    {
        var layout = PopitWindowTests.Layout.Measure();
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        GameWindow.WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1));
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--network", "up", "--quit-after", "60" });
        var game = new GameWindow(host, x, data);
        game.WaitForSettings(k => k.ContainsKey("FirstTime"), "the game scene");
        game.SettleAfter("Banner ad loaded.", 30);
        game.Click(layout.PopIt);
        game.WaitForLog(l => l.Count(s => s == "Banner ad loaded.") >= 2, "the level's banner");

        // The menu's toys bob for ever; the level, once it has flown in, holds still.
        game.WaitForLog(l => Idles(l) >= 1, "the host to go idle in the level", 30);
        var still = game.Shot(tmp["still.png"]);
        Thread.Sleep(1200);
        var later = game.Shot(tmp["later.png"]);
        var bubble = layout.FrontRows[0][0];
        Assert.Equal(0, Difference(still, later, bubble));

        int before = Idles(game.LogLines());
        game.Click(bubble);
        var pressed = game.Shot(tmp["pressed.png"]);
        Assert.True(Difference(still, pressed, bubble) > 2000, "the pressed bubble was not drawn");
        game.WaitForLog(l => Idles(l) > before, "the host to settle again after the press", 30);
    }
}
