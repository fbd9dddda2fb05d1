using System.Globalization;
using BubbleBazaar.Desktop;

namespace BubbleBazaar.Window.Tests;

/// <summary>The window's title and the icon painted at start-up, as the X server hands them to a window manager.</summary>
[Collection("x")]
public sealed class WindowIconTests
{
    readonly XServer x;
    public WindowIconTests(XServer x) { this.x = x; }

    [Fact]
    public void The_window_is_titled_and_carries_the_painted_heart_as_its_icon()
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        using var host = new HostProcess(x.Display, new[] { "--demo", "--data-dir", data, "--size", "540x960", "--quit-after", "120" });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Contains("host: first frame drawn"), "the first frame");
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };

        var (_, name) = Tools.Run("xprop", env, "-id", game.Id, "WM_NAME");
        Assert.Contains("\"Bubble Bazaar\"", name);

        var (code, icon) = Tools.Run("xprop", env, "-id", game.Id, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
        Assert.True(code == 0 && icon.Contains('='), $"no icon on the window: {icon}");
        var values = icon[(icon.IndexOf('=') + 1)..].Split(new[] { ',', ' ', '\n', '\t' }, StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal((WindowIcon.Size, WindowIcon.Size), ((int)values[0], (int)values[1]));

        // Pixel for pixel what the painter drew (the property holds ARGB words, row 0 at the top).
        var px = WindowIcon.Paint();
        int opaque = 0, mismatched = 0;
        for (int i = 0; i < WindowIcon.Size * WindowIcon.Size; i++)
        {
            uint v = values[2 + i];
            int a = (int)(v >> 24), r = (int)(v >> 16) & 255, g = (int)(v >> 8) & 255, b = (int)v & 255;
            if (Math.Abs(a - px[4 * i + 3]) > 2 || (a > 0 && (Math.Abs(r - px[4 * i]) > 2 || Math.Abs(g - px[4 * i + 1]) > 2 || Math.Abs(b - px[4 * i + 2]) > 2)))
                mismatched++;
            if (a == 255) opaque++;
        }
        Assert.Equal(0, mismatched);
        // A heart, not an empty square: a good part of the picture is solid, and its corners are clear.
        Assert.True(opaque > WindowIcon.Size * WindowIcon.Size / 5, $"only {opaque} solid pixels in the icon");
        Assert.Equal(0u, values[2] >> 24);
        // Escape is the demo's way out.
        game.Key("Escape", 270, 480);
        host.AssertQuitCleanly(30);
    }
}
