namespace BubbleBazaar.Engine;

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdError LoadAdError { get; init; }
}

public sealed class AdErrorEventArgs : EventArgs
{
    public AdError AdError { get; init; }
}

public sealed class AdValueEventArgs : EventArgs
{
    public AdValue AdValue { get; init; }
}
