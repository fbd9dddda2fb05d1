/*
 * Checks how InternetProbe turns a network mode, a clock and an interface check into a
 * reachability value. The timing tests drive a Rig, whose fields feed the probe through two
 * delegates, so a test can move the clock or drop the interface between reads, then look at both
 * the answer and how often the check ran. The kernel-list tests call the static HasUpInterface
 * instead, on a folder tree built per case or on the live system.
 */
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
            // Both lambdas read the Rig's fields when called, so assigning Now or InterfaceUp
            // affects the same probe's next read.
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
        // With the interface down, the answer alone could be a mere default; the count proves that
        // the check ran.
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
        // One millisecond short of the limit the old Up must still come back, with no second
        // check.
        rig.Now = start + InternetProbe.CacheMillis - 1;
        Assert.Equal(Up, rig.Probe.Reachability);
        Assert.Equal(1, rig.Asked);

        // The limit itself is already too old: an age of exactly CacheMillis asks again.
        rig.Now = start + InternetProbe.CacheMillis;
        Assert.Equal(Down, rig.Probe.Reachability);
        Assert.Equal(2, rig.Asked);

        rig.InterfaceUp = true;
        // Counted from the second reading, which restarted the period.
        rig.Now += InternetProbe.CacheMillis;
        Assert.Equal(Up, rig.Probe.Reachability);
    }

    [Fact]
    public void A_clock_that_steps_back_reads_again_instead_of_trusting_the_old_reading()
    {
        var rig = new Rig(NetworkMode.Auto, 10_000, up: true);
        Assert.Equal(Up, rig.Probe.Reachability);
        rig.InterfaceUp = false;
        // The reading's age is now 9,000 - 10,000 = -1,000 ms, which a plain "age below
        // CacheMillis" test would accept as fresh.
        rig.Now = 9_000;
        Assert.Equal(Down, rig.Probe.Reachability);
    }

    [Theory]
    [InlineData(NetworkMode.Up, false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkMode.Down, true, NetworkReachability.NotReachable)]
    public void A_forced_mode_never_asks_the_interfaces(NetworkMode mode, bool interfaceUp, NetworkReachability expected)
    {
        var rig = new Rig(mode, 0, interfaceUp);
        // Reads are two cache periods apart, so a probe that used the interfaces would ask on
        // every pass.
        for (int i = 0; i < 3; i++, rig.Now += 2 * InternetProbe.CacheMillis)
            Assert.Equal(expected, rig.Probe.Reachability);
        Assert.Equal(0, rig.Asked);
    }

    [Fact]
    public void Offline_flag_is_never_reachable_even_with_an_interface_up()
    {
        var parsed = CommandLine.Parse(new[] { "--offline" });
        Assert.True(parsed.Ok);
        // The interface is up, so Down can come only from the parsed flag.
        var rig = new Rig(parsed.Options.EffectiveNetwork, 0, up: true);
        var app = new DesktopApp(rig.Probe, null, null);
        for (int i = 0; i < 3; i++, rig.Now += 2 * InternetProbe.CacheMillis)
            Assert.Equal(Down, app.InternetReachability);
        Assert.Equal(Down, new DesktopApp(true, null, null).InternetReachability);
    }
    // Interface folders as the kernel lists them: name, "operstate", hardware "type" (null: no such file).
    public static TheoryData<string, bool> InterfaceLists => new()
    {
        { "", false },
        { "lo unknown 772", false },
        { "lo up 772", false },
        { "lo unknown 772; eth0 down 1", false },
        { "lo unknown 772; eth0 up 1", true },
        { "wlan0 dormant 1; ifb0 down 1", false },
        { "wg0 unknown 65534; usb0 up 1", true },
        { "tun0 up -", true },
        { "eth0 -", false },
    };

    [Theory]
    [MemberData(nameof(InterfaceLists))]
    public void The_kernel_list_is_up_with_a_non_loopback_interface_up(string interfaces, bool expected)
    {
        var root = Directory.CreateTempSubdirectory("net-").FullName;
        try
        {
            // An empty list makes no folders, leaving a root that exists but holds nothing.
            foreach (var entry in interfaces.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var f = entry.Split(' ');
                var dir = Directory.CreateDirectory(Path.Combine(root, f[0])).FullName;
                // For "eth0 -" the folder is made without an operstate file, and having only two
                // fields it gets no type file either. Values end in a newline, which the reader
                // has to tolerate.
                if (f[1] != "-") File.WriteAllText(Path.Combine(dir, "operstate"), f[1] + "\n");
                if (f.Length > 2 && f[2] != "-") File.WriteAllText(Path.Combine(dir, "type"), f[2] + "\n");
            }
            Assert.Equal(expected, InternetProbe.HasUpInterface(root));
        }
        finally { Directory.Delete(root, true); }
        // The root is deleted by now, so a missing folder must give false, not an exception.
        Assert.False(InternetProbe.HasUpInterface(Path.Combine(root, "gone")));
    }

    [Fact]
    public void The_kernel_list_agrees_with_the_runtime_on_this_machine()
    {
        // Elsewhere the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(InternetProbe.AskTheNetworkStack(), InternetProbe.HasUpInterface("/sys/class/net"));
    }
}
