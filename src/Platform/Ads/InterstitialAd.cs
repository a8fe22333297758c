namespace CardRunner.Platform.Ads;

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork n, string unit, ResponseInfo r) : base(n, AdFormat.Interstitial, unit, r) { }

    /// <summary>Loads after the network's latency; the callback runs on the network's thread with the ad or an error.</summary>
    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        network.BeginLoad(AdFormat.Interstitial, adUnitId, request, (info, error) =>
            callback(info == null ? null : new InterstitialAd(network, adUnitId, info), error));

    public void Show() => network.Show(this, null);
}
