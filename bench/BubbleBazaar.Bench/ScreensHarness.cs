using System.Diagnostics;
using System.Globalization;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Bench;

/// <summary>
/// Headless figures per game screen: the same scripted play as the host's --bench-screen, engine logic
/// time and managed bytes allocated per frame over the measured frames (no drawing, no window).
/// Run: dotnet run -c Release --project bench/BubbleBazaar.Bench -- screens [FRAMES]
/// (SCREENS="board trading" picks screens; BENCH_DUMP=NAME lists that screen's meshes and materials.)
/// </summary>
public static class ScreensHarness
{
    public static void Run(int frames)
    {
        Console.WriteLine($"{"screen",-10} {"logic us/frame",15} {"max us",8} {"bytes/frame",12} {"allocating frames",18} {"showing",8}");
        var only = Environment.GetEnvironmentVariable("SCREENS");
        foreach (var name in BenchScreen.Names)
        {
            if (!string.IsNullOrEmpty(only) && !only.Split(' ').Contains(name)) continue;
            var (us, maxUs, bytes, allocFrames, showing) = Measure(name, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-10} {us,15:0.0} {maxUs,8:0} {bytes,12:0.0} {allocFrames,18} {(showing ? "yes" : "no"),8}"));
        }
    }

    public static (double us, double maxUs, double bytes, int allocFrames, bool showing) Measure(string name, int frames)
    {
        var input = new ScriptedInput();
        var p = Platform.Headless();
        var platform = new Platform { Settings = p.Settings, Audio = p.Audio, App = p.App, Haptics = p.Haptics, Log = new NullLog(), Input = input, AdNetwork = p.AdNetwork };
        using var w = new World(platform, seed: 1);
        w.Screen.Width = 540;
        w.Screen.Height = 960;
        GameApp.Configure(w);
        var bench = BenchScreen.Open(w, input, name);
        while (!bench.Ready) { bench.Step(); w.Frame(1 / 60f); }
        long ticks = 0, maxTicks = 0, bytes = 0;
        int allocFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            bench.Step();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            w.Frame(1 / 60f);
            long dt = Stopwatch.GetTimestamp() - t0;
            long db = GC.GetAllocatedBytesForCurrentThread() - b0;
            ticks += dt;
            maxTicks = Math.Max(maxTicks, dt);
            bytes += db;
            if (db > 0) allocFrames++;
        }
        if (Environment.GetEnvironmentVariable("BENCH_DUMP") == name)
        {
            var rs = w.Renderers;
            for (int i = 0; i < rs.Count; i++)
            {
                var r = rs[i];
                var m = r.SharedMaterial;
                if (m is null || r.DrawMesh is null) continue;
                Console.WriteLine($"  {r.GameObject.Name} triangles {r.DrawMesh.TriangleCount} specular {m.Specular} rim {m.Rim.A} transparent {m.Transparent || m.Color.A < 0.999f} shadow {r.CastShadow} ext {r.WorldBounds.Extents}");
            }
        }
        double us = Stopwatch.Frequency / 1e6;
        return (ticks / us / frames, maxTicks / us, bytes / (double)frames, allocFrames, bench.Showing);
    }

    /// <summary>Cold start of the game scene in a fresh process: time and managed bytes per step.</summary>
    public static void Startup()
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetTotalAllocatedBytes(true);
        void Step(string what)
        {
            long now = Stopwatch.GetTimestamp(), nb = GC.GetTotalAllocatedBytes(true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-28} {(now - t) * 1000.0 / Stopwatch.Frequency,8:0.0} ms {(nb - b) / 1048576.0,8:0.0} MB"));
            t = Stopwatch.GetTimestamp(); b = GC.GetTotalAllocatedBytes(true);
        }
        var input = new ScriptedInput();
        using var w = new World(Platform.Headless(), seed: 1);
        w.Screen.Width = 540;
        w.Screen.Height = 960;
        Step("world");
        GameApp.Configure(w);
        Step("consent scene");
        w.Frame(1 / 60f);
        Step("first consent frame");
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        Step("game scene");
        w.Frame(1 / 60f);
        Step("first game frame");
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        Step("game scene again (warm)");
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"live managed {GC.GetTotalMemory(true) / 1048576.0:0.0} MB, heap {info.HeapSizeBytes / 1048576.0:0.0} MB, committed {info.TotalCommittedBytes / 1048576.0:0.0} MB, process rss {Environment.WorkingSet / 1048576.0:0.0} MB"));
    }

    sealed class NullLog : ILogSink
    {
        public void Write(string line) { }
    }
}
