using System.Diagnostics;
using System.Globalization;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Sums what a benchmark run measures over its measured frames (after the warm-up) and prints one line
/// of figures that bench/screens.sh reads.
/// </summary>
public sealed class BenchFigures
{
    long frames, drawn, start, world, scene, ui, worldBytes, frameBytes;
    long frameStartTicks, frameStartBytes;
    TimeSpan cpuAtStart;
    public double FirstFrameMs { get; private set; } = -1;

    public bool Measuring { get; private set; }
    public long Frames => frames;

    /// <summary>Milliseconds from process start (as the OS recorded it) to now: call once, at the first drawn frame.</summary>
    public void FirstFrameDrawn()
    {
        if (FirstFrameMs >= 0) return;
        FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    public void StartMeasuring()
    {
        if (Measuring) return;
        Measuring = true;
        start = Stopwatch.GetTimestamp();
        cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
    }

    public void FrameBegin()
    {
        frameStartTicks = Stopwatch.GetTimestamp();
        frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Seconds since measuring started (0 before).</summary>
    public double MeasuredSeconds => Measuring ? (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency : 0;

    /// <summary>A frame that was not drawn (nothing had changed): counts as a frame, with no drawing.</summary>
    public void FrameSkipped()
    {
        if (!Measuring) return;
        frames++;
        frameBytes += GC.GetAllocatedBytesForCurrentThread() - frameStartBytes;
    }

    public void FrameEnd(long worldTicks, long worldAllocated, long sceneTicks, long uiTicks)
    {
        if (!Measuring) return;
        frames++;
        drawn++;
        world += worldTicks;
        worldBytes += worldAllocated;
        scene += sceneTicks;
        ui += uiTicks;
        frameBytes += GC.GetAllocatedBytesForCurrentThread() - frameStartBytes;
    }

    public string Line(string screen, bool showing)
    {
        double secs = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        double n = Math.Max(1, frames), ms = Stopwatch.Frequency / 1000.0;
        // CPU of every thread (the software rasteriser's too): steadier than fps on a loaded machine.
        double cpuTotal = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds;
        double cpu = cpuTotal / n;
        // What the collector holds against what it has from the OS: the managed part of the resident set.
        var gc = GC.GetGCMemoryInfo();
        double mb = 1024.0 * 1024.0;
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: screen {screen}, frames {frames}, fps {(secs > 0 ? frames / secs : 0):0.0}, cpu ms {cpu:0.00}, world ms {world / ms / n:0.000}, scene ms {scene / ms / n:0.000}, ui ms {ui / ms / n:0.000}, world bytes/frame {worldBytes / n:0}, frame bytes/frame {frameBytes / n:0}, first frame ms {FirstFrameMs:0}, showing {(showing ? "yes" : "no")}, gc0 {GC.CollectionCount(0)}, drawn {drawn}, cpu ms/s {(secs > 0 ? cpuTotal / secs : 0):0.0}, heap MB {gc.HeapSizeBytes / mb:0.0}, gc committed MB {gc.TotalCommittedBytes / mb:0.0}");
    }
}
