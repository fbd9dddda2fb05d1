using System.Diagnostics;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Gives the collector's free space back to the system once a scene has been built. Steady frames
/// allocate nothing, so after a build (a level's toy, a screen, a duel board) no collection comes that
/// would return the regions the build's garbage occupied: the process keeps megabytes it no longer uses.
/// When a frame allocates at least <see cref="BurstBytes"/> and the frame after it is quiet again, that
/// quiet frame runs one compacting collection that also releases the freed memory. Trickles below the
/// threshold (a few bytes of events a frame) never trigger it.
/// </summary>
public sealed class HeapSettler
{
    /// <summary>What one frame must allocate to count as a build.</summary>
    public const long BurstBytes = 1 << 20;

    readonly Func<long> allocatedSoFar;
    readonly Action settle;
    long last;
    bool pending;

    /// <param name="allocatedSoFar">Bytes allocated by the process so far (monotonic). Everything allocated
    /// before the first <see cref="AfterFrame"/> counts as that frame's: start-up builds the first screen.</param>
    /// <param name="settle">The collection to run.</param>
    public HeapSettler(Func<long> allocatedSoFar, Action settle)
    {
        this.allocatedSoFar = allocatedSoFar;
        this.settle = settle;
    }

    /// <summary>The real collector: all generations, compacted, free memory returned at once.</summary>
    public static HeapSettler ForThisProcess(Action<string> log)
    {
        return new HeapSettler(() => GC.GetTotalAllocatedBytes(false), () =>
        {
            long t0 = Stopwatch.GetTimestamp();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            log?.Invoke($"host: heap settled in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed");
        });
    }

    /// <summary>Call once at the end of every frame; true when this frame settled the heap.</summary>
    public bool AfterFrame()
    {
        long now = allocatedSoFar();
        long frame = now - last;
        last = now;
        if (frame >= BurstBytes)
        {
            pending = true;
            return false;
        }
        if (!pending) return false;
        pending = false;
        settle();
        // The collection's own bookkeeping is not the next frame's allocation.
        last = allocatedSoFar();
        return true;
    }
}
