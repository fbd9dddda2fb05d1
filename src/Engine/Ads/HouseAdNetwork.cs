using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;

namespace BubbleBazaar.Engine;

public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial }

/// <summary>One house advert: a toy from the game's own store.</summary>
public sealed class HouseAdCreative
{
    /// <summary>The app's own name for what is advertised (a store entry), handed back when the player follows the advert.</summary>
    public string Key { get; init; } = "";
    public string Title { get; init; } = "";
    public int Price { get; init; }
    public string Tagline { get; init; } = "";
    public Color Accent { get; init; } = Color.FromHex("#FF6FA5");

    /// <summary>Optional picture of the toy; without one the overlay draws a bubble badge.</summary>
    public Sprite? Icon { get; init; }
}

/// <summary>
/// The offline ad network behind the SDK stand-in: it serves the house adverts and ad units the app
/// sets it up with (<see cref="SetInventory"/>, <see cref="RegisterUnit"/>), tracks nobody and never
/// opens a socket. Loads complete after a short seeded latency on a background
/// thread, as a real network answers; an empty, unknown or mismatched unit fails with a clear error, no
/// internet fails every load, and <see cref="FillRate"/> below 1 makes some loads go unfilled.
///
/// In manual mode (<see cref="Manual"/>) nothing runs until <see cref="Flush"/>, which runs every queued
/// answer and event, in order, on a worker thread and joins it: tests stay deterministic while the
/// events still arrive off the frame thread.
/// </summary>
public sealed class HouseAdNetwork
{
    struct Item
    {
        public Action Action;
        public long Due;
        public long Seq;
    }

    readonly object gate = new();
    readonly List<Item> queue = new();
    readonly Dictionary<string, AdFormat> units = new(StringComparer.Ordinal);
    readonly Random random;
    long seq;
    int running;
    Thread? worker;
    List<HouseAdCreative> inventory = new();
    float fillRate = 1f;

    public HouseAdNetwork(int? seed = null, bool manual = false)
    {
        random = seed is int s ? new Random(s) : new Random();
        IsManual = manual;
    }

    /// <summary>A network whose answers wait for <see cref="Flush"/> (tests and headless runs).</summary>
    public static HouseAdNetwork Manual(int seed = 1) => new(seed, manual: true);

    public bool IsManual { get; }

    /// <summary>Forces every load to fail as if there were no internet, whatever the platform reports.</summary>
    public bool Offline { get; set; }

    /// <summary>Share of loads that are filled, 0 to 1.</summary>
    public float FillRate
    {
        get => fillRate;
        set => fillRate = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Latency of a load, seconds, drawn evenly from this range.</summary>
    public float MinLatency { get; set; } = 0.15f;
    public float MaxLatency { get; set; } = 0.6f;

    /// <summary>Currency and value (micros) reported by paid events; house adverts earn nothing by default.</summary>
    public string CurrencyCode { get; set; } = "USD";
    public long ImpressionValueMicros { get; set; }

    public IReadOnlyList<(string AdUnitId, AdFormat Format)> RegisteredUnits()
    {
        var l = new List<(string, AdFormat)>();
        lock (gate) foreach (var kv in units) l.Add((kv.Key, kv.Value));
        return l;
    }

    public void RegisterUnit(string adUnitId, AdFormat format)
    {
        if (string.IsNullOrEmpty(adUnitId)) throw new ArgumentException("an ad unit needs an identifier", nameof(adUnitId));
        lock (gate) units[adUnitId] = format;
    }

    /// <summary>The house adverts served, in rotation; with none, every load goes unfilled.</summary>
    public IReadOnlyList<HouseAdCreative> Inventory { get { lock (gate) return inventory.ToArray(); } }

    public void SetInventory(IEnumerable<HouseAdCreative> creatives)
    {
        var list = new List<HouseAdCreative>();
        if (creatives is not null) foreach (var c in creatives) if (c is not null) list.Add(c);
        lock (gate) inventory = list;
    }

    // ------------------------------------------------------------ decisions (any thread)

    /// <summary>Decides a load: null when it will be filled, otherwise the error it fails with.</summary>
    internal AdError? DecideLoad(string adUnitId, AdFormat format, bool reachable)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
            return new AdError(AdError.InvalidRequest, "Invalid request: the ad unit identifier is empty.");
        AdFormat registered;
        bool known;
        lock (gate) known = units.TryGetValue(adUnitId, out registered);
        if (!known)
            return new AdError(AdError.InvalidRequest, $"Invalid request: there is no ad unit '{adUnitId}' in this app.");
        if (registered != format)
            return new AdError(AdError.InvalidRequest, $"Invalid request: ad unit '{adUnitId}' serves {Describe(registered)} adverts, not {Describe(format)} adverts.");
        if (!reachable || Offline)
            return new AdError(AdError.NetworkError, "Network error: no network connection.");
        double roll;
        bool empty;
        lock (gate) { roll = random.NextDouble(); empty = inventory.Count == 0; }
        if (empty || roll >= fillRate)
            return new AdError(AdError.NoFill, "No fill: no advert is available for this request.");
        return null;
    }

