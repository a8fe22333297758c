namespace CardRunner.Platform.Ads;

/// <summary>The ad network's own persistent screen object: it runs the house ad's real-time countdown every frame.</summary>
public sealed class AdScreen : Behaviour
{
    public const string ObjectName = "AdNetworkScreen";

    readonly AdNetwork _network;

    public AdScreen() : this(null!) { }
    internal AdScreen(AdNetwork network) => _network = network;

    public AdNetwork Network => _network;

    protected internal override void Update()
    {
        _network?.Tick(Time.unscaledDeltaTime);
    }
}
