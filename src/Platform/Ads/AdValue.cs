namespace CardRunner.Platform.Ads;

/// <summary>What an ad earned: <see cref="Value"/> in micros of <see cref="CurrencyCode"/>.</summary>
public sealed record AdValue(long Value, string CurrencyCode, AdValue.PrecisionType Precision = AdValue.PrecisionType.Estimated)
{
    public enum PrecisionType { Unknown, Estimated, PublisherProvided, Precise }
}
