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

    [Fact]
    public void Help_prints_the_flags_and_exits_0_without_a_window()
    {
        using var host = new HostProcess(null, new[] { "--help" });
        Assert.Equal(0, host.WaitForExit(30));
        foreach (var flag in new[] { "--data-dir", "--size", "--fullscreen", "--offline", "--seed", "--no-vsync", "--msaa", "--quit-after", "--screenshot", "--network" })
            Assert.Contains(flag, host.Stdout);
    }
}
