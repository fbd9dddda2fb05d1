using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Bench;

/// <summary>
/// Every pop-it level on its own, headless: the cold build of all of them (the first in the process, so the
/// outlines, bubble layouts and textures are made here), then for each level a finger that sweeps the toy row
/// by row, pressing and lifting, with the logic time and managed bytes of each frame.
/// Run: dotnet run -c Release --project bench/BubbleBazaar.Bench -- levels [FRAMES]
/// </summary>
public static class LevelsHarness
{
    public static void Run(int frames)
    {
        var input = new ScriptedInput();
        var p = Platform.Headless();
        var platform = new Platform { Settings = p.Settings, Audio = p.Audio, App = p.App, Haptics = p.Haptics, Log = p.Log, Input = input, AdNetwork = p.AdNetwork };
        using var w = new World(platform, seed: 1);
        w.Screen.Width = 540;
        w.Screen.Height = 960;
        w.Build(() =>
        {
            var cam = w.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            cam.Transform.Position = GameScene.PopitCameraPosition;
            cam.Transform.LocalEulerAngles = GameScene.PopitCameraEuler;
        });

        if (Environment.GetEnvironmentVariable("BENCH_DESIGNS") == "1")
        {
            // Each design's own parts first: its outline, its bubble layout and its body texture.
            Console.WriteLine($"{"design",-20} {"outline ms",11} {"layout ms",10} {"texture ms",11} {"bubbles",8} {"body ms",8} {"body tris",10}");
            foreach (var d in ToyDesigns.Levels)
            {
                long a = Stopwatch.GetTimestamp();
                _ = d.Outline;
                long b = Stopwatch.GetTimestamp();
                int n = d.Bubbles.Count;
                long c = Stopwatch.GetTimestamp();
                _ = d.BodyTexture;
                long e = Stopwatch.GetTimestamp();
                // The body as its level builds it (both faces holed on a two-sided toy).
                int tris = 0;
                if (d.Form is ToyForm.TwoSided or ToyForm.OneSided or ToyForm.Board)
                {
                    var back = d.Form == ToyForm.TwoSided ? d.Bubbles : Array.Empty<Vector2>();
                    float thickness = d.Form == ToyForm.Board ? ToyDesign.BoardThickness : d.Thickness;
                    tris = PopitBodyMesh.Build(d.Outline, thickness, d.Bubbles, back, d.BubbleRadius * PopitBubbleMesh.HoleScale).TriangleCount;
                }
                long f = Stopwatch.GetTimestamp();
                double ms = 1000.0 / Stopwatch.Frequency;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{d.Name,-20} {(b - a) * ms,11:0.0} {(c - b) * ms,10:0.0} {(e - c) * ms,11:0.0} {n,8} {(f - e) * ms,8:0.0} {tris,10}"));
            }
        }
        long b0 = GC.GetTotalAllocatedBytes(true), t0 = Stopwatch.GetTimestamp();
        var levels = PopitLevels.Build(w, w.Create("Levels").Transform);
        double buildMs = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        double buildMb = (GC.GetTotalAllocatedBytes(true) - b0) / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"building all {levels.Count} levels (cold): {buildMs:0.0} ms, {buildMb:0.0} MB allocated"));
        Console.WriteLine($"{"level",-20} {"logic us/frame",15} {"max us",8} {"bytes/frame",12} {"allocating frames",18}");

        foreach (var level in levels)
        {
            level.SetActive(true);
            for (int i = 0; i < 10; i++) w.Frame(1 / 60f);
            long ticks = 0, maxTicks = 0, bytes = 0;
            int allocFrames = 0;
            for (int i = 0; i < frames; i++)
            {
                Finger(input, i, w.Screen.Width, w.Screen.Height);
                long a = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp();
                w.Frame(1 / 60f);
                long dt = Stopwatch.GetTimestamp() - t, db = GC.GetAllocatedBytesForCurrentThread() - a;
                ticks += dt;
                maxTicks = Math.Max(maxTicks, dt);
                bytes += db;
                if (db > 0) allocFrames++;
                if (db > 0 && Environment.GetEnvironmentVariable("BENCH_DUMP") == level.Name) Console.WriteLine($"  frame {i}: {db} bytes");
            }
            input.Release();
            w.Frame(1 / 60f);
            level.SetActive(false);
            double us = Stopwatch.Frequency / 1e6;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level.Name,-20} {ticks / us / frames,15:0.0} {maxTicks / us,8:0} {bytes / (double)frames,12:0.0} {allocFrames,18}"));
        }
    }

    /// <summary>
    /// Frame <paramref name="i"/> of the sweep: held for 50 frames along a row across the toy's middle band, then
    /// lifted for 10, each row lower than the last, wrapping back to the top.
    /// </summary>
    static void Finger(ScriptedInput input, int i, float width, float height)
    {
        const int stroke = 60, held = 50, rows = 9;
        int row = i / stroke % rows, at = i % stroke;
        if (at >= held) { input.Release(); return; }
        float y = height * (0.3f + 0.4f * row / (rows - 1));
        float x = width * (0.12f + 0.76f * at / (held - 1));
        input.Press(new Vector2(x, y));
    }
}
