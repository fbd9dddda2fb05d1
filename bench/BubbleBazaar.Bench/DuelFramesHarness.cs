using System.Globalization;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Bench;

/// <summary>
/// Where the duel allocates: the bench screen's scripted duel, headless, with the managed bytes of every
/// World.Frame put down to the duel's state (the player's turn, the computer's turn, the panel). A steady
/// frame allocates nothing, so the allocating frames listed are the events (a turn's log line, a panel).
/// Run: dotnet run -c Release --project bench/BubbleBazaar.Bench -- duel-frames [FRAMES]
/// </summary>
public static class DuelFramesHarness
{
    public static void Run(int frames)
    {
        var input = new ScriptedInput();
        var p = Platform.Headless();
        var platform = new Platform { Settings = p.Settings, Audio = p.Audio, App = p.App, Haptics = p.Haptics, Log = new MemoryLog(), Input = input, AdNetwork = p.AdNetwork };
        using var w = new World(platform, seed: 1);
        w.Screen.Width = 540;
        w.Screen.Height = 960;
        GameApp.Configure(w);
        var bench = BenchScreen.Open(w, input, "duel");
        while (!bench.Ready) { bench.Step(); w.Frame(1 / 60f); }
        var duel = GameScene.Of(w).Duel;
        var states = new[] { "player's turn", "computer's turn", "over" };
        var count = new int[3];
        var allocating = new int[3];
        var bytes = new long[3];
        for (int i = 0; i < frames; i++)
        {
            bench.Step();
            int state = duel.Match is not { } m ? 2 : m.Over ? 2 : m.Side;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            w.Frame(1 / 60f);
            long db = GC.GetAllocatedBytesForCurrentThread() - b0;
            count[state]++;
            bytes[state] += db;
            if (db == 0) continue;
            allocating[state]++;
            if (Environment.GetEnvironmentVariable("BENCH_LIST") is not null)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i,6} {db,7} B  {states[state]}, hand {(duel.OpponentMoving ? "out" : "home")}"));
        }
        Console.WriteLine($"{"state",-16} {"frames",7} {"allocating",11} {"bytes/frame",12}");
        for (int s = 0; s < 3; s++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{states[s],-16} {count[s],7} {allocating[s],11} {(count[s] == 0 ? 0 : bytes[s] / (double)count[s]),12:0.0}"));
    }
}
