/*
 * Loading goes through the network, which later gets the ad back in Show to put it on screen.
 */
namespace CardRunner.Platform.Ads;

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdNetwork n, string unit, ResponseInfo r) : base(n, AdFormat.AppOpen, unit, r) { }

    /// <summary>
    /// A null info gives the callback a null ad along with the error.
    /// </summary>
    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        network.BeginLoad(AdFormat.AppOpen, adUnitId, request, (info, error) =>
            callback(info == null ? null : new AppOpenAd(network, adUnitId, info), error));

    public void Show() => network.Show(this, null);
}
