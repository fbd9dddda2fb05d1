using BubbleBazaar.Engine;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// The focus ring on a still screen in the real window, default flags: the host stops drawing while nothing
/// moves, and a key that moves the focus is drawn at once (the host goes busy and settles again), with the
/// ring around the control that has the focus and gone from the one that had it.
/// </summary>
[Collection("x")]
public sealed class FocusRingIdleWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public FocusRingIdleWindowTests(XServer x) { this.x = x; }

    static int Idles(string[] log) => log.Count(l => l.Contains("host: idle", StringComparison.Ordinal));

    /// <summary>Window rectangle (top-left origin) of a focus target's ring area.</summary>
    static (int x0, int y0, int x1, int y1) WindowRect(Rect r) =>
        ((int)r.X, H - (int)r.YMax, (int)r.XMax, H - (int)r.Y);

    /// <summary>The ring's violet band shows just outside the middle of each side of the rectangle.</summary>
    static bool RingAround(Picture p, (int x0, int y0, int x1, int y1) r)
    {
        int mx = (r.x0 + r.x1) / 2, my = (r.y0 + r.y1) / 2;
        bool Violet(int x, int y) => x >= 0 && y >= 0 && x < p.Width && y < p.Height && p.Near((x, y), new Color(123 / 255f, 63 / 255f, 228 / 255f), 60);
        bool Band(Func<int, (int, int)> at) => Enumerable.Range(1, 14).Any(d => Violet(at(d).Item1, at(d).Item2));
        return Band(d => (r.x0 - d, my)) && Band(d => (r.x1 + d, my)) && Band(d => (mx, r.y0 - d)) && Band(d => (mx, r.y1 + d));
    }

    [Fact]
    public void A_focus_moved_on_an_idle_screen_is_drawn_before_the_host_settles_again()
    {
        Rect first, second;
        using (var l = new ScreenLayout(W, H, ("privacyAccepted", 1), ("FirstTime", 0)))
        {
            l.Refs.Screens.UIManager.ToggleStore();
            l.Settle();
            var list = new List<FocusTarget>();
            l.World.Input.Focus.Targets.Gather(list);
            Assert.True(list.Count >= 2);
            (first, second) = (list[0].Rect, list[1].Rect);
        }

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        GameWindow.WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 1500));
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--open", "store", "--quit-after", "90" });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Any(s => s.Contains("host: opened store", StringComparison.Ordinal)), "the store");
        // The window needs the pointer over it for the keyboard; the mouse is not used after this.
        game.Hover(2, 2);
        game.WaitForLog(l => Idles(l.SkipWhile(s => !s.Contains("host: opened store", StringComparison.Ordinal)).ToArray()) >= 1, "the store to hold still", 30);

        // The first key shows the ring on the store's first control; Tab then moves it to the next.
        foreach (var (rect, other, step) in new[] { (first, second, "the first key"), (second, first, "Tab") })
        {
            int before = Idles(game.LogLines());
            game.Keys("Tab");
            game.WaitForLog(l => Idles(l) > before, $"the host to draw the ring moved by {step} and settle again", 15);
            var shot = game.Shot(tmp[$"ring-{before}.png"]);
            Assert.True(RingAround(shot, WindowRect(rect)), $"no ring around the focused control after {step}");
            Assert.False(RingAround(shot, WindowRect(other)), $"a ring left around the other control after {step}");
        }
    }
}
