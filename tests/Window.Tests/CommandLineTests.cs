/*
 * Checks how CommandLine.Parse turns an argument array into a result that holds either options or
 * an error. Accepted command lines are compared with a complete HostOptions, so a flag that
 * changes a setting it should not also fails. Refused ones must yield no options and an error
 * containing a given text. The cases are data rows fed to one test method for each outcome, so a
 * new flag usually needs rows rather than a new method.
 */
using BubbleBazaar.Desktop;

namespace BubbleBazaar.Window.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void No_flags_gives_the_player_defaults()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        // This comparison moves along with the initial values in HostOptions; the literal numbers
        // checked next pin them, so changing a default has to be done here too.
        Assert.Equal(new HostOptions(), r.Options);
        Assert.Equal((540, 960, 4, true), (r.Options.Width, r.Options.Height, r.Options.Msaa, r.Options.VSync));
        Assert.Null(r.Options.DataDir);
    }

    /// <summary>
    /// Each row pairs arguments with the whole expected result, and what a row leaves out must keep
    /// its default. Values may follow a space or an equals sign, and --size also sets SizeGiven. A
    /// value may start with a dash, as -7 does for --seed.
    /// </summary>
    public static TheoryData<string[], HostOptions> Valid => new()
    {
        { new[] { "--size", "800x600" }, new HostOptions { Width = 800, Height = 600, SizeGiven = true } },
        { new[] { "--size=1280X720" }, new HostOptions { Width = 1280, Height = 720, SizeGiven = true } },
        { new[] { "--data-dir", "/tmp/x y" }, new HostOptions { DataDir = "/tmp/x y" } },
        { new[] { "--seed", "-7" }, new HostOptions { Seed = -7 } },
        { new[] { "--msaa", "0", "--no-vsync" }, new HostOptions { Msaa = 0, VSync = false } },
        { new[] { "--quit-after", "2.5", "--screenshot", "a.png" }, new HostOptions { QuitAfterSeconds = 2.5, ScreenshotPath = "a.png" } },
        { new[] { "--fullscreen", "--offline", "--demo" }, new HostOptions { Fullscreen = true, Offline = true, Demo = true } },
        { new[] { "--network", "up" }, new HostOptions { Network = NetworkMode.Up } },
        { new[] { "--network=down", "--offline" }, new HostOptions { Network = NetworkMode.Down, Offline = true } },
        { new[] { "--empty", "--msaa=8" }, new HostOptions { Empty = true, Msaa = 8 } },
        // The largest accepted: a side of 8192 without multisampling, 4K at 8 samples.
        { new[] { "--size", "8192x8192", "--msaa", "0" }, new HostOptions { Width = 8192, Height = 8192, Msaa = 0, SizeGiven = true } },
        { new[] { "--size", "3840x2160", "--msaa", "8" }, new HostOptions { Width = 3840, Height = 2160, Msaa = 8, SizeGiven = true } },
        { new[] { "--ui-gallery" }, new HostOptions { UiGallery = true } },
        { new[] { "--help" }, new HostOptions { Help = true } },
        { new[] { "--bench-screen", "trading", "--bench-frames", "300" }, new HostOptions { BenchScreen = "trading", BenchFrames = 300 } },
        { new[] { "--open", "trade", "--quit-after", "4" }, new HostOptions { Open = "trade", QuitAfterSeconds = 4 } },
        // The last of a repeated flag wins.
        { new[] { "--seed", "1", "--seed", "2" }, new HostOptions { Seed = 2 } },
    };

    [Theory, MemberData(nameof(Valid))]
    public void Valid_flags_are_read(string[] args, HostOptions expected)
    {
        var r = CommandLine.Parse(args);
        // The parser's own error is the failure message, so a wrongly refused row shows its
        // reason.
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, r.Options);
    }

    /// <summary>
    /// The first string of a row is text the error must contain, the rest are the arguments. Size
    /// and multisampling are also judged together, in either order: 4096x4096 at 16 samples and
    /// 8192x8192 at the default 4 both come to 268,435,456 samples and are refused, while 3840x2160
    /// at 8, or 66,355,200, is accepted above.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--size", "--size")]
    [InlineData("--size", "--size", "540")]
    [InlineData("--size", "--size", "0x960")]
    [InlineData("--size", "--size", "540x-960")]
    [InlineData("--size", "--size", "99999x960")]
    [InlineData("--size", "--size", "8193x960")]
    [InlineData("--size", "--size", "16384x16384", "--msaa", "16")]
    [InlineData("--msaa 16 at 4096x4096", "--msaa", "16", "--size", "4096x4096")]
    [InlineData("--msaa 4 at 8192x8192", "--size", "8192x8192")]
    [InlineData("--seed", "--seed", "abc")]
    [InlineData("--seed", "--seed", "99999999999")]
    [InlineData("--msaa", "--msaa", "3")]
    [InlineData("--msaa", "--msaa", "-4")]
    [InlineData("--quit-after", "--quit-after", "0")]
    [InlineData("--quit-after", "--quit-after", "-1")]
    [InlineData("--quit-after", "--quit-after", "NaN")]
    [InlineData("--quit-after", "--quit-after", "2,5")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir", "--data-dir", "--demo")]
    [InlineData("--screenshot", "--screenshot", "")]
    [InlineData("takes no value", "--demo=yes")]
    [InlineData("--bench-screen", "--bench-screen", "shop")]
    [InlineData("--bench-screen", "--bench-screen")]
    [InlineData("--bench-frames", "--bench-frames", "0")]
    [InlineData("--bench-frames", "--bench-frames", "many")]
    [InlineData("--open", "--open")]
    [InlineData("--open: 'settings' is not one of popit, trade, store", "--open", "settings")]
    [InlineData("--network needs up or down", "--network")]
    [InlineData("--network: 'UP' is not up or down", "--network", "UP")]
    [InlineData("--network: 'auto' is not up or down", "--network=auto")]
    [InlineData("contradict", "--offline", "--network", "up")]
    public void Bad_flags_are_refused_with_a_message_naming_them(string message, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        // A refusal carries no options at all, so a caller cannot start from half-read flags.
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }
}
