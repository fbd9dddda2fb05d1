namespace BubbleBazaar.Game;

/// <summary>
/// Delays between attempts of an advert slot that keeps failing: 1 s, doubling up to 60 s, back to 1 s
/// after a successful load. Keeps an always-failing unit (offline, bad identifier) from spinning.
/// </summary>
internal sealed class RetryBackoff
{
    public const float First = 1f;
    public const float Longest = 60f;

    float next = First;

    /// <summary>The delay to wait now; the following one is twice as long, up to <see cref="Longest"/>.</summary>
    public float Next()
    {
        float d = next;
        next = Math.Min(next * 2f, Longest);
        return d;
    }

    public float Peek => next;

    public void Reset() => next = First;
}
