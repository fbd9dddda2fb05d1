namespace BubbleBazaar.Engine;

/// <summary>The reward a rewarded advert grants once it has been watched.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "";
    public double Amount { get; init; }
}
