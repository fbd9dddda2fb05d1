using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Window.Tests;

public sealed class InternetProbeTests
{
    const NetworkReachability Up = NetworkReachability.ReachableViaLocalAreaNetwork, Down = NetworkReachability.NotReachable;

    /// <summary>A probe on a hand-set clock and interface state, counting how often the interfaces are asked.</summary>
    sealed class Rig
    {
        public long Now;
        public bool InterfaceUp;
        public int Asked;
        public readonly InternetProbe Probe;

        public Rig(NetworkMode mode, long start, bool up)
        {
            Now = start;
            InterfaceUp = up;
            Probe = new InternetProbe(mode, () => Now, () => { Asked++; return InterfaceUp; });
        }
    }

    // Clock starts a fresh process could see, including 0 and a value near the top of the range.
    [Theory]
    [InlineData(0L, true)]
    [InlineData(0L, false)]
    [InlineData(5_000L, true)]
    [InlineData(long.MaxValue - 10_000, true)]
    public void First_read_asks_the_interfaces(long start, bool up)
    {
        var rig = new Rig(NetworkMode.Auto, start, up);
        Assert.Equal(up ? Up : Down, rig.Probe.Reachability);
        Assert.Equal(1, rig.Asked);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(123_456L)]
    public void A_reading_holds_for_one_second_and_a_change_shows_after_it(long start)
    {
        var rig = new Rig(NetworkMode.Auto, start, up: true);
        Assert.Equal(Up, rig.Probe.Reachability);

        rig.InterfaceUp = false;
        rig.Now = start + InternetProbe.CacheMillis - 1;
        Assert.Equal(Up, rig.Probe.Reachability);
        Assert.Equal(1, rig.Asked);

        rig.Now = start + InternetProbe.CacheMillis;
        Assert.Equal(Down, rig.Probe.Reachability);
        Assert.Equal(2, rig.Asked);

        rig.InterfaceUp = true;
        rig.Now += InternetProbe.CacheMillis;
        Assert.Equal(Up, rig.Probe.Reachability);
    }

    [Fact]
    public void A_clock_that_steps_back_reads_again_instead_of_trusting_the_old_reading()
    {
        var rig = new Rig(NetworkMode.Auto, 10_000, up: true);
        Assert.Equal(Up, rig.Probe.Reachability);
        rig.InterfaceUp = false;
        rig.Now = 9_000;
        Assert.Equal(Down, rig.Probe.Reachability);
    }

    [Theory]
    [InlineData(NetworkMode.Up, false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkMode.Down, true, NetworkReachability.NotReachable)]
    public void A_forced_mode_never_asks_the_interfaces(NetworkMode mode, bool interfaceUp, NetworkReachability expected)
    {
        var rig = new Rig(mode, 0, interfaceUp);
        for (int i = 0; i < 3; i++, rig.Now += 2 * InternetProbe.CacheMillis)
            Assert.Equal(expected, rig.Probe.Reachability);
        Assert.Equal(0, rig.Asked);
    }

    [Fact]
    public void Offline_flag_is_never_reachable_even_with_an_interface_up()
    {
        var parsed = CommandLine.Parse(new[] { "--offline" });
        Assert.True(parsed.Ok);
        var rig = new Rig(parsed.Options.EffectiveNetwork, 0, up: true);
        var app = new DesktopApp(rig.Probe, null, null);
        for (int i = 0; i < 3; i++, rig.Now += 2 * InternetProbe.CacheMillis)
            Assert.Equal(Down, app.InternetReachability);
        Assert.Equal(Down, new DesktopApp(true, null, null).InternetReachability);
    }
}