    static string Describe(AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "rewarded interstitial",
    };

    internal float NextLatency()
    {
        lock (gate)
        {
            float lo = Math.Max(0, Math.Min(MinLatency, MaxLatency)), hi = Math.Max(MinLatency, MaxLatency);
            return lo + (float)random.NextDouble() * (hi - lo);
        }
    }

    internal HouseAdCreative NextCreative()
    {
        // Blank only for a view built without a loaded advert: loads are unfilled while the inventory is empty.
        lock (gate) return inventory.Count > 0 ? inventory[random.Next(inventory.Count)] : new HouseAdCreative();
    }

    // ------------------------------------------------------------ the network's own thread

    /// <summary>Runs <paramref name="action"/> on the network's thread after <paramref name="delaySeconds"/>; order is kept for equal times.</summary>
    internal void Post(Action action, float delaySeconds = 0f)
    {
        if (action is null) return;
        long due = IsManual ? 0 : Stopwatch.GetTimestamp() + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
        lock (gate)
        {
            queue.Add(new Item { Action = action, Due = due, Seq = seq++ });
            if (!IsManual)
            {
                if (worker is null)
                {
                    worker = new Thread(Pump) { IsBackground = true, Name = "house-ad-network" };
                    worker.Start();
                }
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Answers and events waiting on the network (queued or running).</summary>
    public int PendingCount { get { lock (gate) return queue.Count + running; } }

    /// <summary>Errors thrown by listeners on the network's thread (they never reach the network itself).</summary>
    public List<Exception> ListenerErrors { get; } = new();

    void Pump()
    {
        while (true)
        {
            Item next;
            lock (gate)
            {
                while (true)
                {
                    int i = IndexOfFirst();
                    if (i >= 0)
                    {
                        long wait = queue[i].Due - Stopwatch.GetTimestamp();
                        if (wait <= 0) { next = queue[i]; queue.RemoveAt(i); running++; break; }
                        Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(1.0, wait / (double)Stopwatch.Frequency) + 0.001));
                    }
                    else Monitor.Wait(gate);
                }
            }
            Run(next.Action);
            lock (gate) { running--; Monitor.PulseAll(gate); }
        }
    }

    int IndexOfFirst()
    {
        int best = -1;
        for (int i = 0; i < queue.Count; i++)
            if (best < 0 || queue[i].Due < queue[best].Due || (queue[i].Due == queue[best].Due && queue[i].Seq < queue[best].Seq)) best = i;
        return best;
    }

    void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { lock (ListenerErrors) ListenerErrors.Add(e); }
    }

    /// <summary>
    /// Manual mode: runs everything queued, including what those steps queue, on a worker thread, and
    /// waits for it. Otherwise: waits (up to <paramref name="timeoutSeconds"/>) until the network is idle.
    /// </summary>
    public void Flush(double timeoutSeconds = 30)
    {
        if (!IsManual)
        {
            var until = Stopwatch.GetTimestamp() + (long)(timeoutSeconds * Stopwatch.Frequency);
            lock (gate)
                while (queue.Count + running > 0)
                {
                    long left = until - Stopwatch.GetTimestamp();
                    if (left <= 0) throw new TimeoutException("the ad network did not settle");
                    Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(0.05, left / (double)Stopwatch.Frequency)));
                }
            return;
        }
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try
            {
                for (int rounds = 0; ; rounds++)
                {
                    if (rounds > 100_000) throw new InvalidOperationException("the ad network keeps queueing work");
                    Item next;
                    lock (gate)
                    {
                        int i = IndexOfFirst();
                        if (i < 0) return;
                        next = queue[i];
                        queue.RemoveAt(i);
                        running++;
                    }
                    Run(next.Action);
                    lock (gate) running--;
                }
            }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "house-ad-network (flush)" };
        t.Start();
        if (!t.Join(TimeSpan.FromSeconds(timeoutSeconds))) throw new TimeoutException("the ad network did not settle");
        if (failure is not null) throw failure;
    }
}
