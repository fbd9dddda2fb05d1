using BubbleBazaar.Desktop;

namespace BubbleBazaar.Window.Tests;

public sealed class HeapSettlerTests
{
    const long MB = 1 << 20;

    // Bytes each frame allocates, and the frames (0-based) that settle the heap. The settle itself
    // allocates 3 MB of bookkeeping here, which must not read as the next frame's build.
    public static TheoryData<long[], int[]> Frames => new()
    {
        // Start-up builds the first screen before the first frame ends.
        { new[] { 12 * MB, 0L, 0L, 0L }, new[] { 1 } },
        // A build spread over frames settles once, when it is over.
        { new[] { 0L, 2 * MB, 5 * MB, 1 * MB, 200L, 0L }, new[] { 4 } },
        // Two builds, two settles.
        { new[] { 2 * MB, 0L, 0L, 3 * MB, 96L, 96L }, new[] { 1, 4 } },
        // A steady trickle, even one that adds up to megabytes, never collects.
        { new[] { 0L, 600_000L, 600_000L, 600_000L, 600_000L, 88L }, Array.Empty<int>() },
        // Just under a build, and exactly one.
        { new[] { 0L, MB - 1, 0L, MB, 0L }, new[] { 4 } },
    };

    [Theory, MemberData(nameof(Frames))]
    public void A_quiet_frame_after_a_build_settles_the_heap_once(long[] perFrame, int[] expected)
    {
        long allocated = 0;
        var settled = new List<int>();
        int frame = -1;
        var s = new HeapSettler(() => allocated, () => { settled.Add(frame); allocated += 3 * MB; });
        var returned = new List<int>();
        for (frame = 0; frame < perFrame.Length; frame++)
        {
            allocated += perFrame[frame];
            if (s.AfterFrame()) returned.Add(frame);
        }
        Assert.Equal(expected, settled);
        Assert.Equal(expected, returned);
    }

    [Fact]
    public void The_real_collector_settles_after_a_build_and_says_so()
    {
        var lines = new List<string>();
        var s = HeapSettler.ForThisProcess(lines.Add);
        // A build's worth of short-lived garbage, then quiet frames (other tests may allocate meanwhile).
        var keep = new List<byte[]>();
        for (int i = 0; i < 400; i++) { var a = new byte[64 * 1024]; if (i % 50 == 0) keep.Add(a); }
        Assert.False(s.AfterFrame());
        bool settled = false;
        for (int i = 0; i < 20 && !settled; i++) settled = s.AfterFrame();
        Assert.True(settled);
        Assert.Single(lines);
        Assert.Matches(@"^host: heap settled in \d+\.\d ms, \d+\.\d MB committed$", lines[0]);
        GC.KeepAlive(keep);
    }
}
