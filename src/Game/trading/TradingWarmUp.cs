using System;
using System.Numerics;
using System.Threading;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Compiles what the trading table first runs when a toy goes down (the physics of landing and settling,
/// the search for a free spot, the trade's own steps and the opponent's answers) on a background thread
/// once the game is up, so the first trades do not stall a frame with it. Works on private objects only:
/// no world of the game, no setting, no scene object is read or written.
/// </summary>
public static class TradingWarmUp
{
    static int started;
    static Action<string> armedLog;
    static volatile bool armed;

    /// <summary>
    /// The host allows the warm-up (headless runs never start it); it runs once the trading table first
    /// opens, so a session that never trades keeps neither its thread nor the code it compiles.
    /// </summary>
    public static void Arm(Action<string> log)
    {
        armedLog = log;
        armed = true;
    }

    /// <summary>The trading table is setting up: starts the warm-up if the host allowed it.</summary>
    public static void TableOpening()
    {
        if (armed) Start(armedLog);
    }

    /// <summary>Starts the warm-up on a background thread, once per process; later calls do nothing.</summary>
    static void Start(Action<string> log)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var thread = new Thread(() =>
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                Run();
                log?.Invoke($"trading: warmed up in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms, {(GC.GetAllocatedBytesForCurrentThread() - b0) / 1024} kB allocated");
            }
            catch (Exception e) { log?.Invoke("trading: warm-up stopped (" + e.GetType().Name + ": " + e.Message + ")"); }
        })
        { IsBackground = true, Name = "trading warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>The whole warm-up on the calling thread; returns what the private simulation went through.</summary>
    public static PhysicsWarmUp.Report Run()
    {
        var report = PhysicsWarmUp.Run();
        FindSpots();
        CodeWarmUp.Prepare(typeof(TurnBasedTrading), typeof(TableSpots), typeof(OpponentDecision), typeof(OpponentBubble),
            typeof(LineCache<float>), typeof(LineCache<(string, float)>), typeof(LineCache<(int, string, int)>));
        return report;
    }

    // A private table filled until the spots wanted are taken and the grid search runs, on a shaped top.
    static void FindSpots()
    {
        var spots = new TableSpots { MinX = -2.1f, MaxX = 2.1f, MinZ = -2.3f, MaxZ = 2.3f };
        spots.KeepOut.Add(new Vector3(-1.35f, 2f, 0.45f));
        spots.KeepOut.Add(new Vector3(1.35f, -1.95f, 0.45f));
        var top = PopitOutline.RoundedRect(4.1f, 4.5f, 0.7f);
        spots.Surface = () => top;
        for (int i = 0; i < 4; i++) spots.Take(new Vector2(0.1f, -0.2f), new Vector2(0.3f, 0.25f));
        var lines = new LineCache<float>(static v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _ = lines[1.5f] + lines[1.5f];
        var named = new LineCache<(string, float)>(static k => k.Item1);
        _ = named[("a", 1f)] + named[("a", 1f)];
    }
}
