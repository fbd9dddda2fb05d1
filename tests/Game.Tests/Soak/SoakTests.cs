using System;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;
using Xunit.Abstractions;

namespace BubbleBazaar.Game.Tests;

/// <summary>
/// The long run of seeded random play. CI runs a million frames split over four seeds; SOAK_FRAMES sets the
/// frames per seed and SOAK_SEEDS a comma-separated list of seeds, to replay a failure or soak for longer.
/// </summary>
public sealed class SoakTests
{
    readonly ITestOutputHelper output;
    public SoakTests(ITestOutputHelper output) => this.output = output;

    const long CiFramesPerSeed = 250_000;

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        var env = Environment.GetEnvironmentVariable("SOAK_SEEDS");
        if (!string.IsNullOrWhiteSpace(env))
            foreach (var s in env.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) data.Add(int.Parse(s));
        else
            foreach (var s in new[] { 1, 2, 3, 4 }) data.Add(s);
        return data;
    }

    static long FramesPerSeed() =>
        long.TryParse(Environment.GetEnvironmentVariable("SOAK_FRAMES"), out long n) && n > 0 ? n : CiFramesPerSeed;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_play_keeps_every_rule_of_the_economy(int seed)
    {
        // SOAK_RESTARTS=0 keeps one world for the whole run, to look for growth over a long session.
        using var soak = new SoakDriver(seed, restarts: Environment.GetEnvironmentVariable("SOAK_RESTARTS") != "0");
        var report = soak.Run(FramesPerSeed());
        output.WriteLine(report.ToString());
        Console.WriteLine(report.ToString());
        Assert.True(report.Failure is null, report.Failure);
    }

    [Fact]
    public void A_seed_replays_the_same_run()
    {
        string Play()
        {
            using var soak = new SoakDriver(11);
            var r = soak.Run(20_000);
            return r + " " + string.Join(",", soak.Store is MemorySettingsStore m ? System.Linq.Enumerable.Select(m.Values, kv => kv.Key + "=" + kv.Value) : null);
        }
        Assert.Equal(Play(), Play());
    }
}
