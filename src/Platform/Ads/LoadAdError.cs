namespace CardRunner.Platform.Ads;

/// <summary>Why an ad could not be loaded.</summary>
public sealed class LoadAdError(int code, string message, string domain = AdNetwork.Domain) : AdError(code, message, domain)
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
}
