namespace BubbleBazaar.Desktop;

/// <summary>
/// Spans of one screen axis painted opaquely by graphics that reach across the whole other axis (a
/// full-width background below a full-width banner, say): once they join up from 0 to the screen's
/// length, nothing beneath them can be seen. Spans that only touch leave no pixel between them, since
/// a pixel on a shared edge belongs to one of the two quads.
/// </summary>
public sealed class OpaqueBands
{
    readonly List<(float Lo, float Hi)> spans = new();

    public void Clear() => spans.Clear();

    /// <summary>Adds the span [lo, hi]; true when the spans added so far cover [0, length].</summary>
    public bool Add(float lo, float hi, float length)
    {
        if (!(hi > lo)) return Covers(length);
        int at = spans.Count;
        while (at > 0 && spans[at - 1].Lo > lo) at--;
        spans.Insert(at, (lo, hi));
        return Covers(length);
    }

    bool Covers(float length)
    {
        float reach = 0;
        foreach (var (lo, hi) in spans)
        {
            if (lo > reach) return false;
            if (hi > reach) reach = hi;
            if (reach >= length) return true;
        }
        return false;
    }
}
