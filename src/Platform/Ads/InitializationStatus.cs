namespace CardRunner.Platform.Ads;

/// <summary>Reported when the network has started.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, string> adapters)
{
    /// <summary>Adapter name to its state text.</summary>
    public IReadOnlyDictionary<string, string> GetAdapterStatusMap() => adapters;
}
