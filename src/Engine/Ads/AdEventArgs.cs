/*
 * Wraps one advert error or value per event; the initialiser must set it, and handlers cannot
 * reassign it.
 */
namespace BubbleBazaar.Engine;

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public required AdError LoadAdError { get; init; }
}

public sealed class AdErrorEventArgs : EventArgs
{
    public required AdError AdError { get; init; }
}

public sealed class AdValueEventArgs : EventArgs
{
    public required AdValue AdValue { get; init; }
}
