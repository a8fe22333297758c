namespace CardRunner.Platform.Ads;

/// <summary>One ad request; keywords only shape which house ad is picked.</summary>
public sealed class AdRequest
{
    public HashSet<string> Keywords { get; } = new();
}
