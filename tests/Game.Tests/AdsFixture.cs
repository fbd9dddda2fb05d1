using System.Collections.Concurrent;
using System.Collections.Generic;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>
/// A headless world with the game's ad controller on a manual house-ad network: the network's answers
/// run on a worker thread when <see cref="Settle"/> flushes it, and the next frame runs what they queued.
/// </summary>
sealed class AdWorld : IDisposable
{
    sealed class ThreadLog : ILogSink
    {
        public readonly ConcurrentQueue<(string Line, int Thread)> Lines = new();
        public void Write(string line) => Lines.Enqueue((line, Environment.CurrentManagedThreadId));
    }

    readonly ThreadLog threadLog = new();

    public World World { get; }
    public HeadlessApp App { get; } = new();
    public HouseAdNetwork Network { get; }
    public MobileAds Sdk { get; }
    public AdController Ads { get; private set; }
    public int FrameThread { get; } = Environment.CurrentManagedThreadId;

    public AdWorld(bool offline = false, bool start = true)
    {
        if (offline) App.InternetReachability = NetworkReachability.NotReachable;
        var platform = Platform.Headless(app: App);
        ((MemoryLog)platform.Log).Next = threadLog;
        World = new World(platform, seed: 1);
        Network = platform.AdNetwork;
        Sdk = MobileAds.For(World);
        Sdk.Overlay.CloseDelay = 1f;
        Sdk.Overlay.RewardCountdown = 1f;
        if (start)
        {
            Ads = AdsSetup.Create(World);
            Frame();
        }
    }

    /// <summary>Start-up finished: initialisation answered and its first requests loaded.</summary>
    public AdWorld Ready()
    {
        Settle();
        Settle();
        return this;
    }

    public void Frame(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Frame(dt);
    }

    /// <summary>Advances game time by about <paramref name="seconds"/> in frames of 0.1 s.</summary>
    public void Seconds(float seconds) => Frame((int)MathF.Round(seconds / 0.1f), 0.1f);

    /// <summary>Lets the network answer everything queued, then runs one frame for the executor.</summary>
    public void Settle()
    {
        Network.Flush();
        Frame();
    }

    /// <summary>Shows the full-screen advert to its end: countdown, close button, closed event.</summary>
    public void WatchToEnd()
    {
        Settle();
        Seconds(1.2f);
        Assert.True(Sdk.Overlay.Close(), "the advert could not be closed");
        Settle();
    }

    public IReadOnlyList<string> Log => ((MemoryLog)World.Platform.Log).Lines;
    public int Count(string line) => ((MemoryLog)World.Platform.Log).Count(line);

    /// <summary>Threads on which <paramref name="line"/> was logged.</summary>
    public List<int> ThreadsOf(string line)
    {
        var l = new List<int>();
        foreach (var (text, thread) in threadLog.Lines) if (text == line) l.Add(thread);
        return l;
    }

    /// <summary>Index of the first log line equal to <paramref name="line"/>, or -1.</summary>
    public int IndexOf(string line)
    {
        var lines = Log;
        for (int i = 0; i < lines.Count; i++) if (lines[i] == line) return i;
        return -1;
    }

    public void ClearLog() => ((MemoryLog)World.Platform.Log).Clear();

    public void Dispose()
    {
        World.Dispose();
    }
}
