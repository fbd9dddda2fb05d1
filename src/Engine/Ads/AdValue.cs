namespace BubbleBazaar.Engine;

/// <summary>What an impression earned: a value in micros of the currency, as the SDK reports it.</summary>
public sealed class AdValue
{
    public enum PrecisionType { Unknown, Estimated, PublisherProvided, Precise }

    public PrecisionType Precision { get; init; }
    public string CurrencyCode { get; init; } = "";
    public long Value { get; init; }
}
