using BubbleBazaar.Desktop;

namespace BubbleBazaar.Window.Tests;

public sealed class IdleFramesTests
{
    // One frame as the host sees it: whether the world is idle, the picture it would draw (a number
    // standing for its hash), and whether something else (a resize, a quit, the refresh) makes it draw.
    public readonly record struct F(bool Idle, ulong Picture, bool Must = false);

    static F Busy(ulong p) => new(false, p);
    static F Still(ulong p) => new(true, p);

    // Frames played in order, whether the host may skip at all, and the frames (0-based) left undrawn.
    public static TheoryData<string, F[], bool, int[]> Cases => new()
    {
        { "an idle, unchanged picture stops drawing from its second frame",
            new[] { Still(1), Still(1), Still(1) }, true, new[] { 1, 2 } },
        { "a changed picture is drawn, then skipped once it holds",
            new[] { Still(1), Still(1), Still(2), Still(2) }, true, new[] { 1, 3 } },
        // Busy frames are not hashed, so the first idle frame after them has nothing to compare with.
        { "the first idle frame after busy ones is drawn even when it looks the same",
            new[] { Still(1), Still(1), Busy(1), Still(1), Still(1) }, true, new[] { 1, 4 } },
        { "a busy world draws whatever its picture",
            new[] { Busy(1), Busy(1), Busy(1) }, true, Array.Empty<int>() },
        { "a busy frame in between that changed the picture back still draws the next",
            new[] { Still(1), Still(1), Busy(2), Still(1), Still(1) }, true, new[] { 1, 4 } },
        { "a host that draws every frame skips none",
            new[] { Still(1), Still(1), Still(1) }, false, Array.Empty<int>() },
        { "a frame that must draw is drawn, and the next identical one skips",
            new[] { Still(1), Still(1), new F(true, 1, Must: true), Still(1) }, true, new[] { 1, 3 } },
        // A picture hashing to 0 must not match a frame that was never hashed.
        { "an unhashed frame is never taken for a picture hashing to zero",
            new[] { Busy(0), Still(0), Still(0) }, true, new[] { 2 } },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Only_an_idle_frame_showing_the_last_drawn_picture_is_skipped(string what, F[] frames, bool maySkip, int[] skipped)
    {
        var idle = new IdleFrames();
        var left = new List<int>();
        int hashed = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            ulong? sig = null;
            if (IdleFrames.WantsSignature(f.Idle, maySkip)) { sig = f.Picture; hashed++; }
            if (idle.Skip(f.Idle, maySkip, f.Must, sig, out bool same))
            {
                Assert.True(same, what);
                left.Add(i);
            }
        }
        Assert.Equal(skipped, left);
        // Hashing is for frames that might be skipped: a busy world or a host that always draws takes none.
        Assert.Equal(maySkip ? frames.Count(f => f.Idle) : 0, hashed);
    }
}
