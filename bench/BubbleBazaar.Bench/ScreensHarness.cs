/*
 * Runs each game screen headless under scripted input and prints what its frames cost in time and
 * managed memory. Run calls Measure once per screen, and each call builds and disposes its own
 * world, so scene objects do not carry over between rows. Startup is a separate path that times
 * the steps of loading the game scene and ends with LiveAssets, which adds up the arrays held by
 * the loaded meshes, textures and sounds. Both paths print with the invariant culture, so figures
 * look the same on every machine.
 */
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
            // Names must match exactly, including case; an unset or empty SCREENS runs them all.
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
        // Copies the headless platform's services, but swaps in the scripted input that the bench
        // screen drives and a log that drops its lines.
        var platform = new Platform { Settings = p.Settings, Audio = p.Audio, App = p.App, Haptics = p.Haptics, Log = new NullLog(), Input = input, AdNetwork = p.AdNetwork };
        using var w = new World(platform, seed: 1);
        w.Screen.Width = 540;
        w.Screen.Height = 960;
        GameApp.Configure(w);
        var bench = BenchScreen.Open(w, input, name);
        // Frames played until the screen is ready are left out of the figures.
        while (!bench.Ready) { bench.Step(); w.Frame(1 / 60f); }
        long ticks = 0, maxTicks = 0, bytes = 0;
        int allocFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            bench.Step();
            // The byte counter is read outside the two timestamps, so reading it is not timed. It
            // counts this thread's allocations only, and bench.Step stays outside both
            // measurements.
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
                // Renderers without a material or a mesh are left out of the list.
                if (m is null || r.DrawMesh is null) continue;
                Console.WriteLine($"  {r.GameObject.Name} triangles {r.DrawMesh.TriangleCount} specular {m.Specular} rim {m.Rim.A} transparent {m.Transparent || m.Color.A < 0.999f} shadow {r.CastShadow} ext {r.WorldBounds.Extents}");
            }
        }
        // Stopwatch ticks per microsecond: at 10,000,000 ticks a second this is 10, so 1,200 ticks
        // become 120 us.
        double us = Stopwatch.Frequency / 1e6;
        return (ticks / us / frames, maxTicks / us, bytes / (double)frames, allocFrames, bench.Showing);
    }

    /// <summary>Cold start of the game scene in a fresh process: time and managed bytes per step.</summary>
    public static void Startup()
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetTotalAllocatedBytes(true);
        // Prints the time and bytes since the previous reading, then reads both again after
        // printing, so the cost of the console line is not charged to the next step. The calls
        // must therefore directly follow the work they name.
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
        // Loads the same scene a second time in this process, so whatever the first load left
        // cached is already there.
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        Step("game scene again (warm)");
        LiveAssets(w);
        // Describes the latest collection finished by this point; GetTotalMemory(true) below may
        // collect again before giving the live figure.
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"live managed {GC.GetTotalMemory(true) / 1048576.0:0.0} MB, heap {info.HeapSizeBytes / 1048576.0:0.0} MB, committed {info.TotalCommittedBytes / 1048576.0:0.0} MB, process rss {Environment.WorkingSet / 1048576.0:0.0} MB"));
    }

    /// <summary>What the scene's assets hold in managed arrays: meshes (and how many are copies of another), textures, sounds.</summary>
    static void LiveAssets(World w)
    {
        // Compared by reference, so a mesh shared by many renderers counts once, while equal
        // meshes in separate objects each count and can show up as copies below.
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<Engine.Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var r in w.FindObjectsOfType<Renderer>(true))
        {
            if (r is MeshRenderer mr && mr.Mesh is not null) meshes.Add(mr.Mesh);
            if (r is SkinnedMeshRenderer sr && sr.SharedMesh is not null) meshes.Add(sr.SharedMesh);
            if (r.SharedMaterial?.MainTexture is { } t) textures.Add(t);
        }
        foreach (var img in w.FindObjectsOfType<Image>(true))
            if (img.Sprite?.Texture is { } t) textures.Add(t);
        // Array payload only, without object headers: 12 bytes for a position or normal, 8 for a
        // UV, 16 for a colour, 4 for an index. A mesh of 100 vertices with normals and UVs, no
        // colours or blend shapes, and 300 indices gives 1200 + 1200 + 800 + 1200 = 4400 bytes.
        static long Bytes(Mesh m)
        {
            long b = m.Positions.Length * 12L + m.Normals.Length * 12L + m.UVs.Length * 8L + m.Colors.Length * 16L + m.Indices.Length * 4L;
            foreach (var s in m.BlendShapes) b += s.DeltaPositions.Length * 12L + s.DeltaNormals.Length * 12L;
            return b;
        }
        // Copies: same vertex count, same positions and indices as an earlier mesh.
        var seen = new Dictionary<(int, int, long), Mesh>();
        long meshBytes = 0, copyBytes = 0; int copies = 0;
        foreach (var m in meshes)
        {
            meshBytes += Bytes(m);
            // An order-dependent rolling hash, so the same vertices in another order do not match.
            // The match rests on both lengths and this hash, without comparing elements.
            long h = 17;
            foreach (var p in m.Positions) h = h * 31 + p.GetHashCode();
            foreach (var i in m.Indices) h = h * 31 + i;
            var key = (m.Positions.Length, m.Indices.Length, h);
            // The first mesh with a key is kept as the reference and later ones count as copies,
            // so three equal meshes give two copies. Their bytes are also in meshBytes, making
            // copyBytes a share of that total rather than an addition.
            if (seen.ContainsKey(key)) { copies++; copyBytes += Bytes(m); } else seen[key] = m;
        }
        if (Environment.GetEnvironmentVariable("BENCH_MESHES") == "1")
            foreach (var m in meshes.OrderByDescending(Bytes).Take(40))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  mesh {m.Name,-32} {m.VertexCount,7} vertices {m.TriangleCount,7} triangles {Bytes(m) / 1024.0,8:0} kB colours {m.Colors.Length > 0} uvs {m.UVs.Length > 0} shapes {m.BlendShapes.Count}"));
        long texBytes = 0;
        foreach (var t in textures) texBytes += t.Pixels.Length;
        long soundBytes = 0;
        // Samples are 4-byte floats.
        foreach (var c in SoundBank.All.Values) soundBytes += c.Samples.Length * 4L;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"meshes {meshes.Count} ({meshBytes / 1048576.0:0.0} MB; {copies} copies of another, {copyBytes / 1048576.0:0.0} MB), textures {textures.Count} ({texBytes / 1048576.0:0.0} MB), sounds {SoundBank.All.Count} ({soundBytes / 1048576.0:0.0} MB)"));
    }

    sealed class NullLog : ILogSink
    {
        public void Write(string line) { }
    }
}
