using System.Diagnostics;
using System.Globalization;

namespace BubbleBazaar.Desktop;

/// <summary>
/// The host's own timing: CPU time per phase of every frame (world, scene, UI, present and the rest) for the
/// line logged at quit, and the benchmark figures (<see cref="BenchFigures"/>) over the measured frames.
/// </summary>
public sealed class FrameProfiler
{
    public BenchFigures Figures { get; } = new();
    long worldTicks, worldBytes, worldStartTicks, worldStartBytes;
    long totalWorld, totalScene, totalUi, totalOther, lastDrawEnd;

    public void FrameBegin() => Figures.FrameBegin();

    public void WorldBegin()
    {
        worldStartBytes = GC.GetAllocatedBytesForCurrentThread();
        worldStartTicks = Stopwatch.GetTimestamp();
    }

    public void WorldEnd()
    {
        worldTicks = Stopwatch.GetTimestamp() - worldStartTicks;
        worldBytes = GC.GetAllocatedBytesForCurrentThread() - worldStartBytes;
        totalWorld += worldTicks;
    }

    public void FrameSkipped() => Figures.FrameSkipped();

    /// <summary>A drawn frame: the scene from <paramref name="drawStart"/> for <paramref name="sceneTicks"/>, then the UI.</summary>
    public void FrameDrawn(long drawStart, long sceneTicks, long uiTicks)
    {
        totalScene += sceneTicks;
        totalUi += uiTicks;
        // From the end of one draw to the start of the next: mostly present, where a GL driver finishes the frame.
        if (lastDrawEnd != 0) totalOther += drawStart - lastDrawEnd;
        Figures.FrameEnd(worldTicks, worldBytes, sceneTicks, uiTicks);
    }

    public void DrawEnded() => lastDrawEnd = Stopwatch.GetTimestamp();

    /// <summary>The per-phase line logged at quit, in milliseconds per drawn frame.</summary>
    public string PhaseLine(long framesDrawn, long framesSkipped)
    {
        double f = Stopwatch.Frequency / 1000.0 * Math.Max(1, framesDrawn);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame ms: world {totalWorld / f:0.00}, scene {totalScene / f:0.00}, ui {totalUi / f:0.00}, present and rest {totalOther / f:0.00}, {framesSkipped} frames not drawn (idle)");
    }
}
