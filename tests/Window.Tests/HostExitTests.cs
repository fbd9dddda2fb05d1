using BubbleBazaar.Desktop;

namespace BubbleBazaar.Window.Tests;

/// <summary>A bad command line is refused before the host writes anything.</summary>
public sealed class HostExitTests
{
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--size", "--size", "12x")]
    [InlineData("--msaa", "--msaa", "3")]
    [InlineData("--quit-after", "--quit-after")]
    [InlineData("--network: 'sideways' is not up or down", "--network", "sideways")]
    public void Bad_flag_exits_2_with_a_message_and_creates_no_data_folder(string message, params string[] flags)
    {
        using var tmp = new TempDir();
        var data = tmp["never"];
        var args = new List<string> { "--data-dir", data };
        args.AddRange(flags);
        using var host = new HostProcess(null, args);
        Assert.Equal(2, host.WaitForExit(30));
        Assert.Contains(message, host.Stderr);
        Assert.False(Directory.Exists(data), "the data folder was created");
    }

    /// <summary>A window larger than the display it opens on is refused after the display is known, before any frame.</summary>
    [Collection("x")]
    public sealed class OnTheDisplay
    {
        readonly XServer x;
        public OnTheDisplay(XServer x) { this.x = x; }

        [Theory]
        [InlineData("4000x900")]
        [InlineData("900x4000")]
        public void A_window_larger_than_the_display_exits_2(string size)
        {
            using var tmp = new TempDir();
            using var host = new HostProcess(x.Display, new[] { "--data-dir", tmp["data"], "--size", size, "--quit-after", "3" });
            Assert.Equal(2, host.WaitForExit(30));
            Assert.Contains("larger than the display", host.Stderr);
            Assert.DoesNotContain("host: first frame drawn", host.Stdout);
        }
    }

    /// <summary>
    /// The default window on a display too small for it (a 1366x768 laptop, a 1280x720 screen) opens shrunk to fit,
    /// the same shape; it is never refused.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 364, 648)]
    [InlineData("1366x768", 388, 691)]
    public void The_default_window_is_fitted_to_a_small_display(string screen, int width, int height)
    {
        using var x = new XServer(screen);
        using var tmp = new TempDir();
        using var host = new HostProcess(x.Display, new[] { "--data-dir", tmp["data"], "--quit-after", "3" });
        Assert.Equal(0, host.WaitForExit(60));
        Assert.Contains($"opening it at {width}x{height}", host.Stdout);
        Assert.Contains($"host: started {width}x{height}", host.Stdout);
        Assert.Contains("host: first frame drawn", host.Stdout);
    }

    [Theory]
    [InlineData(540, 960, 1280, 720, 364, 648)]
    [InlineData(540, 960, 1366, 768, 388, 691)]
    // Landscape window on a portrait display: the width limits.
    [InlineData(1280, 720, 800, 1280, 720, 405)]
    // Already fits: unchanged.
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    public void Shrink_keeps_the_shape_within_nine_tenths_of_the_display(int w, int h, int dw, int dh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowFit.Shrink(w, h, dw, dh));
    }

    /// <summary>With no display server, the host says so (SDL would otherwise report a virtual 1024x768 display).</summary>
    [Fact]
    public void No_display_exits_1_saying_so()
    {
        using var tmp = new TempDir();
        using var host = new HostProcess(null, new[] { "--data-dir", tmp["data"], "--quit-after", "3" });
        Assert.Equal(1, host.WaitForExit(30));
        Assert.Contains("no display to open a window on", host.Stderr);
        Assert.DoesNotContain("larger than the display", host.Stderr);
    }

    [Fact]
    public void Help_prints_the_flags_and_exits_0_without_a_window()
    {
        using var host = new HostProcess(null, new[] { "--help" });
        Assert.Equal(0, host.WaitForExit(30));
        foreach (var flag in new[] { "--data-dir", "--size", "--fullscreen", "--offline", "--seed", "--no-vsync", "--msaa", "--quit-after", "--screenshot", "--network" })
            Assert.Contains(flag, host.Stdout);
    }
}
