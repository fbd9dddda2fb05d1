namespace BubbleBazaar.Desktop;

/// <summary>
/// Decides whether a frame may be left undrawn: only when the world is idle and the picture it would draw
/// hashes the same as the last one drawn. Hashing the picture walks every mesh and UI vertex, so a frame
/// that is drawn whatever the hash says (the world busy, or a host that draws every frame) takes none: the
/// frame after it is then drawn and hashed, and only the one after that may be skipped.
/// </summary>
public sealed class IdleFrames
{
    ulong drawnSignature;
    bool drawnKnown;

    /// <summary>Whether this frame's picture needs hashing: only a frame that could be skipped compares.</summary>
    public static bool WantsSignature(bool worldIdle, bool maySkip) => worldIdle && maySkip;

    /// <summary>
    /// True when this frame need not be drawn: <paramref name="maySkip"/>, nothing that
    /// <paramref name="mustDraw"/>, the world idle and <paramref name="signature"/> (null when not hashed)
    /// equal to the last drawn frame's. <paramref name="same"/> says whether the picture is the last one,
    /// whether or not the frame is skipped. A frame not skipped is recorded as drawn.
    /// </summary>
    public bool Skip(bool worldIdle, bool maySkip, bool mustDraw, ulong? signature, out bool same)
    {
        same = worldIdle && drawnKnown && signature is ulong s && s == drawnSignature;
        if (same && maySkip && !mustDraw) return true;
        drawnKnown = signature.HasValue;
        drawnSignature = signature ?? 0;
        return false;
    }
}
